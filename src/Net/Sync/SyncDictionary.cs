/*
 * Mirrors a keyed collection from the server to clients by logging operations and replaying them.
 * A server write changes items, then Record logs it if the object is spawned and raises the event;
 * WriteDelta sends the log, and ClearDirty in the base empties it. On the receiving side ReadFull
 * and ReadDelta only fill pending, which ApplyPending later replays or DiscardPending drops. A
 * host uses one instance for both roles, so there ApplyPending raises events without touching
 * items.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Net.Objects;
using Net.Serializing;

namespace Net.Sync;

/// <summary>
/// A synchronized dictionary written by the server. Each change raises <see cref="OnChange"/> on the server at
/// once (asServer true) and travels to the observers at the next tick, where each operation raises OnChange with
/// asServer false, followed by one <see cref="SyncDictionaryOperation.Complete"/>. The spawn delivers the whole
/// content as Add operations. After changing a value object in place, call <see cref="Dirty"/>.
/// </summary>
public sealed class SyncDictionary<TKey, TValue> : SyncBase, IReadOnlyDictionary<TKey, TValue> where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> items = new();
    /// <summary>
    /// Operations in the order they were made. Nothing is logged before the spawn, because
    /// WriteFull then carries the content.
    /// </summary>
    private readonly List<Change> changes = new();
    private readonly List<Change> pending = new();
    /// <summary>
    /// Tells ApplyPending whether a Clear was put in by ReadFull or made by the server.
    /// </summary>
    private bool pendingIsFullState;

    public SyncDictionary(NetworkBehaviour owner, ReadPermission readPermission = ReadPermission.Observers)
        : base(owner, readPermission)
    {
    }

    /// <summary>(operation, key, value, asServer); key and value are default for Clear and Complete.</summary>
    public event Action<SyncDictionaryOperation, TKey, TValue, bool>? OnChange;

    public int Count => items.Count;
    public IEnumerable<TKey> Keys => items.Keys;
    public IEnumerable<TValue> Values => items.Values;

    public TValue this[TKey key]
    {
        get => items[key];
        set
        {
            if (!CanWrite()) return;
            // Must be decided before the assignment, after which the key always exists. Assigning
            // an equal value still records a Set.
            var op = items.ContainsKey(key) ? SyncDictionaryOperation.Set : SyncDictionaryOperation.Add;
            items[key] = value;
            Record(op, key, value);
        }
    }

    public void Add(TKey key, TValue value)
    {
        if (!CanWrite()) return;
        // Throws on a duplicate key, before anything is logged or raised.
        items.Add(key, value);
        Record(SyncDictionaryOperation.Add, key, value);
    }

    public bool Remove(TKey key)
    {
        // False means either that writing is not allowed here or that the key is absent.
        if (!CanWrite() || !items.Remove(key, out var old)) return false;
        Record(SyncDictionaryOperation.Remove, key, old);
        return true;
    }

    public void Clear()
    {
        if (!CanWrite()) return;
        items.Clear();
        Record(SyncDictionaryOperation.Clear, default!, default!);
    }

    /// <summary>Sends the entry of <paramref name="key"/> again, for a value changed in place.</summary>
    public void Dirty(TKey key)
    {
        if (CanWrite() && items.TryGetValue(key, out var value)) Record(SyncDictionaryOperation.Set, key, value);
    }

    public bool ContainsKey(TKey key) => items.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => items.TryGetValue(key, out value);

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal override void WriteFull(Writer writer)
    {
        writer.WriteInt32(items.Count);
        foreach (var (key, value) in items)
        {
            writer.Write(key);
            writer.Write(value);
        }
    }

    internal override void WriteDelta(Writer writer)
    {
        writer.WriteInt32(changes.Count);
        foreach (var change in changes) WriteChange(writer, change);
    }

    internal override void ReadFull(Reader reader)
    {
        pending.Clear();
        pendingIsFullState = true;
        // Makes the replay replace the copy instead of merging: {a, b} receiving {b} ends as {b}.
        // It also keeps pending non-empty for an empty dictionary, so Complete is still raised.
        pending.Add(new Change(SyncDictionaryOperation.Clear, default!, default!));
        int count = reader.CheckedCount(reader.ReadInt32(), 2);
        for (int i = 0; i < count; i++)
            pending.Add(new Change(SyncDictionaryOperation.Add, ReadKey(reader), reader.Read<TValue>()));
    }

    internal override void ReadDelta(Reader reader)
    {
        pending.Clear();
        pendingIsFullState = false;
        int count = reader.CheckedCount(reader.ReadInt32(), 1);
        for (int i = 0; i < count; i++)
        {
            byte raw = reader.ReadByte();
            // Complete is raised locally and never sent, so Clear must stay the highest value that
            // travels.
            if (raw > (byte)SyncDictionaryOperation.Clear) throw new MalformedDataException($"dictionary operation {raw}");
            var op = (SyncDictionaryOperation)raw;
            // The fields read must match WriteChange exactly, or the rest of the message is read
            // out of place.
            var change = op switch
            {
                SyncDictionaryOperation.Clear => new Change(op, default!, default!),
                SyncDictionaryOperation.Remove => new Change(op, ReadKey(reader), default!),
                _ => new Change(op, ReadKey(reader), reader.Read<TValue>()),
            };
            pending.Add(change);
        }
    }

    internal override void ApplyPending()
    {
        if (pending.Count == 0) return;
        // Copied and emptied before handlers run, so one that leads back here cannot disturb the
        // loop.
        var batch = pending.ToArray();
        pending.Clear();
        bool hostClient = AppliesAsHostClient;
        bool fullState = pendingIsFullState;
        foreach (var change in batch)
        {
            var value = change.Value;
            // A host's items are already final: after Add a=1 and Set a=2 in one tick, its Add
            // handler gets 1 while items holds 2. Elsewhere each handler sees the state just after
            // its own operation.
            if (!hostClient) value = ApplyLocally(change);
            // A full state starts with a clear that only resets this copy; it is not a change the server made.
            if (fullState && change.Op == SyncDictionaryOperation.Clear) continue;
            Notify(() => OnChange?.Invoke(change.Op, change.Key, value, false), "a synchronized dictionary");
        }
        Notify(() => OnChange?.Invoke(SyncDictionaryOperation.Complete, default!, default!, false), "a synchronized dictionary");
    }

    internal override void DiscardPending() => pending.Clear();

    private protected override void ClearChanges() => changes.Clear();

    private TValue ApplyLocally(Change change)
    {
        switch (change.Op)
        {
            case SyncDictionaryOperation.Add:
            case SyncDictionaryOperation.Set:
                items[change.Key] = change.Value;
                return change.Value;
            case SyncDictionaryOperation.Remove:
                // The removed value is not sent, so the event takes it from this copy.
                return items.Remove(change.Key, out var old) ? old : change.Value;
            default:
                items.Clear();
                return change.Value;
        }
    }

    /// <summary>
    /// Rejects a null key while reading, before any of the batch is applied.
    /// </summary>
    private static TKey ReadKey(Reader reader) =>
        reader.Read<TKey>() ?? throw new MalformedDataException($"a {typeof(TKey).Name} key that does not resolve here");

    private static void WriteChange(Writer writer, Change change)
    {
        writer.WriteByte((byte)change.Op);
        if (change.Op == SyncDictionaryOperation.Clear) return;
        writer.Write(change.Key);
        if (change.Op != SyncDictionaryOperation.Remove) writer.Write(change.Value);
    }

    /// <summary>
    /// Call after items has changed, so handlers see the new state. Logging precedes the event, so
    /// a write made inside a handler is logged after the one that caused it.
    /// </summary>
    private void Record(SyncDictionaryOperation op, TKey key, TValue value)
    {
        if (MarkDirty()) changes.Add(new Change(op, key, value));
        Notify(() => OnChange?.Invoke(op, key, value, true), "a synchronized dictionary");
    }

    /// <summary>
    /// For a reference type this holds the object itself, so WriteDelta sends its state at sending
    /// time.
    /// </summary>
    private readonly record struct Change(SyncDictionaryOperation Op, TKey Key, TValue Value);
}
