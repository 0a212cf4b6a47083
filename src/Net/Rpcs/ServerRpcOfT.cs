using Net.Connections;
using Net.Objects;
using Net.Serializing;
using Net.Transporting;

namespace Net.Rpcs;

/// <summary>
/// A call from a client to the server with one argument (use a value tuple for several: it travels as the fields
/// in order). By default only the owner may make it; the handler gets the argument and the sending connection.
/// </summary>
public sealed class ServerRpc<T> : RpcBase
{
    private readonly Action<T, NetworkConnection> handler;
    private readonly bool requireOwnership;

    public ServerRpc(NetworkBehaviour owner, byte index, Action<T, NetworkConnection> handler,
        Channel channel = Channel.Reliable, bool requireOwnership = true)
        : base(owner, index, channel)
    {
        this.handler = handler ?? throw new ArgumentNullException(nameof(handler));
        this.requireOwnership = requireOwnership;
    }

    public override RpcKind Kind => RpcKind.Server;

    internal override bool RequireOwnership => requireOwnership;

    public void Send(T args)
    {
        if (ClientMaySend()) SendUnchecked(args);
    }

    /// <summary>Sends without the client-side checks, as a misbehaving client would.</summary>
    internal void SendUnchecked(T args)
    {
        var payload = BeginPayload();
        try
        {
            payload.Write(args);
        }
        catch
        {
            Behaviour.NetworkManager!.ReturnWriter(payload);
            throw;
        }
        SendToServer(payload);
    }

    internal override void Invoke(Reader reader, NetworkConnection? sender)
    {
        var args = reader.Read<T>();
        reader.EnsureEnd();
        RunHandler(() => handler(args, sender!));
    }
}
