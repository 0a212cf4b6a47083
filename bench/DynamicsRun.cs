/*
 * Walks the truck catalogue and hands each measurement to Part, which builds a fresh DynamicsRig,
 * runs a closure that drives it step by step, and counts an exception as a failure. The closures
 * set the driver's inputs, step the rig and pass their results to Figure, which prints them and
 * counts values that are not finite. Targets are only printed text: no result is compared with
 * them, so a poor figure leaves the exit code alone. The static failure count is the one piece of
 * state the measurements share besides the world. Content has to be registered before the trailers
 * are chosen.
 */
using System.Globalization;
using System.Numerics;
using Engine.Logging;
using Engine.Loop;
using Game.Content;
using Game.Freight;
using Game.Garage;
using Kits.VehiclePhysics.Drivetrain;

namespace Bench;

/// <summary>
/// How the catalogue's trucks drive, headless on a ground box with the game's own templates: for every truck bare
/// and (a semi truck) coupled to the trailer and cargo that weigh the most together, the launch, braking, top
/// speed, coasting, fuel, the 6 % climb, the hill start and the axle loads; for semi trucks the 360° turn with the
/// longest trailer and the hitch angle at full lock. Each figure is printed beside its target, one a line; a
/// figure that cannot be measured (an exception, a value that is not a number) fails the run.
/// </summary>
internal static class DynamicsRun
{
    /// <summary>
    /// Shares the rig's own constant, so the seconds added up per step (wheel spin, locked wheels,
    /// the speed hold's integral) are counted in the rig's frame length.
    /// </summary>
    private const float Frame = DynamicsRig.Frame;
    /// <summary>
    /// Metres. Turn uses it both to place the circle's centre and as the steering set point, so the
    /// two have to stay the same value.
    /// </summary>
    private const float TurnOuterRadius = 12.5f;

    /// <summary>
    /// Raised by Part once per exception and by Figure once per non-finite value; Run turns it into
    /// the exit code.
    /// </summary>
    private static int failures;

    /// <summary>
    /// The optional first argument is a vehicleSOKey, compared exactly, and limits the run to that
    /// truck. Returns 0 with no failures, otherwise 1.
    /// </summary>
    public static int Run(string[] args)
    {
        var data = Directory.CreateTempSubdirectory("dynamics-");
        try
        {
            using var world = EngineWorld.CreateForTests(data.FullName);
            Debug.ConsoleEnabled = false;
            GameContent.Register();
            string? only = args.Length > 0 ? args[0] : null;
            // Both trailers are chosen once, as they do not depend on the truck. This happens
            // outside Part, so an exception here ends the run instead of being counted.
            var longest = LongestTrailer();
            var heaviest = HeaviestTrailer();
            foreach (var truck in DynamicsRig.Trucks.vehicles)
            {
                if (only is not null && truck.vehicleSOKey != only) continue;
                bool semi = truck.vehicleType == VehicleType.SemiTruck;
                Print($"truck {truck.vehicleSOKey} ({truck.vehicleType}, {truck.tractionAxleType})");
                Straight(world, truck, null, 0f, "bare");
                if (semi) Straight(world, truck, heaviest.trailer, heaviest.cargo, $"loaded {heaviest.trailer.reboqueSOKey} + {heaviest.cargo / 1000f:F0} t");
                // A fixed combination for one truck, beside the heaviest one, which changes with
                // the catalogue. Cargo is in kilograms.
                if (semi && truck.vehicleSOKey == "R4406x4") Straight(world, truck, Trailer("CARRETA_BAU_3E"), 25_000f, "loaded CARRETA_BAU_3E + 25 t");
                // The remaining measurements concern the trailer's path and the hitch angle, so
                // only semi trucks go on.
                if (!semi) continue;
                Turn(world, truck, longest.trailer, longest.cargo);
                FullLock(world, truck, longest.trailer, longest.cargo, reverse: false);
                FullLock(world, truck, longest.trailer, longest.cargo, reverse: true);
            }
            Print($"failures: {failures}");
            return failures == 0 ? 0 : 1;
        }
        finally
        {
            // The world is declared inside the try block, so it is disposed before this delete
            // removes the folder it was given.
            data.Delete(recursive: true);
        }
    }

