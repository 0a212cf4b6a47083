using System.Net;
using System.Net.Sockets;

namespace Game.Tests.Garage.Skins;

/// <summary>
/// A TCP listener on 127.0.0.1 that counts the connections it accepts and never answers one: the far end of a
/// request that must not be sent, or of one that times out.
/// </summary>
internal sealed class SilentServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> held = new();
    private readonly CancellationTokenSource stop = new();
    private int accepted;

    public SilentServer()
    {
        listener.Start();
        _ = Accept();
    }

    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public int Accepted => Volatile.Read(ref accepted);

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }

    private async Task Accept()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                lock (held) held.Add(client);
                Interlocked.Increment(ref accepted);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }
}
