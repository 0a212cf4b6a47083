using Engine.Objects;
using Game.Hosting;
using Net;
using Net.Transporting;

namespace Game.Multiplayer;

/// <summary>
/// Follows this client's connection to a room: the net status mirrors the framework's client state, and the
/// client status moves Idle, Connecting (each start), InGame (the server admitted it) or AuthenticationFailed.
/// Losing the connection while InGame on a pure client raises <see cref="OnLostConnection"/>; leaving on
/// purpose sets Idle first. All state is static; the one instance lives on the network manager's object.
/// </summary>
public sealed partial class ClientConnectionManager : Component
{
    /// <summary>Seconds without word from the server before the client gives it up.</summary>
    public const float ServerTimeout = 60f;

    private NetworkManager? manager;
    private GameAuthenticator? authenticator;

    public static ClientStatus currentClientStatus { get; private set; } = ClientStatus.Idle;

    public static ClientStatus lastClientStatus { get; private set; } = ClientStatus.Idle;

    public static NetStatus currentNetStatus { get; private set; } = NetStatus.Disconnected;

    /// <summary>An automatic reconnection is running.</summary>
    public static bool IsReconnecting { get; internal set; }

    public static ClientConnectionManager? Instance { get; private set; }

    public static event Action<ClientStatus>? OnClientStatusChanged;

    public static event Action<NetStatus>? OnNetStatusChanged;

    public static event Action? OnLostConnection;

    public static event Action? OnReconnected;

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Enabled = false;
            return;
        }
        Instance = this;
        manager = GetComponent<NetworkManager>() ?? GetComponentInParent<NetworkManager>();
        authenticator = manager?.GetComponent<GameAuthenticator>();
        // Set up before any start-up hook can start a connection in its own Start.
        if (manager is not null) manager.Transport.ClientTimeout = ServerTimeout;
        if (authenticator is not null) authenticator.OnClientAuthenticationResponse += OnAuthenticationResponse;
        SetClientStatus(ClientStatus.Idle);
    }

    protected override void OnEnable()
    {
        if (Instance == this && manager is not null) manager.ClientManager.OnClientConnectionState += OnClientConnectionState;
    }

    protected override void OnDisable()
    {
        if (Instance == this && manager is not null) manager.ClientManager.OnClientConnectionState -= OnClientConnectionState;
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        if (authenticator is not null) authenticator.OnClientAuthenticationResponse -= OnAuthenticationResponse;
        Instance = null;
    }

    /// <summary>Moves to <paramref name="status"/>; setting the current one again does nothing.</summary>
    public static void SetClientStatus(ClientStatus status)
    {
        if (status == currentClientStatus) return;
        lastClientStatus = currentClientStatus;
        currentClientStatus = status;
        // Taken first: the status handlers end the reconnection, and with it the flag.
        bool reconnected = status == ClientStatus.InGame && IsReconnecting;
        // Reaching the room, or giving up on it, ends the dedicated-room backend's operation.
        if (status is ClientStatus.Idle or ClientStatus.InGame) HostClient.Instance?.SetState(HostClient.HostClientState.Idle);
        SafeRaise.Raise(OnClientStatusChanged, status, "[ClientConnectionManager] OnClientStatusChanged handler");
        if (reconnected) SafeRaise.Raise(OnReconnected, "[ClientConnectionManager] OnReconnected handler");
    }

    internal static void ResetForTests()
    {
        currentClientStatus = ClientStatus.Idle;
        lastClientStatus = ClientStatus.Idle;
        currentNetStatus = NetStatus.Disconnected;
        IsReconnecting = false;
        Instance = null;
        OnClientStatusChanged = null;
        OnNetStatusChanged = null;
        OnLostConnection = null;
        OnReconnected = null;
    }

    private void OnClientConnectionState(LocalConnectionState state)
    {
        var net = state switch
        {
            LocalConnectionState.Stopping => NetStatus.Disconnecting,
            LocalConnectionState.Starting => NetStatus.Connecting,
            LocalConnectionState.Started => NetStatus.Connected,
            _ => NetStatus.Disconnected,
        };
        SafeRaise.Raise(OnNetStatusChanged, net, "[ClientConnectionManager] OnNetStatusChanged handler");
        currentNetStatus = net;
        if (state == LocalConnectionState.Starting) SetClientStatus(ClientStatus.Connecting);
        // A host's own client only stops with its server; only a pure client can lose its room.
        if (state == LocalConnectionState.Stopping && currentClientStatus == ClientStatus.InGame && manager is { IsServerStarted: false })
            SafeRaise.Raise(OnLostConnection, "[ClientConnectionManager] OnLostConnection handler");
    }

    /// <summary>Admitted means in the game: from here a lost connection is one to win back.</summary>
    private static void OnAuthenticationResponse(bool success, string? message)
    {
        if (!success) HostClient.Instance?.SetState(HostClient.HostClientState.Idle);
        SetClientStatus(success ? ClientStatus.InGame : ClientStatus.AuthenticationFailed);
    }
}