    /// <summary>The straight-line figures of one rig, each from a fresh rig.</summary>
    private static void Straight(EngineWorld world, VehicleDataSO truck, ReboqueDataSO? trailer, float cargo, string what)
    {
        // Chooses the target text only; the driving is the same with and without a trailer.
        bool loaded = trailer is not null;
        Part(world, truck, trailer, cargo, 0f, $"{what}: axle loads at rest", rig =>
        {
            Print($"  {what}: mass {rig.Mass / 1000f:F1} t");
            foreach (var (name, t) in rig.AxleLoads()) Print($"  {what}: axle load {name} {t:F2} t");
        });
        Part(world, truck, trailer, cargo, 0f, $"{what}: launch and braking", rig =>
        {
            rig.StartAndSelect();
            rig.Driver.ThrottleAmount = 1f;
            double start = rig.Time, spin = 0;
            // The 150 s bound also ends the loop for a rig that never reaches 80 km/h. A printed
            // time near 150 therefore means the speed was not reached, and the braking below
            // starts from a lower one.
            while (rig.Kmh < 80f && rig.Time - start < 150)
            {
                rig.Step();
                // Adds one frame however many driven wheels slip, so the sum is a time and not a
                // total over wheels.
                if (rig.Truck.WheelControllers.Any(w => w.MotorTorque > 0f && w.LongitudinalSlip > 0.2f)) spin += Frame;
            }
            Figure(what, "0-80 km/h, full throttle, s", rig.Time - start, loaded ? "40 t 40-60" : "12-20");
            Figure(what, "drive wheels spinning at launch, s", spin, "~0");
            rig.Driver.ThrottleAmount = 0f;
            rig.Driver.BrakeAmount = 1f;
            var from = rig.Truck.Transform.Position;
            double brakeStart = rig.Time;
            float locked = 0f;
            // Stops at 0.05 m/s rather than zero, which a simulated speed may never hit exactly;
            // 30 s bounds a rig that keeps rolling.
            while (rig.Truck.Speed > 0.05f && rig.Time - brakeStart < 30)
            {
                rig.Step();
                // A grounded wheel counts as locked when its rim speed is below a tenth of the
                // truck's: at 10 m/s, below 1 m/s. Under 1 m/s of truck speed nothing is counted,
                // as every wheel is then about to stop anyway.
                if (rig.Truck.Speed > 1f && rig.Truck.WheelControllers.Any(w => w.IsGrounded && MathF.Abs(w.AngularVelocity * w.Radius) < 0.1f * rig.Truck.Speed)) locked += Frame;
            }
            Figure(what, "braking from 80 km/h, full pedal, m", Vector3.Distance(from, rig.Truck.Transform.Position), loaded ? "40 t 36-52" : "no shorter than loaded");
            Figure(what, "time any wheel locked while braking, s", locked, "~0 (ABS)");
        });
        Part(world, truck, trailer, cargo, 0f, $"{what}: top speed", rig =>
        {
            rig.StartAndSelect();
            rig.Driver.ThrottleAmount = 1f;
            // Done once the speed has gained less than 0.5 km/h in 20 s; a slow but steady climb is still a gain.
            float top = 0f, gained = 0f;
            double start = rig.Time, lastGain = rig.Time;
            while (rig.Time - start < 300 && rig.Time - lastGain < 20)
            {
                rig.Step();
                // The mark moves only on a gain of more than 0.5 km/h: after a mark at 80.0,
                // creeping to 80.4 does not restart the 20 s, while reaching 80.6 does.
                if (rig.Kmh > gained + 0.5f)
                {
                    gained = rig.Kmh;
                    lastGain = rig.Time;
                }
                // Kept apart from the mark, which can lag by 0.5 km/h: with the last mark at 89.8
                // and a peak of 90.2, the figure is 90.2.
                top = MathF.Max(top, rig.Kmh);
            }
            Figure(what, "top speed on the flat, km/h", top, "90 ± 1");
        });
        Part(world, truck, trailer, cargo, 0f, $"{what}: coasting", rig =>
        {
            rig.StartAndSelect();
            HoldSpeed(rig, 10f, 8f);
            rig.Driver.ThrottleAmount = rig.Driver.BrakeAmount = 0f;
            // Gear 0 is requested for a single step and the request is then withdrawn. The
            // starting speed is read after that step, so both figures begin with the request
            // already made.
            rig.Driver.Gear = 0;
            rig.Step();
            rig.Driver.Gear = Transmission.NoGearRequest;
            float from = rig.Kmh, highest = from;
            double start = rig.Time;
            while (rig.Time - start < 60)
            {
                rig.Step();
                highest = MathF.Max(highest, rig.Kmh);
            }
            Figure(what, $"neutral, no pedal, 60 s from {from:F1} km/h: speed at the end, km/h", rig.Kmh, "falls, never rises");
            Figure(what, "neutral, no pedal: highest speed after the release, km/h", highest, $"<= {from:F1}");
        });
        Part(world, truck, trailer, cargo, 0f, $"{what}: creep in gear", rig =>
        {
            rig.StartAndSelect();
            HoldSpeed(rig, 10f, 8f);
            // Unlike the coasting part, no gear 0 is requested, so the rig rolls on with the drive
            // selection still in force.
            rig.Driver.ThrottleAmount = rig.Driver.BrakeAmount = 0f;
            float highest = 0f;
            double start = rig.Time;
            while (rig.Time - start < 60)
            {
                rig.Step();
                highest = MathF.Max(highest, rig.Kmh);
            }
            Figure(what, $"in drive, no pedal, 60 s from 10 km/h: speed at the end, km/h (gear {rig.Truck.Powertrain.Transmission.GearName})", rig.Kmh, "idle creep, never climbing gears");
        });
        Part(world, truck, trailer, cargo, 0f, $"{what}: fuel", rig =>
        {
            rig.StartAndSelect();
            // These 90 s bring the rig to speed and let it settle; fuel and position are read only
            // afterwards, so the acceleration is not charged to the steady figure.
            HoldSpeed(rig, 80f, 90f);
            float litres = rig.FuelLitres;
            var from = rig.Truck.Transform.Position;
            HoldSpeed(rig, 80f, 60f);
            float km = Vector3.Distance(from, rig.Truck.Transform.Position) / 1000f;
            var e = rig.Truck.Powertrain.Engine;
            Print($"  {what}: at 80 km/h: gear {rig.Truck.Powertrain.Transmission.GearName}, {e.Rpm:F0} rpm, load {e.Load:F2}, {e.CombustionPower / 1000f:F0} kW; tyre forces truck {rig.Truck.WheelControllers.Sum(w => w.LongitudinalForce):F0} N, trailer {rig.Trailer?.WheelControllers.Sum(w => w.LongitudinalForce) ?? 0f:F0} N, trailer brake {rig.Trailer?.Brakes.BrakeValue ?? 0f:F2}");
            // At 80 km/h the 60 s cover about 1.33 km, so 0.4 L burnt gives 30 L/100 km. A rig
            // that has not moved divides by zero, and Figure counts the non-finite result as a
            // failure.
            Figure(what, "steady 80 km/h fuel, L/100 km", (litres - rig.FuelLitres) / km * 100f, loaded ? "40 t 30-40" : "20-28");
        });
        Part(world, truck, trailer, cargo, 0.06f, $"{what}: 6 % grade", rig =>
        {
            rig.Truck.Brakes.BrakeWhileIdle = false;
            rig.StartAndSelect();
            // Off-throttle and idle braking are both switched off so that neither hides a roll
            // back during the half second without a pedal.
            rig.Truck.Brakes.BrakeOffThrottleStrength = 0f;
            rig.Truck.Brakes.BrakeWhileIdle = false;
            rig.Driver.BrakeAmount = 1f;
            // Two seconds on the full pedal let the rig settle on the slope before its starting
            // position is taken.
            rig.Seconds(2f);
            // The player's hill start: off the brake, and half a second later onto the throttle.
            rig.Driver.BrakeAmount = 0f;
            var from = rig.Truck.Transform.Position;
            var forward = rig.Truck.Transform.Forward;
            float back = 0f, backSpeed = 0f;
            double start = rig.Time;
            while (rig.Time - start < 3)
            {
                if (rig.Time - start >= 0.5) rig.Driver.ThrottleAmount = 1f;
                rig.Step();
                // Measured against the forward direction at the start. Moving uphill gives a
                // negative value and leaves the maximum alone, and driving off later does not
                // erase an earlier roll back.
                back = MathF.Max(back, -Vector3.Dot(rig.Truck.Transform.Position - from, forward));
                backSpeed = MathF.Max(backSpeed, -rig.Kmh);
            }
            Figure(what, "hill start on 6 %: rolled back, m", back, "~0 (hill hold)");
            Figure(what, "hill start on 6 %: fastest roll back, km/h", backSpeed, "~0 (hill hold)");
            // The throttle is still full from the loop above. The speed after 60 s is printed
            // beside the one ten seconds later, which shows whether the climb has settled.
            rig.Seconds(60f);
            float a = rig.Kmh;
            rig.Seconds(10f);
            Figure(what, $"6 % climb, full throttle, held km/h (gear {rig.Truck.Powertrain.Transmission.GearName}; {a:F1} ten seconds before)", rig.Kmh, loaded ? "40 t 35-45" : "-");
        });
    }

