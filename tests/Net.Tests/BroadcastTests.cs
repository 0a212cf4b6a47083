/*
 * Sends typed broadcasts between a server and its clients and checks who receives them. Each test
 * builds its own NetHarness, registers handlers that collect into lists, and steps the network
 * until a condition holds, since delivery takes time. The lists are compared only after that wait.
 */
using Net.Tests.Support;

namespace Net.Tests;

public sealed class BroadcastTests
{
    [Fact]
    public void TypedBroadcastsReachOneOrEveryAuthenticatedClientAndTheServer()
    {
        using var net = new NetHarness();
        var atServer = new List<(int, string?)>();
        net.Server.ServerManager.RegisterBroadcast<string?>((conn, text) => atServer.Add((conn.ClientId, text)));
        net.StartServer();
        var a = net.Connect("A");
        var b = net.Connect("B");
        var heardA = new List<string?>();
        var heardB = new List<string?>();
        a.ClientManager.RegisterBroadcast<string?>(heardA.Add);
        b.ClientManager.RegisterBroadcast<string?>(heardB.Add);

        // B is addressed first and then everyone, so B must hear both messages in sending order
        // and A only the second.
        net.Server.ServerManager.Broadcast<string?>(net.ServerSideOf(b), "to B");
        net.Server.ServerManager.Broadcast<string?>("to all");
        a.ClientManager.Broadcast<string?>("from A");
        net.StepUntil(() => heardA.Count == 1 && heardB.Count == 2 && atServer.Count == 1, "every broadcast");

        Assert.Equal(new[] { "to all" }, heardA);
        Assert.Equal(new[] { "to B", "to all" }, heardB);
        Assert.Equal((a.ClientManager.Connection!.ClientId, "from A"), atServer[0]);
    }

    [Fact]
    public void AnUnauthenticatedSenderReachesOnlyHandlersThatAllowIt()
    {
        using var net = new NetHarness();
        var authenticator = net.Server.GameObject.AddComponent<PasswordAuthenticator>();
        authenticator.Silent = true;
        // The harness's clock runs far ahead of the wire: on a busy machine the silent connection would otherwise
        // be dropped for not authenticating before its broadcast arrives.
        net.Server.ServerManager.AuthenticationTimeout = float.MaxValue;
        var guarded = new List<int>();
        // Registered without asking for unauthenticated senders, so the handler is guarded by
        // default.
        net.Server.ServerManager.RegisterBroadcast<int>((_, v) => guarded.Add(v));
        net.StartServer();
        var client = net.Connect("Client", waitForAuthentication: false);
        net.StepUntil(() => authenticator.NewConnections.Count == 1, "the connection waits for its judgement");

        client.ClientManager.Broadcast(5);
        // Waiting for the refusal to be counted proves that the message reached the server. An
        // empty list alone could also mean that it was still on its way.
        net.StepUntil(() => net.Server.ServerManager.Statistics.RefusedMessages == 1, "the guarded broadcast refused");

        Assert.Empty(guarded);
    }
}
