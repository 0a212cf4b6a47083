namespace Game.Multiplayer;

/// <summary>
/// A client's admission request: who it is, its platform, the room password it was given, the app version it
/// runs and its install's secret. The version and the secret come after the four fields every version shares, so
/// a server can refuse a client of another version with a reason instead of misreading it, and a server that does
/// not know the secret skips it.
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

    /// <summary>
    /// The per-install secret (<see cref="InstallSecret"/>): proves that a second connection with a connected
    /// player's id comes from the same install. Never logged; the server keeps only its hash.
    /// </summary>
    public string? InstallSecret;
}