    /// <summary>The 360° turn: the truck's outer front corner held on the 12.5 m circle at walking pace.</summary>
    private static void Turn(EngineWorld world, VehicleDataSO truck, ReboqueDataSO trailer, float cargo)
    {
        string what = $"with {trailer.reboqueSOKey} + {cargo / 1000f:F0} t";
        Part(world, truck, trailer, cargo, 0f, $"{what}: 360° turn", rig =>
        {
            var corner = FrontOuterCorner(rig);
            // The circle's centre lies to the truck's left, the corner on its right.
            var centre = rig.Truck.Transform.TransformPoint(corner) - rig.Truck.Transform.Right * TurnOuterRadius;
            // Distances are taken on the ground plane (X and Z), so pitch and suspension travel do
            // not count as radius.
            var centre2 = new Vector2(centre.X, centre.Z);
            rig.StartAndSelect();
            float inner = float.MaxValue, outer = 0f, turned = 0f;
            var heading = DynamicsRig.Flat(rig.Truck.Transform.Forward);
            double start = rig.Time;
            // Two full turns: the first lets the trailer settle into its path, and only the second
            // is measured.
            while (turned < 720f && rig.Time - start < 300)
            {
                var p = rig.Truck.Transform.TransformPoint(corner);
                float r = Vector2.Distance(new Vector2(p.X, p.Z), centre2);
                // Negative steers left, towards the centre. The base of -0.75 is corrected by 1.5
                // per metre of radius error: at 12.6 m it gives -0.9, at 12.4 m -0.6, and full
                // lock from about 12.67 m outwards.
                rig.Driver.SteerAmount = Math.Clamp(-0.75f - (r - TurnOuterRadius) * 1.5f, -1f, 1f);
                Pace(rig, 6f);
                rig.Step();
                var now = DynamicsRig.Flat(rig.Truck.Transform.Forward);
                // Adds the angle between successive headings, in degrees. Summing small steps lets
                // the total pass 180°, which comparing with the first heading could not.
                turned += MathF.Abs(MathF.Atan2(heading.X * now.Y - heading.Y * now.X, Vector2.Dot(heading, now))) * 180f / MathF.PI;
                heading = now;
                if (turned < 360f) continue;
                outer = MathF.Max(outer, r);
                foreach (var q in rig.OutlinePoints()) inner = MathF.Min(inner, Vector2.Distance(new Vector2(q.X, q.Z), centre2));
            }
            // An unfinished turn is passed as NaN so that Figure counts it; the initial
            // float.MaxValue is finite and would pass as a measurement.
            Figure(what, $"360° turn on a {TurnOuterRadius} m outer radius (held at most {outer:F2} m): inner path, m", turned >= 720f ? inner : float.NaN, ">= 5.3");
        });
    }

