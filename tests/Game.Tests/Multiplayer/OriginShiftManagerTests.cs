/*
 * Tests the floating origin: once the followed object is far enough away, the manager moves its
 * offset and tells each registered listener the delta. Most tests call CheckShiftOrigin or
 * ShiftOrigin directly, and one steps the world to exercise the timing. An absolute position is
 * the local one plus the current offset. Listeners write their name and delta to one shared list,
 * which shows both who was moved and in what order.
 */
using System.Numerics;
using Engine.Objects;
using Game.Multiplayer;

namespace Game.Tests.Multiplayer;

public sealed class OriginShiftManagerTests : IDisposable
{
    private readonly GameTestWorld game = new();
    private readonly OriginShiftManager manager;
    /// <summary>
    /// Followed but never registered as a listener, so a shift leaves it where it is and tests must
    /// move it themselves.
    /// </summary>
    private readonly GameObject followed = new("Own truck");
    private readonly List<(string Who, Vector3 Delta)> shifts = new();

    public OriginShiftManagerTests()
    {
        manager = new GameObject(nameof(OriginShiftManager)).AddComponent<OriginShiftManager>();
        manager.playerToFollow = followed;
        // Lets the new manager start before any test relies on it.
        game.World.Step();
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(1000f, false)]
    [InlineData(1000.01f, true)]
    [InlineData(1500f, true)]
    public void TheOriginMovesOnlyOnceTheFollowedObjectIsStrictlyBeyondTheThreshold(float distance, bool shifts)
    {
        // Diagonal, so it is the length that counts and not one axis.
        var local = Vector3.Normalize(new Vector3(3f, 0f, 4f)) * distance;
        followed.Transform.Position = local;

        manager.CheckShiftOrigin();

        // A shift takes over the whole local position: at 1500 the offset becomes (900, 0, 1200).
        // At exactly 1000, which is (600, 0, 800), it stays zero.
        Assert.Equal(shifts ? local : Vector3.Zero, manager.currentOffset);
    }

    [Fact]
    public void AShiftMovesEveryListenerByTheSameDeltaInTheOrderTheyRegistered()
    {
        manager.Register(new Listener("a", shifts));
        var b = new Listener("b", shifts);
        manager.Register(b);
        manager.Register(new Listener("c", shifts));
        // Registering b again must neither call it twice nor move it behind c.
        manager.Register(b);
        followed.Transform.Position = new Vector3(1200f, 5f, -300f);
        Vector3? raised = null;
        manager.OnOriginShifted += d => raised = d;

        manager.CheckShiftOrigin();
        // ShiftOrigin takes the new offset, not a delta. Going from (1200, 0, -300) to (1210, 0,
        // -300) hands the listeners (10, 0, 0).
        manager.ShiftOrigin(manager.currentOffset + new Vector3(10f, 0f, 0f));

        // The origin moves across the ground only: heights stay as they are.
        var first = new Vector3(1200f, 0f, -300f);
        Assert.Equal(new[] { ("a", first), ("b", first), ("c", first), ("a", Vector3.UnitX * 10f), ("b", Vector3.UnitX * 10f), ("c", Vector3.UnitX * 10f) }, shifts);
        Assert.Equal(first + Vector3.UnitX * 10f, manager.currentOffset);
        // The handler overwrites its value on each shift, so this is the delta of the second one.
        Assert.Equal(Vector3.UnitX * 10f, raised);
    }

    [Fact]
    public void AnUnregisteredListenerIsNotMovedAndUnregisteringAStrangerChangesNothing()
    {
        var a = new Listener("a", shifts);
        manager.Register(a);
        manager.Register(new Listener("b", shifts));
        manager.Unregister(a);
        manager.Unregister(new Listener("never listed", shifts));

        manager.ShiftOrigin(new Vector3(0f, 0f, 2000f));

        Assert.Equal(new[] { ("b", new Vector3(0f, 0f, 2000f)) }, shifts);
    }

    [Fact]
    public void AfterAShiftTheNextOneWaitsForASecondOfFrameTime()
    {
        followed.Transform.Position = new Vector3(1100f, 0f, 0f);
        // The object stays at 1100 after the shift, so a second shift within this time would have
        // made the offset 2200.
        game.World.StepSeconds(1.1f);
        Assert.Equal(new Vector3(1100f, 0f, 0f), manager.currentOffset);

        // The followed object is no listener here: put it past the threshold again by hand.
        followed.Transform.Position = new Vector3(0f, 0f, 1100f);
        game.World.StepSeconds(0.9f);
        // The object is past the threshold again, yet the pause since the last shift still holds
        // the origin back.
        Assert.Equal(new Vector3(1100f, 0f, 0f), manager.currentOffset);

        game.World.StepSeconds(0.2f);
        // The new shift adds to the old offset: (1100, 0, 0) plus (0, 0, 1100).
        Assert.Equal(new Vector3(1100f, 0f, 1100f), manager.currentOffset);
    }

