using System.Security.Cryptography;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Net.Authenticating;
using Net.Client;
using Net.Connections;
using Net.Objects;
using Net.Scenes;
using Net.Serializing;
using Net.Server;
using Net.Timing;
using Net.Transporting;

namespace Net;

/// <summary>
/// One network peer: a server, a client, or both at once (a host). Add it to a scene object; it pumps its
/// transport from the engine's main loop (socket events at the start of each frame, ticks and sends in the network
/// step), so every network callback runs on the main thread. A process may hold several managers; tests run a
/// server and its clients side by side this way. Put an <see cref="Authenticating.Authenticator"/> on the same
/// object to judge new connections.
/// </summary>
public sealed class NetworkManager : Component
{
    private static readonly List<NetworkManager> instances = new();

    private readonly Stack<Writer> writers = new();
    private EngineWorld? world;
    private bool authenticatorPrepared;

    public NetworkManager()
    {
        LocalToken = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        ServerManager = new ServerManager(this);
        ClientManager = new ClientManager(this);
        SceneManager = new NetworkSceneManager(this);
        TimeManager.TickCompleted += OnTickCompleted;
    }

    /// <summary>Every live manager, oldest first.</summary>
    public static IReadOnlyList<NetworkManager> Instances => instances;

    public Transport Transport { get; } = new();

    public ServerManager ServerManager { get; }

    public ClientManager ClientManager { get; }

    public TimeManager TimeManager { get; } = new();

    public NetworkSceneManager SceneManager { get; }

    /// <summary>The templates objects are spawned from; managers in one process that talk to each other share one table.</summary>
    public SpawnableTemplates Templates { get; set; } = new();

    public Authenticator? Authenticator { get; private set; }

    /// <summary>
    /// Converts spawn positions between this process's local frame and the wire's; null keeps them as they are (a
    /// world whose origin never moves). Set it before the first spawn.
    /// </summary>
    public IPositionFrame? PositionFrame { get; set; }

    internal System.Numerics.Vector3 ToWire(System.Numerics.Vector3 local) => PositionFrame?.ToWire(local) ?? local;

    internal System.Numerics.Vector3 FromWire(System.Numerics.Vector3 wire) => PositionFrame?.FromWire(wire) ?? wire;

    public bool IsServerStarted => ServerManager.Started;

    public bool IsClientStarted => ClientManager.Started;

    /// <summary>Server and client run in this manager.</summary>
    public bool IsHost => IsServerStarted && IsClientStarted;

    /// <summary>Neither side runs (nor is starting or stopping).</summary>
    public bool IsOffline => ServerManager.State == LocalConnectionState.Stopped && ClientManager.State == LocalConnectionState.Stopped;

    /// <summary>Marks this process's own client to its own server; never leaves the process but to that server.</summary>
    internal string LocalToken { get; }

    /// <summary>Unscaled seconds of the engine world this manager runs in.</summary>
    internal double Now => world?.Time.UnscaledTime ?? 0;

    protected override void Awake()
    {
        world = EngineWorld.Current;
        if (world is null) return;
        world.EarlyUpdate += OnEarlyUpdate;
        world.NetworkUpdate += OnNetworkUpdate;
        instances.Add(this);
    }

    protected override void OnDestroy()
    {
        StopAll();
        if (world is not null)
        {
            world.EarlyUpdate -= OnEarlyUpdate;
            world.NetworkUpdate -= OnNetworkUpdate;
        }
        instances.Remove(this);
    }

    protected override void OnApplicationQuit() => StopAll();

    /// <summary>Uses <paramref name="authenticator"/> from now on; without one, connections are admitted at once.</summary>
    public void SetAuthenticator(Authenticator? authenticator)
    {
        if (Authenticator == authenticator) return;
        if (Authenticator is not null) Authenticator.OnAuthenticationResult -= ServerManager.OnAuthenticatorResult;
        Authenticator = authenticator;
        authenticatorPrepared = false;
        PrepareAuthenticator();
    }

    internal void PrepareAuthenticator()
    {
        if (authenticatorPrepared) return;
        authenticatorPrepared = true;
        Authenticator ??= GetComponent<Authenticator>();
        if (Authenticator is null) return;
        Authenticator.OnAuthenticationResult += ServerManager.OnAuthenticatorResult;
        try
        {
            Authenticator.InitializeOnce(this);
        }
        catch (Exception e)
        {
            Debug.LogException(e, "the authenticator's set-up");
        }
    }

    internal NetworkConnection? ResolveConnection(int clientId, bool asServer) =>
        asServer ? ServerManager.GetConnection(clientId) : ClientManager.ResolveConnection(clientId);

    internal NetworkObject? ResolveObject(int objectId, bool asServer) =>
        asServer ? ServerManager.GetObject(objectId) : ClientManager.GetObject(objectId);

    internal Writer RentWriter()
    {
        var writer = writers.Count > 0 ? writers.Pop() : new Writer();
        writer.Reset();
        return writer;
    }

    internal void ReturnWriter(Writer writer) => writers.Push(writer);

    private void StopAll()
    {
        ClientManager.StopConnection();
        ServerManager.StopConnection(true);
    }

    private void OnEarlyUpdate() => Transport.Poll();

    private void OnNetworkUpdate()
    {
        bool running = ServerManager.Started || ClientManager.Started;
        TimeManager.Advance(world?.Time.UnscaledDeltaTime ?? 0, running);
        SceneManager.Update();
        ClientManager.Update();
        ServerManager.Flush();
        ClientManager.Flush();
        Transport.Flush();
    }

    private void OnTickCompleted() => ServerManager.OnTick();
}
