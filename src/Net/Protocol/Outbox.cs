/*
 * Frames outgoing messages the way FrameCursor reads them back and holds them in two writers until
 * Flush passes them to a PacketSink. Add appends to one writer; Flush sends the reliable batch
 * first, then the unreliable one, and resets both for reuse. The unreliable writer and its list of
 * message ends must change together, since the cuts between datagrams rely on those offsets.
 */
using Engine.Logging;
using Net.Serializing;
using Net.Transporting;

namespace Net.Protocol;

/// <summary>
/// The messages queued for one peer until the next flush, one batch per channel. A reliable batch goes out as one
/// packet (the library splits large ones); an unreliable batch is cut at message boundaries into datagrams.
/// </summary>
internal sealed class Outbox
{
    private readonly Writer reliable = new(512);
    private readonly Writer unreliable = new(512);
    /// <summary>
    /// Offset just past each unreliable message, in ascending order; the last one equals the
    /// writer's length.
    /// </summary>
    private readonly List<int> unreliableEnds = new();

    public bool IsEmpty => reliable.Length == 0 && unreliable.Length == 0;

    public void Add(Channel channel, MessageType type, ReadOnlySpan<byte> payload)
    {
        var batch = channel == Channel.Reliable ? reliable : unreliable;
        batch.WriteByte((byte)type);
        batch.WriteUInt32((uint)payload.Length);
        batch.WriteBytes(payload);
        if (channel == Channel.Unreliable) unreliableEnds.Add(batch.Length);
    }

    /// <summary>Hands the batches to <paramref name="send"/> and empties them. Returns the bytes handed over.</summary>
    public int Flush(PacketSink send, int maxUnreliableBytes)
    {
        int bytes = 0;
        if (reliable.Length > 0)
        {
            bytes += reliable.Length;
            send(reliable.AsSpan(), Channel.Reliable);
            reliable.Reset();
        }
        if (unreliable.Length > 0)
        {
            bytes += FlushUnreliable(send, maxUnreliableBytes);
            unreliable.Reset();
            unreliableEnds.Clear();
        }
        return bytes;
    }

    public void Clear()
    {
        reliable.Reset();
        unreliable.Reset();
        unreliableEnds.Clear();
    }

    private int FlushUnreliable(PacketSink send, int maxBytes)
    {
        var all = unreliable.AsSpan();
        // With no datagram room nothing is sent and 0 is returned; Flush still empties the batch.
        if (maxBytes <= 0) return 0;
        if (all.Length <= maxBytes)
        {
            send(all, Channel.Unreliable);
            return all.Length;
        }
        // Packs greedily: with maxBytes 100 and ends 60, 90, 150, the third message would stretch
        // the chunk to 150, so 0..90 goes out and 90..150 follows after the loop.
        int sent = 0, chunkStart = 0, frameStart = 0;
        foreach (int frameEnd in unreliableEnds)
        {
            if (frameEnd - frameStart > maxBytes)
            {
                // Messages gathered before the oversized one still go out; the next chunk starts
                // behind it.
                sent += SendRange(send, all, chunkStart, frameStart);
                Debug.LogWarning($"[Net] An unreliable message of {frameEnd - frameStart} bytes does not fit one datagram ({maxBytes}) and was dropped");
                chunkStart = frameEnd;
            }
            else if (frameEnd - chunkStart > maxBytes)
            {
                sent += SendRange(send, all, chunkStart, frameStart);
                chunkStart = frameStart;
            }
            frameStart = frameEnd;
        }
        return sent + SendRange(send, all, chunkStart, all.Length);
    }

    private static int SendRange(PacketSink send, ReadOnlySpan<byte> all, int start, int end)
    {
        // Empty when an oversized message directly follows a cut or ends the batch.
        if (end <= start) return 0;
        send(all[start..end], Channel.Unreliable);
        return end - start;
    }
}
