using System.Collections;
using System.Globalization;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Game.Hosting.Backend;
using Net;
using Net.Connections;
using Net.Objects;
using Net.Rpcs;
using Net.Server;
using Net.Sync;
using Net.Transporting;

namespace Game.Multiplayer;

/// <summary>
/// The room: its name and capacity, one record per admitted connection, and one seat per player id that keeps a
/// dropped player's place for <see cref="SeatKeptSeconds"/>. It lives in the network scene and runs on every kind
/// of server and on every client, where it mirrors the records and turns the server's join and exit calls into
/// the static events. Server operations called where no server runs log the framework's warning and do nothing.
/// </summary>
public sealed class RoomMultiplayerManager : NetworkBehaviour
{
    public const int DefaultMaxPlayers = 4;

    /// <summary>How long a dropped player's seat stays reserved.</summary>
    public const double SeatKeptSeconds = 5.0;

    private const float FirstSweepDelay = 5f;
    private const float SweepInterval = 1f;

    private static string? configuredRoomName;
    private static int configuredMaxPlayers = DefaultMaxPlayers;

    private readonly Dictionary<string, PlayerSeat> playerSeats = new(StringComparer.Ordinal);
    private readonly ObserversRpc<PlayerRoomData> playerJoinRoom;
    private readonly ObserversRpc<(PlayerRoomData, bool)> playerExitRoom;
    private readonly ObserversRpc<(string?, int)> maintenceAlertPlayers;
    private ServerManager? followedServer;
    private Routine? sweep;

    public RoomMultiplayerManager()
    {
        roomName = new SyncVar<string?>(this);
        maxPlayers = new SyncVar<int>(this);
        playersCount = new SyncVar<int>(this);
        players = new SyncDictionary<NetworkConnection, PlayerRoomData>(this);
        players.OnChange += OnPlayersChanged;
        playerJoinRoom = new ObserversRpc<PlayerRoomData>(this, 2, PlayerJoinRoomRpc);
        playerExitRoom = new ObserversRpc<(PlayerRoomData, bool)>(this, 3, args => PlayerExitRoomRpc(args.Item1, args.Item2));
        maintenceAlertPlayers = new ObserversRpc<(string?, int)>(this, 4, args => MaintenceAlertPlayersRpc(args.Item1, args.Item2));
    }

    /// <summary>The room's name; setting it on a running server publishes it at once.</summary>
    public static string? RoomName
    {
        get => configuredRoomName;
        set
        {
            configuredRoomName = value;
            PublishSettings();
        }
    }

    /// <summary>How many player ids the room seats; setting it on a running server publishes it at once.</summary>
    public static int MaxPlayers
    {
        get => configuredMaxPlayers;
        set
        {
            configuredMaxPlayers = value;
            PublishSettings();
        }
    }

    /// <summary>The number of records in <see cref="players"/> as this process last saw it.</summary>
    public static int CurrentPlayers { get; private set; }

    /// <summary>After any change of <see cref="players"/>, on the server and on every client.</summary>
    public static event Action? OnPlayerListUpdate;

    public static event Action<PlayerRoomData>? OnPlayerJoinRoom;

    /// <summary>(record, voluntary); on a host it is raised once by the server side and once by the client side.</summary>
    public static event Action<PlayerRoomData, bool>? OnPlayerExitRoom;

    public SyncVar<string?> roomName { get; }

    public SyncVar<int> maxPlayers { get; }

    public SyncVar<int> playersCount { get; }

    public SyncDictionary<NetworkConnection, PlayerRoomData> players { get; }

    /// <summary>The server side of this room has started.</summary>
    public bool started { get; private set; }

    /// <summary>The seats by player id (server only).</summary>
    public IReadOnlyDictionary<string, PlayerSeat> PlayerSeats => playerSeats;

    /// <summary>The clock seats are timed with; tests give their own.</summary>
    internal Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    protected override void Awake() => MultiplayerManager.Offer(this);