    /// <summary>Full lock at walking pace, forwards or backing up: how far the trailer swings.</summary>
    private static void FullLock(EngineWorld world, VehicleDataSO truck, ReboqueDataSO trailer, float cargo, bool reverse)
    {
        string what = $"with {trailer.reboqueSOKey} + {cargo / 1000f:F0} t";
        Part(world, truck, trailer, cargo, 0f, $"{what}: full lock {(reverse ? "backing up" : "forwards")}", rig =>
        {
            rig.StartAndSelect(reverse ? -1 : 1);
            rig.Driver.SteerAmount = -1f;
            float widest = 0f;
            double start = rig.Time;
            while (rig.Time - start < 60)
            {
                // Pace only sets the pedals for the current speed, so it has to be called again
                // before each step.
                Pace(rig, reverse ? -5f : 5f);
                rig.Step();
                widest = MathF.Max(widest, MathF.Abs(rig.HitchAngle));
            }
            Figure(what, $"hitch angle at full lock, walking pace {(reverse ? "backing up" : "forwards")}, widest, degrees", widest,
                $"never past the cab limit ({TestedLimit(rig):F0})");
        });
    }

    /// <summary>
    /// In degrees, read from the truck's own hitch module. A truck without the wrapper throws
    /// inside the closure, where Part counts it.
    /// </summary>
    private static float TestedLimit(DynamicsRig rig) => rig.Truck.GetComponent<Kits.VehiclePhysics.Modules.TrailerHitchModuleWrapper>()!.Module.MaxHitchAngle;

