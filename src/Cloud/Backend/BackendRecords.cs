namespace Cloud.Backend;

// The backend's wire records. Keys are the snake_case forms of these names (BackendJson), written in the order declared.

/// <summary>The answer of the version check for one app version.</summary>
public sealed record ServerVersionResponse(bool Maintenance, string MaintenanceMessage, string ServerForClient, bool Accepted);

/// <summary>The body of a deploy: the room a player asks for.</summary>
public sealed record DeployRequest(string? ServerName, string? ServerPassword, string? ServerVersion, List<string>? Tags, string? ClientIp, int MaxPlayers = 4);

public sealed record DeployResult(string ServerId);

/// <summary>A deploy's answer: "CREATING" and the room's id when the server is being started.</summary>
public sealed record DeployResponse(string Status, string ServerId, DeployResult Result);

/// <summary>One dedicated room as clients see it; <see cref="Metadata"/> is the server's own JSON text.</summary>
public sealed record MatchInfo(string ServerId, string ServerName, string Address, int Port, string Metadata, string LastPing,
    string Version, IReadOnlyList<string> Tags, string Status, string Fqdn);

public sealed record BeaconSite(string Continent, string Country);

/// <summary>A region's beacon: clients measure their latency to <see cref="Host"/> and file it under <see cref="Fqdn"/>.</summary>
public sealed record BeaconLocation(string Fqdn, string Host, int Ping, BeaconSite Location);

public sealed record BeaconsResponse(int Count, IReadOnlyList<BeaconLocation> Locations);

/// <summary>The newest app version, its notes and what creating a room costs.</summary>
public sealed record GameVersionResponse(string LatestVersion, string PatchNote, string MarvaxsCostPerRoom, string PriceTypeRoom);

/// <summary>A deployed server's registration.</summary>
public sealed record RegisterRequest(string? ServerId, string? ServerName, string? Address, int Port, string? Metadata, string? Version, List<string>? Tags);

/// <summary>A registered server's heartbeat with its current metadata.</summary>
public sealed record UpdateRequest(string? ServerId, string? Metadata);

/// <summary>Whether an app version may play online, and the server version its rooms run.</summary>
public sealed record AppVersionRule(string AppVersion, bool Accepted, string ServerForClient);

/// <summary>Everything an operator decides: maintenance, the app versions and the game-version record.</summary>
public sealed record BackendConfig(bool Maintenance, string MaintenanceMessage, IReadOnlyList<AppVersionRule> Versions, GameVersionResponse GameVersion);
