/*
 * Checks how connections are made, authenticated, refused and dropped, and how network time runs
 * once they exist. Each test owns a NetHarness that holds a server and creates client managers.
 * Handlers are attached before the event they should record, then the test starts the connections
 * and steps until the expected state appears. Net.Connect covers the ordinary case; tests that
 * need a special password, key or port build a manager with NewManager and start it themselves.
 */
using Engine.Logging;
using Net.Tests.Support;
using Net.Transporting;

namespace Net.Tests;

public sealed class ConnectionTests
{
    [Fact]
    public void AServerAndTwoClientsConnectAndKnowEachOther()
    {
        using var net = new NetHarness();
        var serverStates = new List<LocalConnectionState>();
        net.Server.ServerManager.OnServerConnectionState += serverStates.Add;
        net.StartServer();
        var a = net.Connect("A");
        var joinedSeenByA = new List<(int, RemoteConnectionState)>();
        // Attached after A has connected and before B does, so the list holds only B's arrival and
        // later its departure.
        a.ClientManager.OnRemoteConnectionState += (c, s) => joinedSeenByA.Add((c.ClientId, s));
        var b = net.Connect("B");
        int idA = a.ClientManager.Connection!.ClientId, idB = b.ClientManager.Connection!.ClientId;

        net.StepUntil(() => a.ClientManager.Clients.ContainsKey(idB) && b.ClientManager.Clients.ContainsKey(idA), "clients know each other");

        Assert.Equal(new[] { LocalConnectionState.Starting, LocalConnectionState.Started }, serverStates);
        Assert.NotEqual(idA, idB);
        Assert.Equal(2, net.Server.ServerManager.AuthenticatedCount);
        Assert.Equal(new[] { (idB, RemoteConnectionState.Started) }, joinedSeenByA);
        // No client runs inside the server's own manager here, so none may be marked as local.
        Assert.All(net.Server.ServerManager.Clients.Values, c => Assert.False(c.IsLocalClient));

        b.ClientManager.StopConnection();
        net.StepUntil(() => !a.ClientManager.Clients.ContainsKey(idB), "A hears that B left");
        Assert.Equal((idB, RemoteConnectionState.Stopped), joinedSeenByA[^1]);
        Assert.Single(net.Server.ServerManager.Clients);
    }

    /// <summary>
    /// A null password stands for a client that has none set; it must be turned away like a wrong
    /// one.
    /// </summary>
    [Theory]
    [InlineData("open sesame", true)]
    [InlineData("wrong", false)]
    [InlineData(null, false)]
    public void TheAuthenticatorAdmitsOrDisconnects(string? password, bool admitted)
    {
        using var net = new NetHarness();
        net.Server.GameObject.AddComponent<PasswordAuthenticator>();
        var results = new List<bool>();
        net.Server.ServerManager.OnAuthenticationResult += (_, passed) => results.Add(passed);
        net.StartServer();

        // The password is set while the manager is being built, and the state handler is attached
        // before StartConnection, so no change of state is missed.
        var client = net.NewManager("Client", go => go.AddComponent<PasswordAuthenticator>().ClientPassword = password);
        client.Transport.Port = net.Server.Transport.ServerPort;
        var clientStates = new List<LocalConnectionState>();
        client.ClientManager.OnClientConnectionState += clientStates.Add;
        client.ClientManager.StartConnection();
        net.StepUntil(() => results.Count == 1, "a judgement");

        if (admitted)
        {
            net.StepUntil(() => client.ClientManager.Connection is { IsAuthenticated: true }, "client authenticated");
            Assert.Equal(LocalConnectionState.Started, client.ClientManager.State);
        }
        else
        {
            // Both ends are awaited, because the client's stop and the server's removal of the
            // connection need not fall in the same step.
            net.StepUntil(() => client.ClientManager.State == LocalConnectionState.Stopped && net.Server.ServerManager.Clients.Count == 0,
                "client disconnected on both ends");
            Assert.Equal(LocalConnectionState.Stopped, clientStates[^1]);
        }
        // Compared again at the end, so a second judgement of the same connection would fail the
        // test.
        Assert.Equal(new[] { admitted }, results);
    }

    [Fact]
    public void AConnectionThatNeverAuthenticatesIsDropped()
    {
        using var net = new NetHarness();
        var authenticator = net.Server.GameObject.AddComponent<PasswordAuthenticator>();
        authenticator.Silent = true;
        // The authenticator is asked once but never answers, so only this limit of one second can
        // end the connection.
        net.Server.ServerManager.AuthenticationTimeout = 1f;
        using var log = new LogCapture();
        net.StartServer();
        var client = net.Connect("Client", waitForAuthentication: false);

        net.StepUntil(() => client.ClientManager.State == LocalConnectionState.Stopped, "the unauthenticated client dropped");

        Assert.Single(authenticator.NewConnections);
        Assert.True(log.Contains("did not authenticate within 1 s and was dropped"));
    }

