using System.Net;
using Engine.Logging;
using Engine.Objects;
using Engine.Scenes;
using Game.Content;
using Game.Core;
using Game.Freight;
using Game.Multiplayer;
using Net;
using Net.Connections;
using Net.Objects;
using Net.Scenes;

namespace Game.Tests.Multiplayer;

/// <summary>
/// A booted game world (popups, loading screen, the game's own network manager) plus room servers and clients of
/// its own on 127.0.0.1, ports chosen by the system, each manager with the game's authenticator. Texts are in
/// Portuguese. The menu scene's return and the driving controller are taken out unless asked for, so the tests
/// see only what they drive. Waits poll with a generous real-time bound.
/// </summary>
internal sealed class RoomHarness : IDisposable
{
    public const string TestScene = "TestRoad";
    public const string OtherTestScene = "TestYard";

    public const string TestVehicle = "TestVehicle";

    /// <summary>A weightless box synchronized by <see cref="ShiftRigidbodyNetwork"/>.</summary>
    public const string TestBody = "TestBody";

    /// <param name="windowed">Run as a windowed client (the main menu and the loading screen act), not in batch mode.</param>
    /// <param name="extraTemplates">Adds test templates after the game's, on every manager of the room.</param>
    public RoomHarness(bool keepDrivingController = false, bool keepDefaultScenes = false, bool windowed = false, Action<SpawnableTemplates>? extraTemplates = null)
    {
        this.extraTemplates = extraTemplates;
        Game = new GameTestWorld(windowed ? new Engine.App.LaunchOptions() : null).Boot();
        GameClient.Templates = Templates(extraTemplates);
        Log = new LogCapture();
        Localization.SetLanguage("Português");
        SceneManager.Register(TestScene, BuildGameplayScene);
        SceneManager.Register(OtherTestScene, BuildGameplayScene);
        if (!keepDefaultScenes) EngineObject.DestroyImmediate(NetworkDefaultScene.Instance);
        if (!keepDrivingController) EngineObject.DestroyImmediate(EngineObject.FindObjectOfType<GameplayTruckSimulator>());
        Game.World.Step();
    }

    private readonly Action<SpawnableTemplates>? extraTemplates;

    public GameTestWorld Game { get; }

    public LogCapture Log { get; }

    public NetworkManager? Server { get; private set; }

    /// <summary>The game's own network manager, with every client component of the game on its object.</summary>
    public static NetworkManager GameClient => GameNetwork.Manager!;

    public RoomMultiplayerManager Room => RoomMultiplayerManager.ServerRoomOf(Server) ?? throw new InvalidOperationException("no room");

    /// <summary>A dedicated room server with the network scene loaded and its room started.</summary>
    public NetworkManager StartServer(int maxPlayers = RoomMultiplayerManager.DefaultMaxPlayers, string? password = null)
    {
        RoomMultiplayerManager.MaxPlayers = maxPlayers;
        var server = NewManager("Server");
        if (password is not null) server.GetComponent<GameAuthenticator>()!.SetServerPassword(password);
        Assert.True(server.ServerManager.StartConnection(), "the server did not start");
        server.SceneManager.LoadGlobalScenes(new SceneLoadData(NetworkScene.Name));
        Server = server;
        StepUntil(() => RoomMultiplayerManager.ServerRoomOf(server) is not null, "the room on the server");
        return server;
    }

    /// <summary>The game's own network manager as a dedicated room server (no client of its own), its room started.</summary>
    public NetworkManager StartGameServer()
    {
        var server = GameClient;
        server.Transport.ServerBindAddress = IPAddress.Loopback;
        server.Transport.Port = 0;
        Assert.True(server.ServerManager.StartConnection(), "the game's server did not start");
        server.SceneManager.LoadGlobalScenes(new SceneLoadData(NetworkScene.Name));
        Server = server;
        StepUntil(() => RoomMultiplayerManager.ServerRoomOf(server) is not null, "the room on the game's server");
        return server;
    }

    /// <summary>The game's own network manager as the room's host: its server with the room, and its own client admitted.</summary>
    public NetworkManager StartHost(string name, string uid, int maxPlayers = RoomMultiplayerManager.DefaultMaxPlayers)
    {
        RoomMultiplayerManager.MaxPlayers = maxPlayers;
        var host = GameClient;
        host.Transport.ServerBindAddress = IPAddress.Loopback;
        host.Transport.Port = 0;
        Assert.True(host.ServerManager.StartConnection(), "the host's server did not start");
        host.SceneManager.LoadGlobalScenes(new SceneLoadData(NetworkScene.Name));
        Server = host;
        StepUntil(() => RoomMultiplayerManager.ServerRoomOf(host) is not null, "the room on the host");
        ConnectGameClient(name, uid);
        StepUntil(() => host.ClientManager.Connection is { IsAuthenticated: true }, $"{name} admitted on its own host");
        return host;
    }