    /// <summary>Throttle and brake towards a speed for a while, km/h (in drive).</summary>
    private static void HoldSpeed(DynamicsRig rig, float kmh, float seconds)
    {
        double until = rig.Time + seconds;
        float integral = 0f;
        while (rig.Time < until)
        {
            float error = kmh - rig.Kmh;
            // An error of 10 km/h adds 0.5 per second. The clamp stops a long climb to speed from
            // storing up a large overshoot, while its upper end of 1 can still hold full throttle
            // once the error is zero.
            integral = Math.Clamp(integral + error * Frame * 0.05f, -0.5f, 1f);
            float u = error * 0.3f + integral;
            rig.Driver.ThrottleAmount = Math.Clamp(u, 0f, 1f);
            // Brakes only when more than 3 km/h too fast, by 0.05 per km/h: 10 km/h over gives
            // half pedal. Smaller excesses are left to the closing throttle.
            rig.Driver.BrakeAmount = error < -3f ? Math.Clamp(-error * 0.05f, 0f, 1f) : 0f;
            rig.Step();
        }
    }

    /// <summary>One step of a walking-pace speed hold, km/h (negative backing up).</summary>
    private static void Pace(DynamicsRig rig, float kmh)
    {
        // Compares magnitudes, so the same pedals serve both directions; the selected gear decides
        // which way the rig goes.
        float error = MathF.Abs(kmh) - MathF.Abs(rig.Kmh);
        // Gives 0.15 at the wanted speed, the 0.6 cap from 3 km/h below it and nothing from 1 km/h
        // above it, so throttle and brake are never on together.
        rig.Driver.ThrottleAmount = Math.Clamp(0.15f + error * 0.15f, 0f, 0.6f);
        rig.Driver.BrakeAmount = error < -2f ? 0.3f : 0f;
    }

