namespace Cloud.Lobbies;

/// <summary>Who may read a lobby data entry.</summary>
public static class Visibility
{
    public const string Public = "public";
    public const string Member = "member";
    public const string Private = "private";

    public static bool IsKnown(string value) => value is Public or Member or Private;
}

/// <summary>One lobby data entry.</summary>
public sealed record LobbyDataValue(string Value, string Visibility);

public sealed record LobbyPlayer(string Id);

/// <summary>A lobby as the service answers it, with the data entries the asking player may read.</summary>
public sealed record Lobby(
    string Id,
    string Name,
    int MaxPlayers,
    bool IsPrivate,
    string HostId,
    IReadOnlyList<LobbyPlayer> Players,
    IReadOnlyDictionary<string, LobbyDataValue> Data,
    DateTime Created,
    DateTime LastUpdated);
