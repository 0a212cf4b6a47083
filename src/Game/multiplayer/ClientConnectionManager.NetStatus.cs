namespace Game.Multiplayer;

public sealed partial class ClientConnectionManager
{
    /// <summary>The client connection's state, one to one with the framework's.</summary>
    public enum NetStatus
    {
        Disconnected = 0,
        Disconnecting = 1,
        Connecting = 2,
        Connected = 3,
    }
}