    public override void OnStartServer()
    {
        Debug.Log("[RoomMultiplayerManager] Started on Server!");
        started = true;
        MultiplayerManager.Offer(this);
        CopySettings();
        followedServer = ServerManager;
        followedServer!.OnAuthenticationResult += OnAuthenticationResult;
        followedServer.OnRemoteConnectionState += OnRemoteConnectionState;
        sweep = StartRoutine(SweepSeats());
        // Connections admitted before the network scene was loaded (a local host's own client) join now.
        foreach (var conn in followedServer.Clients.Values.Where(c => c.IsAuthenticated).ToArray())
            if (!players.ContainsKey(conn)) RegisterAuthenticated(conn);
    }

    public override void OnStopServer()
    {
        if (followedServer is not null)
        {
            followedServer.OnAuthenticationResult -= OnAuthenticationResult;
            followedServer.OnRemoteConnectionState -= OnRemoteConnectionState;
            followedServer = null;
        }
        StopRoutine(sweep);
        sweep = null;
        playerSeats.Clear();
        started = false;
    }

    protected override void OnDestroy() => MultiplayerManager.Withdraw(this);

    /// <summary>The started room of <paramref name="manager"/>'s server, or null while it has none.</summary>
    public static RoomMultiplayerManager? ServerRoomOf(NetworkManager? manager)
    {
        if (manager is null) return null;
        var registered = MultiplayerManager.roomMultiplayerManager;
        if (registered.IsAlive() && registered.started && registered.NetworkManager == manager) return registered;
        return EngineObject.FindObjectsOfType<RoomMultiplayerManager>().FirstOrDefault(r => r.started && r.NetworkManager == manager);
    }

    /// <summary>The room of <paramref name="manager"/> (the game's own network manager, in a process that runs several), or the registered one.</summary>
    public static RoomMultiplayerManager? Of(NetworkManager? manager)
    {
        var registered = MultiplayerManager.roomMultiplayerManager;
        if (manager is null || (registered.IsAlive() && registered.NetworkManager == manager)) return registered;
        return EngineObject.FindObjectsOfType<RoomMultiplayerManager>().FirstOrDefault(r => r.NetworkManager == manager) ?? registered;
    }

    /// <summary>True when the id holds a seat (connected, or dropped less than the kept time ago) or a seat is free.</summary>
    public bool HavePlayerSpace(string? playerUID)
    {
        if (playerUID is not null && playerSeats.ContainsKey(playerUID)) return true;
        return MaxPlayers - playerSeats.Count > 0;
    }

    /// <summary>
    /// True when <paramref name="playerUID"/>'s seat is not for the install of <paramref name="installHash"/>: a
    /// live connection holds it and the hashes differ (or either is missing), or it is kept for a dropped install
    /// whose hash differs. Such a request is someone else using the id.
    /// </summary>
    public bool IsSeatedForAnotherInstall(string playerUID, byte[]? installHash)
    {
        if (!playerSeats.TryGetValue(playerUID, out var seat) || InstallSecretStore.SameInstall(seat.InstallHash, installHash)) return false;
        bool held = seat.IsConnected && seat.Connection is { IsActive: true };
        return held || seat.InstallHash is not null;
    }

    /// <summary>
    /// Gives the seat of <paramref name="playerUID"/> to <paramref name="connection"/> as its admission passes, so
    /// two joiners cannot both take the last place; the seat keeps the install's hash. Another live connection of
    /// the same id (the same install, since admission refuses others) is dropped: a player is in the room once.
    /// </summary>
    public void ReserveSeat(string playerUID, NetworkConnection connection, byte[]? installHash)
    {
        if (!ServerActive()) return;
        var previous = playerSeats.TryGetValue(playerUID, out var seat) && seat.IsConnected ? seat.Connection : null;
        TakeSeat(playerUID, connection, installHash);
        if (previous is not { IsActive: true } || previous == connection) return;
        Debug.Log(string.Format(CultureInfo.InvariantCulture,
            "[RoomMultiplayerManager] SERVER id: {0} entrou de novo pelo client id: {1}; a conexão anterior (client id: {2}) foi desligada",
            LogText.Escape(playerUID), connection.ClientId, previous.ClientId));
        previous.Disconnect(true);
    }

