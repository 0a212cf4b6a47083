namespace Cloud.RoomService;

/// <summary>The room states a status request answers.</summary>
public static class RoomStatus
{
    /// <summary>Created; its server has not reported yet.</summary>
    public const string Starting = "STARTING";

    /// <summary>Its server has sent a heartbeat.</summary>
    public const string Running = "RUNNING";
}

/// <summary>One live room as the store keeps it (its password only as a salted hash, its room token only as a hash).</summary>
public sealed record RoomRecord(
    string Id,
    string RoomName,
    string GameName,
    string GameVersion,
    int MaxPlayers,
    bool IsPublic,
    string Host,
    int Port,
    string ListenerHost,
    int ListenerPort,
    string ListenerKey,
    string DeploymentId,
    string Status,
    int CurrentPlayers,
    DateTimeOffset Created);

/// <summary>A room about to be deployed: what the store records before its server starts.</summary>
public sealed record NewRoom(
    string Id,
    string RoomName,
    string GameName,
    string GameVersion,
    int MaxPlayers,
    string Password,
    string ListenerHost,
    int ListenerPort,
    string ListenerKey,
    string RoomToken);
