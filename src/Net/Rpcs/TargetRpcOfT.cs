/*
 * Carries one typed value from the server to a single connection. Send writes it into a payload
 * and passes that to SendToTarget; Invoke reads it back on the receiving side and runs the
 * handler.
 */
using Net.Connections;
using Net.Objects;
using Net.Serializing;
using Net.Transporting;

namespace Net.Rpcs;

/// <summary>A call with one argument (a value tuple for several) from the server to one connection that observes the object.</summary>
public sealed class TargetRpc<T> : RpcBase
{
    private readonly Action<T> handler;

    public TargetRpc(NetworkBehaviour owner, byte index, Action<T> handler, Channel channel = Channel.Reliable)
        : base(owner, index, channel)
    {
        this.handler = handler ?? throw new ArgumentNullException(nameof(handler));
    }

    public override RpcKind Kind => RpcKind.Target;

    public void Send(NetworkConnection target, T args)
    {
        if (!ServerMaySend()) return;
        var payload = BeginPayload();
        try
        {
            payload.Write(args);
        }
        catch
        {
            // A payload that failed to write never reaches SendToTarget, so it is handed back
            // here.
            Behaviour.NetworkManager!.ReturnWriter(payload);
            throw;
        }
        SendToTarget(target, payload);
    }

    internal override void Invoke(Reader reader, NetworkConnection? sender)
    {
        var args = reader.Read<T>();
        // Leftover bytes throw here, before the handler sees the value.
        reader.EnsureEnd();
        RunHandler(() => handler(args));
    }
}