    /// <summary>
    /// Works in the truck's own space: each solid box's centre plus half its size, so a centre at Z
    /// 2 with a length of 3 reaches 3.5. The size is added unrotated and unscaled, which presumes
    /// boxes aligned with the truck. Front and width may come from different boxes. Positive X is
    /// the right side, the outer one in a left turn.
    /// </summary>
    private static Vector3 FrontOuterCorner(DynamicsRig rig)
    {
        var boxes = rig.Truck.GetComponentsInChildren<Engine.Physics.BoxCollider>().Where(b => !b.IsTrigger).ToList();
        float front = boxes.Max(b => rig.Truck.Transform.InverseTransformPoint(b.Transform.TransformPoint(b.Center)).Z + b.Size.Z / 2f);
        float half = boxes.Max(b => MathF.Abs(rig.Truck.Transform.InverseTransformPoint(b.Transform.TransformPoint(b.Center)).X) + b.Size.X / 2f);
        return new Vector3(half, 0f, front);
    }

    /// <summary>The trailer whose king pin is farthest from its axles, with the heaviest cargo it carries.</summary>
    private static (ReboqueDataSO trailer, float cargo) LongestTrailer()
    {
        var rig = CatalogueRig.Longest()!;
        // Length here means king pin to axles. The 1 cm tolerance absorbs rounding between the two
        // sources; First throws if no trailer matches.
        var trailer = DynamicsRig.Trailers.reboques.First(t => MathF.Abs(t.reboqueSOKey.Length) > 0 && Wheelbase(t) >= rig.TrailerWheelbase - 0.01f);
        return (trailer, HeaviestCargo(trailer));
    }

    private static float Wheelbase(ReboqueDataSO entry) => TrailerTemplates.Layout(entry).KingPinToAxles;

    /// <summary>The trailer that weighs the most with the heaviest cargo the freight catalogue loads on it.</summary>
    private static (ReboqueDataSO trailer, float cargo) HeaviestTrailer()
    {
        // Ranks by empty mass and cargo together: 7 t carrying 30 t beats 9 t carrying 27 t.
        var best = DynamicsRig.Trailers.reboques.MaxBy(t => TrailerTemplates.Layout(t).EmptyMass + HeaviestCargo(t))!;
        return (best, HeaviestCargo(best));
    }

    /// <summary>
    /// Takes the highest weight among the freights that accept this trailer's category, in
    /// kilograms. The category is matched by reference, so an equal but separate object does not
    /// count; with no match the result is 0.
    /// </summary>
    private static float HeaviestCargo(ReboqueDataSO trailer)
    {
        float most = 0f;
        foreach (var frete in LogisticsData.Instance!.FreteList)
        {
            int at = frete.carretasAceitas.FindIndex(c => ReferenceEquals(c, trailer.cargoCategorySO));
            if (at >= 0 && frete.carretasPesos.Count > 0) most = MathF.Max(most, frete.carretasPesos.Max());
        }
        return most;
    }

    private static ReboqueDataSO Trailer(string key) => DynamicsRig.Trailers.GetReboque(key)!;

    /// <summary>
    /// Each part gets its own rig in the shared world, disposed before the next, so speed, fuel and
    /// changed brake settings do not carry over. The rig is built inside the try block, so a failed
    /// build is counted too and the later parts still run.
    /// </summary>
    private static void Part(EngineWorld world, VehicleDataSO truck, ReboqueDataSO? trailer, float cargo, float grade, string what, Action<DynamicsRig> run)
    {
        try
        {
            using var rig = new DynamicsRig(world, truck, trailer, cargo, grade);
            run(rig);
        }
        catch (Exception e)
        {
            failures++;
            Print($"  {what}: FAILED {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// A non-finite value is still printed, so the output shows which figure failed.
    /// </summary>
    private static void Figure(string what, string figure, double value, string target)
    {
        if (!double.IsFinite(value)) failures++;
        Print($"  {what}: {figure} = {value:F1}   (target {target})");
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting, so numbers in the line get a decimal point
    /// whatever the machine's culture. Callers have to pass an interpolated string directly.
    /// </summary>
    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}
