/*
 * Runs whole vehicles in a stepped physics world and checks the state they keep, hand over or
 * recover: network state, freezing, mass, parking, springs, drawn wheels and flipping over. The
 * constructor lays flat ground and adds one scripted driver, whose settings stay in force until a
 * test changes them. Tests take a truck from the Rigs helpers, often get it moving through
 * DriveOff, and compare values after further steps of the shared step length. A few tests capture
 * the log instead, to check how a faulty setup is reported.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;

namespace Kits.Tests.VehiclePhysics;

using static Rigs;

public sealed class VehicleStateTests : IDisposable
{
    /// <summary>
    /// Created in the initializer, so the world exists before the constructor body adds ground and
    /// driver to it.
    /// </summary>
    private readonly EngineWorld world = EngineWorld.CreateForTests();
    private readonly ScriptedDriver driver;

    public VehicleStateTests()
    {
        FlatGround();
        driver = new GameObject("driver").AddComponent<ScriptedDriver>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Requests first gear for one step only, then withdraws the request so that the transmission
    /// can shift further by itself. Full throttle stays on after the method returns.
    /// </summary>
    private void DriveOff(VehicleController truck, float seconds)
    {
        driver.Gear = 1;
        driver.ThrottleAmount = 1f;
        world.Step(Step);
        driver.Gear = Transmission.NoGearRequest;
        world.StepSeconds(seconds, Step);
    }

    [Fact]
    public void ARemoteCopyDrivesWithItsOwnersStateAndNotWithLocalInput()
    {
        var owner = Tractor(Vector3.Zero, "owner");
        var copy = Tractor(new Vector3(20, 0, 0), "copy", started: false);
        copy.IsMultiplayerRemote = true;
        driver.Press("LowBeamLights");
        driver.Press("LeftBlinker");
        DriveOff(owner, 6f);
        // Set only after driving off, and followed by one step so that the owner's inputs hold
        // these values when its state is read.
        driver.SteerAmount = 0.4f;
        driver.BrakeAmount = 0.2f;
        world.Step(Step);

        var state = owner.GetMultiplayerState();
        Assert.True(state.engineRunning);
        Assert.Equal(owner.Powertrain.Transmission.Gear, state.shiftInto);
        Assert.Equal(owner.Input.Vertical, state.throttle);
        copy.ApplyMultiplayerState(state);
        world.StepSeconds(1.5f, Step);

        Assert.True(copy.Powertrain.Engine.IsRunning);
        Assert.Equal(state.shiftInto, copy.Powertrain.Transmission.Gear);
        Assert.True(copy.Lights.LowBeamLights.On);
        Assert.True(copy.Lights.LeftBlinkerActive);
        Assert.Equal(0.4f, copy.Input.Steering, 0.001f);
        // The state carries throttle and brakes as one signed number: 0.8 would give throttle 0.8
        // and no brakes, -0.3 no throttle and brakes 0.3.
        Assert.Equal(MathF.Max(0, state.throttle), copy.Input.Throttle, 0.001f);
        Assert.Equal(MathF.Max(0, -state.throttle), copy.Input.Brakes, 0.001f);

        // A steering value that is not a number must arrive as zero, and the rest of the state
        // must still be applied. No step follows, so both effects have to be immediate.
        var bad = state;
        bad.steering = float.NaN;
        bad.engineRunning = false;
        copy.ApplyMultiplayerState(bad);
        Assert.Equal(0f, copy.Input.Steering);
        Assert.Equal(EngineState.Off, copy.Powertrain.Engine.State);
    }

    [Fact]
    public void FreezingAndRestoringKeepsSpeedEngineSpeedLightsAndGear()
    {
        var truck = Tractor(Vector3.Zero);
        driver.Press("LowBeamLights");
        DriveOff(truck, 8f);
        var rb = truck.Rigidbody!;
        var engine = truck.Powertrain.Engine;
        // The snapshot has to be taken before anything is put to sleep, because the lights are
        // cleared below and the body is made kinematic.
        var (velocity, spin, revs, lights, gear) = (rb.Velocity, rb.AngularVelocity, engine.OutputAngularVelocity, truck.Lights.GetIntState(), truck.Powertrain.Transmission.Gear);
        Assert.True(velocity.Length() > 5f && gear >= 3);

        // Engine, wheels, controller and body are each stopped separately. During the two seconds
        // that follow, the position must not change at all and the sleeping engine must hold its
        // last speed.
        engine.Sleep();
        foreach (var w in truck.WheelControllers) w.Sleep();
        truck.Enabled = false;
        rb.IsKinematic = true;
        truck.Lights.SetStateFromInt(0);
        var frozenAt = truck.Transform.Position;
        world.StepSeconds(2f, Step);
        Assert.Equal(frozenAt, truck.Transform.Position);
        Assert.Equal(revs, engine.OutputAngularVelocity);

        // The body is made dynamic again before it gets its velocities back. The engine is woken
        // with ignition on, starter off and its old speed, so it has to count as running without
        // being cranked. The gear is requested last, once the controller is enabled.
        rb.IsKinematic = false;
        rb.Velocity = velocity;
        rb.AngularVelocity = spin;
        engine.Wake();
        engine.StarterActive = false;
        engine.Ignition = true;
        engine.OutputAngularVelocity = revs;
        truck.Lights.SetStateFromInt(lights);
        foreach (var w in truck.WheelControllers) w.WakeUp();
        truck.Enabled = true;
        truck.Powertrain.Transmission.ShiftInto(gear);
        world.Step(Step);

        Assert.Equal(velocity.Length(), rb.Velocity.Length(), 0.3f);
        Assert.Equal(revs, engine.OutputAngularVelocity, 3f);
        Assert.True(engine.IsRunning);
        Assert.True(truck.Lights.LowBeamLights.On);
        Assert.Equal(gear, truck.Powertrain.Transmission.Gear);
    }

    /// <summary>
    /// The truck weighs 9000 with its centre at height 1, and the cargo sits at height 2. For
    /// 27,000 of cargo the centre is (9000 × 1 + 27,000 × 2) / 36,000 = 1.75; a cargo of zero
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 9000f, 1.0f)]
    [InlineData(9000f, 18_000f, 1.5f)]
    [InlineData(27_000f, 36_000f, 1.75f)]
    public void MassAffectorsAddTheirMassAtTheirPlace(float cargo, float total, float comHeight)
    {
        var truck = Tractor(Vector3.Zero);
        var com = truck.GetComponent<VariableCenterOfMass>()!;
        com.CenterOfMassOffset = new Vector3(0, 1f, 0);
        var load = new GameObject("cargo");
        load.Transform.SetParent(truck.Transform, false);
        load.Transform.LocalPosition = new Vector3(0, 2f, 0);
        load.AddComponent<MassAffector>().Mass = cargo;
        world.Step(Step);
        // With UseMassAffectors still off, the cargo must not count yet.
        Assert.Equal(9000f, truck.Rigidbody!.Mass);

        com.UseMassAffectors = true;
        world.Step(Step);
        Assert.Equal(total, truck.Rigidbody.Mass, 0.01f);
        Assert.Equal(comHeight, truck.Rigidbody.CenterOfMass.Y, 0.001f);
        Assert.True(truck.Rigidbody.InertiaTensor.Y > 0f);
    }

    [Fact]
    public void ADisabledControllerParksOnItsWheelsAndLetsGoWhenEnabled()
    {
        var hill = new Vector3(3000, 0, 0);
        Slope(0.08f, hill);
        var truck = Tractor(hill + new Vector3(0, 0.05f, 0), started: false);
        // Pitches the truck nose up by atan(0.08), about 4.6 degrees, so that it stands parallel
        // to the slope.
        truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(0.08f));
        world.Step(Step);
        truck.Enabled = false;
        world.StepSeconds(1f, Step);
        // Measured after a second of settling, so that sinking onto the springs does not count as
        // rolling.
        var start = truck.Transform.Position;
        world.StepSeconds(5f, Step);
        Assert.True(Vector3.Distance(start, truck.Transform.Position) < 0.05f);
        Assert.All(truck.WheelControllers, w => Assert.True(w.IsGrounded));

        truck.Enabled = true;
        world.StepSeconds(4f, Step);
        Assert.True(Vector3.Distance(start, truck.Transform.Position) > 2f);
    }

    [Fact]
    public void AShortSpringLiftsItsWheelOffTheGround()
    {
        var truck = SixByFour(Vector3.Zero);
        world.StepSeconds(1f, Step);
        var lifted = truck.WheelControllers.Where(w => w.Name.StartsWith("rear2", StringComparison.Ordinal)).ToArray();
        Assert.All(lifted, w => Assert.True(w.IsGrounded));
        // The remaining wheels carry the truck, so a spring limited to 0.2 no longer reaches the
        // ground. Restoring 0.4 must bring the contact back.
        foreach (var w in lifted) w.MaxSpringLength = 0.2f;
        world.StepSeconds(1f, Step);
        Assert.All(lifted, w => Assert.False(w.IsGrounded));
        Assert.All(truck.WheelControllers.Except(lifted), w => Assert.True(w.IsGrounded));
        foreach (var w in lifted) w.MaxSpringLength = 0.4f;
        world.StepSeconds(1f, Step);
        Assert.All(lifted, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void TheDrawnWheelHangsOnItsSpringTurnsWithTheSteeringAndSpins()
    {
        var truck = Tractor(Vector3.Zero);
        var front = truck.Transform.Find("front-left")!;
        var visual = new GameObject("tyre");
        visual.Transform.SetParent(front, false);
        var wheel = front.GetComponent<Kits.VehiclePhysics.Wheels.WheelController>()!;
        wheel.Visual = visual.Transform;
        DriveOff(truck, 3f);
        driver.SteerAmount = 1f;
        world.StepSeconds(0.5f, Step);
        Assert.Equal(-wheel.SpringLength, visual.Transform.LocalPosition.Y, 0.0001f);
        Assert.True(wheel.SteerAngle > 5f);
        Assert.NotEqual(0f, wheel.SpinAngle);
        // Spinning about the axle leaves its direction alone, so the steering angle can be read
        // from it. Turned by 30 degrees, the axle is about (0.87, 0, -0.5), and the negated
        // arctangent gives 30 again.
        var axle = Vector3.Transform(Vector3.UnitX, visual.Transform.LocalRotation);
        Assert.Equal(wheel.SteerAngle, -MathF.Atan2(axle.Z, axle.X) * 180f / MathF.PI, 0.5f);
    }

    [Fact]
    public void FlipOverPutsATruckOnItsSideBackOnItsWheels()
    {
        var truck = Tractor(new Vector3(0, 1.5f, 0));
        // The right-hand rotation applies first: the truck is rolled 90 degrees about its own
        // length, then turned to a heading of 0.7 radians. The roll leaves the heading unchanged,
        // so flipping over can be checked to preserve it.
        truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        world.StepSeconds(3f, Step);
        Assert.True(Vector3.Dot(truck.Transform.Up, Vector3.UnitY) < 0.3f);
        driver.Press("FlipOver");
        world.StepSeconds(3f, Step);
        // Above 0.99 means within about 8 degrees of upright, whereas the check before the flip
        // asks for more than 72 degrees of tilt.
        Assert.True(Vector3.Dot(truck.Transform.Up, Vector3.UnitY) > 0.99f);
        Assert.Equal(0.7f, MathF.Atan2(truck.Transform.Forward.X, truck.Transform.Forward.Z), 0.05f);
    }

    [Fact]
    public void AVehicleWithoutRigidbodyIsReportedAndStaysInert()
    {
        using var log = new LogCapture();
        var go = new GameObject("cart");
        var vc = go.AddComponent<VehicleController>();
        world.StepFrames(3, Step);
        Assert.True(log.Contains("VehicleController on 'cart' needs a Rigidbody"));
        Assert.False(vc.IsInitialized);
    }

    /// <summary>
    /// NaN is a case of its own because it fails every comparison, so a test for "zero or less"
    /// would let it through. Each refused setter keeps the old value and logs one message, hence
    /// two.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void AWheelRefusesASizeThatIsNotPositive(float bad)
    {
        using var log = new LogCapture();
        var wheel = new GameObject("wheel").AddComponent<Kits.VehiclePhysics.Wheels.WheelController>();
        wheel.Radius = bad;
        wheel.Inertia = bad;
        Assert.Equal(0.52f, wheel.Radius);
        Assert.Equal(12f, wheel.Inertia);
        Assert.Equal(2, log.Count("must be a positive number"));
    }

    [Fact]
    public void AWheelLeftOutOfThePowertrainIsReportedAndRollsFree()
    {
        using var log = new LogCapture();
        var truck = Tractor(Vector3.Zero);
        var extra = new GameObject("spare");
        extra.Transform.SetParent(truck.Transform, false);
        extra.Transform.LocalPosition = new Vector3(0, 0.82f, 0f);
        extra.AddComponent<Kits.VehiclePhysics.Wheels.WheelController>();
        world.Step(Step);
        Assert.True(log.Contains("Wheel 'spare' of 'truck' is not in the powertrain"));
        // The tractor brings four wheels. The spare is still listed, as the fifth and last, but
        // has no Input to drive it.
        Assert.Equal(5, truck.Powertrain.Wheels.Count);
        Assert.Null(truck.Powertrain.Wheels[^1].Input);
    }
}
