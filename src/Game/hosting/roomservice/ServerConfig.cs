namespace MultiplayerVPS;

/// <summary>The room's configuration the room service hands its server in "SERVER_DATA".</summary>
public sealed class ServerConfig
{
    public string roomId = "";
    public string workerHost = "";
    public int port;
    public string roomName = "";
    public int maxPlayers;
    public string roomPassword = "";
}

/// <summary>The heartbeat's body, keys in this order.</summary>
public sealed class ServerHeartbeat
{
    public string roomId = "";
    public int currentPlayers;
    public int maxPlayers;
}
