/*
 * Checks when a truck counts as fully grounded, by letting the world run and asking
 * GameplayTruckManager. One test raises a pneumatic axle on a standing truck, the other drops a
 * truck from a height.
 */
using Game.Freight;
using Game.Tests.Vehicles;
using Game.Vehicles;
using static Game.Vehicles.PneumaticAxleModule;

namespace Game.Tests.Freight;

/// <summary>The grounded flag of the recorded truck pose, which the driven distance waits for.</summary>
public sealed class TruckGroundedTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameTestWorld game = new();

    public TruckGroundedTests() => TestTrucks.FlatGround();

    public void Dispose() => game.Dispose();

    [Fact]
    public void ATruckDrivingOnWithItsAxleRaisedStillCountsAsOnTheGround()
    {
        var truck = TestTrucks.Build(TestTrucks.SixByFour);
        // The truck needs this second to come down on its wheels before the first check.
        game.World.StepSeconds(1f, Frame);
        var settings = truck.GetComponent<TruckSettings>();
        var axle = truck.GetComponent<PneumaticAxleModuleWrapper>()!.Module;
        Assert.True(GameplayTruckManager.IsFullyGrounded(truck, settings));

        axle.TogglePneumatic();
        game.World.StepSeconds(5f, Frame);

        Assert.Equal(PneumaticState.Air, axle.currentState);
        // At least one wheel must really hang free, or the next check would prove nothing about
        // raised axles.
        Assert.Contains(truck.WheelControllers, w => !w.IsGrounded);
        Assert.True(GameplayTruckManager.IsFullyGrounded(truck, settings));
        // The same pose fails without settings, so it is through them that the raised wheels are
        // excused.
        Assert.False(GameplayTruckManager.IsFullyGrounded(truck, null));
    }

    [Fact]
    public void ATruckInTheAirIsNotOnTheGround()
    {
        var truck = TestTrucks.Build(TestTrucks.FourByTwo, new System.Numerics.Vector3(0f, 30f, 0f));
        // After 0.2 s a fall from 30 m has covered only a small part of the height, so no wheel
        // can have touched down.
        game.World.StepSeconds(0.2f, Frame);

        Assert.False(GameplayTruckManager.IsFullyGrounded(truck, truck.GetComponent<TruckSettings>()));
    }
}
