using System.Net;
using System.Net.Sockets;
using Engine.Logging;
using LiteNetLib;
using Net.Serializing;

namespace Net.Transporting;

/// <summary>
/// The datagram transport over LiteNetLib: one socket for the server side and one for the client side, both
/// polled from the main loop, so no callback runs on another thread. Set the address, port and time-outs before
/// starting; the server binds <see cref="ServerBindAddress"/> and the client <see cref="ClientBindAddress"/>
/// (loopback keeps a socket private to this machine). With relay data set, the server registers with the relay and
/// joiners reach it through the relay; the host's own client still connects to its server directly.
/// </summary>
public sealed class Transport
{
    /// <summary>Identifies the game's protocol in the connect request; peers with another key are refused.</summary>
    public const string DefaultConnectionKey = "TruckGame/1";

    private const int ChannelCount = 2;
    private const int PingIntervalMs = 1000;

    private NetManager? server;
    private NetManager? client;
    private NetPeer? clientPeer;
    private RelayServerData? relayData;
    private RelayLink? serverRelay;
    private RelayLink? clientRelay;

    /// <summary>Where the client connects: a host name or an address.</summary>
    public string ClientAddress { get; set; } = "localhost";

    /// <summary>The server's port and the port the client connects to; 0 lets the system choose the server's.</summary>
    public ushort Port { get; set; } = 7777;

    /// <summary>The address the server listens on.</summary>
    public IPAddress ServerBindAddress { get; set; } = IPAddress.Any;

    /// <summary>The address the client's socket binds, on a port the system chooses; loopback reaches only this machine.</summary>
    public IPAddress ClientBindAddress { get; set; } = IPAddress.Any;

    public string ConnectionKey { get; set; } = DefaultConnectionKey;

    /// <summary>Seconds without traffic after which the server drops a client.</summary>
    public float ServerTimeout { get; set; } = 20f;

    /// <summary>Seconds without traffic after which the client gives the server up.</summary>
    public float ClientTimeout { get; set; } = 20f;

    /// <summary>Connections the server accepts at once; further requests are refused.</summary>
    public int MaximumClients { get; set; } = 256;

    /// <summary>The port the running server listens on (the system's choice when <see cref="Port"/> was 0).</summary>
    public ushort ServerPort => server is { IsRunning: true } ? (ushort)server.LocalPort : (ushort)0;

    public bool IsServerRunning => server is { IsRunning: true };

    public bool IsClientRunning => client is { IsRunning: true };

    /// <summary>The local port of the running client's socket, or 0 when no client runs.</summary>
    public ushort ClientPort => client is { IsRunning: true } ? (ushort)client.LocalPort : (ushort)0;

    /// <summary>Relay data is set: the next server registers with the relay, the next joiner connects through it.</summary>
    public bool UsesRelay => relayData is not null;

    /// <summary>The running server registered with the relay, and the relay's last answer accepted it.</summary>
    public bool IsRegisteredWithRelay => serverRelay is { Accepted: true };

    /// <summary>Datagram bytes and packets the server socket sent and received, headers included.</summary>
    public NetStatistics? ServerSocketStatistics => server?.Statistics;

    /// <summary>Datagram bytes and packets the client socket sent and received, headers included.</summary>
    public NetStatistics? ClientSocketStatistics => client?.Statistics;

    internal Action<ConnectionRequest>? ServerConnectionRequest;
    internal Action<NetPeer>? ServerPeerConnected;
    internal Action<NetPeer, DisconnectInfo>? ServerPeerDisconnected;
    internal Action<NetPeer, ReadOnlyMemory<byte>, Channel>? ServerReceived;
    internal Action? ClientConnected;
    /// <summary>The client's connection ended (or never came about), with the reason.</summary>
    internal Action<string>? ClientDisconnected;
    internal Action<ReadOnlyMemory<byte>, Channel>? ClientReceived;

