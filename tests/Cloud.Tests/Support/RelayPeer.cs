/*
 * Drives real LiteNetLib traffic over loopback so that tests can check a relay from both ends.
 * Host and Joiner build a peer, attach its handlers and send a first registration; the relay's
 * replies collect in Answers, and messages from connected peers in Received. A joiner is connected
 * by the caller, who first polls until the answer has arrived and then calls Connect. Nothing is
 * handled in the background: events wait in the manager until PollUntil, or the test itself, calls
 * PollEvents. RegisterRaw does the same registration without LiteNetLib, to check the bytes on the
 * wire.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;
using Relay;

namespace Cloud.Tests.Support;

/// <summary>
/// A LiteNetLib peer that reaches the others through the relay: a host that accepts connections and echoes what it
/// hears, or a joiner that registers, waits for the relay's answer and connects.
/// </summary>
public sealed class RelayPeer : IDisposable
{
    public const string Key = "relay-test";

    private readonly EventBasedNetListener listener = new();
    private readonly IPEndPoint relay;
    private readonly byte[] registration;

    private RelayPeer(IPEndPoint relay, string magic, string credential)
    {
        this.relay = relay;
        registration = Encoding.UTF8.GetBytes(magic + credential);
        Manager = new NetManager(listener) { UnconnectedMessagesEnabled = true, IPv6Enabled = false, DisconnectTimeout = 5000 };
        listener.NetworkReceiveUnconnectedEvent += (from, reader, _) =>
        {
            // Unconnected datagrams can come from any address, so only those from the relay's own
            // endpoint count as answers.
            if (from.Equals(relay)) Answers.Add(Encoding.UTF8.GetString(reader.GetRemainingBytes()));
            reader.Recycle();
        };
        listener.NetworkReceiveEvent += (peer, reader, _, delivery) =>
        {
            // The text is copied out before Recycle, because the reader's buffer returns to the
            // manager's pool and may be reused.
            string text = reader.GetString();
            reader.Recycle();
            Received.Add((text, delivery));
            MessageReceived?.Invoke(peer, text, delivery);
        };
        // Port 0 lets the system pick a free port, so several peers can run at once; Start returns
        // false when it cannot bind.
        Assert.True(Manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0));
    }

    public NetManager Manager { get; }

    /// <summary>The relay's answers to this peer's registrations, as text ("TGRA", "TGRX" + reason).</summary>
    public List<string> Answers { get; } = new();

    public List<(string Text, DeliveryMethod Delivery)> Received { get; } = new();

    public List<NetPeer> Peers { get; } = new();

    public event Action<NetPeer, string, DeliveryMethod>? MessageReceived;

    public static RelayPeer Host(IPEndPoint relay, string credential)
    {
        var host = new RelayPeer(relay, UdpRelay.HostRegistration, credential);
        host.listener.ConnectionRequestEvent += request => request.AcceptIfKey(Key);
        host.listener.PeerConnectedEvent += host.Peers.Add;
        // Echoes with the delivery method the message came with, so "hi" sent unreliably returns
        // as "echo:hi", also unreliably. A joiner gets no such handler here, so echoes do not
        // bounce back and forth.
        host.MessageReceived += (peer, text, delivery) => Send(peer, "echo:" + text, delivery);
        host.Register();
        return host;
    }

    public static RelayPeer Joiner(IPEndPoint relay, string credential)
    {
        var joiner = new RelayPeer(relay, UdpRelay.JoinerRegistration, credential);
        joiner.listener.PeerConnectedEvent += joiner.Peers.Add;
        joiner.Register();
        return joiner;
    }

    /// <summary>Sends the registration (again: the host's keep-alive).</summary>
    public void Register() => Manager.SendUnconnectedMessage(registration, relay);

    /// <summary>
    /// The target is the relay's endpoint, not the host's, and the key must equal the one the host
    /// passes to AcceptIfKey.
    /// </summary>
    public void Connect() => Manager.Connect(relay, Key);

    public static void Send(NetPeer peer, string text, DeliveryMethod delivery)
    {
        var writer = new LiteNetLib.Utils.NetDataWriter();
        writer.Put(text);
        peer.Send(writer, delivery);
    }

    public void Dispose() => Manager.Stop();

    /// <summary>Polls the peers until <paramref name="condition"/> holds, within a generous real-time bound.</summary>
    public static void PollUntil(Func<bool> condition, string what, params RelayPeer[] peers)
    {
        // The handlers run inside PollEvents on this thread, so the condition can read the peers'
        // lists without a lock. A peer left out of the arguments handles no events during the
        // wait.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException($"Timed out waiting for: {what}");
            foreach (var peer in peers) peer.Manager.PollEvents();
            Thread.Sleep(5);
        }
    }

    /// <summary>A bare UDP socket's registration and the relay's answer to it.</summary>
    public static string RegisterRaw(UdpClient socket, IPEndPoint relay, string magic, string credential)
    {
        byte[] payload = Encoding.UTF8.GetBytes(magic + credential);
        // LiteNetLib puts a header byte before an unconnected message; a bare socket has to add it
        // itself, so a payload of 10 bytes becomes a datagram of 11.
        var datagram = new byte[payload.Length + 1];
        datagram[0] = UdpRelay.UnconnectedMessageHeader;
        payload.CopyTo(datagram, 1);
        socket.Send(datagram, datagram.Length, relay);
        // Receive blocks, so a relay that stays silent ends the test with a SocketException after
        // ten seconds instead of hanging it.
        socket.Client.ReceiveTimeout = 10_000;
        var from = new IPEndPoint(IPAddress.Any, 0);
        byte[] answer = socket.Receive(ref from);
        Assert.Equal(UdpRelay.UnconnectedMessageHeader, answer[0]);
        return Encoding.UTF8.GetString(answer, 1, answer.Length - 1);
    }
}
