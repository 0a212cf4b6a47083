using Net.Serializing;

namespace Net.Protocol;

/// <summary>Walks the messages of one received packet: type byte, varint length, payload.</summary>
internal struct FrameCursor(ReadOnlyMemory<byte> packet)
{
    private ReadOnlyMemory<byte> rest = packet;

    /// <summary>The next message, or false at the end.</summary>
    /// <exception cref="MalformedDataException">when the framing is broken; the rest of the packet cannot be trusted.</exception>
    public bool Next(out MessageType type, out ReadOnlyMemory<byte> payload)
    {
        payload = default;
        type = default;
        if (rest.IsEmpty) return false;
        var header = new Reader(rest);
        type = (MessageType)header.ReadByte();
        uint length = header.ReadUInt32();
        if (length > header.Remaining)
        {
            rest = default;
            throw new MalformedDataException($"message of {length} bytes with {header.Remaining} left in the packet");
        }
        payload = rest.Slice(header.Position, (int)length);
        rest = rest[(header.Position + (int)length)..];
        return true;
    }
}