    /// <summary>
    /// Relays the next server or client through <paramref name="data"/>'s endpoint. Only "udp" is spoken; it stays
    /// set until <see cref="ClearRelayServerData"/> or until the server and the client have both stopped.
    /// </summary>
    /// <exception cref="NotSupportedException">A connection type other than "udp".</exception>
    /// <exception cref="ArgumentException">A missing host or credential, or a port out of range.</exception>
    public void SetRelayServerData(RelayServerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (string.IsNullOrWhiteSpace(data.ConnectionType)) throw new ArgumentException("The relay data has no connection type", nameof(data));
        if (!string.Equals(data.ConnectionType, RelayServerData.Udp, StringComparison.OrdinalIgnoreCase))
            throw new NotSupportedException($"The transport relays over \"{RelayServerData.Udp}\" only, not \"{data.ConnectionType}\"");
        if (string.IsNullOrWhiteSpace(data.Host)) throw new ArgumentException("The relay data has no host", nameof(data));
        if (data.Port is <= 0 or > 65535) throw new ArgumentException($"The relay port {data.Port} is out of range", nameof(data));
        if (string.IsNullOrEmpty(data.Credential)) throw new ArgumentException("The relay data has no credential", nameof(data));
        relayData = data;
    }

    /// <summary>Connects directly again from the next start on.</summary>
    public void ClearRelayServerData() => relayData = null;

    internal bool StartServer()
    {
        StopServer(false);
        var relay = relayData is { IsHost: true } hostData ? hostData : null;
        IPEndPoint? relayEndPoint = null;
        if (relay is not null && (relayEndPoint = Resolve(relay.Host, relay.Port)) is null) return false;
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += r => ServerConnectionRequest?.Invoke(r);
        listener.PeerConnectedEvent += p => ServerPeerConnected?.Invoke(p);
        listener.PeerDisconnectedEvent += (p, info) => ServerPeerDisconnected?.Invoke(p, info);
        listener.NetworkReceiveEvent += (p, reader, channel, _) => Deliver(reader, channel, (bytes, ch) => ServerReceived?.Invoke(p, bytes, ch));
        var manager = NewManager(listener, ServerTimeout);
        RelayLink? link = null;
        if (relayEndPoint is not null)
        {
            manager.UnconnectedMessagesEnabled = true;
            listener.NetworkReceiveUnconnectedEvent += (from, reader, _) => OnUnconnected(link, from, reader);
        }
        // Through a relay nobody connects to the port itself, so the system picks one.
        ushort port = relayEndPoint is null ? Port : (ushort)0;
        bool started;
        try
        {
            started = manager.Start(ServerBindAddress, IPAddress.IPv6None, port);
        }
        catch (SocketException e)
        {
            Debug.LogError($"[Net] The server could not listen on {ServerBindAddress}:{Port}: {e.Message}");
            return false;
        }
        if (!started)
        {
            Debug.LogError($"[Net] The server could not listen on {ServerBindAddress}:{Port} (the port may be taken)");
            return false;
        }
        server = manager;
        if (relayEndPoint is not null)
        {
            link = new RelayLink(manager, relayEndPoint, relay!);
            serverRelay = link;
            Debug.Log($"[Net] The server registers with the relay at {relayEndPoint}");
        }
        return true;
    }

    internal void StopServer(bool sendDisconnectMessage)
    {
        var manager = server;
        server = null;
        serverRelay = null;
        manager?.Stop(sendDisconnectMessage);
        if (manager is not null) ClearRelayWhenIdle();
    }

    internal bool StartClient(ReadOnlySpan<byte> connectPayload)
    {
        StopClient();
        var viaRelay = relayData is { IsHost: false } joinData ? joinData : null;
        var endPoint = viaRelay is not null ? Resolve(viaRelay.Host, viaRelay.Port)
            : relayData is { IsHost: true } ? OwnServerEndPoint()
            : Resolve(ClientAddress, Port);
        if (endPoint is null) return false;
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += _ => ClientConnected?.Invoke();
        listener.PeerDisconnectedEvent += (_, info) => ClientDisconnected?.Invoke(info.Reason.ToString());
        listener.NetworkReceiveEvent += (_, reader, channel, _) => Deliver(reader, channel, (bytes, ch) => ClientReceived?.Invoke(bytes, ch));
        var manager = NewManager(listener, ClientTimeout);
        RelayLink? link = null;
        if (viaRelay is not null)
        {
            manager.UnconnectedMessagesEnabled = true;
            listener.NetworkReceiveUnconnectedEvent += (from, reader, _) => OnUnconnected(link, from, reader);
        }
        bool started;
        try
        {
            started = manager.Start(ClientBindAddress, IPAddress.IPv6None, 0);
        }
        catch (SocketException e)
        {
            Debug.LogError($"[Net] The client socket could not be opened on {ClientBindAddress}: {e.Message}");
            return false;
        }
        if (!started)
        {
            Debug.LogError($"[Net] The client socket could not be opened on {ClientBindAddress}");
            return false;
        }
        client = manager;
        if (viaRelay is null)
        {
            clientPeer = manager.Connect(endPoint, connectPayload);
            return true;
        }
        // The relay must know this socket before it passes the connect request on.
        byte[] payload = connectPayload.ToArray();
        link = new RelayLink(manager, endPoint, viaRelay);
        link.JoinerAccepted = () =>
        {
            if (client == manager) clientPeer = manager.Connect(endPoint, payload);
        };
        link.Failed = reason =>
        {
            if (client == manager) ClientDisconnected?.Invoke(reason);
        };
        clientRelay = link;
        Debug.Log($"[Net] The client registers with the relay at {endPoint}");
        return true;
    }

