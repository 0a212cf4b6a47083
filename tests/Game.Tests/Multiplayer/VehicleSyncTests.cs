/*
 * Follows a truck's state from its owner through a dedicated server to an observer, all in one
 * simulated room that the tests step by hand. The constructor joins both clients, spawns the truck
 * and waits for the first state on B, so each test starts with a tick it can count from. Tests
 * that need known ticks and positions first silence the owner with StopOwnerSending, then feed
 * states made by State through OnServer.RelayState (server to observers) or Owner.SendState (the
 * whole way). The outcome is read from the observer's body, its prediction target, its last tick
 * and its count of dropped states.
 */
using System.Numerics;
using Engine.Objects;
using Game.Multiplayer;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Input;
using Kits.VehiclePhysics.Wheels;
using Net;
using Net.Objects;
using RigidbodyState = Game.Multiplayer.MultiplayerVehicle.RigidbodyState;

namespace Game.Tests.Multiplayer;

/// <summary>A dedicated server, the truck's owner A and an observer B.</summary>
public sealed class VehicleSyncTests : IDisposable
{
    private readonly VehicleSyncRoom room = new();
    private readonly NetworkManager a;
    private readonly NetworkManager b;
    private readonly NetworkObject truck;

    public VehicleSyncTests()
    {
        a = room.Join("Ana");
        b = room.Join("Bia");
        truck = room.Spawn(VehicleSyncRoom.Truck, a, new Vector3(0f, 0.1f, 0f), b);
        room.Room.StepUntil(() => Observer.HasReceivedData, "the first state on B");
    }

    public void Dispose() => room.Dispose();

    private MultiplayerVehicle Owner => VehicleSyncRoom.CopyOf<MultiplayerVehicle>(truck, a);

    private MultiplayerVehicle Observer => VehicleSyncRoom.CopyOf<MultiplayerVehicle>(truck, b);

    /// <summary>
    /// The spawned object is the server's own, so its component is read directly; the clients'
    /// copies have to be looked up through their managers.
    /// </summary>
    private MultiplayerVehicle OnServer => truck.GetComponent<MultiplayerVehicle>()!;

    private static Engine.Physics.Rigidbody Body(MultiplayerVehicle v) => v.VehicleController!.Rigidbody!;

    [Fact]
    public void TheOwnersTruckFollowsOnTheObserverAndALaterJoinerGetsTheLastStateAtOnce()
    {
        Assert.True(Observer.VehicleController!.IsMultiplayerRemote);
        Assert.False(Owner.VehicleController!.IsMultiplayerRemote);
        var start = Body(OnServer).Position;
        for (int i = 0; i < 90; i++)
        {
            // 90 steps of 0.1 m make about 9 m; the check below asks for more than 6 m, which
            // leaves room for what physics takes back.
            Body(Owner).MovePosition(Body(Owner).Position + new Vector3(0f, 0f, 0.1f));
            room.Room.Game.World.Step();
        }
        room.Room.StepSeconds(1.5f);
        Assert.True(Body(Owner).Position.Z > 6f, $"the owner moved to {Body(Owner).Position}");
        Assert.InRange(Across(Body(Owner).Position, Body(Observer).Position), 0f, 0.3f);
        // The server keeps the states to relay but never moves its own (frozen) copy with them.
        Assert.Equal(start, Body(OnServer).Position);
        Assert.Equal(Body(Owner).Position.Z, OnServer.currentRigidbodyData.Position.Z, 1);

        // From here the owner sends nothing: a later joiner can only have the buffered last state.
        Owner.intervalTicks = int.MaxValue;
        // Gives states already on their way time to land, so the server's held state has settled
        // before the later joiner connects.
        room.Room.StepSeconds(0.3f);
        var late = room.Join("Caio");
        var seen = room.WaitForCopy<MultiplayerVehicle>(truck, late);
        room.Room.StepUntil(() => seen.HasReceivedData, "the buffered state on the later joiner");
        Assert.InRange(Across(OnServer.currentRigidbodyData.Position, Body(seen).Position), 0f, 0.3f);
    }