    /// <summary>
    /// A client of the server with its own identity; unless told otherwise it waits for its admission. Without an
    /// <paramref name="installSecret"/> it sends this process's own, as every client of one install does.
    /// </summary>
    public NetworkManager Connect(string name, string uid, string? password = null, bool waitForAdmission = true, string? installSecret = null)
    {
        var client = NewManager(name);
        var authenticator = client.GetComponent<GameAuthenticator>()!;
        authenticator.SetClientData(name, uid, "Tests");
        authenticator._installSecret = installSecret;
        if (password is not null) authenticator.SetServerPassword(password);
        client.Transport.Port = Server!.Transport.ServerPort;
        Assert.True(client.ClientManager.StartConnection(), "the client did not start");
        if (waitForAdmission) StepUntil(() => client.ClientManager.Connection is { IsAuthenticated: true }, $"{name} admitted");
        return client;
    }

    /// <summary>A client that sends the given admission requests as they stand (none at all when there are none).</summary>
    public (NetworkManager Client, ScriptedClientAuthenticator Authenticator) ConnectScripted(string name, params AuthRequestBroadcast[] requests)
    {
        var client = NewManager(name, gameAuthenticator: false);
        var authenticator = client.GameObject.AddComponent<ScriptedClientAuthenticator>();
        authenticator.Requests.AddRange(requests);
        client.Transport.Port = Server!.Transport.ServerPort;
        Assert.True(client.ClientManager.StartConnection(), "the client did not start");
        return (client, authenticator);
    }

    /// <summary>A request as the game's own client of this build would send it.</summary>
    public static AuthRequestBroadcast Request(string name, string? uid, string? password = null) => new()
    {
        Username = name,
        Guid = uid,
        Platform = "Tests",
        Password = password ?? RoomSettings.Current.defaultRoomPassword,
        Version = Engine.App.Application.Version,
    };

    /// <summary>Connects the game's own client (the one with the popups and the status) to the server.</summary>
    public void ConnectGameClient(string name, string uid, string? password = null)
    {
        var authenticator = GameClient.GetComponent<GameAuthenticator>()!;
        authenticator.SetClientData(name, uid, "Tests");
        if (password is not null) authenticator.SetServerPassword(password);
        GameClient.Transport.ClientAddress = "127.0.0.1";
        GameClient.Transport.Port = Server!.Transport.ServerPort;
        Assert.True(GameClient.ClientManager.StartConnection(), "the game's client did not start");
    }

    public NetworkConnection ServerSideOf(NetworkManager client) => Server!.ServerManager.Clients[client.ClientManager.Connection!.ClientId];

    public void StepUntil(Func<bool> condition, string what) => Game.StepUntil(condition, what);

    /// <summary>Steps frames covering at least <paramref name="seconds"/> of game time.</summary>
    public void StepSeconds(float seconds) => Game.World.StepSeconds(seconds);

    public void Dispose()
    {
        Localization.SetAutoLanguage();
        Log.Dispose();
        Game.Dispose();
    }

    private NetworkManager NewManager(string name, bool gameAuthenticator = true)
    {
        var go = new GameObject(name);
        EngineObject.DontDestroyOnLoad(go);
        var manager = go.AddComponent<NetworkManager>();
        if (gameAuthenticator) go.AddComponent<GameAuthenticator>();
        manager.Templates = Templates(extraTemplates);
        manager.PositionFrame = new OriginPositionFrame();
        manager.ServerManager.PlayerTemplate = PlayerObjectTemplate.Name;
        manager.Transport.ServerBindAddress = IPAddress.Loopback;
        manager.Transport.Port = 0;
        manager.Transport.ClientAddress = "127.0.0.1";
        return manager;
    }

    /// <summary>The game's templates and, after them, a test vehicle that carries player data and is seen by everyone.</summary>
    private static SpawnableTemplates Templates(Action<SpawnableTemplates>? extraTemplates)
    {
        var templates = NetworkTemplates.Create();
        templates.Add(TestVehicle, root =>
        {
            root.AddComponent<RecordingObjectData>();
            root.AddComponent<PlayerObjectDataNetwork>();
        });
        templates.Add(TestBody, root =>
        {
            // Every copy lives in this one world: as triggers they never push each other.
            root.AddComponent<Engine.Physics.BoxCollider>().IsTrigger = true;
            root.AddComponent<Engine.Physics.Rigidbody>().UseGravity = false;
            root.AddComponent<ShiftRigidbodyNetwork>();
        });
        extraTemplates?.Invoke(templates);
        return templates;
    }

    private static void BuildGameplayScene(Scene scene) => new GameObject("GameplayScene").AddComponent<GameplayScene>();
}
