/*
 * Checks remote calls on a spawned Probe object: who may send them, which peers run them, and what
 * is replayed or refused. Most tests start a server, connect clients, spawn a probe and wait until
 * each client involved has its own copy, because a call needs that copy at the receiving end. A
 * later call often serves as a marker: once it has arrived, the lists are checked for what came
 * before it. The last test starts no connection at all.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Maths;
using Net.Tests.Support;

namespace Net.Tests;

public sealed class CallTests
{
    [Fact]
    public void AnOwnersServerCallIsAppliedAndANonOwnersIsRefused()
    {
        using var net = new NetHarness(t => t.AddProbeTemplate());
        net.StartServer();
        var a = net.Connect("A");
        var b = net.Connect("B");
        var probe = net.SpawnProbe(net.ServerSideOf(a));
        int id = probe.ObjectId;
        net.StepUntil(() => a.CopyOf(id) is not null && b.CopyOf(id) is not null, "spawned on both");
        var copyA = a.CopyOf(id)!;
        var copyB = b.CopyOf(id)!;
        using var log = new LogCapture();

        copyA.SetScore.Send(42);
        copyB.SetScore.Send(99);
        // Send is stopped on B itself with the NotOwner warning. SendUnchecked skips that check,
        // so the value reaches the server, which must refuse it on its own; hence one warning and
        // one refused message.
        copyB.SetScore.SendUnchecked(99);
        // Shout is open to clients that do not own the probe. Sent after the refused call, it
        // shows that the server has already dealt with that one.
        copyB.Shout.Send("after");
        net.StepUntil(() => probe.Shouts.Count == 1, "B's later call arrived");
        net.StepUntil(() => copyB.Score.Value == 42, "B sees A's score");

        Assert.Equal(42, probe.Score.Value);
        Assert.Equal(new[] { ("after", copyB.LocalConnection!.ClientId) }, probe.Shouts);
        Assert.Equal(1, log.Count(NetworkWarnings.NotOwner));
        Assert.Equal(1, net.Server.ServerManager.Statistics.RefusedMessages);
        Assert.True(log.Contains("is for its owner only"));
    }

    [Fact]
    public void ObserverAndTargetCallsReachTheRightPeers()
    {
        using var net = new NetHarness(t => t.AddProbeTemplate());
        net.StartServer();
        var a = net.Connect("A");
        var b = net.Connect("B");
        var probe = net.SpawnProbe(net.ServerSideOf(a));
        int id = probe.ObjectId;
        net.StepUntil(() => a.CopyOf(id) is not null && b.CopyOf(id) is not null, "spawned on both");
        var copyA = a.CopyOf(id)!;
        var copyB = b.CopyOf(id)!;

        probe.Announce.Send("hello");
        probe.AnnounceNotToOwner.Send();
        // Only B is addressed, and the call before it leaves out the owner A, so A hears just the
        // two plain announcements. The server's own probe hears none of them.
        probe.Whisper.Send(net.ServerSideOf(b), ("psst", 3));
        probe.Announce.Send("done");
        net.StepUntil(() => copyA.Heard.Contains("done") && copyB.Heard.Contains("done"), "the last call everywhere");

        Assert.Equal(new[] { "hello", "done" }, copyA.Heard);
        Assert.Equal(new[] { "hello", "not to owner", "whisper psst 3", "done" }, copyB.Heard);
        Assert.Empty(probe.Heard);
    }

    [Fact]
    public void ABufferedCallIsReplayedOnceToALateObserver()
    {
        using var net = new NetHarness(t => t.AddProbeTemplate());
        net.StartServer();
        var probe = net.SpawnProbe(null);
        // Both calls are made before any client is connected. Only the latest is kept, so a late
        // observer gets "buffered 2" and never "buffered 1".
        probe.AnnounceLast.Send(1);
        probe.AnnounceLast.Send(2);

        var late = net.Connect("Late");
        net.StepUntil(() => late.CopyOf(probe.ObjectId)?.Heard.Count > 0, "the replay");
        // Gives a second replay the chance to show up: the final list must hold the buffered call
        // once, ahead of this one.
        probe.Announce.Send("done");
        net.StepUntil(() => late.CopyOf(probe.ObjectId)!.Heard.Contains("done"), "a later call");

        Assert.Equal(new[] { "buffered 2", "done" }, late.CopyOf(probe.ObjectId)!.Heard);
    }

    [Fact]
    public void AnUnreliableCallWithSeveralArgumentsCarriesThemInOrder()
    {
        using var net = new NetHarness(t => t.AddProbeTemplate());
        net.StartServer();
        var a = net.Connect("A");
        var probe = net.SpawnProbe(net.ServerSideOf(a));
        net.StepUntil(() => a.CopyOf(probe.ObjectId) is not null, "spawned on A");
        var rotation = QuaternionEx.Euler(10, 20, 30);

        a.CopyOf(probe.ObjectId)!.Move.Send((new Vector3(5, 6, 7), rotation));
        net.StepUntil(() => probe.Moves.Count > 0, "the move");

        var (position, received) = probe.Moves[0];
        Assert.Equal(new Vector3(5, 6, 7), position);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. The tolerance leaves room for rounding on the way.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, received)) > 0.9999f);
    }

    [Fact]
    public void CallsWhereTheirSideIsNotActiveAreNotSentAndSayWhy()
    {
        using var net = new NetHarness(t => t.AddProbeTemplate());
        // Instantiated directly from the template, with neither server nor client started.
        // SetScore needs an active client, while Announce and Despawn need an active server, which
        // makes one warning and two.
        var loose = Engine.Objects.EngineObject.Instantiate(net.Templates.Get("Probe")!).GetComponent<Probe>()!;
        using var log = new LogCapture();

        loose.SetScore.Send(1);
        loose.Announce.Send("nobody");
        loose.Despawn();

        Assert.Equal(1, log.Count(NetworkWarnings.ClientNotActive));
        Assert.Equal(2, log.Count(NetworkWarnings.ServerNotActive));
    }
}