    internal void StopClient()
    {
        var manager = client;
        client = null;
        clientPeer = null;
        clientRelay = null;
        manager?.Stop(true);
        if (manager is not null) ClearRelayWhenIdle();
    }

    /// <summary>Delivers the queued socket events on the calling (main) thread.</summary>
    internal void Poll()
    {
        server?.PollEvents();
        serverRelay?.Update();
        client?.PollEvents();
        clientRelay?.Update();
    }

    /// <summary>Pushes out what was sent since the last flush instead of waiting for the library's own timer.</summary>
    internal void Flush()
    {
        server?.TriggerUpdate();
        client?.TriggerUpdate();
    }

    internal static void Send(NetPeer peer, ReadOnlySpan<byte> bytes, Channel channel) =>
        peer.Send(bytes, (byte)channel, Delivery(channel));

    internal void SendToServer(ReadOnlySpan<byte> bytes, Channel channel)
    {
        if (clientPeer is { ConnectionState: ConnectionState.Connected } peer) Send(peer, bytes, channel);
    }

    internal static int MaxUnreliableBytes(NetPeer peer) => peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced);

    internal int MaxUnreliableBytesToServer() => clientPeer is { } p ? MaxUnreliableBytes(p) : 0;

    /// <summary>The connect request a client sends: the protocol key and, from this process's own client, its token.</summary>
    internal static byte[] BuildConnectPayload(string key, string? localToken)
    {
        var w = new Writer(64);
        w.WriteString(key);
        w.WriteString(localToken);
        return w.ToArray();
    }

    private static void Deliver(NetPacketReader reader, byte channel, Action<ReadOnlyMemory<byte>, Channel> handler)
    {
        try
        {
            if (channel < ChannelCount) handler(reader.GetRemainingBytesMemory(), (Channel)channel);
        }
        finally
        {
            reader.Recycle();
        }
    }

    private static DeliveryMethod Delivery(Channel channel) =>
        channel == Channel.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced;

    private static NetManager NewManager(EventBasedNetListener listener, float timeoutSeconds) => new(listener)
    {
        ChannelsCount = ChannelCount,
        IPv6Enabled = false,
        PingInterval = PingIntervalMs,
        DisconnectTimeout = (int)Math.Clamp(timeoutSeconds * 1000f, 1000f, 600_000f),
        UnsyncedEvents = false,
        AutoRecycle = false,
        EnableStatistics = true,
    };

    private static void OnUnconnected(RelayLink? link, IPEndPoint from, NetPacketReader reader)
    {
        try
        {
            link?.OnUnconnected(from, reader.GetRemainingBytesSpan());
        }
        finally
        {
            reader.Recycle();
        }
    }

    private void ClearRelayWhenIdle()
    {
        if (server is null && client is null) relayData = null;
    }

    /// <summary>The host's own server, reached directly on this machine.</summary>
    private IPEndPoint? OwnServerEndPoint()
    {
        if (server is not { IsRunning: true })
        {
            Debug.LogError("[Net] The relay host's own client needs its server running first");
            return null;
        }
        var address = ServerBindAddress.Equals(IPAddress.Any) ? IPAddress.Loopback : ServerBindAddress;
        return new IPEndPoint(address, server.LocalPort);
    }

    private static IPEndPoint? Resolve(string host, int port)
    {
        try
        {
            if (!IPAddress.TryParse(host, out var address))
                address = Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
            if (address is null)
            {
                Debug.LogError($"[Net] The server address '{host}' has no IPv4 address");
                return null;
            }
            return new IPEndPoint(address, port);
        }
        catch (SocketException e)
        {
            Debug.LogError($"[Net] The server address '{host}' could not be resolved: {e.Message}");
            return null;
        }
    }
}
