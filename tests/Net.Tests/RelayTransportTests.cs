/*
 * Connects hosts and clients through a UDP relay running on loopback. The test framework creates a
 * new instance of the class for each test, so each has its own key and relay, disposed at the end.
 * Data signs a Grant with that key and adds the relay's port, and tests with a joining client
 * first wait until the host is registered. The refusal tests spoil one thing, such as the
 * signature or the expiry, and read the outcome from the connection state, the disconnect reason
 * or the log.
 */
using System.Net;
using System.Security.Cryptography;
using Engine.Logging;
using Net.Tests.Support;
using Net.Transporting;
using Relay;

namespace Net.Tests;

public sealed class RelayTransportTests : IDisposable
{
    /// <summary>
    /// The relay and Data must share this key; a credential signed with another one is refused as a
    /// bad signature.
    /// </summary>
    private readonly byte[] key = RandomNumberGenerator.GetBytes(32);
    private readonly UdpRelay relay;

    public RelayTransportTests()
    {
        // No port is chosen here, so the credentials' users read the actual one from
        // relay.EndPoint.
        relay = UdpRelay.Start(new RelayOptions { Key = key, BindAddress = IPAddress.Loopback });
    }

    public void Dispose() => relay.Dispose();

    [Fact]
    public void AHostAndAClientConnectThroughTheRelayAndTalk()
    {
        using var net = new NetHarness();
        var atServer = new List<(int, string?)>();
        net.Server.ServerManager.RegisterBroadcast<string?>((conn, text) => atServer.Add((conn.ClientId, text)));
        net.Server.Transport.SetRelayServerData(Data(RelayRole.Host, "host"));
        net.StartServer();
        // The joiner's grant names the same allocation as the host's, so the relay has to know the
        // host before the joiner starts.
        net.StepUntil(() => net.Server.Transport.IsRegisteredWithRelay, "the host registered with the relay");
        net.ConnectHostClient();

        var joiner = net.NewManager("Joiner");
        joiner.Transport.SetRelayServerData(Data(RelayRole.Client, "joiner-1"));
        var heard = new List<string?>();
        // Registered before the connection starts, so no broadcast can arrive unheard.
        joiner.ClientManager.RegisterBroadcast<string?>(heard.Add);
        // True says only that the attempt began; authentication comes with later steps.
        Assert.True(joiner.ClientManager.StartConnection());
        net.StepUntil(() => joiner.ClientManager.Connection is { IsAuthenticated: true }, "the joiner authenticated through the relay");
        int joinerId = joiner.ClientManager.Connection!.ClientId;
        // The joiner can know that it is authenticated before the host's client has been told
        // about it, so this is a separate wait.
        net.StepUntil(() => net.Server.ClientManager.Clients.ContainsKey(joinerId), "the host's client knows the joiner");

        joiner.ClientManager.Broadcast<string?>("from the joiner");
        net.Server.ServerManager.Broadcast<string?>("to all");
        net.StepUntil(() => atServer.Count == 1 && heard.Count == 1, "both broadcasts");

        Assert.Equal((joinerId, "from the joiner"), atServer[0]);
        Assert.Equal("to all", heard[0]);
        // The host has a client too, yet the count stays at one because that client never goes
        // through the relay.
        Assert.Equal(1, relay.JoinerCount);
        // The host's own client stays a local connection; only the joiner came through the relay.
        Assert.True(net.Server.ClientManager.Connection!.IsLocalClient);
        var relayed = net.Server.ServerManager.Clients[joinerId];
        Assert.False(relayed.IsLocalClient);
        Assert.True(joiner.Transport.UsesRelay);

        joiner.ClientManager.StopConnection();
        // No step comes between, so stopping must release the relay at once.
        Assert.False(joiner.Transport.UsesRelay);
    }

    [Fact]
    public void ARefusedRegistrationStopsTheClientWithTheRelaysReason()
    {
        using var net = new NetHarness();
        net.Server.Transport.SetRelayServerData(Data(RelayRole.Host, "host"));
        net.StartServer();
        net.StepUntil(() => net.Server.Transport.IsRegisteredWithRelay, "the host registered with the relay");
        var forger = net.NewManager("Forger");
        // The grant itself is valid and unexpired; only the random key is wrong, which leaves the
        // signature as the one reason to refuse.
        var forged = RelayCredential.Sign(RandomNumberGenerator.GetBytes(32), Grant(RelayRole.Client, "forged"));
        forger.Transport.SetRelayServerData(new RelayServerData("udp", "127.0.0.1", relay.EndPoint.Port, forged, false));
        // Capturing starts after the host has registered, so the log holds what the refused client
        // causes.
        using var log = new LogCapture();

        Assert.True(forger.ClientManager.StartConnection());
        net.StepUntil(() => forger.ClientManager.State == LocalConnectionState.Stopped, "the forged credential refused");

        Assert.Equal("the relay refused this client: bad signature", forger.ClientManager.LastDisconnectReason);
        Assert.True(log.Contains("bad signature"));
        Assert.Empty(net.Server.ServerManager.Clients);
        // The reason may be logged, but the credential must not be, since anyone who reads it in a
        // log could present it.
        Assert.DoesNotContain(log.Messages, m => m.Contains(forged, StringComparison.Ordinal));
    }