    [Fact]
    public void AbsoluteAndLocalConvertThroughTheCurrentOffset()
    {
        // An offset given directly keeps its height; only the follow check leaves height out.
        // Local is absolute minus offset: 12010 - 12000 = 10, 4 - 3 = 1 and -7990 + 8000 = 10.
        manager.ShiftOrigin(new Vector3(12000f, 3f, -8000f));
        var absolute = new Vector3(12010f, 4f, -7990f);

        Assert.Equal(new Vector3(10f, 1f, 10f), OriginShiftManager.LocalOf(absolute));
        Assert.Equal(absolute, OriginShiftManager.AbsoluteOf(new Vector3(10f, 1f, 10f)));
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheInstanceIsClearedWhenTheManagerGoesAway()
    {
        var second = new GameObject("Second").AddComponent<OriginShiftManager>();
        game.World.Step();
        // The manager that came first keeps the instance, and the later one is destroyed.
        Assert.Same(manager, OriginShiftManager.Instance);
        Assert.False(second.IsAlive());

        EngineObject.Destroy(manager.GameObject);
        game.World.Step();

        Assert.Null(OriginShiftManager.Instance);
        // With no manager the conversion returns its input, so callers need not check for an
        // instance first.
        Assert.Equal(new Vector3(5f, 0f, 0f), OriginShiftManager.LocalOf(new Vector3(5f, 0f, 0f)));
    }

    [Fact]
    public void AStaticObjectAuthoredAtAbsoluteCoordinatesLandsInTheLocalFrameAndFollowsShiftsWhileEnabled()
    {
        // The origin is moved before the post exists, so the post has to correct its own position
        // on start: 5020 - 5000 = 20.
        manager.ShiftOrigin(new Vector3(5000f, 0f, 0f));
        var post = new GameObject("Post");
        post.Transform.Position = new Vector3(5020f, 1f, 0f);
        var shift = post.AddComponent<ShiftStaticObject>();
        game.World.Step();
        Assert.Equal(new Vector3(20f, 1f, 0f), post.Transform.Position);
        Assert.True(shift.registered);

        manager.ShiftOrigin(new Vector3(6000f, 0f, 0f));
        // The offset grew by 1000, so the post moves back by as much: 20 - 1000 = -980.
        Assert.Equal(new Vector3(-980f, 1f, 0f), post.Transform.Position);

        post.SetActive(false);
        // While disabled the post misses this shift, and enabling it again does not make up for
        // it: it stays at -980.
        manager.ShiftOrigin(new Vector3(5000f, 0f, 0f));
        post.SetActive(true);
        Assert.Equal(new Vector3(-980f, 1f, 0f), post.Transform.Position);
        manager.ShiftOrigin(new Vector3(4000f, 0f, 0f));
        // Registered again, it follows the next shift: the delta is -1000, so -980 + 1000 = 20.
        Assert.Equal(new Vector3(20f, 1f, 0f), post.Transform.Position);
    }

    [Fact]
    public void ADestroyedListenerThatNeverUnregisteredIsDroppedAndOneThatThrowsDoesNotStopTheOthers()
    {
        var gone = new GameObject("Gone").AddComponent<RecordingComponent>();
        manager.Register(gone);
        manager.Register(new Throwing());
        manager.Register(new Listener("after", shifts));
        // Destroyed at once and without unregistering, so the manager still lists it when the
        // shift begins.
        EngineObject.DestroyImmediate(gone.GameObject);
        using var log = new Engine.Logging.LogCapture();

        manager.ShiftOrigin(new Vector3(1f, 0f, 0f));

        Assert.Equal(new[] { ("after", Vector3.UnitX) }, shifts);
        Assert.Equal(0, gone.Calls);
        // The shift must also remove the dead entry from the list, not merely skip it.
        Assert.DoesNotContain(manager.registeredObjects, o => ReferenceEquals(o, gone));
        Assert.True(log.Contains("listener broke"));
    }

    private sealed class Listener(string name, List<(string, Vector3)> calls) : IOriginShift
    {
        public void ApplyOriginShift(Vector3 delta) => calls.Add((name, delta));
    }

    private sealed class Throwing : IOriginShift
    {
        public void ApplyOriginShift(Vector3 delta) => throw new InvalidOperationException("listener broke");
    }

    /// <summary>
    /// Both a component and a listener, so it can be destroyed while registered, which the plain
    /// Listener cannot.
    /// </summary>
    private sealed class RecordingComponent : Component, IOriginShift
    {
        public int Calls { get; private set; }

        public void ApplyOriginShift(Vector3 delta) => Calls++;
    }
}
