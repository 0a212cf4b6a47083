/*
 * Serves HTTP on a free loopback port from a background loop that the constructor starts, so the
 * service is listening before a test sees BaseAddress. The loop takes one request at a time, notes
 * it in Requests unless it is the sign-in, and answers it. Dispose closes the listener, which
 * makes the pending wait throw and so ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kits.Tests.CloudServices;

/// <summary>
/// A tiny HTTP service on 127.0.0.1 that answers the sign-in with a player and a token and every other request with
/// one canned status and body (or never answers), and remembers the other requests' paths and authorization headers.
/// </summary>
internal sealed class CannedService : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();

    public CannedService(int status, string body, bool silent = false)
    {
        int port = FreePort();
        BaseAddress = new Uri($"http://127.0.0.1:{port}/");
        listener.Prefixes.Add(BaseAddress.ToString());
        listener.Start();
        _ = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                HttpListenerContext context;
                try { context = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                // The request is taken but never answered, so the caller waits until its own
                // time-out ends the call.
                if (silent) continue;
                bool signIn = context.Request.Url!.AbsolutePath == "/auth/v1/anonymous";
                // Noted before the answer is written, so a caller that has its answer finds its
                // request already listed.
                if (!signIn) lock (Requests) Requests.Add((context.Request.Url!.AbsolutePath, context.Request.Headers["Authorization"]));
                context.Response.StatusCode = signIn ? 200 : status;
                context.Response.ContentType = "application/json";
                var bytes = Encoding.UTF8.GetBytes(signIn ? SignInBody : body);
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
        });
    }

    public const string SignInBody = """{"playerId":"p_1","idToken":"secret-token-1","expiresIn":3600,"sessionToken":"secret-session-1"}""";

    public Uri BaseAddress { get; }

    public List<(string Path, string? Authorization)> Requests { get; } = new();

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
    }

    public static int FreePort()
    {
        // Port 0 lets the system choose a free port. The probe is stopped before returning, so
        // nothing listens on that port until the caller opens it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
