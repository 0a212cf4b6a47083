using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Engine.Objects;
using Engine.Routines;
using Engine.Web;
using Game.Hosting;
using Game.Multiplayer;
using Debug = Engine.Logging.Debug;

namespace MultiplayerVPS;

/// <summary>
/// The room-service side of a dedicated room server: it reads the room's configuration from "SERVER_DATA"
/// (name, capacity, password), and once the server runs without a local client it opens the maintenance listener
/// (<see cref="OnStartVPS"/>) and sends a heartbeat with the connection count every <see cref="HeartbeatInterval"/>
/// seconds, carrying the room token so only this server reports for its room. Without "SERVER_DATA" nothing is
/// opened or sent; with an unreadable one the process stays a plain server. Survives scene loads; the first one
/// created is <see cref="Instance"/> and a later copy removes its own object.
/// </summary>
public sealed class GameServerVPS : Component
{
    public const int DefaultMaxPlayers = 4;

    /// <summary>Seconds between the end of one heartbeat and the next.</summary>
    public const float HeartbeatInterval = 5f;

    /// <summary>Seconds a heartbeat may wait for its answer before the loop goes on.</summary>
    public const float HeartbeatTimeout = 10f;

    public const string RoomTokenHeader = "X-ROOM-TOKEN";

    public int currentPlayers;
    public int maxPlayers = DefaultMaxPlayers;
    public string roomId = "";

    /// <summary>The configuration came from "SERVER_DATA".</summary>
    public bool isVPS;

    private int mainThread;
    private string? roomToken;
    private bool started;

    public static GameServerVPS? Instance { get; private set; }

    /// <summary>Raised once, when the room-service server has started.</summary>
    public static event EventHandler? OnStartVPS;

    /// <summary>The instance's capacity, or <see cref="DefaultMaxPlayers"/> without one.</summary>
    public static int MaxPlayers => Instance.IsAlive() ? Instance!.maxPlayers : DefaultMaxPlayers;

    /// <summary>Batch mode or the dedicated-server platform.</summary>
    public static bool IsServerRuntime => Platform.IsServerRuntime;

    /// <summary>"SERVER_DATA" was found and read (successfully or not).</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The room service's address, ending in "/api".</summary>
    public static string BASE_URL => OnlineSettings.Current.roomServiceUrl;

    protected override void Awake()
    {
        maxPlayers = DefaultMaxPlayers;
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        mainThread = Environment.CurrentManagedThreadId;
        DontDestroyOnLoad(GameObject);
        Initialize();
    }

    protected override void Update()
    {
        if (IsInitialized && isVPS && GameNetwork.Manager is { IsServerStarted: true } manager) currentPlayers = manager.ServerManager.Clients.Count;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    internal static void ResetForTests()
    {
        Instance = null;
        OnStartVPS = null;
    }

    /// <summary>Reads "SERVER_DATA" once, on a server runtime; a missing one is tried again on the next call.</summary>
    public void Initialize()
    {
        if (!IsServerRuntime || IsInitialized) return;
        string? data = RoomServerEnvironment.Read(RoomServerEnvironment.ServerData);
        if (string.IsNullOrEmpty(data))
        {
            Debug.LogError("[GameServerVPS] SERVER_DATA environment variable is not set or empty.");
            return;
        }
        IsInitialized = true;
        if (!RecordJson.TryFromJson<ServerConfig>(data, out var config, out string error) || config is null)
        {
            Debug.LogError("[GameServerVPS] Falha ao ler json do worker: " + error);
            return;
        }
        if (config.roomId.Length == 0 || config.maxPlayers < 1)
        {
            Debug.LogError("[GameServerVPS] Falha ao ler json do worker: the room id is empty or the capacity is below 1");
            return;
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[GameServerVPS] Room ID: {0}, Worker Host: {1}, Port: {2}, Room Name: {3}, Max Players: {4}",
            LogText.Escape(config.roomId), LogText.Escape(config.workerHost), config.port, LogText.Escape(config.roomName), config.maxPlayers));
        roomId = config.roomId;
        maxPlayers = config.maxPlayers;
        roomToken = RoomServerEnvironment.Read(RoomServerEnvironment.RoomToken);
        GameNetwork.Manager?.GetComponent<GameAuthenticator>()?.SetServerPassword(config.roomPassword);
        RoomMultiplayerManager.RoomName = config.roomName;
        RoomMultiplayerManager.MaxPlayers = config.maxPlayers;
        isVPS = true;
    }

    /// <summary>From the room's server start: on a server without a local client, opens the listener and starts the heartbeats.</summary>
    public void StartServer()
    {
        if (GameNetwork.Manager is not { IsServerStarted: true, IsClientStarted: false }) return;
        Debug.Log("[GameServerVPS] Iniciando no server net...");
        Initialize();
        if (!IsInitialized || !isVPS || started) return;
        started = true;
        OnStartVPS?.Invoke(this, EventArgs.Empty);
        StartRoutine(HeartbeatLoop());
    }

    /// <summary>Passes a maintenance notice to every player of the room (main thread only).</summary>
    public void ReceiveMaintenceRequest(ServerMaintenceRequest request)
    {
        AssertMainThread();
        var room = RoomMultiplayerManager.ServerRoomOf(GameNetwork.Manager) ?? MultiplayerManager.roomMultiplayerManager;
        room?.MaintenceAlertPlayersServer(request.message, request.seconds);
    }

    /// <summary>A developer hook: one heartbeat with a random count from 0 to the capacity.</summary>
    public void SendHeartbeatTest() => StartRoutine(SendHeartbeat(Random.Shared.Next(0, maxPlayers + 1)));

    private IEnumerator HeartbeatLoop()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(HeartbeatInterval);
            yield return SendHeartbeat(currentPlayers);
        }
    }

    private IEnumerator SendHeartbeat(int players)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[GameServerVPS] Enviando heartbeat: Room ID: {0}, Current Players: {1}, Max Players: {2}",
            LogText.Escape(roomId), players, maxPlayers));
        string body = RecordJson.ToJson(new ServerHeartbeat { roomId = roomId, currentPlayers = players, maxPlayers = maxPlayers });
        using var request = WebRequest.Post(BASE_URL + "/rooms/heartbeat", body);
        request.TimeoutSeconds = HeartbeatTimeout;
        if (!string.IsNullOrEmpty(roomToken)) request.SetRequestHeader(RoomTokenHeader, roomToken);
        yield return request.Send();
        if (request.Result == WebRequestResult.Success) Debug.Log("[GameServerVPS] Heartbeat enviado com sucesso json: " + body);
        else Debug.LogError("[GameServerVPS] Erro ao enviar heartbeat: " + request.Error);
    }

    [Conditional("DEBUG")]
    private void AssertMainThread() =>
        System.Diagnostics.Debug.Assert(Environment.CurrentManagedThreadId == mainThread, "a maintenance notice is handled on the main thread only");
}
