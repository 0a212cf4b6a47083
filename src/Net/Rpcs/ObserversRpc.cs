using Net.Connections;
using Net.Objects;
using Net.Serializing;
using Net.Transporting;

namespace Net.Rpcs;

/// <summary>
/// A call without arguments from the server to every observer of the object. Buffered: the server keeps the last
/// one and replays it to observers that arrive later. Exclude owner: the owner's client does not get it. Exclude
/// server: a host's own client does not run it.
/// </summary>
public sealed class ObserversRpc : RpcBase
{
    private readonly Action handler;
    private readonly bool bufferLast;
    private readonly bool excludeOwner;
    private readonly bool excludeServer;

    public ObserversRpc(NetworkBehaviour owner, byte index, Action handler, Channel channel = Channel.Reliable,
        bool bufferLast = false, bool excludeOwner = false, bool excludeServer = false)
        : base(owner, index, channel)
    {
        this.handler = handler ?? throw new ArgumentNullException(nameof(handler));
        this.bufferLast = bufferLast;
        this.excludeOwner = excludeOwner;
        this.excludeServer = excludeServer;
    }

    public override RpcKind Kind => RpcKind.Observers;

    internal override bool BufferLast => bufferLast;
    internal override bool ExcludeOwner => excludeOwner;
    internal override bool ExcludeServer => excludeServer;

    public void Send()
    {
        if (ServerMaySend()) SendToObservers(BeginPayload());
    }

    internal override void Invoke(Reader reader, NetworkConnection? sender)
    {
        reader.EnsureEnd();
        RunHandler(handler);
    }
}
