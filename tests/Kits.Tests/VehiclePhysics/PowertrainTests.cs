/*
 * Exercises the drivetrain from starter to wheels: starting, stalling, the rev limiter, power
 * modifiers, differentials, brake torque and a looped layout. Tests build a tractor from the rigs,
 * set the parts they study, then step the world and read back revs, torques and speed. Input goes
 * through the scripted driver, whose amounts and gear request stay set until changed, so a test
 * has to release them itself. Timing matters throughout, because presses and pedals act only when
 * the world steps.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;

namespace Kits.Tests.VehiclePhysics;

using static Rigs;

public sealed class PowertrainTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();
    private readonly ScriptedDriver driver;

    public PowertrainTests()
    {
        FlatGround();
        driver = new GameObject("driver").AddComponent<ScriptedDriver>();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheStarterTurnsForItsTimeThenTheEngineIdles()
    {
        var truck = Tractor(Vector3.Zero, started: false);
        var engine = truck.Powertrain.Engine;
        int starts = 0, stops = 0;
        engine.OnStart += () => starts++;
        engine.OnStop += () => stops++;
        world.Step(Step);
        Assert.Equal(EngineState.Off, engine.State);

        driver.Press("EngineStartStop");
        world.Step(Step);
        Assert.True(engine.StarterActive);
        // The start event comes when the starter engages, not when the engine fires.
        Assert.Equal(1, starts);
        // With the step already taken, this stops 0.08 s short of the full starter time, so the
        // engine must not be running yet.
        world.StepSeconds(engine.StartDuration - 0.1f, Step);
        Assert.False(engine.IsRunning);
        world.StepSeconds(2f, Step);
        Assert.True(engine.IsRunning);
        Assert.InRange(engine.Rpm, engine.IdleRpm - 30f, engine.IdleRpm + 30f);

        driver.Press("EngineStartStop");
        // Stopping is not instant for the crankshaft: the revs get 3 s to fall below 50.
        world.StepSeconds(3f, Step);
        Assert.Equal(EngineState.Off, engine.State);
        Assert.Equal(1, stops);
        Assert.True(engine.Rpm < 50f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheThrottleStartsAStoppedEngineOnlyWhenAllowed(bool startOnThrottle, bool starts)
    {
        var truck = Tractor(Vector3.Zero, started: false);
        truck.Powertrain.Engine.StartOnThrottle = startOnThrottle;
        driver.ThrottleAmount = 1f;
        world.StepSeconds(2f, Step);
        Assert.Equal(starts, truck.Powertrain.Engine.IsRunning);
    }

    [Fact]
    public void SettingTheIgnitionRunsOrStopsTheEngineAtOnceWithoutEvents()
    {
        var truck = Tractor(Vector3.Zero, started: false);
        var engine = truck.Powertrain.Engine;
        int events = 0;
        engine.OnStart += () => events++;
        engine.OnStop += () => events++;
        // No step runs between setting the ignition and the checks, so state and revs must change
        // inside the setter. Neither event may fire, unlike a start or stop from the driver.
        engine.Ignition = true;
        Assert.True(engine.IsRunning);
        Assert.Equal(engine.IdleRpm, engine.Rpm, 1f);
        engine.Ignition = false;
        Assert.False(engine.IsRunning);
        Assert.Equal(0, events);
    }

    [Theory]
    [InlineData(300f, false)]
    [InlineData(0f, true)]
    public void ADraggedDownEngineStallsUnlessStallingIsOff(float stallRpm, bool stillRunning)
    {
        var truck = Tractor(Vector3.Zero);
        truck.Powertrain.Engine.StallRpm = stallRpm;
        // The clutch has to follow the driver's pedal here, since an automatic one could open by
        // itself and spare the engine.
        truck.Powertrain.Clutch.IsAutomatic = false;
        driver.ClutchAmount = 1f;
        driver.BrakeAmount = 1f;
        world.StepSeconds(0.5f, Step);
        driver.Gear = 1;
        world.StepSeconds(0.5f, Step);
        // Letting the clutch in with first gear engaged and the brakes full on drags the engine
        // down against wheels that cannot turn.
        driver.ClutchAmount = 0f;
        world.StepSeconds(2f, Step);
        Assert.Equal(stillRunning, truck.Powertrain.Engine.IsRunning);
        Assert.True(truck.Speed < 0.1f);
    }

    [Fact]
    public void InNeutralTheLimiterHoldsTheEngineAtItsLimit()
    {
        var truck = Tractor(Vector3.Zero);
        var engine = truck.Powertrain.Engine;
        driver.ThrottleAmount = 1f;
        float peak = 0;
        bool limited = false;
        // 150 steps of 0.02 s make 3 s at full throttle. The peak is taken over all of them
        // because the limiter lets the revs swing.
        for (int i = 0; i < 150; i++)
        {
            world.Step(Step);
            peak = MathF.Max(peak, engine.Rpm);
            limited |= engine.RevLimiterActive;
        }
        Assert.Equal(0, truck.Powertrain.Transmission.Gear);
        Assert.True(limited);
        // The revs must reach the limit but may overshoot it by no more than 100 rpm.
        Assert.InRange(peak, engine.RevLimiterRpm, engine.RevLimiterRpm + 100f);
        Assert.True(truck.Speed < 0.05f, $"in neutral it should stand, moving at {truck.Rigidbody!.Velocity}");
    }

    [Fact]
    public void PowerModifiersScaleTheEngineAndAFailingOneIsSkipped()
    {
        var truck = Tractor(Vector3.Zero);
        var engine = truck.Powertrain.Engine;
        engine.PowerModifiers.Add(() => 0.5f);
        engine.PowerModifiers.Add(() => 0.8f);
        // Modifiers multiply: 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, engine.PowerFactor(), 0.0001f);
        engine.PowerModifiers.Add(() => float.NaN);
        engine.PowerModifiers.Add(() => throw new InvalidOperationException("broken rule"));
        using var log = new Engine.Logging.LogCapture();
        // The NaN and the throwing modifier count as absent, so the factor stays 0.4. The
        // exception is still logged, which is why the capture opens before this call.
        Assert.Equal(0.4f, engine.PowerFactor(), 0.0001f);
        Assert.True(log.Contains("broken rule"));
    }

    [Fact]
    public void HalfThePowerMakesALoadedTruckSlowerUphill()
    {
        // Builds a separate world, slope, driver and truck for each factor, so both climbs start
        // from the same state. The result is the distance gained along z after about 20 s.
        float Run(float factor)
        {
            using var w = EngineWorld.CreateForTests();
            Slope(0.06f);
            var d = new GameObject("driver").AddComponent<ScriptedDriver>();
            var truck = Tractor(new Vector3(0, 0.05f, 0));
            // Tilts the truck by the slope's own angle, atan(0.06) or about 3.4°, so that it
            // starts parallel to the surface instead of dropping onto it nose first.
            truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(0.06f));
            truck.GetComponent<VariableCenterOfMass>()!.BaseMass = 30_000f;
            truck.Powertrain.Engine.PowerModifiers.Add(() => factor);
            d.Gear = 1;
            w.Step(Step);
            d.Gear = Transmission.NoGearRequest;
            d.ThrottleAmount = 1f;
            w.StepSeconds(20f, Step);
            return truck.Transform.Position.Z;
        }

        float full = Run(1f), half = Run(0.5f);
        Assert.True(half < 0.8f * full, $"half power climbed {half:F1} m against {full:F1} m");
        // Without this, a truck that stood still or rolled back at half power would also pass the
        // comparison above.
        Assert.True(half > 5f);
    }

    [Theory]
    [InlineData(0.5f, true, true)]
    [InlineData(0f, true, false)]
    [InlineData(1f, false, true)]
    public void TheCentreDifferentialSplitsTheTorqueByItsBias(float bias, bool firstAxleDriven, bool secondAxleDriven)
    {
        var truck = SixByFour(Vector3.Zero);
        var centre = truck.Powertrain.Differentials.Single(d => d.Name == "centre");
        centre.BiasAB = bias;
        // With no slip torque the differential cannot pass torque across by locking, so the split
        // depends on the bias alone.
        centre.SlipTorque = 0f;
        // Settled on its springs first, so the launch alone moves it.
        world.StepSeconds(0.5f, Step);
        float settled = truck.SignedSpeed;
        driver.Gear = 1;
        driver.ThrottleAmount = 1f;
        world.StepSeconds(0.6f, Step);
        float Torque(string prefix) => truck.WheelControllers.Where(w => w.Name.StartsWith(prefix, StringComparison.Ordinal)).Sum(w => w.MotorTorque);
        // Four wheels less the two rear ones the rig removes, plus four new ones, make six. A
        // removed wheel still listed would show up here.
        Assert.Equal(6, truck.WheelControllers.Count);
        Assert.Equal(firstAxleDriven, Torque("rear1") > 1000f);
        Assert.Equal(secondAxleDriven, Torque("rear2") > 1000f);
        Assert.True(truck.SignedSpeed > settled + 0.15f, $"it should pull away, at {truck.SignedSpeed:F2} m/s from {settled:F2}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALockedDifferentialDrivesBothWheelsWhenOneIsOnIce(bool locked)
    {
        var truck = Tractor(Vector3.Zero);
        truck.Initialize();
        var rear = truck.Powertrain.Differentials.Single();
        (rear.PowerStiffness, rear.CoastStiffness, rear.SlipTorque) = locked ? (1f, 1f, 4000f) : (0f, 0f, 0f);
        var left = truck.WheelControllers.Single(w => w.Name == "rear-left");
        var right = truck.WheelControllers.Single(w => w.Name == "rear-right");
        // Only the left rear wheel loses its grip. An open differential then gives the right one
        // little torque, while a locked one ties their speeds together.
        left.Grip = 0.05f;
        // Held in first: the automatic box would shift up on the icy wheel's revs and, while it shifts, both
        // wheels merely roll.
        truck.Powertrain.Transmission.TransmissionType = TransmissionType.Manual;
        world.Step(Step);
        driver.Gear = 1;
        driver.ThrottleAmount = 0.6f;
        world.StepSeconds(3f, Step);
        if (locked)
        {
            Assert.Equal(right.AngularVelocity, left.AngularVelocity, 0.3f);
            Assert.True(truck.Speed > 1.5f, $"locked it should pull away, at {truck.Speed:F2} m/s");
        }
        else
        {
            // The floor of 0.1 keeps the comparison meaningful when the right wheel stands still:
            // the left must then exceed 0.3 rad/s.
            Assert.True(left.AngularVelocity > 3f * MathF.Max(0.1f, right.AngularVelocity), "open, the icy wheel spins");
            Assert.True(truck.Speed < 1f, $"open it should barely move, at {truck.Speed:F2} m/s");
        }
    }

    [Fact]
    public void AddedBrakeTorqueActsForOneStepOnly()
    {
        var truck = Tractor(Vector3.Zero);
        world.StepSeconds(0.2f, Step);
        var wheel = truck.WheelControllers[2];
        wheel.AddedBrakeTorque = 5000f;
        world.Step(Step);
        Assert.Equal(5000f, wheel.BrakeTorque, 1f);
        // The step consumes the added torque: it shows in BrakeTorque for that step, and the
        // request is already back at zero. A lasting effect would need it set again before each
        // step.
        Assert.Equal(0f, wheel.AddedBrakeTorque);
        world.Step(Step);
        Assert.Equal(0f, wheel.BrakeTorque, 1f);
    }

    [Fact]
    public void APowertrainThatLoopsBackIsReportedAndCut()
    {
        using var log = new Engine.Logging.LogCapture();
        var truck = Tractor(Vector3.Zero);
        var diff = truck.Powertrain.Differentials.Single();
        // Feeds the differential's second output back into the clutch that drives it, closing a
        // ring that torque could follow without end.
        diff.Output2 = truck.Powertrain.Clutch;
        world.Step(Step);
        Assert.True(log.Contains("loops back"));
        Assert.Null(diff.Output2);
        // The truck must still be able to run once the looping output has been cut.
        world.StepSeconds(0.5f, Step);
    }
}
