namespace Game.Multiplayer;

/// <summary>The public data keys of a player-hosted room's lobby.</summary>
public static class LobbyDataKeys
{
    /// <summary>The relay join code of the host's allocation.</summary>
    public const string JoinCode = "joinCode";

    /// <summary>Empty for a room without a password, else its salted hash (<see cref="LobbyPasswordHash"/>).</summary>
    public const string Password = "password";

    /// <summary>The host app's version.</summary>
    public const string Version = "version";
}
