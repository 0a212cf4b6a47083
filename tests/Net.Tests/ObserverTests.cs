/*
 * Checks that observer conditions decide which connections hold a copy of an object. AllowList
 * reads a set that the test keeps and edits, so its answer changes without touching the object. A
 * timed condition is evaluated again as the harness steps, while an untimed one takes effect after
 * RebuildObservers.
 */
using Net.Connections;
using Net.Objects;
using Net.Tests.Support;

namespace Net.Tests;

public sealed class ObserverTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AConditionHidesAnObjectFromAConnectionAndShowsItAgain(bool timed)
    {
        using var net = new NetHarness(t => t.AddProbeTemplate());
        net.StartServer();
        var a = net.Connect("A");
        var b = net.Connect("B");
        var allowed = new HashSet<int> { a.ClientManager.Connection!.ClientId };
        var guarded = net.SpawnProbe(null, p => p.NetworkObject!.AddObserverCondition(new AllowList(allowed, timed)));
        var open = net.SpawnProbe(null);
        // The open object was spawned after the guarded one, so once B has it, a missing guarded
        // copy means hidden and not just late.
        net.StepUntil(() => b.CopyOf(open.ObjectId) is not null && a.CopyOf(guarded.ObjectId) is not null, "the open object on B");
        Assert.Null(b.CopyOf(guarded.ObjectId));

        // B has no copy at this moment, so the 5 it shows later must come with the spawn and not
        // from a change message.
        guarded.Score.Value = 5;
        allowed.Add(b.ClientManager.Connection!.ClientId);
        if (!timed) guarded.NetworkObject!.RebuildObservers();
        net.StepUntil(() => b.CopyOf(guarded.ObjectId) is not null, "shown to B");
        var shown = b.CopyOf(guarded.ObjectId)!;
        Assert.Equal(5, shown.Score.Value);

        allowed.Remove(b.ClientManager.Connection!.ClientId);
        if (!timed) guarded.NetworkObject!.RebuildObservers();
        net.StepUntil(() => b.CopyOf(guarded.ObjectId) is null, "hidden from B again");
        // StopClient is last but one because a further callback follows it when a client's copy
        // goes away.
        Assert.Equal("StopClient", shown.Callbacks[^2]);
        Assert.NotNull(a.CopyOf(guarded.ObjectId));
    }

    [Fact]
    public void TheOwnerAlwaysObservesItsOwnObject()
    {
        using var net = new NetHarness(t => t.AddProbeTemplate());
        net.StartServer();
        var a = net.Connect("A");
        // The empty set refuses every connection, so A can get a copy only because it is the
        // owner.
        var probe = net.SpawnProbe(net.ServerSideOf(a), p => p.NetworkObject!.AddObserverCondition(new AllowList(new HashSet<int>(), timed: false)));

        net.StepUntil(() => a.CopyOf(probe.ObjectId) is not null, "the owner's copy");
    }

    private sealed class AllowList(HashSet<int> allowed, bool timed) : ObserverCondition
    {
        public override bool IsTimed => timed;

        public override bool ConditionMet(NetworkConnection connection) => allowed.Contains(connection.ClientId);
    }
}
