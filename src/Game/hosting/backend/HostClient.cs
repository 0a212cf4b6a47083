using System.Globalization;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Game.Multiplayer;

namespace Game.Hosting;

/// <summary>
/// The face of the dedicated-room backend that the screens and the connection manager talk to: the state of the
/// current create-or-join operation with its event, the last room list and version check, and the operations the
/// backend client fills in. The base sends nothing: it lists no room, pings nothing and only knows how to connect
/// to a room record. <see cref="HostBackendClient"/> is the one implementation.
/// </summary>
public partial class HostClient : Component
{
    public enum HostClientState
    {
        Idle = 0,
        CreatingMatch = 1,
        WaitingCreatingMatch = 2,
        MatchCreated = 3,
        MatchCreationFailed = 4,
        CheckingMatch = 5,
        MatchChecked = 6,
        MatchCheckFailed = 7,
        MatchCheckTimeout = 8,
        Connecting = 9,
    }

    public const string DefaultServerVersion = "1.0.0";
    public const string DefaultMaintenanceMessage = "O Servidor está em manutenção. por favor, volte mais tarde.";

    /// <summary>The one host client of the process.</summary>
    public static HostClient? Instance { get; protected set; }

    public static event Action<HostClientState>? OnHostClientStateChanged;

    public HostClientState previousState = HostClientState.Idle;
    public HostClientState CurrentState = HostClientState.Idle;

    /// <summary>After a deploy, check the room and connect to it without being asked.</summary>
    public bool automaticConnectOnMatchCreate = true;

    public ServerList serverList = new();
    public MatchInfo? currentMatchInfo;

    /// <summary>The server version rooms for this client must run; every version check replaces it.</summary>
    public string serverVersion = DefaultServerVersion;

    public bool isActiveAppVersion = true;
    public bool isMaintenanceMode;
    public string maintenanceMessage = DefaultMaintenanceMessage;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Moves to <paramref name="newState"/> and raises the event; the state it already has changes nothing.</summary>
    public void SetState(HostClientState newState)
    {
        if (newState == CurrentState) return;
        previousState = CurrentState;
        CurrentState = newState;
        SafeRaise.Raise(OnHostClientStateChanged, newState, "[HostClient] OnHostClientStateChanged handler");
    }

    /// <summary>Creates a room of that name, capacity and password (empty: none).</summary>
    public virtual void StartMatch(string server_name, int maxPlayers, string password)
    {
    }

    /// <summary>Polls the room until it is ready; the callback gets the record, or null on failure or time-out.</summary>
    public virtual void CheckMatch(Action<MatchInfo?>? callback, string server_id)
    {
    }

    /// <summary>Gives the room's authenticator this player's identity and connects the client to the room's address.</summary>
    public virtual void ConnectMatch(MatchInfo? matchInfo)
    {
        if (matchInfo is null)
        {
            Debug.LogError("MatchInfo is null. Cannot connect to match.");
            return;
        }
        var manager = GameNetwork.Manager;
        if (manager?.GetComponent<GameAuthenticator>() is { } authenticator)
        {
            var user = GameDataContent.gameData.user;
            authenticator.SetClientData(user.UserName, user.UserUID, Application.Platform.ToString());
        }
        StopAllRoutines();
        // A record without a usable address is never connected to: nothing would answer.
        if (string.IsNullOrWhiteSpace(matchInfo.address) || matchInfo.port is < 1 or > ushort.MaxValue)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "MatchInfo {0} has no address to connect to ({1}:{2}).",
                matchInfo.server_id, matchInfo.address, matchInfo.port));
            SetState(HostClientState.Idle);
            return;
        }
        SetState(HostClientState.Connecting);
        currentMatchInfo = matchInfo;
        if (manager is null)
        {
            Debug.LogError("There is no network manager to connect to the match with.");
            SetState(HostClientState.Idle);
            return;
        }
        if (!manager.ClientManager.StartConnection(matchInfo.address, (ushort)matchInfo.port))
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "The client could not start to connect to {0}:{1}.", matchInfo.address, matchInfo.port));
            SetState(HostClientState.Idle);
        }
    }

    /// <summary>Fetches the room list; the callback gets <see cref="serverList"/>. The base lists none.</summary>
    public virtual void ListMatch(Action<ServerList>? callback)
    {
        serverList = new ServerList();
        callback?.Invoke(serverList);
    }

    public virtual void StopActions()
    {
    }

    /// <summary>Stops what runs and goes back to <see cref="HostClientState.Idle"/>.</summary>
    public virtual void StopAll()
    {
        StopActions();
        SetState(HostClientState.Idle);
    }

    /// <summary>The latency to the room's hosting region in ms, -1 when unknown.</summary>
    public virtual int GetPingMatch(MatchInfo match) => 0;

    public virtual void Tick()
    {
    }

    /// <summary>The version and maintenance check; the callback gets (accepted, message), a message whenever refused.</summary>
    public virtual void CheckVersion(Action<bool, string>? callback, string targetServerVersion)
    {
    }

    /// <summary>Checks the room, hands the result to <paramref name="callback"/>, then connects when a record came.</summary>
    public void CheckAndConnectMatch(Action<MatchInfo?>? callback, string server_id)
    {
        CheckMatch(match =>
        {
            callback?.Invoke(match);
            if (match is not null) ConnectMatch(match);
        }, server_id);
    }

    /// <summary>The room's metadata, or null when it has none or it does not read.</summary>
    public static MatchMetadata? GetMetadata(MatchInfo? match)
    {
        if (match is null || string.IsNullOrEmpty(match.metadata)) return null;
        if (Engine.Web.RecordJson.TryFromJson<MatchMetadata>(match.metadata, out var metadata, out var error) && metadata is not null) return metadata;
        Debug.LogError("Failed to parse match metadata: " + (string.IsNullOrEmpty(error) ? "no metadata object" : error));
        return null;
    }

    internal static void ResetForTests()
    {
        Instance = null;
        OnHostClientStateChanged = null;
    }
}
