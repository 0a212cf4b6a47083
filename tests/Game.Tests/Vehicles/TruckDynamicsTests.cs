/*
 * Drives catalogue trucks, bare or with a trailer, over flat ground and checks coasting, axle
 * loads, tyre grip, braking, launching, the speed governor and the hitch angle. Ready builds the
 * rig, starts it as its owner and lets it settle; Shift and DriveUpTo then bring it to the gear
 * and speed a test needs. The shared scripted driver holds its inputs until they are changed, and
 * time passes only when the world is stepped, so each test sets inputs first and steps after.
 * Measured values go to the test output so that limits can be judged from a run.
 */
using System.Numerics;
using Game.Content;
using Game.Tests.Trailers;
using Game.Vehicles;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Modules;
using Kits.VehiclePhysics.Wheels;
using Xunit.Abstractions;

namespace Game.Tests.Vehicles;

/// <summary>How catalogue trucks and rigs drive on flat ground, set up as the owner's truck is in play.</summary>
public sealed class TruckDynamicsTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Created by a field initializer, so the world exists before the constructor body adds the
    /// ground and the driver to it.
    /// </summary>
    private readonly GameTestWorld game = new();
    private readonly ITestOutputHelper output;
    private readonly ScriptedDriver driver;

    public TruckDynamicsTests(ITestOutputHelper output)
    {
        this.output = output;
        TestTrucks.FlatGround();
        driver = new Engine.Objects.GameObject("driver").AddComponent<ScriptedDriver>();
    }

    public void Dispose() => game.Dispose();

    /// <summary>A truck (and trailer) as the owner drives it: started, handbrake off, in drive.</summary>
    private VehicleController Ready(string truckKey, string? trailerKey = null, int cargoKg = 0)
    {
        // Starts 0.1 m above the ground and drops onto its wheels during the settling steps below.
        var truck = TestTrucks.Build(truckKey, new Vector3(0, 0.1f, 0));
        if (trailerKey is not null)
        {
            var trailer = TestTrailers.BuildBehind(truck, trailerKey);
            game.World.Step(Frame);
            if (cargoKg > 0)
            {
                var carga = trailer.GetComponent<Game.Freight.Carga>()!;
                // Index 1 is chosen when the trailer has cargo meshes and 0 when it has none; the
                // mass in kilograms is set either way. This happens before hitching, so the truck
                // is coupled to a loaded trailer.
                carga.ApplyCargaData(new Game.Freight.Carga.CargaSyncData { cargaIndex = (byte)(carga.cargoMeshes.Count > 0 ? 1 : 0), cargaMass = cargoKg });
            }
            TestTrailers.Hitch(truck).AttachTrailer(TestTrailers.Module(trailer));
        }
        game.World.Step(Frame);
        truck.GetComponent<TruckSettings>()!.StartClient(isOwner: true);
        truck.Input.AutoSetInput = true;
        // One second for the suspension to settle before the engine is started.
        game.World.StepSeconds(1f, Frame);
        // The start press clears itself when read, but the handbrake is a held amount, so it is
        // applied for one step and then released by hand.
        driver.StartEngine = true;
        driver.HandbrakeAmount = 1f;
        game.World.Step(Frame);
        driver.HandbrakeAmount = 0f;
        game.World.StepSeconds(1.5f, Frame);
        return truck;
    }

    /// <summary>
    /// Asks for the gear during one step, then withdraws the request and steps again. Left in
    /// place, the request would be repeated on every later step and would compete with the
    /// gearbox's own shifts.
    /// </summary>
    private void Shift(int gear)
    {
        driver.Gear = gear;
        game.World.Step(Frame);
        driver.Gear = Transmission.NoGearRequest;
        game.World.Step(Frame);
    }

    /// <summary>Holds the throttle until the truck goes this fast along its nose (negative backing up), m/s.</summary>
    private void DriveUpTo(VehicleController truck, float speed)
    {
        driver.ThrottleAmount = 1f;
        // Gives up after 3600 steps, one simulated minute, so a truck that cannot reach the speed
        // fails the assertion below instead of looping forever. Magnitudes are compared, so a
        // negative target works in reverse.
        for (int i = 0; i < 60 * 60 && MathF.Abs(truck.SignedSpeed) < MathF.Abs(speed); i++) game.World.Step(Frame);
        driver.ThrottleAmount = 0f;
        Assert.True(MathF.Abs(truck.SignedSpeed) >= MathF.Abs(speed), $"reached {truck.SignedSpeed:F2} m/s");
    }

    [Theory]
    [InlineData(TestTrucks.SixByFour, 1)]
    [InlineData(TestTrucks.SixByFour, -1)]
    [InlineData(TestTrucks.SixByTwo, 1)]
    [InlineData(TestTrucks.FourByTwo, 1)]
    public void CoastingInNeutralOnTheFlatLosesSpeedAndNeverGainsAny(string key, int direction)
    {
        var truck = Ready(key);
        Shift(direction);
        // 2.2 m/s is about 8 km/h, and the sign follows the gear so that reverse is tested backing
        // up.
        DriveUpTo(truck, direction * 2.2f);
        Shift(0);
        float released = MathF.Abs(truck.SignedSpeed), highest = released;
        for (int i = 0; i < 60 * 20; i++)
        {
            game.World.Step(Frame);
            highest = MathF.Max(highest, MathF.Abs(truck.SignedSpeed));
        }
        output.WriteLine($"{key} {direction}: released at {released * 3.6f:F1} km/h, highest {highest * 3.6f:F1}, after 20 s {truck.Speed * 3.6f:F1}");
        // Allows 0.1 m/s of noise above the release speed. The next check wants more than a fifth
        // lost in 20 s: released at 2.2 m/s, the truck must end below 1.76.
        Assert.True(highest <= released + 0.1f, $"it gained speed: {highest * 3.6f:F2} km/h from {released * 3.6f:F2}");
        Assert.True(truck.Speed < released * 0.8f, $"it kept its speed: {truck.Speed * 3.6f:F2} km/h");
    }

    [Theory]
    [InlineData(null)]
    [InlineData(TestTrailers.Box)]
    public void TheTandemDriveAxlesShareTheLoadWithinTenPercent(string? trailerKey)
    {
        var truck = Ready(TestTrucks.SixByFour, trailerKey);
        game.World.StepSeconds(1f, Frame);
        // Wheel loads are in newtons, and 9810 N is the weight of one tonne. The dash in the
        // prefix keeps the match to wheels of exactly that axle.
        float Tonnes(string axle) => truck.WheelControllers.Where(w => w.Name.StartsWith(axle + "-", StringComparison.Ordinal)).Sum(w => w.Load) / 9810f;
        float first = Tonnes("rear1"), second = Tonnes("rear2");
        output.WriteLine($"{trailerKey ?? "bare"}: front {Tonnes("front"):F2} t, rear1 {first:F2} t, rear2 {second:F2} t");
        Assert.True(first > 1f && second > 1f, "both axles stand on the ground");
        // The difference may be a tenth of the mean load: 5.0 t against 5.5 t differ by 0.5 with
        // 0.525 allowed, so they pass.
        Assert.True(MathF.Abs(first - second) <= 0.1f * (first + second) / 2f, $"rear1 {first:F2} t against rear2 {second:F2} t");
    }

    [Fact]
    public void ALockedTyreGripsLessThanItsPeakAndTheGripFallsAsItSlides()
    {
        var wheel = new Engine.Objects.GameObject("wheel").AddComponent<WheelController>();
        wheel.SlidingGrip = TruckTemplates.TyreSlidingGrip;
        Assert.Equal(1f, wheel.SlideFactor(1f, out _));
        // SlideFactor takes slip measured in multiples of the peak slip. A locked wheel has a slip
        // ratio of 1, so a peak at 0.1, for example, would put it at 10 peaks.
        float slidePeaks = 1f / wheel.PeakSlipRatio;
        float locked = wheel.SlideFactor(slidePeaks, out float slope);
        Assert.InRange(locked, wheel.SlidingGrip, 0.9f);
        Assert.True(slope < 0f, "still falling");
        Assert.True(wheel.SlideFactor(4f, out _) > locked, "less slip, more grip");
    }

    [Fact]
    public void FullBrakesFromSpeedKeepEveryWheelTurningBelowTheLockingSlipAndStopTheTruck()
    {
        var truck = Ready(TestTrucks.SixByFour, TestTrailers.Box);
        Shift(1);
        DriveUpTo(truck, 15f);
        driver.BrakeAmount = 1f;
        // The trailer's wheels are included, since they can lock while the truck's keep turning.
        var wheels = truck.WheelControllers.Concat(truck.GetComponent<TrailerHitchModuleWrapper>()!.Module.AttachedVehicle!.WheelControllers).ToList();
        float worst = 0f;
        for (int i = 0; i < 60 * 15 && truck.Speed > 0.05f; i++)
        {
            game.World.Step(Frame);
            // Braking slip is negative, so the minimum is the wheel nearest to locking. Steps at 3
            // m/s or less are left out of the measure.
            if (truck.Speed > 3f) worst = MathF.Min(worst, wheels.Min(w => w.LongitudinalSlip));
        }
        output.WriteLine($"worst slip while braking above 3 m/s: {worst:F3}");
        Assert.True(truck.Speed < 0.05f, "it stopped");
        Assert.True(worst > -0.3f, $"a wheel locked: slip {worst:F3}");
    }

    [Theory]
    [InlineData(TestTrucks.SixByFour, null, 0)]
    [InlineData(TestTrucks.SixByTwo, null, 0)]
    [InlineData(TestTrucks.SixByFour, TestTrailers.Box, 25_000)]
    [InlineData(TestTrucks.FourByTwo, TestTrailers.Flatbed, 35_000)]
    public void AFullThrottleLaunchKeepsTheDriveWheelsNearTheRoadAndShiftsUpOnlyOnRealSpeed(string truckKey, string? trailerKey, int cargoKg)
    {
        var truck = Ready(truckKey, trailerKey, cargoKg);
        Shift(1);
        var drive = truck.WheelControllers.Where(w => w.Name.StartsWith("rear", StringComparison.Ordinal)).ToList();
        var transmission = truck.Powertrain.Transmission;
        driver.ThrottleAmount = 1f;
        // Starts at the largest float, so a run with no upshift passes the last check; only a
        // shift that happens too slowly fails it.
        float spinning = 0f, slowestUpshift = float.MaxValue;
        int gear = transmission.Gear;
        for (int i = 0; i < 60 * 40 && truck.SignedSpeed < 30f / 3.6f; i++)
        {
            game.World.Step(Frame);
            // Averages the slip over all wheels named rear: one of four slipping at 0.4 with the
            // rest at 0 gives 0.1 and is not counted as spinning.
            if (drive.Average(w => w.LongitudinalSlip) > 0.2f) spinning += Frame;
            if (transmission.Gear > gear) slowestUpshift = MathF.Min(slowestUpshift, truck.SignedSpeed * 3.6f);
            gear = transmission.Gear;
        }
        output.WriteLine($"{truck.SignedSpeed * 3.6f:F1} km/h in gear {gear}; drive wheels spinning {spinning:F2} s; slowest upshift at {slowestUpshift:F1} km/h");
        Assert.True(truck.SignedSpeed >= 30f / 3.6f, "it reached 30 km/h");
        Assert.True(spinning < 1.5f, $"the drive wheels spun for {spinning:F2} s");
        // First gear runs to about 6 km/h at the upshift speed: a shift well below it read a spinning wheel.
        Assert.True(slowestUpshift > 4f, $"shifted up at {slowestUpshift:F1} km/h");
    }

    [Fact]
    public void ABareTractorStopsFromEightyNoShorterThanTheLoadedRig()
    {
        float bare = StoppingDistance(Ready(TestTrucks.SixByFour));
        // Ready builds at the same spot each time, so the first truck is removed and a step is run
        // before the loaded rig takes its place.
        foreach (var o in Engine.Objects.EngineObject.FindObjectsOfType<VehicleController>()) Engine.Objects.EngineObject.Destroy(o.GameObject);
        game.World.Step(Frame);
        float loaded = StoppingDistance(Ready(TestTrucks.SixByFour, TestTrailers.Box, 25_000));
        output.WriteLine($"from 80 km/h: bare {bare:F1} m, loaded {loaded:F1} m");
        // From 80 km/h, or 22.2 m/s, these limits mean an average deceleration between about 4.7
        // and 6.9 m/s².
        Assert.InRange(loaded, 36f, 52f);
        Assert.True(bare >= loaded, $"bare {bare:F1} m, loaded {loaded:F1} m");
    }

    private float StoppingDistance(VehicleController truck)
    {
        Shift(1);
        DriveUpTo(truck, 80f / 3.6f);
        driver.BrakeAmount = 1f;
        var from = truck.Transform.Position;
        for (int i = 0; i < 60 * 20 && truck.Speed > 0.05f; i++) game.World.Step(Frame);
        // The driver is shared with the next rig, and a brake left on would hold that one back.
        driver.BrakeAmount = 0f;
        return Vector3.Distance(from, truck.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(24.85f, 1f)]
    [InlineData(25f, 0.5f)]
    [InlineData(25.15f, 0f)]
    [InlineData(30f, 0f)]
    public void TheGovernorTakesTheThrottleBackAtTheGovernedSpeed(float speed, float limit)
    {
        // Governed at 25 m/s (90 km/h), the throttle taken back over 0.3 m/s about it.
        var powertrain = new Powertrain { GovernedSpeed = 25f, GovernorBand = 0.3f };
        // The band is centred on the governed speed, so the limit falls in a line from 1 at 24.85
        // m/s through 0.5 at 25 to 0 at 25.15.
        Assert.Equal(limit, powertrain.GovernorLimit(speed), 3);
        // With no governed speed set the throttle is not limited, even at 30 m/s.
        Assert.Equal(1f, new Powertrain().GovernorLimit(speed));
    }

    [Fact]
    public void ATruckAtFullThrottleIsGovernedAtNinetyKilometresAnHour()
    {
        var truck = Ready(TestTrucks.SixByFour);
        Shift(1);
        driver.ThrottleAmount = 1f;
        float top = 0f;
        for (int i = 0; i < 60 * 60; i++)
        {
            game.World.Step(Frame);
            top = MathF.Max(top, truck.SignedSpeed * 3.6f);
        }
        output.WriteLine($"top speed {top:F1} km/h, at the end {truck.SignedSpeed * 3.6f:F1}");
        // The range is checked on both sides, so a truck that never gets up to the governed speed
        // fails as well as one that overshoots it.
        Assert.InRange(top, TruckTemplates.GovernedKmh - 1f, TruckTemplates.GovernedKmh + 1f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void AtFullLockTheTrailerNeverSwingsPastTheCab(int gear)
    {
        var truck = Ready(TestTrucks.SixByFour, TestTrailers.Box);
        var hitch = TestTrailers.Hitch(truck);
        Shift(gear);
        driver.SteerAmount = -1f;
        float widest = 0f;
        for (int i = 0; i < 60 * 45; i++)
        {
            // Creeps at about 5 km/h by giving throttle only below 1.4 m/s, which keeps the rig
            // turning for the whole 45 s without picking up speed.
            driver.ThrottleAmount = MathF.Abs(truck.SignedSpeed) < 1.4f ? 0.4f : 0f;
            game.World.Step(Frame);
            widest = MathF.Max(widest, MathF.Abs(hitch.HitchAngle));
        }
        output.WriteLine($"gear {gear}: widest hitch angle {widest:F1}°");
        // Makes sure the rig really folded, since a trailer that stayed nearly straight would pass
        // the limit below without testing it.
        Assert.True(widest > 45f, $"it hardly turned: {widest:F1}°");
        Assert.True(widest <= hitch.MaxHitchAngle, $"past the cab: {widest:F1}°");
    }

    [Theory]
    [InlineData(TestTrailers.ShortBox, 6f, 7f)]
    [InlineData(TestTrailers.Box, 7f, 7.7f)]
    [InlineData(TestTrailers.Grain, 7f, 7.7f)]
    [InlineData(TestTrailers.Flatbed, 7f, 7.7f)]
    public void EachTrailerHasItsKingPinAsFarAheadOfItsAxlesAsARealOne(string key, float shortest, float longest)
    {
        var layout = TrailerTemplates.Layout(TestTrailers.Entry(key));
        var trailer = TestTrailers.Build(key);
        float axles = trailer.GetComponentsInChildren<WheelController>().Average(w => w.Transform.LocalPosition.Z);
        // The layout's numbers are compared with the built trailer to three decimals first, so the
        // range check on the layout also holds for the object in the world.
        Assert.Equal(layout.BogieZ, axles, 3);
        Assert.Equal(layout.KingPinZ, TestTrailers.Module(trailer).AttachmentPoint!.LocalPosition.Z, 3);
        Assert.InRange(layout.KingPinToAxles, shortest, longest);
    }
}
