/*
 * Runs ParkingManager against a built truck and reads back its state, the zone's visual and the
 * parked callback. The constructor's order matters: ground, truck, two steps, the binding to the
 * player controller, and last the manager under test. Tests place a zone relative to TruckAt,
 * start a check through StartParking or EnableParking, and step GameUi before they read the state.
 * The engine is off unless a test calls RunEngine.
 */
using System.Numerics;
using Engine.Objects;
using Game.Core;
using Game.Freight;
using Game.Tests.Interface;
using Game.Tests.Vehicles;
using Game.Vehicles;
using Game.Vehicles.Hud;
using Kits.VehiclePhysics;
using State = Game.Freight.ParkingManager.ParkingState;

namespace Game.Tests.Freight.Jobs;

/// <summary>The parking check against a bound rigid truck on flat ground: distances on the ground plane, the engine, one check at a time.</summary>
public sealed class ParkingCheckTests : IDisposable
{
    private readonly GameUi ui = new();
    private readonly VehicleController truck;
    private readonly ParkingManager parking;

    public ParkingCheckTests()
    {
        TestTrucks.FlatGround();
        truck = TestTrucks.Build(TestTrucks.Rigid, new Vector3(0f, 0.05f, 0f));
        ui.Step(2);
        VehiclePlayerController.GetOrCreatePlayerController().Initialize(truck);
        parking = new GameObject("ParkingManager").AddComponent<ParkingManager>();
        ui.Step();
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Read when a zone is placed, so offsets count from where the truck stands after the
    /// constructor's steps, not from its spawn point.
    /// </summary>
    private Vector3 TruckAt => truck.Transform.Position;

    /// <summary>
    /// The visual starts hidden, so a test that finds it active knows that the check turned it on.
    /// </summary>
    private static ParkingZone Zone(Vector3 at, string name = "zone")
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var visual = new GameObject("visualZona");
        visual.Transform.SetParent(go.Transform, false);
        var zone = go.AddComponent<ParkingZone>();
        zone.visualZona = visual;
        visual.SetActive(false);
        return zone;
    }

    /// <summary>
    /// FlyingStart is set before StartEngine so that it is in force for this start, and the five
    /// steps pass before a check looks at the engine.
    /// </summary>
    private void RunEngine()
    {
        truck.Powertrain.Engine.FlyingStart = true;
        truck.Powertrain.Engine.StartEngine();
        ui.Step(5);
    }

    /// <summary>
    /// Both limits are exclusive: 2.49 m parks and 2.5 m does not, 19.99 m is Parking and 20 m is
    /// Far. The row with 0 across and 3 below is 3 m away in a straight line, more than 2.5, and
    /// still parks, which a three-dimensional distance would not allow.
    /// </summary>
    [Theory]
    [InlineData(2.49f, 0f, State.Parked)]
    [InlineData(2.5f, 0f, State.Parking)]
    [InlineData(0f, 3f, State.Parked)]
    [InlineData(10f, 0f, State.Parking)]
    [InlineData(19.99f, 0f, State.Parking)]
    [InlineData(20f, 0f, State.Far)]
    public void WithTheEngineOffTheTruckParksOnlyWithinTwoAndAHalfMetresOnTheGroundPlane(float across, float below, State expected)
    {
        // The zone lies "below" metres under the truck: height does not count.
        var zone = Zone(TruckAt + new Vector3(across, -below, 0f));
        int parked = 0;

        ParkingManager.StartParking(zone, false, () => parked++);
        ui.Step(30);

        Assert.Equal(expected, parking.state);
        Assert.Equal(expected == State.Parked ? 1 : 0, parked);
        // States short of Parked are compared by number, so ParkingState and ParkingHintState must
        // keep matching values there.
        Assert.Equal(expected == State.Parked ? ParkingHintState.Parked : (ParkingHintState)(int)expected, ((IParkingHintSource)parking).ParkingState);
        Assert.Equal(expected != State.Parked, zone.visualZona!.ActiveSelf);
    }

    [Fact]
    public void OnTheZoneWithTheEngineRunningItWaitsAndSwitchingTheEngineOffParksAtOnce()
    {
        RunEngine();
        var zone = Zone(TruckAt + new Vector3(1f, 0f, 0f));
        int parked = 0;
        ParkingManager.StartParking(zone, false, () => parked++);
        // At 1 m the truck is well inside the 2.5 m limit, so the running engine is what holds it
        // at OnParkingZone.
        ui.Step(30);
        Assert.Equal(State.OnParkingZone, parking.state);

        truck.Powertrain.Engine.StopEngine();
        ui.Step(2);

        Assert.Equal(State.Parked, parking.state);
        Assert.Equal(1, parked);
        // The extra steps show that the callback is not raised again once the truck is parked.
        ui.Step(30);
        Assert.Equal(1, parked);
    }

