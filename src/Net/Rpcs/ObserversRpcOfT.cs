using Net.Connections;
using Net.Objects;
using Net.Serializing;
using Net.Transporting;

namespace Net.Rpcs;

/// <summary>
/// A call with one argument (a value tuple for several) from the server to every observer of the object, with
/// the same buffered, exclude-owner and exclude-server options as <see cref="ObserversRpc"/>.
/// </summary>
public sealed class ObserversRpc<T> : RpcBase
{
    private readonly Action<T> handler;
    private readonly bool bufferLast;
    private readonly bool excludeOwner;
    private readonly bool excludeServer;

    public ObserversRpc(NetworkBehaviour owner, byte index, Action<T> handler, Channel channel = Channel.Reliable,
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

    public void Send(T args)
    {
        if (!ServerMaySend()) return;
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
        SendToObservers(payload);
    }

    internal override void Invoke(Reader reader, NetworkConnection? sender)
    {
        var args = reader.Read<T>();
        reader.EnsureEnd();
        RunHandler(() => handler(args));
    }
}
