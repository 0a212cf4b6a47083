namespace Cloud.RoomService;

// The room service's wire records: camelCase keys in the order listed, as the game's room-service client sends and
// reads them.

/// <summary>Every refusal's body, and the answer to a leave.</summary>
public sealed record ServerResponse(int Status, string Message, string Timestamp);

public sealed record CreateRoomRequest(string? RoomName, string? RoomPassword, string? GameName, string? GameVersion, int MaxPlayers, bool IsPublic);

public sealed record CreateRoomResponse(string RoomId, string Host, int Port);

public sealed record JoinRoomRequest(string? RoomId, string? PlayerName, string? RoomPassword, string? GameVersion);

public sealed record JoinRoomResponse(string Host, int Port);

public sealed record ReleaseRoomRequest(string? RoomId);

public sealed record RoomConnectionInfo(string Host, int Port);

public sealed record RoomInfo(string Id, string RoomName, int CurrentPlayers, int MaxPlayers, bool IsPublic);

/// <summary>What a room's server reports every few seconds.</summary>
public sealed record ServerHeartbeat(string? RoomId, int CurrentPlayers, int MaxPlayers);

/// <summary>An operator's maintenance notice for one room, forwarded to the room's listener.</summary>
public sealed record MaintenanceNotice(string? Message, int Seconds);

/// <summary>The room's server configuration, handed to it in "SERVER_DATA".</summary>
public sealed record ServerConfig(string RoomId, string WorkerHost, int Port, string RoomName, int MaxPlayers, string RoomPassword);
