/*
 * Exercises a running UdpRelay over real sockets: who it admits, what it forwards and when it lets
 * a registration go. Each test starts its own relay and signs credentials with the key that relay
 * was given. Peers are either RelayPeer clients, where messages are exchanged, or bare sockets,
 * where only the answer to a registration matters. A joiner is accepted only while a host holds
 * its allocation, so the tests register hosts first. Drops caused by timeouts are awaited by
 * polling, while credential expiry is reached with a past date or a manual clock.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Cloud.Tests.Support;
using LiteNetLib;
using Relay;

namespace Cloud.Tests;

public sealed class RelayTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so a credential signed in one test does not
    /// verify in another's relay.
    /// </summary>
    private readonly byte[] key = RandomNumberGenerator.GetBytes(32);

    [Fact]
    public void AHostAndTwoJoinersExchangeReliableAndUnreliableMessagesThroughTheRelay()
    {
        using var relay = StartRelay();
        using var host = RelayPeer.Host(relay.EndPoint, Sign("a1", RelayRole.Host, "host", 2));
        // The joiners start only after this answer, because a joiner whose allocation has no host
        // is refused.
        RelayPeer.PollUntil(() => host.Answers.Contains(UdpRelay.Accepted), "the host registered", host);
        using var first = RelayPeer.Joiner(relay.EndPoint, Sign("a1", RelayRole.Client, "j1", 2));
        using var second = RelayPeer.Joiner(relay.EndPoint, Sign("a1", RelayRole.Client, "j2", 2));
        var all = new[] { host, first, second };
        RelayPeer.PollUntil(() => first.Answers.Contains(UdpRelay.Accepted) && second.Answers.Contains(UdpRelay.Accepted), "both joiners accepted", all);
        // Admission by the relay and the LiteNetLib connection are separate steps, so connecting
        // waits until both joiners are accepted.
        first.Connect();
        second.Connect();
        RelayPeer.PollUntil(() => host.Peers.Count == 2 && first.Peers.Count == 1 && second.Peers.Count == 1, "both joiners connected", all);

        RelayPeer.Send(first.Peers[0], "from first", DeliveryMethod.ReliableOrdered);
        RelayPeer.Send(second.Peers[0], "from second", DeliveryMethod.ReliableOrdered);
        foreach (var peer in host.Peers) RelayPeer.Send(peer, "to everyone", DeliveryMethod.ReliableOrdered);
        // An unreliable message may be lost; it is sent until its echo comes back.
        RelayPeer.PollUntil(() =>
        {
            if (!first.Received.Any(r => r.Text == "echo:quick first")) RelayPeer.Send(first.Peers[0], "quick first", DeliveryMethod.Unreliable);
            if (!second.Received.Any(r => r.Text == "echo:quick second")) RelayPeer.Send(second.Peers[0], "quick second", DeliveryMethod.Unreliable);
            // Resending can bring back several echoes, hence at least one and not exactly one. The
            // reliable messages are awaited here too, so the assertions below need no waiting of
            // their own.
            return new[] { first, second }.All(j => j.Received.Count(r => r.Text.StartsWith("echo:quick")) >= 1 && j.Received.Any(r => r.Text == "to everyone") && j.Received.Any(r => r.Text.StartsWith("echo:from")));
        }, "every message and its echo", all);

        Assert.Contains(("echo:from first", DeliveryMethod.ReliableOrdered), first.Received);
        Assert.Contains(("echo:from second", DeliveryMethod.ReliableOrdered), second.Received);
        // Traffic leaking from one joiner to the other would show up here, since both send through
        // the same host.
        Assert.DoesNotContain(first.Received, r => r.Text.Contains("second"));
        Assert.Contains(first.Received, r => r is { Text: "echo:quick first", Delivery: DeliveryMethod.Unreliable });
        // The host sees each joiner as an endpoint of its own on the relay's machine.
        Assert.Equal(2, host.Peers.Select(p => p.Port).Distinct().Count());
        Assert.Equal(2, relay.JoinerCount);
    }

    [Fact]
    public void RegistrationsTheRelayCannotTrustAreRefusedWithTheirReason()
    {
        using var relay = StartRelay();
        using var hostSocket = Socket();
        // The limit of 1 is used at the end: j1 takes the only place and j2 finds the allocation
        // full. The refusals in between must not use up that place, or j1 would be refused as
        // well.
        Assert.Equal(UdpRelay.Accepted, RelayPeer.RegisterRaw(hostSocket, relay.EndPoint, UdpRelay.HostRegistration, Sign("a1", RelayRole.Host, "host", 1)));
        string Join(string credential)
        {
            using var socket = Socket();
            return RelayPeer.RegisterRaw(socket, relay.EndPoint, UdpRelay.JoinerRegistration, credential);
        }

        // The grant is a valid one for a joiner and only the key differs, so the signature alone
        // can be the reason.
        string forged = RelayCredential.Sign(RandomNumberGenerator.GetBytes(32), new RelayGrant("a1", RelayRole.Client, "j1", 1, DateTimeOffset.UtcNow.AddMinutes(10)));
        Assert.Equal(UdpRelay.Refused + "bad signature", Join(forged));
        Assert.Equal(UdpRelay.Refused + "bad signature", Join("not a credential"));
        Assert.Equal(UdpRelay.Refused + "expired", Join(Sign("a1", RelayRole.Client, "j1", 1, expires: DateTimeOffset.UtcNow.AddSeconds(-1))));
        Assert.Equal(UdpRelay.Refused + "host not registered", Join(Sign("other", RelayRole.Client, "j1", 1)));
        // Key, allocation and expiry are good here; the grant's role contradicts the kind of
        // registration.
        Assert.Equal(UdpRelay.Refused + "wrong role", Join(Sign("a1", RelayRole.Host, "j1", 1)));

        using var admitted = Socket();
        Assert.Equal(UdpRelay.Accepted, RelayPeer.RegisterRaw(admitted, relay.EndPoint, UdpRelay.JoinerRegistration, Sign("a1", RelayRole.Client, "j1", 1)));
        Assert.Equal(UdpRelay.Refused + "allocation full", Join(Sign("a1", RelayRole.Client, "j2", 1)));
        Assert.Equal(1, relay.JoinerCount);
        using var newHost = Socket();
        // No allocation "a2" exists yet, so this shows that expiry is checked for a first host
        // registration too.
        Assert.Equal(UdpRelay.Refused + "expired", RelayPeer.RegisterRaw(newHost, relay.EndPoint, UdpRelay.HostRegistration, Sign("a2", RelayRole.Host, "host", 1, expires: DateTimeOffset.UtcNow.AddSeconds(-1))));
    }

    [Fact]
    public void ARegisteredHostKeepsItsAllocationWithAnExpiredCredential()
    {
        using var hostSocket = Socket();
        var clock = new ManualClock();
        // Built without StartRelay, which sets no clock. The credential's expiry is taken from the
        // same clock, so moving it 11 minutes passes the 10-minute limit without waiting.
        using var timed = UdpRelay.Start(new RelayOptions { Key = key, Clock = clock });
        string credential = Sign("a1", RelayRole.Host, "host", 1, expires: clock.GetUtcNow().AddMinutes(10));
        Assert.Equal(UdpRelay.Accepted, RelayPeer.RegisterRaw(hostSocket, timed.EndPoint, UdpRelay.HostRegistration, credential));

        clock.Advance(TimeSpan.FromMinutes(11));

        Assert.Equal(UdpRelay.Accepted, RelayPeer.RegisterRaw(hostSocket, timed.EndPoint, UdpRelay.HostRegistration, credential));
        // The same expired credential fails from another socket, so the tolerance belongs to the
        // registered host and not to the credential.
        using var elsewhere = Socket();
        Assert.Equal(UdpRelay.Refused + "expired", RelayPeer.RegisterRaw(elsewhere, timed.EndPoint, UdpRelay.HostRegistration, credential));
    }

    [Fact]
    public void AnIdleJoinerIsDroppedAndAHostThatStopsRegisteringTakesItsJoinersAlong()
    {
        // Each relay below shortens one timeout and keeps StartRelay's default for the other,
        // which tells the two causes of a drop apart.
        var quick = TimeSpan.FromMilliseconds(400);
        using var idleRelay = StartRelay(joinerIdle: quick);
        using var host = Socket();
        using var joiner = Socket();
        RelayPeer.RegisterRaw(host, idleRelay.EndPoint, UdpRelay.HostRegistration, Sign("a1", RelayRole.Host, "host", 2));
        Assert.Equal(UdpRelay.Accepted, RelayPeer.RegisterRaw(joiner, idleRelay.EndPoint, UdpRelay.JoinerRegistration, Sign("a1", RelayRole.Client, "j1", 2)));
        RelayPeer.PollUntil(() => idleRelay.JoinerCount == 0, "the idle joiner dropped");
        Assert.Equal(1, idleRelay.AllocationCount);

        using var hostRelay = StartRelay(hostTimeout: quick);
        using var keptHost = Socket();
        using var goneHost = Socket();
        using var goneJoiner = Socket();
        RelayPeer.RegisterRaw(keptHost, hostRelay.EndPoint, UdpRelay.HostRegistration, Sign("kept", RelayRole.Host, "host", 2));
        RelayPeer.RegisterRaw(goneHost, hostRelay.EndPoint, UdpRelay.HostRegistration, Sign("gone", RelayRole.Host, "host", 2));
        RelayPeer.RegisterRaw(goneJoiner, hostRelay.EndPoint, UdpRelay.JoinerRegistration, Sign("gone", RelayRole.Client, "j1", 2));
        // Registering again on each pass keeps "kept" alive, while "gone" registered once and runs
        // out after 400 ms. Its joiner's own idle limit is 30 seconds, so the joiner goes because
        // its host did.
        RelayPeer.PollUntil(() =>
        {
            RelayPeer.RegisterRaw(keptHost, hostRelay.EndPoint, UdpRelay.HostRegistration, Sign("kept", RelayRole.Host, "host", 2));
            return hostRelay.AllocationCount == 1 && hostRelay.JoinerCount == 0;
        }, "the silent host's allocation dropped with its joiner");

        using var late = Socket();
        // Both registrations follow the poll directly: nothing refreshes "kept" any more, and it
        // would time out after 400 ms too.
        Assert.Equal(UdpRelay.Refused + "host not registered", RelayPeer.RegisterRaw(late, hostRelay.EndPoint, UdpRelay.JoinerRegistration, Sign("gone", RelayRole.Client, "j2", 2)));
        Assert.Equal(UdpRelay.Accepted, RelayPeer.RegisterRaw(late, hostRelay.EndPoint, UdpRelay.JoinerRegistration, Sign("kept", RelayRole.Client, "j2", 2)));
    }

    private UdpRelay StartRelay(TimeSpan? joinerIdle = null, TimeSpan? hostTimeout = null) => UdpRelay.Start(new RelayOptions
    {
        Key = key,
        JoinerIdleTimeout = joinerIdle ?? TimeSpan.FromSeconds(30),
        HostTimeout = hostTimeout ?? TimeSpan.FromSeconds(10),
    });

    /// <summary>
    /// Without an expiry the credential lasts ten minutes of real time, so only tests that pass one
    /// meet "expired".
    /// </summary>
    private string Sign(string allocation, RelayRole role, string connection, int max, DateTimeOffset? expires = null) =>
        RelayCredential.Sign(key, new RelayGrant(allocation, role, connection, max, expires ?? DateTimeOffset.UtcNow.AddMinutes(10)));

    /// <summary>
    /// Port 0 makes the system pick a free port, which gives sockets open together different
    /// endpoints.
    /// </summary>
    private static UdpClient Socket() => new(new IPEndPoint(IPAddress.Loopback, 0));
}
