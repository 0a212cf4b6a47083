namespace Net;

/// <summary>
/// Traffic counters of one side (server or client) of a manager. Bytes are the framework's own payload bytes
/// handed to or received from the transport, without the transport's headers.
/// </summary>
public sealed class NetworkStatistics
{
    public long BytesSent { get; internal set; }
    public long BytesReceived { get; internal set; }
    public long PacketsSent { get; internal set; }
    public long PacketsReceived { get; internal set; }
    public long MessagesReceived { get; internal set; }

    /// <summary>Messages dropped because their bytes could not be what they claimed to be.</summary>
    public long MalformedMessages { get; internal set; }

    /// <summary>Well-formed messages dropped because the sender may not send them (not owner, not authenticated).</summary>
    public long RefusedMessages { get; internal set; }

    public void Reset()
    {
        BytesSent = BytesReceived = PacketsSent = PacketsReceived = MessagesReceived = MalformedMessages = RefusedMessages = 0;
    }
}
