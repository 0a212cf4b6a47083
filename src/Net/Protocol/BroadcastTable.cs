using Engine.Logging;
using Net.Connections;
using Net.Serializing;

namespace Net.Protocol;

/// <summary>
/// The broadcast handlers of one side, by message type. A type travels as a 16-bit id made from its full name;
/// two registered types that share an id are refused at registration.
/// </summary>
internal sealed class BroadcastTable
{
    private readonly Dictionary<ushort, Entry> entries = new();

    /// <summary>The id a broadcast of <typeparamref name="T"/> travels under.</summary>
    public static ushort IdOf<T>() => Ids<T>.Value;

    public void Add<T>(object key, Action<NetworkConnection?, T> handler, bool requireAuthentication)
    {
        ushort id = IdOf<T>();
        if (!entries.TryGetValue(id, out var entry))
        {
            entry = new Entry<T>();
            entries[id] = entry;
        }
        if (entry is not Entry<T> typed)
            throw new InvalidOperationException($"Broadcast {typeof(T).FullName} has the same id as {entry.MessageType.FullName}; rename one");
        typed.Handlers.Add((key, handler, requireAuthentication));
    }

    public void Remove<T>(object key)
    {
        if (entries.TryGetValue(IdOf<T>(), out var entry) && entry is Entry<T> typed)
            typed.Handlers.RemoveAll(h => Equals(h.Key, key));
    }

    /// <summary>
    /// Reads the message and runs the handlers the sender may reach. Returns false when no handler took it (none
    /// registered, or all require an authenticated sender).
    /// </summary>
    /// <exception cref="MalformedDataException">when the message cannot be read.</exception>
    public bool Dispatch(ushort id, Reader reader, NetworkConnection? sender, bool senderAuthenticated) =>
        entries.TryGetValue(id, out var entry) && entry.Dispatch(reader, sender, senderAuthenticated);

    private abstract class Entry
    {
        public abstract Type MessageType { get; }

        public abstract bool Dispatch(Reader reader, NetworkConnection? sender, bool senderAuthenticated);
    }

    private sealed class Entry<T> : Entry
    {
        public readonly List<(object Key, Action<NetworkConnection?, T> Handler, bool RequireAuthentication)> Handlers = new();

        public override Type MessageType => typeof(T);

        public override bool Dispatch(Reader reader, NetworkConnection? sender, bool senderAuthenticated)
        {
            var reachable = Handlers.Where(h => senderAuthenticated || !h.RequireAuthentication).ToArray();
            if (reachable.Length == 0) return false;
            var message = reader.Read<T>();
            reader.EnsureEnd();
            foreach (var (_, handler, _) in reachable)
            {
                try
                {
                    handler(sender, message);
                }
                catch (Exception e)
                {
                    Debug.LogException(e, $"broadcast handler of {typeof(T).Name}");
                }
            }
            return true;
        }
    }

    private static class Ids<T>
    {
        public static readonly ushort Value = Hash(typeof(T).FullName ?? typeof(T).Name);

        private static ushort Hash(string name)
        {
            uint hash = 2166136261;
            foreach (char c in name)
            {
                hash ^= c;
                hash *= 16777619;
            }
            return (ushort)(hash ^ (hash >> 16));
        }
    }
}
