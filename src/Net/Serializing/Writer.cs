using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Engine.Rendering;
using Net.Connections;
using Net.Objects;

namespace Net.Serializing;

/// <summary>
/// Writes values in the framework's little-endian wire forms: fixed-width byte, bool, Int16, float and vectors;
/// zig-zag varint Int32/Int64 and varint UInt32/UInt64; the packed rotation; colours as 4 bytes; strings as a
/// zig-zag UTF-8 byte count (null = -1) then the bytes; arrays as a zig-zag count (null = -1) then the elements.
/// Any type with a registered writer goes through <see cref="Write{T}"/>.
/// </summary>
public sealed class Writer
{
    private static readonly UTF8Encoding Utf8 = new(false, true);

    private byte[] buffer;
    private int length;

    public Writer(int capacity = 256)
    {
        buffer = new byte[Math.Max(16, capacity)];
    }

    public int Length => length;

    public ReadOnlySpan<byte> AsSpan() => buffer.AsSpan(0, length);

    public byte[] ToArray() => AsSpan().ToArray();

    internal ReadOnlyMemory<byte> AsMemory() => buffer.AsMemory(0, length);

    public void Reset() => length = 0;

    public void WriteByte(byte value)
    {
        Ensure(1);
        buffer[length++] = value;
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt16(short value)
    {
        Ensure(2);
        BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(length), value);
        length += 2;
    }

    public void WriteUInt16(ushort value)
    {
        Ensure(2);
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(length), value);
        length += 2;
    }

    /// <summary>Zig-zag then base-128 varint: small magnitudes of either sign take one byte.</summary>
    public void WriteInt32(int value) => WriteUInt32((uint)((value << 1) ^ (value >> 31)));

    public void WriteUInt32(uint value)
    {
        Ensure(5);
        while (value >= 0x80)
        {
            buffer[length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        buffer[length++] = (byte)value;
    }

    public void WriteInt64(long value) => WriteUInt64((ulong)((value << 1) ^ (value >> 63)));

    public void WriteUInt64(ulong value)
    {
        Ensure(10);
        while (value >= 0x80)
        {
            buffer[length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        buffer[length++] = (byte)value;
    }

    public void WriteSingle(float value)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length), value);
        length += 4;
    }

    public void WriteDouble(double value)
    {
        Ensure(8);
        BinaryPrimitives.WriteDoubleLittleEndian(buffer.AsSpan(length), value);
        length += 8;
    }

    public void WriteVector3(Vector3 value)
    {
        WriteSingle(value.X);
        WriteSingle(value.Y);
        WriteSingle(value.Z);
    }

    /// <summary>The 4-byte packed rotation (<see cref="QuaternionPacker"/>).</summary>
    public void WriteQuaternion(Quaternion value)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(length), QuaternionPacker.Pack(value));
        length += 4;
    }

    /// <summary>A rotation at full precision, 16 bytes (spawn poses).</summary>
    public void WriteQuaternionExact(Quaternion value)
    {
        WriteSingle(value.X);
        WriteSingle(value.Y);
        WriteSingle(value.Z);
        WriteSingle(value.W);
    }

    /// <summary>Four bytes r, g, b, a.</summary>
    public void WriteColor(Color value)
    {
        Ensure(4);
        buffer[length++] = value.R8;
        buffer[length++] = value.G8;
        buffer[length++] = value.B8;
        buffer[length++] = value.A8;
    }

    public void WriteString(string? value)
    {
        if (value is null)
        {
            WriteInt32(-1);
            return;
        }
        int count = Utf8.GetByteCount(value);
        WriteInt32(count);
        Ensure(count);
        length += Utf8.GetBytes(value, buffer.AsSpan(length));
    }

    /// <summary>Raw bytes with no prefix.</summary>
    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(length));
        length += bytes.Length;
    }

    /// <summary>Bytes with a zig-zag length prefix (null = -1).</summary>
    public void WriteBytesWithLength(byte[]? bytes)
    {
        if (bytes is null)
        {
            WriteInt32(-1);
            return;
        }
        WriteInt32(bytes.Length);
        WriteBytes(bytes);
    }

    /// <summary>A connection by client id; null travels as -1.</summary>
    public void WriteConnection(NetworkConnection? connection) => WriteInt32(connection?.ClientId ?? NetworkConnection.NoClientId);

    /// <summary>A spawned object by id; null or unspawned travels as 0.</summary>
    public void WriteNetworkObject(NetworkObject? networkObject) => WriteInt32(networkObject is { IsSpawned: true } ? networkObject.ObjectId : 0);

    /// <summary>A networked behaviour as its object id and component index; null travels as object id 0 alone.</summary>
    public void WriteNetworkBehaviour(NetworkBehaviour? behaviour)
    {
        var owner = behaviour?.NetworkObject;
        if (behaviour is null || owner is not { IsSpawned: true })
        {
            WriteInt32(0);
            return;
        }
        WriteInt32(owner.ObjectId);
        WriteByte(behaviour.ComponentIndex);
    }

    /// <summary>Writes <paramref name="value"/> with the writer registered for <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">when no writer is registered for the type.</exception>
    public void Write<T>(T value) => Serializer<T>.RequireWrite()(this, value);

    public void WriteArray<T>(T[]? values)
    {
        if (values is null)
        {
            WriteInt32(-1);
            return;
        }
        WriteInt32(values.Length);
        var write = Serializer<T>.RequireWrite();
        foreach (var v in values) write(this, v);
    }

    public void WriteList<T>(IReadOnlyList<T>? values)
    {
        if (values is null)
        {
            WriteInt32(-1);
            return;
        }
        WriteInt32(values.Count);
        var write = Serializer<T>.RequireWrite();
        for (int i = 0; i < values.Count; i++) write(this, values[i]);
    }

    private void Ensure(int extra)
    {
        if (length + extra <= buffer.Length) return;
        int size = buffer.Length;
        while (size < length + extra) size *= 2;
        Array.Resize(ref buffer, size);
    }
}
