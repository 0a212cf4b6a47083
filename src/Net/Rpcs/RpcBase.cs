using Engine.Logging;
using Net.Connections;
using Net.Objects;
using Net.Serializing;
using Net.Transporting;

namespace Net.Rpcs;

/// <summary>
/// Base of the networked calls of a <see cref="NetworkBehaviour"/>. Each call has a number unique within its
/// behaviour, fixed where it is declared, so both ends agree on it whatever the declaration order. Arguments are
/// read in full before the handler runs; a handler that throws is logged and the network carries on.
/// </summary>
public abstract class RpcBase
{
    private protected RpcBase(NetworkBehaviour owner, byte index, Channel channel)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Behaviour = owner;
        Index = index;
        Channel = channel;
        owner.AddRpc(this);
    }

    public NetworkBehaviour Behaviour { get; }

    public byte Index { get; }

    public Channel Channel { get; }

    public abstract RpcKind Kind { get; }

    /// <summary>The last payload of a buffered observers call, replayed to observers that arrive later.</summary>
    internal byte[]? BufferedPayload { get; set; }

    internal virtual bool BufferLast => false;

    internal virtual bool ExcludeOwner => false;

    internal virtual bool ExcludeServer => false;

    internal virtual bool RequireOwnership => false;

    /// <summary>Reads the arguments to the end of the message, then runs the handler.</summary>
    internal abstract void Invoke(Reader reader, NetworkConnection? sender);

    internal void ClearBuffer() => BufferedPayload = null;

    /// <summary>A writer holding the call's header: object id, behaviour index, call number.</summary>
    private protected Writer BeginPayload()
    {
        var writer = Behaviour.NetworkManager!.RentWriter();
        writer.WriteInt32(Behaviour.ObjectId);
        writer.WriteByte(Behaviour.ComponentIndex);
        writer.WriteByte(Index);
        return writer;
    }

    private protected void RunHandler(Action handler)
    {
        try
        {
            handler();
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"call {Index} of {Behaviour.GetType().Name} on '{Behaviour.Name}'");
        }
    }

    /// <summary>Client-side check shared by the server calls; logs the framework's warning when it fails.</summary>
    private protected bool ClientMaySend()
    {
        if (!Behaviour.IsClientInitialized)
        {
            Debug.LogWarning(NetworkWarnings.ClientNotActive);
            return false;
        }
        if (RequireOwnership && !Behaviour.IsOwner)
        {
            Debug.LogWarning(NetworkWarnings.NotOwner);
            return false;
        }
        return true;
    }

    private protected bool ServerMaySend()
    {
        if (Behaviour.IsServerInitialized) return true;
        Debug.LogWarning(NetworkWarnings.ServerNotActive);
        return false;
    }

    private protected void SendToServer(Writer payload)
    {
        var manager = Behaviour.NetworkManager!;
        try
        {
            manager.ClientManager.SendServerRpc(payload.AsSpan(), Channel);
        }
        finally
        {
            manager.ReturnWriter(payload);
        }
    }

    private protected void SendToObservers(Writer payload)
    {
        var manager = Behaviour.NetworkManager!;
        try
        {
            if (BufferLast) BufferedPayload = payload.ToArray();
            manager.ServerManager.SendObserversRpc(this, payload.AsSpan());
        }
        finally
        {
            manager.ReturnWriter(payload);
        }
    }

    private protected void SendToTarget(NetworkConnection target, Writer payload)
    {
        var manager = Behaviour.NetworkManager!;
        try
        {
            manager.ServerManager.SendTargetRpc(this, target, payload.AsSpan());
        }
        finally
        {
            manager.ReturnWriter(payload);
        }
    }
}
