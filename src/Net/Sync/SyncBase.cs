using Engine.Logging;
using Net.Objects;
using Net.Serializing;

namespace Net.Sync;

/// <summary>
/// Base of the synchronized members of a <see cref="NetworkBehaviour"/>. Only the server (or code holding the object
/// before it is spawned) writes them; the server sends the full state with each spawn and the changes once per tick.
/// A client applies what it receives only after the whole message has been read.
/// </summary>
public abstract class SyncBase
{
    private protected SyncBase(NetworkBehaviour owner, ReadPermission readPermission)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Behaviour = owner;
        ReadPermission = readPermission;
        owner.AddSyncMember(this);
    }

    public NetworkBehaviour Behaviour { get; }

    public ReadPermission ReadPermission { get; }

    /// <summary>Place among its behaviour's synchronized members: the order they were created in.</summary>
    public byte Index { get; internal set; }

    internal bool IsDirty { get; private set; }

    internal abstract void WriteFull(Writer writer);

    internal abstract void WriteDelta(Writer writer);

    /// <summary>Reads a full state into a pending slot; nothing changes until <see cref="ApplyPending"/>.</summary>
    internal abstract void ReadFull(Reader reader);

    internal abstract void ReadDelta(Reader reader);

    /// <summary>Applies what was read and raises the client notifications.</summary>
    internal abstract void ApplyPending();

    internal abstract void DiscardPending();

    internal void ClearDirty()
    {
        IsDirty = false;
        ClearChanges();
    }

    private protected virtual void ClearChanges() { }

    /// <summary>Writes are for the server; a pure client's copy only ever takes what the server sends.</summary>
    private protected bool CanWrite()
    {
        if (Behaviour.IsClientInitialized && !Behaviour.IsServerInitialized)
        {
            Debug.LogWarning($"[Net] {Behaviour.GetType().Name} on '{Behaviour.Name}': synchronized values are written by the server only");
            return false;
        }
        return true;
    }

    /// <summary>True when the change must travel: the object is spawned on the server.</summary>
    private protected bool MarkDirty()
    {
        if (!Behaviour.IsServerInitialized) return false;
        IsDirty = true;
        Behaviour.NetworkObject!.NetworkManager!.ServerManager.MarkDirty(Behaviour.NetworkObject);
        return true;
    }

    /// <summary>On a host the server already holds the values: the client side only hears of them.</summary>
    private protected bool AppliesAsHostClient => Behaviour.IsServerInitialized;

    private protected void Notify(Action raise, string what)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"change notification of {what} on {Behaviour.GetType().Name} '{Behaviour.Name}'");
        }
    }
}
