namespace Net.Transporting;

/// <summary>State of this process's own server or client connection.</summary>
public enum LocalConnectionState
{
    Stopped = 1,
    Stopping = 2,
    Starting = 4,
    Started = 8,
}