    public void RegisterPlayer(NetworkConnection conn, PlayerRoomData playerData)
    {
        if (!ServerActive()) return;
        Debug.Log("[RoomMultiplayerManager] SERVER Registrando client " + LogText.Escape(playerData.PlayerName) + " id: " + LogText.Escape(playerData.PlayerUID));
        var record = new PlayerRoomData
        {
            PlayerName = playerData.PlayerName,
            PlayerUID = playerData.PlayerUID,
            localScene = playerData.localScene,
            Version = playerData.Version,
        };
        players[conn] = record;
        CountPlayers();
        if (record.PlayerUID is not null) TakeSeat(record.PlayerUID, conn, SeatHashOf(record.PlayerUID, conn));
        playerJoinRoom.Send(record);
    }

    /// <summary>A connection stopped: its record goes, and its seat stays reserved for the kept time.</summary>
    public void UnregisterPlayer(NetworkConnection? conn)
    {
        if (!ServerActive() || conn?.CustomData is not ClientAuthData auth) return;
        Debug.Log("[RoomMultiplayerManager] SERVER desregistrando client " + LogText.Escape(auth.Username) + " id: " + LogText.Escape(auth.Guid));
        if (players.TryGetValue(conn, out var record))
        {
            if (record.status != PlayerRoomData.LeftStatus)
            {
                playerExitRoom.Send((record, false));
                RaiseExit(record, false);
            }
            players.Remove(conn);
        }
        if (auth.Guid is not null) ReleaseSeat(auth.Guid, conn);
        CountPlayers();
    }

    /// <summary>A player leaves; a voluntary leave frees the seat at once and marks the record "left".</summary>
    public void PlayerExitRoom(NetworkConnection? conn, bool voluntary)
    {
        if (!ServerActive() || conn is null) return;
        if (voluntary)
        {
            if (players.TryGetValue(conn, out var leaving))
            {
                leaving.status = PlayerRoomData.LeftStatus;
                players[conn] = leaving;
            }
            if (conn.CustomData is ClientAuthData { Guid: { } uid } && playerSeats.TryGetValue(uid, out var seat) && seat.Connection == conn)
                playerSeats.Remove(uid);
        }
        if (!players.TryGetValue(conn, out var record)) return;
        players.Remove(conn);
        CountPlayers();
        RaiseExit(record, voluntary);
        playerExitRoom.Send((record, voluntary));
    }

    /// <summary>Takes the player's local scene from <paramref name="playerData"/>, keeping the rest of the record.</summary>
    public void UpdatePlayerInfo(NetworkConnection conn, PlayerRoomData playerData)
    {
        if (!ServerActive() || !players.TryGetValue(conn, out var record)) return;
        record.localScene = playerData.localScene;
        players[conn] = record;
    }

    public void MaintenceAlertPlayersServer(string? message, int seconds)
    {
        if (ServerActive()) maintenceAlertPlayers.Send((message, seconds));
    }

    public int GetAuthenticatedClientsCount() => ServerManager?.AuthenticatedCount ?? 0;

    /// <summary>Removes every seat whose connection was lost the kept time ago or longer.</summary>
    internal void RemoveExpiredSeats()
    {
        var now = UtcNow();
        foreach (var uid in playerSeats.Where(p => !p.Value.IsConnected && (now - p.Value.DisconnectedTime).TotalSeconds >= SeatKeptSeconds)
                     .Select(p => p.Key).ToArray())
            playerSeats.Remove(uid);
    }

    internal static void ResetForTests()
    {
        configuredRoomName = null;
        configuredMaxPlayers = DefaultMaxPlayers;
        CurrentPlayers = 0;
        OnPlayerListUpdate = null;
        OnPlayerJoinRoom = null;
        OnPlayerExitRoom = null;
    }

    private static void PublishSettings()
    {
        if (MultiplayerManager.roomMultiplayerManager is { } room && room.IsAlive() && room.IsServerInitialized) room.CopySettings();
    }

    private void CopySettings()
    {
        roomName.Value = configuredRoomName;
        maxPlayers.Value = configuredMaxPlayers;
    }

    private bool ServerActive()
    {
        if (IsServerInitialized) return true;
        Debug.LogWarning(NetworkWarnings.ServerNotActive);
        return false;
    }