    [Fact]
    public void WithoutACallbackAParkedTruckEndsTheCheckAndTheZoneStaysShown()
    {
        var zone = Zone(TruckAt);
        // The null callback makes the difference here: the state still reaches Parked, but the
        // visual is not hidden.
        ParkingManager.StartParking(zone, false, null);
        ui.Step(3);

        Assert.Equal(State.Parked, parking.state);
        Assert.True(zone.visualZona!.ActiveSelf);
    }

    [Fact]
    public void ATrailerCheckWithNoTrailerCoupledNeverParks()
    {
        var zone = Zone(TruckAt);
        int parked = 0;
        // The zone is at the truck's own position, where a check without the trailer flag parks;
        // the missing trailer keeps this one at Far.
        ParkingManager.StartParking(zone, true, () => parked++);
        ui.Step(30);

        Assert.Equal(State.Far, parking.state);
        Assert.Equal(0, parked);
    }

    [Fact]
    public void StartingAnotherCheckHidesTheFirstZoneAndStoppingAZoneThatIsNotCurrentChangesNothing()
    {
        RunEngine();
        // Both zones lie beyond the 20 m limit, so the state is Far for either and the visuals
        // tell which one is current.
        var a = Zone(TruckAt + new Vector3(50f, 0f, 0f), "A");
        var b = Zone(TruckAt + new Vector3(60f, 0f, 0f), "B");
        parking.EnableParking(a, false, null);
        ui.Step();
        Assert.True(a.visualZona!.ActiveSelf);

        parking.EnableParking(b, false, null);
        ui.Step();
        Assert.False(a.visualZona.ActiveSelf);
        Assert.True(b.visualZona!.ActiveSelf);

        parking.StopParking(a);
        Assert.Same(b, parking.zonaAtual);
        Assert.Equal(State.Far, parking.state);

        parking.StopParking(b);
        Assert.Null(parking.zonaAtual);
        Assert.Equal(State.None, parking.state);
        Assert.False(b.visualZona.ActiveSelf);
    }

    [Fact]
    public void WithNoBoundVehicleTheCheckWaitsAtFarAndTakesTheFirstTruckBound()
    {
        // The constructor has already bound the truck, so it must be released to get a check that
        // starts without a vehicle.
        VehiclePlayerController.Instance!.Uninitialize();
        var zone = Zone(TruckAt);
        ParkingManager.StartParking(zone, false, null);
        ui.Step(10);
        Assert.Equal(State.Far, parking.state);

        VehiclePlayerController.Instance.Initialize(truck);
        ui.Step(3);
        Assert.Equal(State.Parked, parking.state);
    }

    [Fact]
    public void ARunningCheckKeepsTheTruckItTookWhenAnotherIsBound()
    {
        var zone = Zone(TruckAt + new Vector3(30f, 0f, 0f));
        ParkingManager.StartParking(zone, false, null);
        ui.Step(3);
        // This truck stands on the zone with its engine off and would park if the check switched
        // to it. Far therefore shows that the first truck, 30 m away, is still the one measured.
        var other = TestTrucks.Build(TestTrucks.Rigid, zone.Transform.Position + new Vector3(0f, 0.05f, 0f));
        ui.Step(2);

        VehiclePlayerController.Instance!.Initialize(other);
        ui.Step(10);

        Assert.Equal(State.Far, parking.state);
    }

    [Fact]
    public void WhenTheTruckItTookIsGoneTheCheckTakesTheTruckBoundInItsPlace()
    {
        var zone = Zone(TruckAt + new Vector3(30f, 0f, 0f));
        int parked = 0;
        ParkingManager.StartParking(zone, false, () => parked++);
        ui.Step(3);
        var respawned = TestTrucks.Build(TestTrucks.Rigid, zone.Transform.Position + new Vector3(0f, 0.05f, 0f));
        ui.Step(2);

        // The first truck must be gone for the check to let go of it; while it exists, binding
        // another changes nothing.
        EngineObject.Destroy(truck.GameObject);
        VehiclePlayerController.Instance!.Initialize(respawned);
        ui.Step(10);

        Assert.Equal(State.Parked, parking.state);
        Assert.Equal(1, parked);
    }

    [Fact]
    public void TheParkingCheckIsTheHudsHintSource()
    {
        // The lookup goes through the interface, so the manager must be registered as
        // IParkingHintSource besides being reachable through Instance.
        Assert.True(ServiceLocator.TryGet<IParkingHintSource>(out var source));
        Assert.Same(parking, source);
        Assert.Same(parking, ParkingManager.Instance);
    }
}