    [Fact]
    public void ADedicatedServersCopyIsFrozenWithItsWheelsAndEngineSoundOff()
    {
        var body = Body(OnServer);
        Assert.True(body.IsKinematic);
        Assert.False(OnServer.VehicleController!.Enabled);
        // Inactive objects must be included: the wheels are expected to be off, and a search that
        // skipped them would give Assert.All an empty list, which passes.
        Assert.All(truck.GetComponentsInChildren<WheelController>(includeInactive: true), w => Assert.False(w.GameObject.ActiveSelf));
        // The sound sits on the truck itself: it goes quiet, the truck (its coupling, its paint) stays.
        Assert.False(truck.GetComponent<Game.Vehicles.Sounds.VehicleEngineSound>()!.Enabled);
        Assert.True(truck.GameObject.ActiveInHierarchy);
        Assert.False(Body(Observer).IsKinematic);
    }

    [Theory]
    // distance from the target (m), placed at once
    [InlineData(6f, true)]
    [InlineData(5f, false)]
    public void ACopyFarFromItsTargetIsPlacedOnItAndACloseOneBlends(float distance, bool placed)
    {
        StopOwnerSending();
        var body = Body(Observer);
        body.Velocity = Vector3.Zero;
        var target = body.Position;
        // Kinematic, so gravity and the wheels cannot move the body and the distance left comes
        // from the sync alone.
        body.IsKinematic = true;
        body.Position = target + new Vector3(distance, 0f, 0f);
        // Well ahead of any state the owner sent before it stopped, so one still on its way cannot arrive later and
        // replace it (a standing state: its age moves nothing).
        OnServer.RelayState(State(Observer.LastReceivedTick + 30, target), default);
        // Exact equality works because the state has no velocity, so nothing is added to the
        // target for its age.
        room.Room.StepUntil(() => Observer.LastReceivedTick > 0 && Observer.PredictionPosition == target, "the state on B");
        room.Room.Game.World.Step();

        float left = Vector3.Distance(body.Position, target);
        if (placed) Assert.InRange(left, 0f, 0.3f);
        else Assert.InRange(left, distance * 0.75f, distance * 0.99f);
    }

    [Fact]
    public void AnObserverDropsAnOlderTickTakesAnEqualOneAndIgnoresAStateBeyondTheMap()
    {
        StopOwnerSending();
        uint t = Observer.LastReceivedTick;
        // Traced: t+10 is taken, t+12 is taken, t+11 is older and dropped, and the second t+12 is
        // equal and taken. That leaves z = 90 and one drop; z = 120 would mean the older state got
        // in, z = 80 that the equal one was refused.
        foreach (var (tick, z) in new[] { (t + 10, 40f), (t + 12, 80f), (t + 11, 120f), (t + 12, 90f) })
        {
            OnServer.RelayState(State(tick, new Vector3(0f, 0.5f, z)), default);
            // Lets each state arrive before the next is relayed, so the order on B is the order of
            // the list.
            room.Room.StepSeconds(0.1f);
        }
        Assert.True(Observer.LastReceivedTick == t + 12 && Math.Abs(Observer.PredictionPosition.Z - 90f) < 0.1f && Observer.DroppedStates == 1,
            $"tick {Observer.LastReceivedTick - t} past the first, target {Observer.PredictionPosition}, {Observer.DroppedStates} dropped, server relayed {OnServer.currentRigidbodyData.tick - t}");

        var before = Body(Observer).Position;
        // The tick is newer than the last one taken, so only the position can be the reason for
        // the drop. The last tick must stay at t+12, or later valid states below t+20 would be
        // refused.
        OnServer.RelayState(State(t + 20, new Vector3(0f, 0.5f, 2_000_000f)), default);
        room.Room.StepSeconds(0.2f);
        Assert.Equal(2, Observer.DroppedStates);
        Assert.Equal(t + 12, Observer.LastReceivedTick);
        Assert.InRange(Vector3.Distance(before, Body(Observer).Position), 0f, 0.5f);
    }

    [Fact]
    public void TheServerNeverRelaysAStateOlderThanTheOneItHolds()
    {
        StopOwnerSending();
        uint t = OnServer.currentRigidbodyData.tick;
        Owner.SendState(State(t + 20, new Vector3(0f, 0.5f, 30f)), default);
        // The server must hold t+20 before t+15 is sent, otherwise the second state would not be
        // older than anything.
        room.Room.StepUntil(() => OnServer.currentRigidbodyData.tick == t + 20, "the newer state on the server");
        Owner.SendState(State(t + 15, new Vector3(0f, 0.5f, 60f)), default);
        room.Room.StepSeconds(0.3f);

        Assert.Equal(t + 20, OnServer.currentRigidbodyData.tick);
        Assert.Equal(1, OnServer.DroppedStates);
        Assert.Equal(30f, Observer.PredictionPosition.Z, 0);
    }

