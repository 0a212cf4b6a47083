using System.Diagnostics;
using System.Net;
using Engine.Logging;
using Debug = Engine.Logging.Debug;
using Engine.Loop;
using Engine.Objects;
using Net.Objects;

namespace Net.Tests.Support;

/// <summary>
/// One headless engine world with a server manager and any number of client managers on 127.0.0.1, ports chosen
/// by the system. Frames are stepped on the manual clock; waits poll with a generous real-time bound.
/// </summary>
internal sealed class NetHarness : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    public NetHarness(Action<SpawnableTemplates>? addTemplates = null)
    {
        Debug.ConsoleEnabled = false;
        World = EngineWorld.CreateForTests();
        addTemplates?.Invoke(Templates);
        Server = NewManager("Server");
    }

    public EngineWorld World { get; }

    public SpawnableTemplates Templates { get; } = new();

    public NetworkManager Server { get; }

    public NetworkManager NewManager(string name, Action<GameObject>? setup = null)
    {
        var go = new GameObject(name);
        setup?.Invoke(go);
        var manager = go.AddComponent<NetworkManager>();
        manager.Templates = Templates;
        manager.Transport.ServerBindAddress = IPAddress.Loopback;
        manager.Transport.Port = 0;
        manager.Transport.ClientAddress = "127.0.0.1";
        return manager;
    }

    public void StartServer() => Assert.True(Server.ServerManager.StartConnection(), "the server did not start");

    /// <summary>A client connected to the server and, unless told otherwise, authenticated.</summary>
    public NetworkManager Connect(string name, bool waitForAuthentication = true)
    {
        var client = NewManager(name);
        client.Transport.Port = Server.Transport.ServerPort;
        Assert.True(client.ClientManager.StartConnection(), "the client did not start");
        if (waitForAuthentication) StepUntil(() => client.ClientManager.Connection is { IsAuthenticated: true }, $"{name} authenticated");
        return client;
    }

    /// <summary>Starts the client side of the server's own manager (a host) and waits for its authentication.</summary>
    public void ConnectHostClient()
    {
        Server.Transport.Port = Server.Transport.ServerPort;
        Assert.True(Server.ClientManager.StartConnection(), "the host client did not start");
        StepUntil(() => Server.ClientManager.Connection is { IsAuthenticated: true }, "host client authenticated");
    }

    public void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Bound) throw new TimeoutException($"Timed out waiting for: {what}");
            World.Step(1f / 60f);
            if (!condition()) Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames that cover at least <paramref name="ticks"/> network ticks.</summary>
    public void StepTicks(int ticks) => World.StepFrames(ticks * 2 + 1);

    public void Dispose() => World.Dispose();
}
