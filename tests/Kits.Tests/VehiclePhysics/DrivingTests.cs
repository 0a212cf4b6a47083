/*
 * Drives whole simulated trucks and checks that speed, stopping distance, gear changes and
 * stability stay within plausible ranges. A scripted driver object supplies the pedals, steering
 * and gear requests, and the truck reacts to them as the world is stepped. The tests lay the
 * ground, place a truck, usually let it settle on its wheels, and then engage first gear before
 * driving off. Ranges are used instead of exact values because the results come out of a physics
 * simulation.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Modules;

namespace Kits.Tests.VehiclePhysics;

using static Rigs;

public sealed class DrivingTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();
    private readonly ScriptedDriver driver;

    public DrivingTests() => driver = new GameObject("driver").AddComponent<ScriptedDriver>();

    public void Dispose() => world.Dispose();

    private static float Kmh(VehicleController v) => v.Speed * 3.6f;

    /// <summary>Asks for first gear for one frame, then leaves the gearbox to itself.</summary>
    private void EngageFirst()
    {
        driver.Gear = 1;
        world.Step(Step);
        driver.Gear = Transmission.NoGearRequest;
    }

    /// <summary>
    /// Stops at the speed or when the time runs out, whichever comes first, so callers check the
    /// speed afterwards. The throttle is left fully open.
    /// </summary>
    private void DriveUpTo(VehicleController truck, float kmh, float seconds)
    {
        driver.ThrottleAmount = 1f;
        for (float t = 0; t < seconds && Kmh(truck) < kmh; t += Step) world.Step(Step);
    }

    [Fact]
    public void FullThrottleAcceleratesShiftsUpThroughTheGearsAndTopsOutAtAPlausibleSpeed()
    {
        FlatGround();
        var truck = Tractor(Vector3.Zero);
        // Lets the truck settle on its suspension before it drives.
        world.StepSeconds(1f, Step);
        EngageFirst();
        driver.ThrottleAmount = 1f;
        var gears = new List<int>();
        float speedAt10 = 0, peakRpm = 0;
        // Step 500 stands for 10 s, so the whole run lasts 45 s.
        for (int i = 1; i <= 2250; i++)
        {
            world.Step(Step);
            int gear = truck.Powertrain.Transmission.Gear;
            // Notes a gear only when it changes. The comparison with 1 to 10 therefore fails if
            // the gearbox skips a gear, shifts back down or is seen in neutral between two gears.
            if (gears.Count == 0 || gears[^1] != gear) gears.Add(gear);
            peakRpm = MathF.Max(peakRpm, truck.Powertrain.Engine.Rpm);
            if (i == 500) speedAt10 = Kmh(truck);
        }

        Assert.True(speedAt10 > 25f, $"after 10 s at full throttle it should pass 25 km/h, got {speedAt10:F1}");
        Assert.Equal(Enumerable.Range(1, 10), gears);
        Assert.InRange(Kmh(truck), 95f, 112f);
        Assert.InRange(peakRpm, 1900f, 2200f);
        Assert.True(MathF.Abs(truck.Transform.Position.X) < 1f, "a straight run stays straight");
        Assert.InRange(Vector3.Dot(truck.Transform.Up, Vector3.UnitY), 0.999f, 1.0001f);
    }

    [Fact]
    public void FullBrakesStopTheTruckFrom60KmhInAPlausibleDistanceAndKeepItStopped()
    {
        FlatGround();
        var truck = Tractor(Vector3.Zero);
        world.StepSeconds(0.5f, Step);
        EngageFirst();
        DriveUpTo(truck, 60f, 30f);
        Assert.True(Kmh(truck) >= 60f);

        driver.ThrottleAmount = 0f;
        driver.BrakeAmount = 1f;
        float from = truck.Transform.Position.Z;
        world.StepSeconds(5f, Step);
        Assert.True(truck.Speed < 0.05f, $"it should have stopped, still at {Kmh(truck):F1} km/h");
        // 60 km/h is 16.7 m/s, so stopping within 15 to 40 m means an average deceleration of
        // roughly 9.3 down to 3.5 m/s².
        Assert.InRange(truck.Transform.Position.Z - from, 15f, 40f);
        var stoppedAt = truck.Transform.Position;
        world.StepSeconds(3f, Step);
        Assert.True(Vector3.Distance(stoppedAt, truck.Transform.Position) < 0.02f);
        // The truck shifted up on its way to 60 km/h, so the automatic must have come back down to
        // first by itself.
        Assert.Equal(1, truck.Powertrain.Transmission.Gear);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHandbrakeHoldsTheTruckOnASlopeItWouldRollDown(bool handbrake)
    {
        const float grade = 0.12f;
        Slope(grade);
        var truck = Tractor(new Vector3(0, 0.05f, 0), started: false);
        // Pitches the nose up by the slope's angle, about 6.8 degrees for 0.12, so the truck
        // starts flat on its wheels facing uphill, and rolling back means a falling Z.
        truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(grade));
        truck.Input.Handbrake = handbrake ? 1f : 0f;
        // The first second is for settling and is left out of the measured movement.
        world.StepSeconds(1f, Step);
        var start = truck.Transform.Position;
        world.StepSeconds(10f, Step);
        float moved = Vector3.Distance(start, truck.Transform.Position);
        if (handbrake) Assert.True(moved < 0.02f, $"held on the handbrake it moved {moved:F3} m");
        else Assert.True(moved > 5f && truck.Transform.Position.Z < start.Z, $"free it should roll back down, moved {moved:F2} m");
    }

    /// <summary>
    /// The hold of 2 s outlasts the one second measured, with and without throttle. The row with 0
    /// is the control that shows the slope really moves the truck.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(2f, true)]
    [InlineData(0f, false)]
    public void HillHoldKeepsTheBrakesOnForTheFirstSecondOfAHillStart(float hillHoldTime, bool throttle)
    {
        const float grade = 0.06f;
        Slope(grade);
        var truck = Tractor(new Vector3(0, 0.05f, 0));
        truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(grade));
        // A heavy truck puts more load on the hold. Rolling freely on a 6% grade for 1 s gives
        // about 0.29 m, which is why the control expects more than 0.15 m.
        truck.GetComponent<VariableCenterOfMass>()!.BaseMass = 30_000f;
        truck.Brakes.HillHoldTime = hillHoldTime;
        driver.BrakeAmount = 1f;
        world.StepSeconds(1f, Step);
        // First gear is engaged with the brakes still on, so that releasing them below is the
        // start of the hill start.
        EngageFirst();
        world.StepSeconds(1f, Step);
        driver.BrakeAmount = 0f;
        driver.ThrottleAmount = throttle ? 1f : 0f;
        var start = truck.Transform.Position;
        float back = 0f;
        for (int i = 0; i < (int)(1f / Step); i++)
        {
            world.Step(Step);
            // Keeps the furthest point back, because a truck under throttle may have climbed past
            // its start again by the end.
            back = MathF.Max(back, start.Z - truck.Transform.Position.Z);
        }
        if (hillHoldTime > 0f) Assert.True(back < 0.05f, $"held, it rolled back {back:F3} m");
        else Assert.True(back > 0.15f, $"without hill hold it should roll back, {back:F3} m");
    }

    /// <summary>
    /// The limit of 0 turns speed-sensitive steering off, and the rig is then expected to tip over.
    /// </summary>
    [Theory]
    [InlineData(2.5f, true)]
    [InlineData(0f, false)]
    public void ALoadedRigTakesASharpTurnOfTheWheelAt53KmhOnlyWithSpeedSensitiveSteering(float lateralLimit, bool staysUpright)
    {
        FlatGround();
        var truck = Tractor(Vector3.Zero);
        var trailer = TrailerBehind(truck, mass: 30_000f, comHeight: 2.85f);
        truck.Steering.LateralAccelerationLimit = lateralLimit;
        // No frame has run yet, so both vehicles are initialized by hand before their modules are
        // asked to couple.
        truck.Initialize();
        trailer.Initialize();
        Assert.True(truck.Modules.GetModule<TrailerHitchModule>()!.TryAttach());
        EngageFirst();
        DriveUpTo(truck, 53f, 60f);
        Assert.True(Kmh(truck) >= 53f);
        float heading = Heading(truck);

        driver.ThrottleAmount = 0.3f;
        driver.SteerAmount = 0.5f;
        // At 53 km/h, or 14.7 m/s, a limit of 2.5 m/s² allows a turn of about 9.7 degrees per
        // second. Eight seconds can thus turn the rig by far more than the 30 degrees required
        // below.
        world.StepSeconds(8f, Step);

        // An up vector with a dot product above 0.95 leans less than about 18 degrees.
        bool upright = Vector3.Dot(truck.Transform.Up, Vector3.UnitY) > 0.95f && Vector3.Dot(trailer.Transform.Up, Vector3.UnitY) > 0.95f;
        Assert.Equal(staysUpright, upright);
        if (staysUpright) Assert.True(MathF.Abs(Heading(truck) - heading) > 30f, "the rig should have followed the bend");
    }

    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void ATruckRollsTheSameOnBoxAndTriangleGround(string ground)
    {
        if (ground == "box") FlatGround(); else MeshGround(40);
        var truck = Tractor(new Vector3(3.3f, 0, -150f));
        world.StepSeconds(0.5f, Step);
        EngageFirst();
        driver.ThrottleAmount = 1f;
        world.StepSeconds(12f, Step);
        // Both kinds of ground must land in the same narrow range of distance, which is how the
        // two are compared.
        Assert.InRange(truck.Transform.Position.Z + 150f, 100f, 115f);
        Assert.InRange(truck.Transform.Position.Y, -0.05f, 0.05f);
        Assert.InRange(Vector3.Dot(truck.Transform.Up, Vector3.UnitY), 0.999f, 1.0001f);
    }

    /// <summary>
    /// Degrees from +Z towards +X: 0 along +Z, 90 along +X. The value jumps at 180, so a plain
    /// difference suits only turns that do not cross it.
    /// </summary>
    private static float Heading(VehicleController v) => MathF.Atan2(v.Transform.Forward.X, v.Transform.Forward.Z) * 180f / MathF.PI;
}
