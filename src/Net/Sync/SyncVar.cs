using Net.Objects;
using Net.Serializing;

namespace Net.Sync;

/// <summary>
/// One synchronized value. Setting it on the server raises <see cref="OnChange"/> with asServer true at once and
/// sends the new value to the observers at the next tick, where it raises OnChange with asServer false. Values set
/// before the spawn travel with the spawn and raise the client notification there when they differ from the
/// starting value. Setting an equal value does nothing.
/// </summary>
public sealed class SyncVar<T> : SyncBase
{
    private readonly EqualityComparer<T> comparer = EqualityComparer<T>.Default;
    private T value;
    private T clientValue;
    private T pending = default!;
    private bool hasPending;

    public SyncVar(NetworkBehaviour owner, T initialValue = default!, ReadPermission readPermission = ReadPermission.Observers)
        : base(owner, readPermission)
    {
        value = initialValue;
        clientValue = initialValue;
    }

    /// <summary>(previous, next, asServer).</summary>
    public event Action<T, T, bool>? OnChange;

    public T Value
    {
        get => value;
        set => Set(value);
    }

    public override string ToString() => value?.ToString() ?? "null";

    internal override void WriteFull(Writer writer) => writer.Write(value);

    internal override void WriteDelta(Writer writer) => writer.Write(value);

    internal override void ReadFull(Reader reader) => ReadDelta(reader);

    internal override void ReadDelta(Reader reader)
    {
        pending = reader.Read<T>();
        hasPending = true;
    }

    internal override void ApplyPending()
    {
        if (!hasPending) return;
        hasPending = false;
        var next = pending;
        pending = default!;
        T previous;
        if (AppliesAsHostClient)
        {
            previous = clientValue;
        }
        else
        {
            previous = value;
            value = next;
        }
        clientValue = next;
        if (comparer.Equals(previous, next)) return;
        Notify(() => OnChange?.Invoke(previous, next, false), "a synchronized value");
    }

    internal override void DiscardPending()
    {
        hasPending = false;
        pending = default!;
    }

    private void Set(T next)
    {
        if (!CanWrite() || comparer.Equals(value, next)) return;
        var previous = value;
        value = next;
        MarkDirty();
        Notify(() => OnChange?.Invoke(previous, next, true), "a synchronized value");
    }
}
