using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Kits.CloudServices;
using Net;
using Net.Transporting;

namespace Game.Multiplayer;

/// <summary>
/// Creates and joins relay allocations and starts the network over them: the host's server registers with the
/// relay and its own client stays a local connection; a joiner's client reaches the host through the relay. The
/// connection types are tried in <see cref="ConnectionTypes"/> order; a host that found none starts nothing
/// (its room would be unreachable) and a joiner that found none fails, both as a relay error. While enabled it
/// sets the 120 s transport time-outs when a connection through the relay starts.
/// </summary>
public sealed class GameRelayManager : Component
{
    public const float ConnectionTimeout = 120f;

    /// <summary>The loading operation the network scene flow completes once the online scene is up.</summary>
    public const string NetworkSceneOperation = "networkScene";

    public static readonly IReadOnlyList<string> ConnectionTypes = ["udp", "tcp", "wss"];

    /// <summary>This process started a room as its lobby host and its server is to end with its client.</summary>
    private static bool hosting;

    private NetworkManager? subscribed;

    protected override void Start()
    {
        MultiplayerManager.Offer(this);
        Subscribe();
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        MultiplayerManager.Withdraw(this);
    }

    /// <summary>An allocation for <paramref name="maxPlayers"/> connections besides the host's, with its join code logged.</summary>
    public static async Task<Allocation> CreateRelayAsync(int maxPlayers)
    {
        var client = CloudServices.Initialize();
        try
        {
            Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[GameRelayManager] Pedindo alocação do relay para {0} conexões", maxPlayers));
            var allocation = await client.CreateAllocationAsync(maxPlayers);
            var code = await client.GetJoinCodeAsync(allocation.AllocationId);
            Debug.Log("Relay created with Join Code: " + code);
            return allocation;
        }
        catch (RelayServiceException e)
        {
            Debug.Log("Failed to create relay: " + e.Message);
            throw;
        }
    }

    /// <summary>
    /// Binds the transport to the allocation and starts the server and the host's own client, then opens the
    /// "networkScene" operation.
    /// </summary>
    /// <exception cref="RelayServiceException">when no connection type could be set, or the server could not start; nothing runs then.</exception>
    public static void StartHost(Allocation allocation)
    {
        var manager = Manager();
        var transport = manager.Transport;
        string? used = TrySetRelay(transport, allocation.ServerEndpoints, allocation.HostCredential, isHost: true,
            "[RelayConnector] Conectado via ", "[RelayConnector] Falha ao usar ");
        if (used is null) throw new RelayServiceException(0, "ConnectionTypeUnavailable", "no relay connection type could be used for the room");
        transport.ServerTimeout = ConnectionTimeout;
        if (!manager.ServerManager.StartConnection())
        {
            transport.ClearRelayServerData();
            throw new RelayServiceException(0, "ServerNotStarted", "the room's server could not start on the relay");
        }
        GameplayManager.IsLobbyHostGameplay = true;
        hosting = true;
        if (!manager.ClientManager.StartConnection())
        {
            manager.ServerManager.StopConnection(false);
            GameplayManager.IsLobbyHostGameplay = false;
            hosting = false;
            throw new RelayServiceException(0, "ClientNotStarted", "the host's own client could not start");
        }
        transport.ServerTimeout = ConnectionTimeout;
        OverlayLoading.Hide();
        LoadingSceneHelper.CreateThirdPartyOperation(NetworkSceneOperation);
    }

    /// <summary>Joins an allocation by its code and starts the client through the relay.</summary>
    /// <exception cref="RelayServiceException">when the code is refused or no connection type could be set.</exception>
    public static async Task JoinRelay(string joinCode)
    {
        await GameAuthManager.CheckAndLoginAsync();
        var join = await CloudServices.Initialize().JoinAllocationAsync(joinCode);
        var manager = Manager();
        var transport = manager.Transport;
        string? used = TrySetRelay(transport, join.ServerEndpoints, join.Credential, isHost: false,
            "[RelayConnector] Cliente conectado via ", "[RelayConnector] Falha ao entrar com ");
        if (used is null) throw new RelayServiceException(0, "ConnectionTypeUnavailable", "no relay connection type could be used to join the room");
        transport.ClientTimeout = ConnectionTimeout;
        if (!manager.ClientManager.StartConnection())
        {
            transport.ClearRelayServerData();
            throw new RelayServiceException(0, "ClientNotStarted", "the client could not start on the relay");
        }
        transport.ClientTimeout = ConnectionTimeout;
        LoadingSceneHelper.CreateThirdPartyOperation(NetworkSceneOperation);
        OverlayLoading.Hide();
    }

    /// <summary>The first type whose endpoint the transport took, or null; each failure is logged as a warning.</summary>
    private static string? TrySetRelay(Transport transport, IReadOnlyList<RelayServerEndpoint> endpoints, string credential, bool isHost, string usedLog, string failedLog)
    {
        foreach (var type in ConnectionTypes)
        {
            try
            {
                var endpoint = endpoints.FirstOrDefault(e => string.Equals(e.ConnectionType, type, StringComparison.OrdinalIgnoreCase))
                    ?? throw new RelayServiceException(0, "ConnectionTypeUnavailable", $"the allocation has no {type} endpoint");
                transport.SetRelayServerData(new RelayServerData(type, endpoint.Host, endpoint.Port, credential, isHost));
                Debug.Log(usedLog + type.ToUpperInvariant());
                return type;
            }
            catch (Exception e) when (e is RelayServiceException or NotSupportedException or ArgumentException)
            {
                Debug.LogWarning(failedLog + type.ToUpperInvariant() + ": " + e.Message);
            }
        }
        return null;
    }

    private static NetworkManager Manager() =>
        GameNetwork.Manager ?? throw new RelayServiceException(0, "NoNetwork", "there is no network manager to start the room with");

    private void Subscribe()
    {
        if (subscribed is not null || GameNetwork.Manager is not { } manager) return;
        subscribed = manager;
        manager.ClientManager.OnClientConnectionState += OnClientState;
        manager.ServerManager.OnServerConnectionState += OnServerState;
    }

    private void Unsubscribe()
    {
        if (subscribed is not { } manager) return;
        subscribed = null;
        manager.ClientManager.OnClientConnectionState -= OnClientState;
        manager.ServerManager.OnServerConnectionState -= OnServerState;
    }

    private void OnClientState(LocalConnectionState state)
    {
        if (subscribed is not { } manager) return;
        // Only connections through the relay: a dedicated room's client keeps the connection manager's time-out.
        if (state == LocalConnectionState.Started && manager.Transport.UsesRelay) manager.Transport.ClientTimeout = ConnectionTimeout;
        // A lobby host's room ends with its own client, whatever stopped it: no server runs on unseen.
        if (state == LocalConnectionState.Stopped && hosting)
        {
            hosting = false;
            GameplayManager.IsLobbyHostGameplay = false;
            if (manager.IsServerStarted)
            {
                Debug.Log("[GameRelayManager] O cliente do anfitrião parou; encerrando o servidor da sala.");
                manager.ServerManager.StopConnection(true);
            }
        }
    }

    private void OnServerState(LocalConnectionState state)
    {
        if (state == LocalConnectionState.Started && subscribed is { } manager && manager.Transport.UsesRelay) manager.Transport.ServerTimeout = ConnectionTimeout;
    }

    internal static void ResetForTests() => hosting = false;

    /// <summary>The running platform's name as the room's admission records it.</summary>
    internal static string PlatformName => Application.Platform.ToString();
}
