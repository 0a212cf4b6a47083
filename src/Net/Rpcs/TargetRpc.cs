/*
 * Send writes only the call header, which RpcBase passes to the server manager for one connection;
 * on receipt, Invoke runs the handler.
 */
using Net.Connections;
using Net.Objects;
using Net.Serializing;
using Net.Transporting;

namespace Net.Rpcs;

/// <summary>A call without arguments from the server to one connection that observes the object.</summary>
public sealed class TargetRpc : RpcBase
{
    private readonly Action handler;

    public TargetRpc(NetworkBehaviour owner, byte index, Action handler, Channel channel = Channel.Reliable)
        : base(owner, index, channel)
    {
        this.handler = handler ?? throw new ArgumentNullException(nameof(handler));
    }

    public override RpcKind Kind => RpcKind.Target;

    public void Send(NetworkConnection target)
    {
        // The check comes first because BeginPayload needs the manager and rents a writer, which
        // SendToTarget returns.
        if (ServerMaySend()) SendToTarget(target, BeginPayload());
    }

    internal override void Invoke(Reader reader, NetworkConnection? sender)
    {
        reader.EnsureEnd();
        RunHandler(handler);
    }
}