    [Fact]
    public void AStateWithANaNIsDroppedOnTheWayAndTheServerKeepsRelaying()
    {
        var served = OnServer.currentRigidbodyData;
        // The owner keeps sending in this test. Tick 9999 is far ahead, so if the server held this
        // state it would treat the owner's following ticks as older and stop relaying; the wait
        // for a newer tick on B shows that it goes on.
        Owner.SendState(State(9999, new Vector3(float.NaN, 0f, 0f)), default);
        room.Room.StepSeconds(0.3f);
        Assert.True(float.IsFinite(OnServer.currentRigidbodyData.Position.X));
        Assert.NotEqual(9999u, OnServer.currentRigidbodyData.tick);

        uint before = Observer.LastReceivedTick;
        room.Room.StepUntil(() => Observer.LastReceivedTick > before, "the next state on B");
        Assert.NotSame(served, OnServer.currentRigidbodyData);
    }

    [Fact]
    public void AStateFromSomeoneWhoDoesNotOwnTheTruckIsRefusedOnBothEnds()
    {
        Observer.SendState(State(99_999, new Vector3(0f, 0.5f, 300f)), default);
        // Checked before the room is stepped, so the warning comes from the sending side; the
        // server's tick below covers the other end.
        Assert.True(room.Room.Log.Contains(NetworkWarnings.NotOwner));
        room.Room.StepSeconds(0.3f);
        Assert.NotEqual(99_999u, OnServer.currentRigidbodyData.tick);
        Assert.InRange(Body(Observer).Position.Z, -1f, 1f);
    }

    [Fact]
    public void AnObserverWithAnotherOriginPlacesTheTruckAtTheSameAbsolutePlaceAndAShiftBetweenStatesLeavesItThere()
    {
        StopOwnerSending();
        var origin = new GameObject(nameof(OriginShiftManager)).AddComponent<OriginShiftManager>();
        room.Room.Game.World.Step();
        // Only B's copy is registered, so the shifts move that copy and leave the owner's and the
        // server's where they are.
        origin.Register(Observer);
        origin.ShiftOrigin(new Vector3(2000f, 0f, 0f));
        Assert.Equal(-2000f, Body(Observer).Position.X, 0);

        // States carry absolute positions: 2500 less the origin at 2000 gives local x = 500.
        OnServer.RelayState(State(Observer.LastReceivedTick + 1, new Vector3(2500f, 0.5f, 0f), velocity: new Vector3(0f, 0f, 10f)), default);
        room.Room.StepUntil(() => Math.Abs(Body(Observer).Position.X - 500f) < 0.5f, "the copy at local x = 500 on B");

        // Half a second of the copy going its way, then the origin moves by a kilometre under it.
        room.Room.StepSeconds(0.5f);
        var beforeShift = Body(Observer).Position;
        var targetBefore = Observer.PredictionPosition;
        // The argument is the new origin, not a step: going from 2000 to 3000 moves local
        // positions by -1000, from 500 to -500. Body and target must move together, or the copy
        // would be drawn a kilometre away from its place.
        origin.ShiftOrigin(new Vector3(3000f, 0f, 0f));
        Assert.Equal(beforeShift.X - 1000f, Body(Observer).Position.X, 2);
        Assert.Equal(targetBefore.X - 1000f, Observer.PredictionPosition.X, 2);
        room.Room.StepSeconds(0.5f);
        Assert.InRange(Body(Observer).Position.X, -501f, -499f);
        // 10 m/s for half a second is about 5 m, so the copy kept going along Z across the shift.
        Assert.InRange(Body(Observer).Position.Z - beforeShift.Z, 2f, 8f);
    }

