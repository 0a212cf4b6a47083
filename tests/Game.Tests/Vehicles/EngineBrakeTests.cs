/*
 * Compares a truck rolling with its engine brake on against one that coasts, and checks what
 * throttle, standstill and switching off do to the brake. Rolling brings a fresh truck to speed
 * through the shared ScriptedDriver and lifts off; the test then sets Active on the module and
 * steps the world at 60 frames per second. Results are read from the module, the truck's speed or
 * its wheels.
 */
using Engine.Objects;
using Game.Vehicles;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;

namespace Game.Tests.Vehicles;

public sealed class EngineBrakeTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameTestWorld game = new();
    private readonly ScriptedDriver driver;

    public EngineBrakeTests()
    {
        TestTrucks.FlatGround();
        driver = new GameObject("driver").AddComponent<ScriptedDriver>();
    }

    public void Dispose() => game.Dispose();

    /// <summary>A truck in first gear at about <paramref name="kmh"/>, then off the throttle.</summary>
    private (VehicleController truck, EngineBrakeModule brake) Rolling(float kmh)
    {
        var truck = TestTrucks.Build(TestTrucks.FourByTwo);
        truck.Input.AutoSetInput = true;
        game.World.StepSeconds(0.5f, Frame);
        driver.StartEngine = true;
        game.World.StepSeconds(1.5f, Frame);
        driver.Gear = 1;
        game.World.Step(Frame);
        driver.Gear = Transmission.NoGearRequest;
        driver.ThrottleAmount = 1f;
        // Speed is in metres per second, so 30 km/h is reached at about 8.33. The 30 s limit is
        // simulated time and ends the loop without failing the test.
        for (float t = 0; t < 30f && truck.Speed * 3.6f < kmh; t += Frame) game.World.Step(Frame);
        driver.ThrottleAmount = 0f;
        return (truck, truck.GetComponent<EngineBrakeModuleWrapper>()!.Module);
    }

    [Fact]
    public void SwitchedOnOffTheThrottleItBuildsUpBrakesTheDrivenWheelsAndSlowsTheTruckMoreThanCoasting()
    {
        var (coasting, _) = Rolling(30f);
        float from = coasting.Speed;
        game.World.StepSeconds(3f, Frame);
        float coasted = from - coasting.Speed;
        // Both runs share one driver and build their truck with the same call, so the coasting
        // truck must be gone before the second is built.
        EngineObject.DestroyImmediate(coasting.GameObject);

        var (truck, brake) = Rolling(30f);
        brake.Active = true;
        from = truck.Speed;
        game.World.StepSeconds(0.5f, Frame);
        Assert.InRange(brake.gasAcomulado, 0.01f, 1f);
        Assert.True(brake.BrakeTorque > 0f);
        game.World.StepSeconds(2.5f, Frame);

        Assert.True(from - truck.Speed > coasted, $"engine braking lost {from - truck.Speed:F2} m/s, coasting {coasted:F2}");
    }

    [Fact]
    public void ThrottleDrainsItAt30PerSecondAndStandingBuildsNothing()
    {
        var (truck, brake) = Rolling(30f);
        brake.Active = true;
        game.World.StepSeconds(2f, Frame);
        Assert.True(brake.gasAcomulado > 0.05f);

        driver.ThrottleAmount = 1f;
        // At the 30 per second of the test's name, 0.1 s would drain 3, more than the upper bound
        // of 1 checked above, hence an exact zero.
        game.World.StepSeconds(0.1f, Frame);
        Assert.Equal(0f, brake.gasAcomulado);
        Assert.Equal(0f, brake.BrakeTorque);

        driver.ThrottleAmount = 0f;
        driver.BrakeAmount = 1f;
        for (float t = 0; t < 20f && truck.Speed > 0.3f; t += Frame) game.World.Step(Frame);
        // Charge may build again while the truck slows with the throttle off, so it gets one more
        // second near standstill to fall to zero.
        game.World.StepSeconds(1f, Frame);
        Assert.Equal(0f, brake.gasAcomulado);
    }

    [Fact]
    public void SwitchedOffItLeavesNoBrakeTorqueOnTheWheels()
    {
        var (truck, brake) = Rolling(30f);
        brake.Active = true;
        game.World.StepSeconds(1f, Frame);
        brake.Active = false;
        game.World.StepSeconds(0.2f, Frame);

        Assert.Equal(0f, brake.BrakeTorque);
        Assert.All(truck.Powertrain.Wheels, w => Assert.Equal(0f, w.Wheel.AddedBrakeTorque));
    }
}
