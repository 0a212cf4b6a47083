using Net.Connections;
using Net.Objects;
using Net.Serializing;
using Net.Transporting;

namespace Net.Rpcs;

/// <summary>
/// A call without arguments from a client to the server. By default only the object's owner may make it: the
/// client refuses to send it otherwise and the server drops it. The handler gets the sending connection.
/// </summary>
public sealed class ServerRpc : RpcBase
{
    private readonly Action<NetworkConnection> handler;
    private readonly bool requireOwnership;

    public ServerRpc(NetworkBehaviour owner, byte index, Action<NetworkConnection> handler,
        Channel channel = Channel.Reliable, bool requireOwnership = true)
        : base(owner, index, channel)
    {
        this.handler = handler ?? throw new ArgumentNullException(nameof(handler));
        this.requireOwnership = requireOwnership;
    }

    public override RpcKind Kind => RpcKind.Server;

    internal override bool RequireOwnership => requireOwnership;

    public void Send()
    {
        if (ClientMaySend()) SendUnchecked();
    }

    /// <summary>Sends without the client-side checks, as a misbehaving client would.</summary>
    internal void SendUnchecked() => SendToServer(BeginPayload());

    internal override void Invoke(Reader reader, NetworkConnection? sender)
    {
        reader.EnsureEnd();
        RunHandler(() => handler(sender!));
    }
}