    [Fact]
    public void AHostTheRelayRefusesLogsTheReasonAndIsNotRegistered()
    {
        using var net = new NetHarness();
        // Signed with the right key but expired a second ago, so the refusal is about time and not
        // about the signature.
        var expired = RelayCredential.Sign(key, new RelayGrant("alloc-1", RelayRole.Host, "host", 2, DateTimeOffset.UtcNow.AddSeconds(-1)));
        net.Server.Transport.SetRelayServerData(new RelayServerData("udp", "127.0.0.1", relay.EndPoint.Port, expired, true));
        using var log = new LogCapture();

        net.StartServer();
        net.StepUntil(() => log.Contains("refused this host: expired"), "the relay's refusal");

        // The keep-alive goes on, but the same refusal is logged once.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The condition looks only at the clock, which keeps the harness stepping for 2.5 seconds
        // so that a repeated refusal has time to arrive and would be counted below.
        net.StepUntil(() => watch.Elapsed > TimeSpan.FromSeconds(2.5), "a keep-alive or two");

        Assert.False(net.Server.Transport.IsRegisteredWithRelay);
        // A refused host keeps its server running, unlike a refused client, which stops.
        Assert.True(net.Server.IsServerStarted);
        Assert.Equal(0, relay.AllocationCount);
        Assert.Equal(1, log.Count("refused this host"));
    }

    [Fact]
    public void AClientWhoseRelayNeverAnswersGivesUp()
    {
        using var net = new NetHarness();
        // Port 0 lets the system pick a free port. The socket is bound but never read, so
        // datagrams vanish without an answer, whereas a closed port could report an error and end
        // the attempt for another reason.
        using var silent = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var client = net.NewManager("Client");
        client.Transport.SetRelayServerData(new RelayServerData("udp", "127.0.0.1", ((IPEndPoint)silent.Client.LocalEndPoint!).Port, "x.y", false));

        Assert.True(client.ClientManager.StartConnection());
        // Nothing here stops the client, so the wait ends only when its own time limit runs out.
        net.StepUntil(() => client.ClientManager.State == LocalConnectionState.Stopped, "the client gave the silent relay up");

        Assert.Contains("did not answer", client.ClientManager.LastDisconnectReason);
    }

    /// <summary>
    /// Each row spoils one value: an unsupported type gives NotSupportedException, while an empty
    /// host, port 0 or an empty credential gives ArgumentException. Assert.Throws wants the exact
    /// type, so a subclass such as ArgumentNullException would fail.
    /// </summary>
    [Theory]
    [InlineData("tcp", "127.0.0.1", 9000, "c", typeof(NotSupportedException))]
    [InlineData("wss", "127.0.0.1", 9000, "c", typeof(NotSupportedException))]
    [InlineData("udp", "", 9000, "c", typeof(ArgumentException))]
    [InlineData("udp", "127.0.0.1", 0, "c", typeof(ArgumentException))]
    [InlineData("udp", "127.0.0.1", 9000, "", typeof(ArgumentException))]
    public void RelayDataTheTransportCannotUseIsRefused(string type, string host, int port, string credential, Type error)
    {
        var transport = new Transport();

        Assert.Throws(error, () => transport.SetRelayServerData(new RelayServerData(type, host, port, credential, false)));
        Assert.False(transport.UsesRelay);
    }

    /// <summary>
    /// The role sets both the signed grant and the host flag, so the two cannot disagree.
    /// </summary>
    private RelayServerData Data(RelayRole role, string connectionId) =>
        new("udp", "127.0.0.1", relay.EndPoint.Port, RelayCredential.Sign(key, Grant(role, connectionId)), role == RelayRole.Host);

    /// <summary>
    /// Host and client grants share one allocation id, which is how the relay can bring them
    /// together.
    /// </summary>
    private static RelayGrant Grant(RelayRole role, string connectionId) =>
        new("alloc-1", role, connectionId, 2, DateTimeOffset.UtcNow.AddMinutes(10));
}
