namespace Game.Multiplayer;

public sealed partial class GameLobbyManager
{
    /// <summary>Where this client stands with player-hosted lobbies.</summary>
    public enum LobbyState
    {
        Disconnected = 0,
        Creating = 1,
        Connecting = 2,
        Connected = 3,
        Disconnecting = 4,
        Error = 5,
    }
}