    [Fact]
    public void APrivateHostAdmitsItsOwnClientThroughTheAuthenticatorAndRefusesOthers()
    {
        using var net = new NetHarness();
        var authenticator = net.Server.GameObject.AddComponent<PasswordAuthenticator>();
        // The restriction does not replace the authenticator: the host's own client is still
        // passed to it. The stranger is refused before that point, which is why NewConnections
        // holds the local connection alone.
        net.Server.ServerManager.AdmitOnlyLocalClient = true;
        using var log = new LogCapture();
        net.StartServer();
        net.ConnectHostClient();

        var stranger = net.Connect("Stranger", waitForAuthentication: false);
        net.StepUntil(() => stranger.ClientManager.State == LocalConnectionState.Stopped, "the stranger refused");

        var own = Assert.Single(net.Server.ServerManager.Clients.Values);
        Assert.True(own.IsLocalClient);
        // On a host, the server's entry and the client's connection must be one and the same
        // object.
        Assert.Same(own, net.Server.ClientManager.Connection);
        Assert.Equal(new[] { own }, authenticator.NewConnections);
        Assert.True(log.Contains("this server admits only its own local client"));
    }

    [Fact]
    public void AClientSpeakingAnotherProtocolIsRefused()
    {
        using var net = new NetHarness();
        net.StartServer();
        var other = net.NewManager("Other");
        // A differing key is enough to be rejected while connecting, so the server never lists
        // this client, and the client can read the reason afterwards.
        other.Transport.ConnectionKey = "SomethingElse/9";
        other.Transport.Port = net.Server.Transport.ServerPort;
        other.ClientManager.StartConnection();

        net.StepUntil(() => other.ClientManager.State == LocalConnectionState.Stopped, "refused");

        Assert.Empty(net.Server.ServerManager.Clients);
        Assert.Equal("ConnectionRejected", other.ClientManager.LastDisconnectReason);
    }

    [Fact]
    public void AServerThatCannotBindReportsFailureAndStaysStopped()
    {
        using var net = new NetHarness();
        net.StartServer();
        var second = net.NewManager("Second");
        // The first server already holds this port, so the second cannot bind to it.
        second.Transport.Port = net.Server.Transport.ServerPort;
        var states = new List<LocalConnectionState>();
        second.ServerManager.OnServerConnectionState += states.Add;
        using var log = new LogCapture();

        // The failure is known at once: StartConnection returns false, and both state changes have
        // been raised by then, without a step. Started must never appear.
        Assert.False(second.ServerManager.StartConnection());
        Assert.Equal(new[] { LocalConnectionState.Starting, LocalConnectionState.Stopped }, states);
        Assert.True(log.Contains("The server could not listen"));
    }

    [Fact]
    public void TheClientMeasuresItsOwnRoundTripAndFollowsTheServersTick()
    {
        using var net = new NetHarness();
        net.StartServer();
        // Puts the server well ahead before the client joins. A client that merely counted its own
        // ticks from zero would fall below the lower bound checked at the end.
        net.StepTicks(40);
        uint serverTickAtConnect = net.Server.TimeManager.Tick;
        var client = net.Connect("A");

        net.StepUntil(() => client.TimeManager.HasRoundTripTime, "a pong");

        // The test clock outruns real time, so the client's tick is checked to follow the server's numbering, not to the tick.
        Assert.InRange(client.TimeManager.RoundTripTime, 0, 5000);
        Assert.InRange(client.TimeManager.Tick, serverTickAtConnect, net.Server.TimeManager.Tick + 10);
    }

    [Fact]
    public void TicksRunAtTheTickRateInTheirOrder()
    {
        using var net = new NetHarness();
        var order = new List<string>();
        var time = net.Server.TimeManager;
        time.OnPreTick += () => order.Add("pre");
        time.OnTick += () => order.Add("tick");
        time.OnPrePhysicsSimulation += d => order.Add($"physics {d:0.####}");
        time.OnPostPhysicsSimulation += _ => order.Add("post-physics");
        time.OnPostTick += () => order.Add("post");
        net.StartServer();
        // Read after the start, so that ticks already run while starting up are not counted.
        uint first = time.Tick;

        net.World.StepFrames(60);

        // Sixty frames make thirty ticks, one for every two frames. Each tick simulates 1/30 s of
        // physics, which the handler writes as 0.0333.
        Assert.Equal(30u, time.Tick - first);
        // The first five entries are one whole tick; physics runs between the tick and post-tick
        // events.
        Assert.Equal(new[] { "pre", "tick", "physics 0.0333", "post-physics", "post" }, order.Take(5));
    }
}
