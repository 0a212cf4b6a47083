using Net.Connections;

namespace Game.Multiplayer;

/// <summary>
/// The server's place for one player id. It is taken when the player's admission passes and kept for a few
/// seconds after the connection drops, so the same player can come back even into a full room.
/// </summary>
public struct PlayerSeat
{
    public string PlayerUID;
    public bool IsConnected;

    /// <summary>When the connection was lost, in UTC.</summary>
    public DateTime DisconnectedTime;

    /// <summary>The connection that holds the seat; a later connection of the same id takes it over.</summary>
    public NetworkConnection? Connection;

    /// <summary>
    /// The hash of the install secret the holder was admitted with (null when it sent none): only the same
    /// install may take the seat over while it is held or kept.
    /// </summary>
    public byte[]? InstallHash;
}
