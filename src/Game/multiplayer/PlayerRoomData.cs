namespace Game.Multiplayer;

/// <summary>
/// The room's record of one admitted player. <see cref="localScene"/> stays empty until the player reports the
/// local gameplay scene it plays in; <see cref="status"/> is "left" once the player chose to leave.
/// </summary>
public struct PlayerRoomData
{
    /// <summary>The status of a player who left the room of their own accord.</summary>
    public const string LeftStatus = "left";

    public string? PlayerName;

    /// <summary>The user id the player authenticated with.</summary>
    public string? PlayerUID;

    public string? localScene;

    /// <summary>The app version the player authenticated with.</summary>
    public string? Version;

    public string? status;
}
