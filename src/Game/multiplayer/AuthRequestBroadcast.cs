namespace Game.Multiplayer;

/// <summary>
/// A client's admission request: who it is, its platform, the room password it was given and the app version it
/// runs. The version comes last, after the four fields every version shares, so a server can refuse a client of
/// another version with a reason instead of misreading it.
/// </summary>
public struct AuthRequestBroadcast
{
    public string? Username;

    /// <summary>The player's user id.</summary>
    public string? Guid;

    /// <summary>The name of the client's platform.</summary>
    public string? Platform;

    public string? Password;

    /// <summary>The client's app version.</summary>
    public string? Version;
}
