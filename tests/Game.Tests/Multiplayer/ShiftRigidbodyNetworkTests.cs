/*
 * Tests how a body's state is packed, travels from its owner through the server and is applied to
 * an observer's copy. RbStateDataTests covers the packed data alone: velocity rounding and the
 * check on poses. ShiftRigidbodyNetworkTests spawns one body owned by A and seen by B, all in one
 * process and under one OriginShiftManager. Its tests either step the room so that states travel
 * by themselves, or first call StopOwnerSending and hand states straight to B's copy, so that no
 * live state overwrites the one under test.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Game.Multiplayer;
using Net;
using Net.Objects;
using RbStateData = Game.Multiplayer.ShiftRigidbodyNetwork.RbStateData;

namespace Game.Tests.Multiplayer;

public sealed class RbStateDataTests
{
    /// <summary>
    /// Each component is multiplied by 100, cut toward zero and held within a short. So 0.019
    /// becomes 1 and arrives as 0.01, -1.239 becomes -123 and not -124, and 400 stops at 32767,
    /// which arrives as 327.67. NaN packs as 0, while the infinities go to the ends of the range.
    /// </summary>
    [Theory]
    [InlineData(400f, 32767, 327.67f)]
    [InlineData(-400f, -32768, -327.68f)]
    [InlineData(327.67f, 32767, 327.67f)]
    [InlineData(-0.004f, 0, 0f)]
    [InlineData(0.019f, 1, 0.01f)]
    [InlineData(-1.239f, -123, -1.23f)]
    [InlineData(1.23f, 123, 1.23f)]
    [InlineData(float.NaN, 0, 0f)]
    [InlineData(float.PositiveInfinity, 32767, 327.67f)]
    [InlineData(float.NegativeInfinity, -32768, -327.68f)]
    public void VelocitiesTravelAsClampedTruncatedHundredths(float component, short packed, float arrives)
    {
        var data = new RbStateData();
        data.SetVelocity(new Vector3(component, 0f, 0f));
        data.SetAngularVelocity(new Vector3(0f, component, 0f));

        Assert.Equal(packed, data.velocityX);
        Assert.Equal(packed, data.angularVelocityY);
        Assert.Equal(arrives, data.GetVelocity().X, 4);
        Assert.Equal(arrives, data.GetAngularVelocity().Y, 4);
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(0f, float.PositiveInfinity, 0f)]
    [InlineData(0f, 0f, 150_000f)]
    [InlineData(-100_001f, 0f, 0f)]
    public void APoseThatIsNotFiniteOrBeyondTheMapsReachIsNotUsable(float x, float y, float z)
    {
        Assert.False(new RbStateData { position = new Vector3(x, y, z), rotation = Quaternion.Identity }.IsUsable);
        // A pose 12800 metres out must still pass, so the limit lies between that and the 100001
        // metres refused above.
        Assert.True(new RbStateData { position = new Vector3(12800f, 40f, -9000f), rotation = Quaternion.Identity }.IsUsable);
        Assert.False(new RbStateData { position = Vector3.Zero, rotation = new Quaternion(0f, float.NaN, 0f, 1f) }.IsUsable);
        // A default quaternion is all zeros: finite, but not a rotation, so a check for finite
        // numbers alone would let it through.
        Assert.False(new RbStateData { position = Vector3.Zero, rotation = default }.IsUsable);
    }
}

/// <summary>A dedicated server, an owner A and an observer B, each with its copy of one weightless body.</summary>
public sealed class ShiftRigidbodyNetworkTests : IDisposable
{
    private readonly RoomHarness room = new();
    private readonly NetworkManager a;
    private readonly NetworkManager b;
    private readonly OriginShiftManager origin;
    private readonly NetworkObject served;

    public ShiftRigidbodyNetworkTests()
    {
        origin = new GameObject(nameof(OriginShiftManager)).AddComponent<OriginShiftManager>();
        room.StartServer();
        a = room.Connect("Ana", "uid-ana");
        b = room.Connect("Bia", "uid-bia");
        served = room.Server!.ServerManager.Spawn(RoomHarness.TestBody, new Vector3(3f, 1f, 2f), Quaternion.Identity, room.ServerSideOf(a))!;
        // Owner and Observer look the body up by id and would throw while a client has no copy
        // yet, so the constructor waits for both.
        room.StepUntil(() => a.ClientManager.Objects.ContainsKey(served.ObjectId) && b.ClientManager.Objects.ContainsKey(served.ObjectId), "both copies");
        // Kinematic, so forces and contacts leave A's copy alone and it moves just where a test
        // puts it.
        Owner.rb!.IsKinematic = true;
    }

    public void Dispose() => room.Dispose();

    private ShiftRigidbodyNetwork Owner => a.ClientManager.Objects[served.ObjectId].GetComponent<ShiftRigidbodyNetwork>()!;

    private ShiftRigidbodyNetwork Observer => b.ClientManager.Objects[served.ObjectId].GetComponent<ShiftRigidbodyNetwork>()!;

    private ShiftRigidbodyNetwork Server => served.GetComponent<ShiftRigidbodyNetwork>()!;

    [Fact]
    public void TheFirstStatePlacesTheObserversCopyAtOnceWhereverItIs()
    {
        StopOwnerSending();
        // A copy that has had no state yet, half a metre from the owner: well inside the snap distance.
        Observer._hasReceivedData = false;
        Observer.rb!.Position = new Vector3(2f, 1f, 2f);
        Owner.rb!.Position = new Vector3(2.5f, 1f, 2f);
        Owner.rb.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        Observer.UpdateRigidbodyObservers(Owner.GetLocalRigidbodyState());

        Assert.Equal(new Vector3(2.5f, 1f, 2f), Observer.rb.Position);
        // The dot product of two unit quaternions nears 1 as the rotations agree; the small margin
        // leaves room for rounding.
        Assert.True(Quaternion.Dot(Owner.rb.Rotation, Observer.rb.Rotation) > 0.9999f);
        Assert.Equal(new Vector3(2.5f, 1f, 2f), Observer.PredictionPosition);
    }

    [Fact]
    public void TheObserverFollowsTheOwnerAndTheServerNeverMovesItsOwnCopy()
    {
        room.StepUntil(() => Observer._hasReceivedData, "the first state on B");
        // Sixty moves of 0.1 metre take the owner up to 6 metres along X; the three seconds after
        // them give B's copy time to close the gap.
        for (int i = 0; i < 60; i++)
        {
            Owner.rb!.MovePosition(Owner.rb.Position + new Vector3(0.1f, 0f, 0f));
            room.Game.World.Step();
        }
        room.StepSeconds(3f);

        Assert.InRange(Vector3.Distance(Owner.rb!.Position, Observer.rb!.Position), 0f, 0.05f);
        // The server passes states on without applying them, so its copy still stands at the spawn
        // point.
        Assert.Equal(new Vector3(3f, 1f, 2f), Server.rb!.Position);
    }

    [Fact]
    public void AnObserverTakesTicksInOrderAndDropsAnOlderOne()
    {
        StopOwnerSending();
        // Read after the owner has gone quiet, so t + 10 is newer than whatever B has already
        // taken.
        uint t = Observer._lastReceivedTick;
        // Each state lies past the snap distance from the one before, so any state taken places the copy.
        Observer.UpdateRigidbodyObservers(State(t + 10, new Vector3(0f, 1f, -100f)));
        Observer.UpdateRigidbodyObservers(State(t + 12, new Vector3(0f, 1f, -50f)));
        Observer.UpdateRigidbodyObservers(State(t + 11, new Vector3(0f, 1f, 30f)));
        Assert.Equal(new Vector3(0f, 1f, -50f), Observer.rb!.Position);

        // The same tick again is taken.
        Observer.UpdateRigidbodyObservers(State(t + 12, new Vector3(0f, 1f, -20f)));
        Assert.Equal(t + 12, Observer._lastReceivedTick);
        Assert.Equal(new Vector3(0f, 1f, -20f), Observer.rb.Position);
    }

    [Fact]
    public void AnObserverWithAnotherOffsetPlacesTheBodyAtTheSameAbsolutePlace()
    {
        StopOwnerSending();
        origin.ShiftOrigin(new Vector3(-3000f, 0f, 7000f));
        Owner.rb!.Position = new Vector3(40f, 1f, -20f);
        var captured = Owner.GetLocalRigidbodyState();
        // An absolute place is the local one plus the offset: 40 - 3000 = -2960 and -20 + 7000 =
        // 6980.
        Assert.Equal(new Vector3(-2960f, 1f, 6980f), captured.position);

        // B shifts at its own moment: its zero point stands somewhere else by the time the state arrives.
        origin.ShiftOrigin(new Vector3(1200f, 0f, 4000f));
        Observer.UpdateRigidbodyObservers(captured);

        Assert.Equal(captured.position, OriginShiftManager.AbsoluteOf(Observer.rb!.Position));
        // ShiftOrigin takes the whole new offset, not a step added to the last one: -2960 - 1200 =
        // -4160 and 6980 - 4000 = 2980.
        Assert.Equal(new Vector3(-4160f, 1f, 2980f), Observer.rb.Position);
    }

    [Fact]
    public void AShiftBetweenTwoStatesLeavesTheCopyWhereItIsEvenWhenNoFurtherStateComes()
    {
        room.StepUntil(() => Observer._hasReceivedData, "the first state on B");
        room.StepSeconds(0.5f);
        StopOwnerSending();
        var before = OriginShiftManager.AbsoluteOf(Observer.rb!.Position);

        // The shift must move B's stored target along with the body. Were the target left behind,
        // the copy would drift toward it during the next three seconds, with no new state to
        // correct it.
        origin.ShiftOrigin(new Vector3(1000f, 0f, 0f));
        room.StepSeconds(3f);

        Assert.InRange(Vector3.Distance(before, OriginShiftManager.AbsoluteOf(Observer.rb.Position)), 0f, 0.01f);
    }

    [Fact]
    public void AStateThatIsNotANumberOrOutOfReachChangesNothingAndIsCounted()
    {
        StopOwnerSending();
        uint t = Observer._lastReceivedTick + 5;
        Observer.UpdateRigidbodyObservers(State(t, new Vector3(40f, 1f, 40f)));
        var placed = Observer.rb!.Position;
        var target = Observer.PredictionPosition;
        // Capturing starts after the good state, so the log count below covers the three bad ones
        // only.
        using var log = new Engine.Logging.LogCapture();

        // The bad states carry ticks newer than t, so the order check would not drop them; it is
        // the pose check that must. The last received tick staying at t shows they are refused
        // before it is stored.
        Observer.UpdateRigidbodyObservers(State(t + 1, new Vector3(float.NaN, 1f, 1f)));
        Observer.UpdateRigidbodyObservers(State(t + 2, new Vector3(1f, 1f, 5e6f)));
        var badRotation = State(t + 3, new Vector3(-40f, 1f, -40f));
        badRotation.rotation = new Quaternion(float.PositiveInfinity, 0f, 0f, 1f);
        Observer.UpdateRigidbodyObservers(badRotation);
        room.StepSeconds(0.2f);

        Assert.Equal(new Vector3(40f, 1f, 40f), placed);
        Assert.Equal(placed, Observer.rb.Position);
        Assert.Equal(target, Observer.PredictionPosition);
        Assert.Equal(t, Observer._lastReceivedTick);
        Assert.Equal(3, Observer.RejectedStates);
        // Three states are refused but one line is logged, so a stream of bad states does not
        // flood the log.
        Assert.Equal(1, log.Count("[ShiftRigidbodyNetwork] Estado inválido descartado"));
    }

    [Fact]
    public void WithAnIntervalOfThreeTheOwnerSendsEveryThirdTick()
    {
        StopOwnerSending();
        Owner.intervalTicks = 3;
        var received = new List<uint>();
        room.StepUntil(() =>
        {
            // The predicate runs many times per state, so a tick is added only when it differs
            // from the last one noted.
            if (received.Count == 0 || Server.currentData.tick != received[^1]) received.Add(Server.currentData.tick);
            return received.Count >= 6;
        }, "six states on the server");

        // The first entry may be a state from before the interval was changed, so the gap after it
        // is skipped. Six ticks leave four gaps to compare.
        var gaps = received.Skip(1).Zip(received.Skip(2), (x, y) => y - x).ToList();
        Assert.All(gaps, gap => Assert.Equal(3u, gap));
    }

    /// <summary>
    /// The wait at the end lets states already under way arrive; otherwise one could land on top of
    /// a state the test hands over itself.
    /// </summary>
    private void StopOwnerSending()
    {
        Owner.intervalTicks = int.MaxValue;
        Owner._intervalsRemaining = -1;
        room.StepSeconds(0.2f);
    }

    /// <summary>
    /// The velocities stay zero, so the state describes a body at rest.
    /// </summary>
    private static RbStateData State(uint tick, Vector3 position) => new() { tick = tick, position = position, rotation = Quaternion.Identity };
}
