namespace MultiplayerVPS;

// The room service's records: public fields whose names are the JSON keys, written in the order declared.

/// <summary>A failure as the room service (or the client, for time-outs and unreadable answers) reports it.</summary>
public sealed class ServerResponse
{
    public int status;
    public string message = "";
    public string timestamp = "";

    public ServerResponse()
    {
    }

    public ServerResponse(int status, string message, string timestamp)
    {
        this.status = status;
        this.message = message;
        this.timestamp = timestamp;
    }
}

public sealed class CreateRoomRequest
{
    public string roomName = "";
    public string roomPassword = "";
    public string gameName = "";
    public string gameVersion = "";
    public int maxPlayers;
    public bool isPublic;
}

public sealed class CreateRoomResponse
{
    public string roomId = "";
    public string host = "";
    public int port;
}

public sealed class JoinRoomRequest
{
    public string roomId = "";
    public string playerName = "";
    public string roomPassword = "";
    public string gameVersion = "";
}

public sealed class JoinRoomResponse
{
    public string host = "";
    public int port;
}

public sealed class ReleaseRoomRequest
{
    public string roomId = "";
}

public sealed class RoomConnectionInfo
{
    public string host = "";
    public int port;
}

/// <summary>Kept for the service's record set; no request sends it (the info path carries the id).</summary>
public sealed class RoomConnectionInfoRequest
{
    public string roomId = "";
}

public sealed class RoomInfo
{
    public string id = "";
    public string roomName = "";
    public int currentPlayers;
    public int maxPlayers;
    public bool isPublic;
}

/// <summary>Kept for the service's record set; the list arrives as a bare array instead.</summary>
public sealed class RoomListResponse
{
    public List<RoomInfo> rooms = new();
}

/// <summary>A status answer's body exactly as received (possibly in JSON quotes).</summary>
public sealed class ServerStatusResponse
{
    public string status = "";
}
