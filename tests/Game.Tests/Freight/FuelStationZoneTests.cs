/*
 * Checks how stopping the engine in a pump lane leads to the refuelling screen, using a simulated
 * truck, a trigger box and the game's interface. The constructor builds the lane, stands a truck
 * in it and steps until the detector holds the lane and the engine runs, so a single StopEngine
 * call is enough to start the wait. The tests of that wait stop the engine, change at most one
 * condition around it, and step past one second before looking at the screen.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Game.Core;
using Game.Freight;
using Game.Tests.Interface;
using Game.Tests.Vehicles;
using Game.Vehicles;
using Kits.VehiclePhysics;

namespace Game.Tests.Freight;

/// <summary>A truck standing in a pump lane: switching its engine off there opens the refuelling screen a second later.</summary>
public sealed class FuelStationZoneTests : IDisposable
{
    /// <summary>
    /// Step counts are seconds divided by this and cut to whole frames, so 0.9 s gives about 54.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly GameUi ui = new();
    private readonly GasStationTrigger pump;
    private readonly VehicleController truck;
    private readonly VehicleTriggerDetector detector;

    public FuelStationZoneTests()
    {
        TestTrucks.FlatGround();
        pump = PumpLane(Vector3.Zero);
        truck = TestTrucks.Build(TestTrucks.FourByTwo, new Vector3(0f, 0.05f, 0f));
        detector = truck.GetComponent<VehicleTriggerDetector>()!;
        // After the truck's own start-up, which switches the engine off.
        ui.Step();
        var engine = truck.Powertrain.Engine;
        engine.FlyingStart = true;
        engine.StartEngine();
        // These steps let the physics report the overlap; the first test reads currentTrigger
        // without stepping again.
        ui.Step(10);
    }

    public void Dispose() => ui.Dispose();

    private GasStationScreen Screen => UIManager.GetScreen<GasStationScreen>()!;

    /// <summary>
    /// The box is 5 m tall and centred 2.5 m up, so it stands on the ground; along z it reaches 6 m
    /// either way.
    /// </summary>
    private static GasStationTrigger PumpLane(Vector3 at, bool engineOff = true)
    {
        var go = new GameObject("GasStationTrigger A");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4.5f, 5f, 12f);
        box.Center = new Vector3(0f, 2.5f, 0f);
        var pump = go.AddComponent<GasStationTrigger>();
        pump.interactable = true;
        pump.vehicleEngineOff = engineOff;
        return pump;
    }

    [Fact]
    public void SwitchingTheEngineOffInTheLaneOpensTheScreenForThatTrucksTankOneSecondLater()
    {
        Assert.Same(pump, detector.currentTrigger);
        int interactions = 0;
        pump.OnInteract += _ => interactions++;

        truck.Powertrain.Engine.StopEngine();
        // This stops just short of the second; the next 12 or so frames bring the total to about
        // 1.1 s.
        ui.Step((int)(0.9f / Frame));
        Assert.False(Screen.IsVisible);
        ui.Step((int)(0.2f / Frame));

        Assert.True(Screen.IsVisible);
        Assert.Same(truck.GetComponent<TruckSettings>()!.fuelModule!.Module, Screen.vehicleFuelModule);
        Assert.Equal(1, interactions);
    }

    [Fact]
    public void SwitchingTheEngineOffWhilePausedDoesNothing()
    {
        GameStateManager.Instance.SetState(GameState.Paused);
        Assert.True(PauseGameManager.IsPaused);

        truck.Powertrain.Engine.StopEngine();
        ui.Step((int)(1.5f / Frame));

        Assert.False(Screen.IsVisible);
    }

    [Fact]
    public void MovingSixMetresFromTheLanesOriginWithinTheSecondCancels()
    {
        truck.Powertrain.Engine.StopEngine();
        ui.Step();
        // Half of the 12 m box is 6 m, so the truck's origin lands on the lane's end face, one
        // step into the wait.
        truck.Rigidbody!.Position = new Vector3(0f, 0.05f, 6f);
        ui.Step((int)(1.5f / Frame));

        Assert.Null(detector.currentTrigger);
        Assert.False(Screen.IsVisible);
    }

    [Fact]
    public void ALaneThatDoesNotWaitForTheEngineNeverReactsToIt()
    {
        pump.vehicleEngineOff = false;

        truck.Powertrain.Engine.StopEngine();
        ui.Step((int)(1.5f / Frame));

        // The lane is still detected, so the screen stays shut because of the flag and not because
        // the zone was lost.
        Assert.Same(pump, detector.currentTrigger);
        Assert.False(Screen.IsVisible);
    }

    [Fact]
    public void AnotherPlayersCopyEntersNoZone()
    {
        var copy = TestTrucks.Build(TestTrucks.FourByTwo, new Vector3(40f, 0.05f, 0f));
        // Set before the first step. The copy stands in its lane just as the local truck stands in
        // the other, so this flag is what keeps it out.
        copy.IsMultiplayerRemote = true;
        var lane = PumpLane(new Vector3(40f, 0f, 0f));
        int entered = 0;
        lane.OnTriggerEnter += _ => entered++;

        ui.Step(10);

        Assert.Equal(0, entered);
        Assert.False(copy.GetComponent<VehicleTriggerDetector>()!.canDetect);
    }
}