    [Fact]
    public void AStatesVelocityCarriesTheTargetAheadByTheTicksSinceTheOwnerCapturedIt()
    {
        StopOwnerSending();
        room.Room.StepSeconds(0.2f);
        var at = Body(Observer).Position;
        // Newer than the last state taken, yet captured some ticks ago on the owner's clock.
        uint captured = Observer.LastReceivedTick + 1;
        // Makes sure the state is old enough for its age to show, and keeps the unsigned
        // subtraction below from wrapping. At 30 ticks a second, for example, 6 ticks at 10 m/s
        // are 2 m, well beyond the 0.4 m tolerance.
        Assert.True(b.TimeManager.Tick >= captured + 6);
        OnServer.RelayState(State(captured, at, velocity: new Vector3(0f, 0f, 10f)), default);
        room.Room.StepUntil(() => Observer.LastReceivedTick == captured, "the state on B");

        // Within a tick's travel either way: the state may have been taken a tick before this frame's last one, and
        // a physics step may have moved the target on since.
        float expected = 10f * (b.TimeManager.Tick - captured) / b.TimeManager.TickRate;
        Assert.InRange(Observer.PredictionPosition.Z - at.Z, expected - 0.4f, expected + 0.4f);
    }

    [Fact]
    public void AfterTwoSecondsWithoutAStateTheCopyStopsExtrapolating()
    {
        StopOwnerSending();
        OnServer.RelayState(State(Observer.LastReceivedTick + 1, Body(Observer).Position, velocity: new Vector3(0f, 0f, 5f)), default);
        room.Room.StepUntil(() => Observer.PredictionVelocity.Z > 4f, "the moving state on B");
        // The velocity is read at about 1.5 s and again at about 2.5 s after the state, on either
        // side of the two-second limit.
        room.Room.StepSeconds(1.5f);
        Assert.Equal(5f, Observer.PredictionVelocity.Z);
        room.Room.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, Observer.PredictionVelocity);
        var target = Observer.PredictionPosition;
        room.Room.StepSeconds(1f);
        Assert.Equal(target, Observer.PredictionPosition);
    }

    [Fact]
    public void TheOwnersLightsBlinkerHornAndEngineDriveTheObserversCopy()
    {
        var owner = Owner.VehicleController!;
        var seen = Observer.VehicleController!;
        using var horn = new HornHeld();
        owner.Lights.LowBeamLights.Toggle();
        owner.Lights.ToggleLeftBlinker();
        owner.Powertrain.Engine.StartEngine();
        room.Room.StepUntil(() => seen.Lights.GetIntState() == owner.Lights.GetIntState() && seen.Input.States.Horn, "the lights and the horn on B");
        Assert.True(seen.Lights.LeftBlinkerActive);
        Assert.True(seen.Lights.LowBeamLights.On);
        room.Room.StepUntil(() => seen.Powertrain.Engine.IsRunning, "the running engine on B");

        // Released by hand in the middle of the test to see the horn go off on B; the using
        // declaration disposes it again at the end.
        horn.Dispose();
        owner.Lights.ToggleLeftBlinker();
        room.Room.StepUntil(() => !seen.Input.States.Horn && !seen.Lights.LeftBlinkerActive, "the horn and blinker off on B");
    }

    /// <summary>Distance over the ground: the copies settle on their wheels each in their own way.</summary>
    private static float Across(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// Stretches the owner's send interval until it no longer sends, then steps 0.2 s so that
    /// states under way can land. Call it before reading a tick to count from, since an owner still
    /// sending would move that tick on.
    /// </summary>
    private void StopOwnerSending()
    {
        Owner.intervalTicks = int.MaxValue;
        room.Room.StepSeconds(0.2f);
    }

    /// <summary>
    /// Without a velocity this is a standing state, whose target stays at the given position
    /// however old the tick is.
    /// </summary>
    private static RigidbodyState State(uint tick, Vector3 position, Vector3 velocity = default) => new()
    {
        tick = tick,
        Position = position,
        Rotation = Quaternion.Identity,
        LinearVelocity = velocity,
    };

    /// <summary>Holds the horn of every local vehicle while it lives.</summary>
    private sealed class HornHeld : IDisposable
    {
        private readonly GameObject holder = new("horn");

        public HornHeld() => holder.AddComponent<HornProvider>();

        public void Dispose()
        {
            // Dispose can run twice, so the holder is destroyed only while it is still alive.
            if (holder.IsAlive()) EngineObject.DestroyImmediate(holder);
        }
    }

    private sealed class HornProvider : VehicleInputProvider
    {
        public override bool Horn() => true;
    }
}
