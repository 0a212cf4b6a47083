/*
 * Forwards datagrams between a host and its joiners through one shared port. A loop on that port
 * either answers a registration or passes a known joiner's datagram to its host through that
 * joiner's own socket, while a second loop per joiner carries the host's datagrams back out
 * through the shared port. Both loops and a timer's sweep work on the same two dictionaries, under
 * one lock. A host must register before its joiners and keep registering; the sweep drops hosts
 * and joiners that have gone quiet.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Relay;

/// <summary>
/// A UDP relay for LiteNetLib peers that talk end to end through it. Host and joiners register with unconnected
/// messages carrying a signed credential; for each accepted joiner the relay opens a socket towards the host and
/// copies datagrams both ways, so the host sees every joiner as an endpoint of its own and its own admission stays
/// the real check.
/// </summary>
public sealed class UdpRelay : IDisposable
{
    /// <summary>LiteNetLib's first byte of an unconnected message.</summary>
    public const byte UnconnectedMessageHeader = 0x09;

    /// <summary>
    /// A registration is the header byte, four ASCII letters and then the credential, which
    /// therefore starts at offset 5. Answers have the same shape, with the reason as text after a
    /// refusal's letters.
    /// </summary>
    public const string HostRegistration = "TGRH";
    public const string JoinerRegistration = "TGRJ";
    public const string Accepted = "TGRA";
    public const string Refused = "TGRX";

    /// <summary>
    /// Size of each loop's receive buffer; a longer datagram does not get through whole.
    /// </summary>
    private const int MaxDatagram = 2048;

    private readonly RelayOptions options;
    private readonly Socket socket;
    /// <summary>
    /// Guards both dictionaries and the joiner table inside each allocation. RegisterHost,
    /// RegisterJoiner and Drop expect the caller to hold it.
    /// </summary>
    private readonly object gate = new();
    private readonly Dictionary<string, Allocation> allocations = new();
    /// <summary>
    /// Keyed by the address and port a joiner sends from. The same object also sits in its
    /// allocation's table under its connection id, so both entries must be added and removed
    /// together.
    /// </summary>
    private readonly Dictionary<IPEndPoint, Joiner> joiners = new();
    private readonly CancellationTokenSource stopping = new();
    /// <summary>
    /// Measures idle times, so a change of the system time drops nobody; only credential expiry is
    /// read from the options' clock.
    /// </summary>
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Timer sweeper;

    private UdpRelay(RelayOptions options)
    {
        this.options = options;
        socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(options.BindAddress, options.Port));
        EndPoint = (IPEndPoint)socket.LocalEndPoint!;
        _ = Task.Run(ReceiveOnRelayPort);
        // Sweeps at a quarter of the shorter time-out, within 50 to 1000 ms: the default 30 s and
        // 10 s give 2500, cut to 1000, while a 1 s time-out gives 250. A quiet peer can thus
        // outstay its time-out by about one period.
        var period = TimeSpan.FromMilliseconds(Math.Clamp(Math.Min(options.JoinerIdleTimeout.TotalMilliseconds, options.HostTimeout.TotalMilliseconds) / 4, 50, 1000));
        sweeper = new Timer(_ => Sweep(), null, period, period);
    }

    /// <summary>The address and port joiners and hosts send to.</summary>
    public IPEndPoint EndPoint { get; }

    /// <summary>Allocations whose host is registered.</summary>
    public int AllocationCount
    {
        get { lock (gate) return allocations.Count; }
    }

    /// <summary>Joiners currently relayed.</summary>
    public int JoinerCount
    {
        get { lock (gate) return joiners.Count; }
    }

    /// <summary>Binds the relay's socket and starts relaying.</summary>
    public static UdpRelay Start(RelayOptions options) => new(options);

    public void Dispose()
    {
        stopping.Cancel();
        sweeper.Dispose();
        socket.Dispose();
        lock (gate)
        {
            foreach (var joiner in joiners.Values) joiner.Socket.Dispose();
            joiners.Clear();
            allocations.Clear();
        }
    }

    private TimeSpan Now => clock.Elapsed;

    /// <summary>
    /// Handles each datagram to the end before the next receive, because the one buffer is reused.
    /// </summary>
    private async Task ReceiveOnRelayPort()
    {
        var buffer = new byte[MaxDatagram];
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (!stopping.IsCancellationRequested)
        {
            SocketReceiveFromResult received;
            try
            {
                received = await socket.ReceiveFromAsync(buffer, SocketFlags.None, any, stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException)
            {
                // On some systems an earlier send to an unreachable peer surfaces here as a
                // receive error, and one such peer must not end the loop for everyone.
                continue;
            }
            var from = (IPEndPoint)received.RemoteEndPoint;
            var datagram = buffer.AsSpan(0, received.ReceivedBytes);
            if (Registration(datagram) is { } kind) Register(kind, datagram[5..], from);
            else ForwardToHost(datagram, from);
        }
    }

    private static string? Registration(ReadOnlySpan<byte> datagram)
    {
        if (datagram.Length < 5 || datagram[0] != UnconnectedMessageHeader) return null;
        string magic = Encoding.ASCII.GetString(datagram.Slice(1, 4));
        return magic is HostRegistration or JoinerRegistration ? magic : null;
    }

    /// <summary>
    /// Checks the signature before taking the lock, so hashing does not hold up the other loops. A
    /// null refusal means accepted. A malformed credential also ends as "bad signature", since
    /// Verify returns null for both.
    /// </summary>
    private void Register(string kind, ReadOnlySpan<byte> credentialBytes, IPEndPoint from)
    {
        string credential = Encoding.UTF8.GetString(credentialBytes);
        var grant = RelayCredential.Verify(options.Key, credential);
        string? refusal;
        lock (gate)
        {
            refusal = grant is null ? "bad signature"
                : kind == HostRegistration ? RegisterHost(grant, from)
                : RegisterJoiner(grant, from);
        }
        if (refusal is null) Answer(Accepted, from);
        else
        {
            options.Log?.Invoke($"[Relay] Refused a {(kind == HostRegistration ? "host" : "joiner")} registration from {from}: {refusal}");
            Answer(Refused + refusal, from);
        }
    }

    /// <summary>
    /// Returns null when accepted, else the reason. A repeat from the same endpoint only renews
    /// HostSeen; the connection limit stays that of the first registration.
    /// </summary>
    private string? RegisterHost(RelayGrant grant, IPEndPoint from)
    {
        if (grant.Role != RelayRole.Host) return "wrong role";
        if (allocations.TryGetValue(grant.AllocationId, out var allocation))
        {
            // The keep-alive of a registered host outlives the credential's registration window.
            if (!allocation.Host.Equals(from))
            {
                // Moving to a new endpoint takes an unexpired credential. The joiners stay,
                // because forwarding looks up the allocation's host for each datagram.
                if (Expired(grant)) return "expired";
                options.Log?.Invoke($"[Relay] Allocation {grant.AllocationId}: the host moved to {from}");
                allocation.Host = from;
            }
            allocation.HostSeen = Now;
            return null;
        }
        if (Expired(grant)) return "expired";
        allocations[grant.AllocationId] = new Allocation(grant.AllocationId, grant.MaxConnections, from) { HostSeen = Now };
        options.Log?.Invoke($"[Relay] Allocation {grant.AllocationId}: host registered from {from} for {grant.MaxConnections} connections");
        return null;
    }

    private string? RegisterJoiner(RelayGrant grant, IPEndPoint from)
    {
        if (grant.Role != RelayRole.Client) return "wrong role";
        // A repeat from the same endpoint for the same connection is accepted again and keeps its
        // socket, even after expiry, so a joiner whose answer got lost can simply ask again.
        if (joiners.TryGetValue(from, out var known) && known.Allocation.Id == grant.AllocationId && known.ConnectionId == grant.ConnectionId)
            return null;
        if (Expired(grant)) return "expired";
        if (!allocations.TryGetValue(grant.AllocationId, out var allocation)) return "host not registered";
        // A connection id that is already present takes over its own slot and is not counted as
        // new: at 4 of 4, one of the four may return from another port, but a fifth id is refused.
        // The checks come before the drops, so a refused request leaves existing joiners alone.
        var previous = allocation.Joiners.GetValueOrDefault(grant.ConnectionId);
        if (previous is null && allocation.Joiners.Count >= allocation.MaxConnections) return "allocation full";
        if (known is not null) Drop(known, "registered again for another connection");
        if (previous is not null) Drop(previous, $"replaced by {from}");
        var towardHost = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        towardHost.Bind(new IPEndPoint(options.BindAddress, 0));
        var joiner = new Joiner(allocation, grant.ConnectionId, from, towardHost) { LastSeen = Now };
        allocation.Joiners[grant.ConnectionId] = joiner;
        joiners[from] = joiner;
        _ = Task.Run(() => ReceiveFromHost(joiner));
        options.Log?.Invoke($"[Relay] Allocation {allocation.Id}: joiner {from} relayed through {towardHost.LocalEndPoint} ({allocation.Joiners.Count}/{allocation.MaxConnections})");
        return null;
    }

    /// <summary>
    /// The expiry instant itself already counts as expired.
    /// </summary>
    private bool Expired(RelayGrant grant) => grant.Expires <= options.Clock.GetUtcNow();

    /// <summary>
    /// Datagrams from unknown senders are discarded without an answer. The send happens outside the
    /// lock; if the joiner is dropped in between, Send swallows the closed socket's exception.
    /// </summary>
    private void ForwardToHost(ReadOnlySpan<byte> datagram, IPEndPoint from)
    {
        Socket towardHost;
        IPEndPoint host;
        lock (gate)
        {
            if (!joiners.TryGetValue(from, out var joiner)) return;
            joiner.LastSeen = Now;
            towardHost = joiner.Socket;
            host = joiner.Allocation.Host;
        }
        Send(towardHost, datagram, host);
    }

    /// <summary>
    /// Runs once per joiner until its socket is closed or the relay stops.
    /// </summary>
    private async Task ReceiveFromHost(Joiner joiner)
    {
        var buffer = new byte[MaxDatagram];
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (!stopping.IsCancellationRequested)
        {
            SocketReceiveFromResult received;
            try
            {
                received = await joiner.Socket.ReceiveFromAsync(buffer, SocketFlags.None, any, stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException)
            {
                // Closing the socket can also end a pending receive with this exception, so Closed
                // tells a dropped joiner from a passing error.
                if (joiner.Closed) return;
                continue;
            }
            bool fromHost;
            // Only the allocation's current host may reach the joiner through this socket. The
            // datagram leaves by the shared port, so the joiner sees it come from the endpoint it
            // sends to.
            lock (gate) fromHost = !joiner.Closed && joiner.Allocation.Host.Equals(received.RemoteEndPoint);
            if (fromHost) Send(socket, buffer.AsSpan(0, received.ReceivedBytes), joiner.EndPoint);
        }
    }

    /// <summary>
    /// An acceptance is 5 bytes, the header and four letters; a refusal for "expired" is 12.
    /// </summary>
    private void Answer(string text, IPEndPoint to)
    {
        var bytes = new byte[1 + Encoding.UTF8.GetByteCount(text)];
        bytes[0] = UnconnectedMessageHeader;
        Encoding.UTF8.GetBytes(text, bytes.AsSpan(1));
        Send(socket, bytes, to);
    }

    private static void Send(Socket through, ReadOnlySpan<byte> datagram, IPEndPoint to)
    {
        try
        {
            through.SendTo(datagram, SocketFlags.None, to);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // A closed socket or an unreachable peer loses this datagram; the peers' own protocol resends.
        }
    }

    private void Sweep()
    {
        lock (gate)
        {
            var now = Now;
            // Silent hosts go first and take their joiners along, so the idle pass below no longer
            // meets those. Both passes walk a copy, since the loop bodies remove entries from the
            // dictionaries.
            foreach (var allocation in allocations.Values.Where(a => now - a.HostSeen > options.HostTimeout).ToArray())
            {
                foreach (var joiner in allocation.Joiners.Values.ToArray()) Drop(joiner, "its host left");
                allocations.Remove(allocation.Id);
                options.Log?.Invoke($"[Relay] Allocation {allocation.Id}: dropped, the host stopped registering");
            }
            foreach (var joiner in joiners.Values.Where(j => now - j.LastSeen > options.JoinerIdleTimeout).ToArray())
                Drop(joiner, "idle");
        }
    }

    private void Drop(Joiner joiner, string why)
    {
        // Set before the socket is disposed, so the receive loop that the disposal wakes finds it
        // true.
        joiner.Closed = true;
        joiner.Socket.Dispose();
        joiners.Remove(joiner.EndPoint);
        // Frees the slot only while it still holds this joiner, never one that took over the
        // connection id.
        if (joiner.Allocation.Joiners.GetValueOrDefault(joiner.ConnectionId) == joiner) joiner.Allocation.Joiners.Remove(joiner.ConnectionId);
        options.Log?.Invoke($"[Relay] Allocation {joiner.Allocation.Id}: joiner {joiner.EndPoint} dropped ({why})");
    }

    private sealed class Allocation(string id, int maxConnections, IPEndPoint host)
    {
        public string Id { get; } = id;
        public int MaxConnections { get; } = maxConnections;
        public IPEndPoint Host { get; set; } = host;
        public TimeSpan HostSeen { get; set; }
        public Dictionary<string, Joiner> Joiners { get; } = new();
    }

    private sealed class Joiner(Allocation allocation, string connectionId, IPEndPoint endPoint, Socket socket)
    {
        public Allocation Allocation { get; } = allocation;
        public string ConnectionId { get; } = connectionId;
        public IPEndPoint EndPoint { get; } = endPoint;
        public Socket Socket { get; } = socket;
        /// <summary>
        /// Set on registration and renewed by datagrams from the joiner that are forwarded; traffic
        /// from the host does not count.
        /// </summary>
        public TimeSpan LastSeen { get; set; }
        public bool Closed { get; set; }
    }
}
