using System.Numerics;
using System.Reflection;
using Engine.Rendering;
using Net.Connections;
using Net.Objects;

namespace Net.Serializing;

/// <summary>
/// The writer and reader tables: one pair per type, used by calls, broadcasts and synchronized values. The
/// primitives, vectors, the packed rotation, colours, strings, connections and object references are built in;
/// arrays of a known type and value tuples of up to four known types (written field after field) come for free.
/// Register each game record once at start-up, before networking begins. Every value must take at least one byte,
/// which is what lets array counts be checked against the bytes left.
/// </summary>
public static class Serializers
{
    private static readonly object gate = new();
    private static bool builtInsRegistered;

    /// <summary>Registers (or replaces) the writer and reader of <typeparamref name="T"/>.</summary>
    public static void Register<T>(Action<Writer, T> write, Func<Reader, T> read)
    {
        ArgumentNullException.ThrowIfNull(write);
        ArgumentNullException.ThrowIfNull(read);
        Serializer<T>.Write = write;
        Serializer<T>.Read = read;
    }

    public static bool IsRegistered<T>() => Serializer<T>.Write is not null && Serializer<T>.Read is not null;

    internal static void EnsureBuiltIns()
    {
        lock (gate)
        {
            if (builtInsRegistered) return;
            builtInsRegistered = true;
            BuiltIn<byte>((w, v) => w.WriteByte(v), r => r.ReadByte());
            BuiltIn<bool>((w, v) => w.WriteBool(v), r => r.ReadBool());
            BuiltIn<short>((w, v) => w.WriteInt16(v), r => r.ReadInt16());
            BuiltIn<ushort>((w, v) => w.WriteUInt16(v), r => r.ReadUInt16());
            BuiltIn<int>((w, v) => w.WriteInt32(v), r => r.ReadInt32());
            BuiltIn<uint>((w, v) => w.WriteUInt32(v), r => r.ReadUInt32());
            BuiltIn<long>((w, v) => w.WriteInt64(v), r => r.ReadInt64());
            BuiltIn<ulong>((w, v) => w.WriteUInt64(v), r => r.ReadUInt64());
            BuiltIn<float>((w, v) => w.WriteSingle(v), r => r.ReadSingle());
            BuiltIn<double>((w, v) => w.WriteDouble(v), r => r.ReadDouble());
            BuiltIn<string?>((w, v) => w.WriteString(v), r => r.ReadString());
            BuiltIn<Vector3>((w, v) => w.WriteVector3(v), r => r.ReadVector3());
            BuiltIn<Quaternion>((w, v) => w.WriteQuaternion(v), r => r.ReadQuaternion());
            BuiltIn<Color>((w, v) => w.WriteColor(v), r => r.ReadColor());
            BuiltIn<NetworkConnection?>((w, v) => w.WriteConnection(v), r => r.ReadConnection());
            BuiltIn<NetworkObject?>((w, v) => w.WriteNetworkObject(v), r => r.ReadNetworkObject());
            BuiltIn<NetworkBehaviour?>((w, v) => w.WriteNetworkBehaviour(v), r => r.ReadNetworkBehaviour());
        }
    }

    /// <summary>A built-in pair never replaces one the game registered first.</summary>
    private static void BuiltIn<T>(Action<Writer, T> write, Func<Reader, T> read)
    {
        Serializer<T>.Write ??= write;
        Serializer<T>.Read ??= read;
    }

    /// <summary>Fills in arrays and value tuples of registered types the first time they are used.</summary>
    internal static bool TryCompose<T>()
    {
        var type = typeof(T);
        if (type.IsArray && type.GetArrayRank() == 1)
            return Compose(nameof(RegisterArray), type.GetElementType()!);
        if (type.IsGenericType && type.FullName!.StartsWith("System.ValueTuple`", StringComparison.Ordinal))
        {
            var args = type.GetGenericArguments();
            string? method = args.Length switch
            {
                2 => nameof(RegisterTuple2),
                3 => nameof(RegisterTuple3),
                4 => nameof(RegisterTuple4),
                _ => null,
            };
            return method is not null && Compose(method, args);
        }
        return false;
    }

    private static bool Compose(string method, params Type[] typeArgs)
    {
        typeof(Serializers).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(typeArgs).Invoke(null, null);
        return true;
    }

    private static void RegisterArray<TElement>() =>
        Register<TElement[]?>((w, v) => w.WriteArray(v), r => r.ReadArray<TElement>());

    private static void RegisterTuple2<T1, T2>() =>
        Register<(T1, T2)>((w, v) => { w.Write(v.Item1); w.Write(v.Item2); }, r => (r.Read<T1>(), r.Read<T2>()));

    private static void RegisterTuple3<T1, T2, T3>() =>
        Register<(T1, T2, T3)>(
            (w, v) => { w.Write(v.Item1); w.Write(v.Item2); w.Write(v.Item3); },
            r => (r.Read<T1>(), r.Read<T2>(), r.Read<T3>()));

    private static void RegisterTuple4<T1, T2, T3, T4>() =>
        Register<(T1, T2, T3, T4)>(
            (w, v) => { w.Write(v.Item1); w.Write(v.Item2); w.Write(v.Item3); w.Write(v.Item4); },
            r => (r.Read<T1>(), r.Read<T2>(), r.Read<T3>(), r.Read<T4>()));
}
