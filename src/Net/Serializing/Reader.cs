using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Engine.Rendering;
using Net.Connections;
using Net.Objects;

namespace Net.Serializing;

/// <summary>
/// Reads what a <see cref="Writer"/> wrote, within a fixed slice of bytes. Every read is bounded: reading past the
/// end, a count or length above the bytes left or the caps, an enum value out of range, a bool other than 0 or 1,
/// an overlong varint or invalid UTF-8 throws <see cref="MalformedDataException"/>.
/// </summary>
public sealed class Reader
{
    /// <summary>Longest string accepted, in UTF-8 bytes.</summary>
    public const int MaxStringBytes = 1 << 20;

    /// <summary>Most elements accepted in one array or collection.</summary>
    public const int MaxCollectionCount = 100_000;

    private static readonly UTF8Encoding Utf8 = new(false, true);

    private readonly ReadOnlyMemory<byte> data;
    private int position;

    public Reader(ReadOnlyMemory<byte> data)
    {
        this.data = data;
    }

    internal Reader(ReadOnlyMemory<byte> data, NetworkManager? manager, bool asServer) : this(data)
    {
        Manager = manager;
        AsServer = asServer;
    }

    public int Position => position;

    public int Remaining => data.Length - position;

    /// <summary>The manager whose connections and objects references resolve to; null outside the framework.</summary>
    internal NetworkManager? Manager { get; }

    /// <summary>References resolve on the server side (true) or the client side.</summary>
    internal bool AsServer { get; }

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw new MalformedDataException($"a bool must be 0 or 1, not {b}"),
    };

    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int ReadInt32()
    {
        uint raw = ReadUInt32();
        return (int)(raw >> 1) ^ -(int)(raw & 1);
    }

    public uint ReadUInt32()
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte();
            if (shift == 28 && b > 0x0F) throw new MalformedDataException("varint does not fit in 32 bits");
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return result;
        }
        throw new MalformedDataException("varint longer than 5 bytes");
    }

    public long ReadInt64()
    {
        ulong raw = ReadUInt64();
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    public ulong ReadUInt64()
    {
        ulong result = 0;
        for (int shift = 0; shift < 70; shift += 7)
        {
            byte b = ReadByte();
            if (shift == 63 && b > 0x01) throw new MalformedDataException("varint does not fit in 64 bits");
            result |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return result;
        }
        throw new MalformedDataException("varint longer than 10 bytes");
    }

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public Vector3 ReadVector3() => new(ReadSingle(), ReadSingle(), ReadSingle());

    public Quaternion ReadQuaternion() => QuaternionPacker.Unpack(BinaryPrimitives.ReadUInt32LittleEndian(Take(4)));

    public Quaternion ReadQuaternionExact() => new(ReadSingle(), ReadSingle(), ReadSingle(), ReadSingle());

    public Color ReadColor()
    {
        var b = Take(4);
        return Color.FromBytes(b[0], b[1], b[2], b[3]);
    }

    public string? ReadString()
    {
        int count = ReadInt32();
        if (count == -1) return null;
        if (count < 0) throw new MalformedDataException($"string length {count}");
        if (count > MaxStringBytes) throw new MalformedDataException($"string of {count} bytes is over the cap of {MaxStringBytes}");
        var bytes = Take(count);
        try
        {
            return Utf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new MalformedDataException("string is not valid UTF-8");
        }
    }

    public ReadOnlySpan<byte> ReadBytes(int count)
    {
        if (count < 0) throw new MalformedDataException($"byte count {count}");
        return Take(count);
    }

    public byte[]? ReadBytesWithLength()
    {
        int count = ReadInt32();
        if (count == -1) return null;
        return ReadBytes(CheckedCount(count, 1)).ToArray();
    }

    /// <summary>Reads an enum written as its Int32 number; a number the enum does not define is malformed.</summary>
    public TEnum ReadEnum<TEnum>() where TEnum : struct, Enum
    {
        int raw = ReadInt32();
        var value = (TEnum)Enum.ToObject(typeof(TEnum), raw);
        if (!Enum.IsDefined(value)) throw new MalformedDataException($"{raw} is not a {typeof(TEnum).Name}");
        return value;
    }

    /// <summary>A connection by client id on the side this reader resolves for; null for -1 or an unknown id.</summary>
    public NetworkConnection? ReadConnection()
    {
        int id = ReadInt32();
        if (id == NetworkConnection.NoClientId) return null;
        if (id < 0) throw new MalformedDataException($"client id {id}");
        return Manager?.ResolveConnection(id, AsServer);
    }

    /// <summary>A spawned object on the side this reader resolves for; null for 0 or an id not spawned here.</summary>
    public NetworkObject? ReadNetworkObject()
    {
        int id = ReadInt32();
        if (id == 0) return null;
        return Manager?.ResolveObject(id, AsServer);
    }

    public NetworkBehaviour? ReadNetworkBehaviour()
    {
        int id = ReadInt32();
        if (id == 0) return null;
        byte index = ReadByte();
        var obj = Manager?.ResolveObject(id, AsServer);
        return obj is not null && index < obj.Behaviours.Count ? obj.Behaviours[index] : null;
    }

    /// <summary>Reads a <typeparamref name="T"/> with the reader registered for it.</summary>
    /// <exception cref="InvalidOperationException">when no reader is registered for the type.</exception>
    public T Read<T>() => Serializer<T>.RequireRead()(this);

    public T[]? ReadArray<T>()
    {
        int count = ReadInt32();
        if (count == -1) return null;
        count = CheckedCount(count, 1);
        var read = Serializer<T>.RequireRead();
        var values = new T[count];
        for (int i = 0; i < count; i++) values[i] = read(this);
        return values;
    }

    public List<T>? ReadList<T>()
    {
        var array = ReadArray<T>();
        return array is null ? null : new List<T>(array);
    }

    /// <summary>
    /// Checks a count read from the wire: not negative, at most <see cref="MaxCollectionCount"/>, and not more
    /// elements than the bytes left could hold at <paramref name="minBytesEach"/> bytes each.
    /// </summary>
    public int CheckedCount(int count, int minBytesEach)
    {
        if (count < 0) throw new MalformedDataException($"count {count}");
        if (count > MaxCollectionCount) throw new MalformedDataException($"count {count} is over the cap of {MaxCollectionCount}");
        if (minBytesEach > 0 && (long)count * minBytesEach > Remaining)
            throw new MalformedDataException($"count {count} needs more than the {Remaining} bytes left");
        return count;
    }

    /// <summary>Fails unless every byte was read: a record that leaves bytes behind was not the record expected.</summary>
    public void EnsureEnd()
    {
        if (Remaining != 0) throw new MalformedDataException($"{Remaining} bytes left over");
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining) throw new MalformedDataException($"needs {count} bytes, {Remaining} left");
        var span = data.Span.Slice(position, count);
        position += count;
        return span;
    }
}
