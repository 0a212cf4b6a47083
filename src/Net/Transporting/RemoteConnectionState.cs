namespace Net.Transporting;

/// <summary>State of a connection as the other end sees it: a client on the server, or another player on a client.</summary>
public enum RemoteConnectionState
{
    Stopped = 1,
    Started = 8,
}