    private void OnAuthenticationResult(NetworkConnection conn, bool passed)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[RoomMultiplayerManager] SERVER Autenticacao {0} do client id: {1} data: {2}",
            passed ? "bem sucedida" : "falhou", conn.ClientId, ClientAuthData.Describe(conn.CustomData)));
        if (passed) RegisterAuthenticated(conn);
    }

    private void RegisterAuthenticated(NetworkConnection conn)
    {
        if (conn.CustomData is not ClientAuthData auth) return;
        string reported = conn.FirstObject?.GetComponent<LocalSceneNetworkManager>()?.ownerLocalScene.Value ?? "";
        RegisterPlayer(conn, new PlayerRoomData { PlayerName = auth.Username, PlayerUID = auth.Guid, localScene = reported, Version = auth.Version });
    }

    private void OnRemoteConnectionState(NetworkConnection conn, RemoteConnectionState state)
    {
        if (state == RemoteConnectionState.Stopped && IsServerStarted) UnregisterPlayer(conn);
    }

    private void TakeSeat(string playerUID, NetworkConnection connection, byte[]? installHash) => playerSeats[playerUID] = new PlayerSeat
    {
        PlayerUID = playerUID, IsConnected = true, DisconnectedTime = UtcNow(), Connection = connection, InstallHash = installHash,
    };

    /// <summary>The install hash the seat of <paramref name="playerUID"/> holds for <paramref name="connection"/>, if it is that connection's.</summary>
    private byte[]? SeatHashOf(string playerUID, NetworkConnection connection) =>
        playerSeats.TryGetValue(playerUID, out var seat) && seat.Connection == connection ? seat.InstallHash : null;

    /// <summary>Starts the kept time of a seat, unless another connection of the same id holds it now.</summary>
    private void ReleaseSeat(string playerUID, NetworkConnection conn)
    {
        if (!playerSeats.TryGetValue(playerUID, out var seat) || seat.Connection != conn || !seat.IsConnected) return;
        seat.IsConnected = false;
        seat.DisconnectedTime = UtcNow();
        playerSeats[playerUID] = seat;
    }

    private IEnumerator SweepSeats()
    {
        yield return new WaitForSecondsRealtime(FirstSweepDelay);
        while (true)
        {
            RemoveExpiredSeats();
            yield return new WaitForSecondsRealtime(SweepInterval);
        }
    }

    /// <summary>The room's count, for its observers and for the backend's registration of a dedicated room.</summary>
    private void CountPlayers()
    {
        playersCount.Value = players.Count;
        HostBackendGameServer.CurrentPlayers = players.Count;
    }

    private void OnPlayersChanged(SyncDictionaryOperation op, NetworkConnection key, PlayerRoomData value, bool asServer)
    {
        // A client hears a batch of changes as one update, once it is applied.
        if (!asServer && op != SyncDictionaryOperation.Complete) return;
        CurrentPlayers = players.Count;
        SafeRaise.Raise(OnPlayerListUpdate, "[RoomMultiplayerManager] OnPlayerListUpdate handler");
    }

    private void PlayerJoinRoomRpc(PlayerRoomData record) =>
        SafeRaise.Raise(OnPlayerJoinRoom, record, "[RoomMultiplayerManager] OnPlayerJoinRoom handler");

    private void PlayerExitRoomRpc(PlayerRoomData record, bool isVoluntary) => RaiseExit(record, isVoluntary);

    private void MaintenceAlertPlayersRpc(string? message, int seconds)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[RoomMultiplayerManager] Recebeu alerta de manutenção: {0}, segundos até manutenção: {1}", LogText.Escape(message), seconds));
        if (MultiplayerGameplayCanvas.Instance is { } canvas && canvas.IsAlive()) canvas.ShowManutencaoMessage(seconds);
        GameClientVPS.IsMaintence = true;
    }

    private static void RaiseExit(PlayerRoomData record, bool voluntary) =>
        SafeRaise.Raise(OnPlayerExitRoom, record, voluntary, "[RoomMultiplayerManager] OnPlayerExitRoom handler");
}
