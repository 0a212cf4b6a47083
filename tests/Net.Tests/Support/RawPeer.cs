/*
 * Connects to a server below the level of the client manager, so tests can send hand-built
 * packets. The constructor starts connecting at once, but the result is seen only by reading
 * Connected, which polls for events. Wait for it to be true before calling Send.
 */
using System.Net;
using LiteNetLib;
using Net.Serializing;
using Net.Transporting;

namespace Net.Tests.Support;

/// <summary>A bare library client that speaks the connect request and then sends whatever bytes a test hands it.</summary>
internal sealed class RawPeer : IDisposable
{
    private readonly NetManager manager;
    private readonly NetPeer peer;
    private bool connected;

    public RawPeer(ushort port)
    {
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += _ => connected = true;
        // Incoming data is dropped, and its reader goes back to the library's pool.
        listener.NetworkReceiveEvent += (_, reader, _, _) => reader.Recycle();
        manager = new NetManager(listener) { ChannelsCount = 2, IPv6Enabled = false };
        manager.Start();
        peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, port), Transport.BuildConnectPayload(Transport.DefaultConnectionKey, null));
    }

    public bool Connected
    {
        get
        {
            manager.PollEvents();
            return connected;
        }
    }

    public void Send(byte[] packet, Channel channel = Channel.Reliable)
    {
        peer.Send(packet, (byte)channel, channel == Channel.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
        // Wakes the library's send loop instead of waiting for its next update.
        manager.TriggerUpdate();
    }

    /// <summary>One framed message: type byte, varint length, payload.</summary>
    public static byte[] Frame(byte type, byte[] payload, int? claimedLength = null)
    {
        var w = new Writer();
        w.WriteByte(type);
        // The claimed length may disagree with the payload: 3 bytes with a claim of 100 writes
        // 100, then 3 bytes.
        w.WriteUInt32((uint)(claimedLength ?? payload.Length));
        w.WriteBytes(payload);
        return w.ToArray();
    }

    public void Dispose() => manager.Stop();
}
