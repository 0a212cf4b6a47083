using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;
using Game.Freight;
using Game.Freight.Traffic;
using Game.Menus;
using Kits.Traffic;

namespace Bench;

/// <summary>
/// Road traffic in offline play on the map, headless. <c>traffic-drive</c>: the traffic setting at 10, the player's
/// truck driven along a highway and then round a city's ring by a scripted driver that brakes for what is ahead,
/// judged every frame: no traffic car falls through the map, leaves the road or ends inside another body, and none
/// that had room runs into the truck from behind. <c>traffic-steps</c>: the cost of one fixed step with 30 traffic
/// cars around a parked truck against the same step with none (median and p95).
/// Arguments: [--trailer KEY] [--seconds S] (per leg of the drive, or measured steps' seconds), and for the steps
/// [--cores N] to run pinned to N cores.
/// </summary>
internal static class TrafficRun
{
    private const float Frame = MapRig.Frame;

    private static readonly (string Road, float Along, float Kmh)[] legs =
    [
        ("sp348", 400f, 60f),
        ("sao-paulo:anel", 200f, 35f),
    ];

    public static int Drive(string[] args)
    {
        var trailerKey = BenchArgs.ValueOf(args, "--trailer");
        double seconds = BenchArgs.ValueOf(args, "--seconds") is { } s ? double.Parse(s, CultureInfo.InvariantCulture) : 150;
        var judge = new TrafficJudge();
        foreach (var (road, along, kmh) in legs)
        {
            using var errors = new LogErrors();
            using var rig = MapRig.Start(trailerKey, road, along);
            var spawner = Traffic(rig, density: 10f);
            var follower = new LaneFollower(rig, kmh / 3.6f, along);
            judge.Watch(rig, spawner);
            int frames = (int)Math.Round(seconds / Frame);
            Progress.Part($"driving {seconds:F0} s on '{rig.Road.Name}' at {kmh:F0} km/h with the traffic setting at 10");
            for (int i = 0; i < frames; i++)
            {
                follower.Drive(spawner);
                rig.World.Step(Frame);
                judge.Check(Engine.Timing.Time.TimeAsDouble);
            }
            judge.EndOfLeg(rig.Road.Name);
            if (errors.Report() is int code && code != 0) return code;
        }
        foreach (var line in judge.Lines()) Print(line);
        return judge.Failed ? Progress.Fail("the traffic broke one of its rules (see above)") : 0;
    }

    public static int Steps(string[] args)
    {
        var trailerKey = BenchArgs.ValueOf(args, "--trailer");
        double seconds = BenchArgs.ValueOf(args, "--seconds") is { } s ? double.Parse(s, CultureInfo.InvariantCulture) : 40;
        int steps = (int)Math.Round(seconds / 0.02);
        if (BenchArgs.ValueOf(args, "--cores") is { } cores && CorePinning.Relaunch("traffic-steps", args, cores) is int code) return code;
        using var errors = new LogErrors();
        using var rig = MapRig.Start(trailerKey);
        rig.Driver.ThrottleAmount = 0f;
        rig.Driver.BrakeAmount = 1f;
        rig.Driver.HandbrakeAmount = 1f;
        var spawner = Traffic(rig, density: 0f);
        rig.World.StepSeconds(2f, 0.02f);
        Progress.Part($"measuring {steps} fixed steps with no traffic");
        var empty = MeasureSteps(rig.World, steps, spawner, out _);

        spawner.closeRadius = 220f;
        Progress.Part($"filling the roads round the truck with 30 traffic cars, {Towing} of them towing");
        // Cars first, then the towing trucks, so the mix is the one asked for whatever the draw.
        var weights = spawner.templates.ToDictionary(t => t, t => t.weight);
        foreach (var t in spawner.templates) t.weight = t.towHook is null ? weights[t] : 0f;
        spawner.ForceMaxActiveVehicles(30 - Towing);
        for (int i = 0; i < 3000 && spawner.SpawnedCars.Count < 30 - Towing; i++) rig.World.Step(0.02f);
        foreach (var t in spawner.templates) t.weight = t.towHook is null ? 0f : weights[t];
        for (int i = 0; i < 3000; i++)
        {
            int towingNow = spawner.SpawnedCars.Count(c => c.towed.Count > 0);
            if (towingNow >= Towing) break;
            spawner.ForceMaxActiveVehicles(spawner.SpawnedCars.Count - towingNow + Towing);
            rig.World.Step(0.02f);
        }
        // From now on whatever leaves is replaced by an ordinary car.
        foreach (var t in spawner.templates) t.weight = t.towHook is null ? weights[t] : 0f;
        spawner.ForceMaxActiveVehicles(30);
        for (int i = 0; i < 3000 && spawner.SpawnedCars.Count < 30; i++) rig.World.Step(0.02f);
        rig.World.StepSeconds(5f, 0.02f);
        Progress.Part($"measuring {steps} fixed steps with {spawner.SpawnedCars.Count} traffic cars");
        var busy = MeasureSteps(rig.World, steps, spawner, out var counts);
        // The empty roads again, so a change in the machine's load between the two shows.
        spawner.ForceMaxActiveVehicles(0);
        rig.World.StepSeconds(1f, 0.02f);
        Progress.Part($"measuring {steps} fixed steps with no traffic again");
        var emptyAgain = MeasureSteps(rig.World, steps, spawner, out _);
        if (emptyAgain.fixedMedian < empty.fixedMedian) empty = emptyAgain;

        Print($"traffic steps: '{rig.Name}' parked on '{rig.Road.Name}', fixed step 20 ms, {Environment.ProcessorCount} core(s)");
        Print($"cars during the measure: {counts.min}..{counts.max} (towing: {counts.towing}); close radius {spawner.closeRadius:F0} m");
        Print($"no traffic (the quieter of a measure before and one after): fixed calls + physics per step median {empty.fixedMedian:F3} ms, p95 {empty.fixedP95:F3} ms; whole frame median {empty.frameMedian:F3} ms, p95 {empty.frameP95:F3} ms");
        Print($"30 cars:    fixed calls + physics per step median {busy.fixedMedian:F3} ms, p95 {busy.fixedP95:F3} ms; whole frame median {busy.frameMedian:F3} ms, p95 {busy.frameP95:F3} ms");
        Print($"mean per step: fixed calls {empty.callsMean:F3} -> {busy.callsMean:F3} ms, physics {empty.physicsMean:F3} -> {busy.physicsMean:F3} ms");
        Print($"the traffic's share of a fixed step: median {busy.fixedMedian - empty.fixedMedian:F3} ms, p95 {busy.fixedP95 - empty.fixedP95:F3} ms (target 1 ms)");
        return errors.Report();
    }

    /// <summary>Traffic trucks towing a trailer among the 30 cars measured.</summary>
    private const int Towing = 4;

    private readonly record struct StepFigures(double fixedMedian, double fixedP95, double frameMedian, double frameP95, double callsMean, double physicsMean);

    private static StepFigures MeasureSteps(EngineWorld world, int steps, TrafficSpawner spawner, out (int min, int max, int towing) counts)
    {
        var profile = new FrameProfile();
        world.Profile = profile;
        var fixedTimes = new double[steps];
        var frameTimes = new double[steps];
        var watch = new Stopwatch();
        counts = (int.MaxValue, 0, 0);
        for (int i = 0; i < steps; i++)
        {
            double before = profile.Milliseconds(FrameProfile.Section.FixedUpdate) + profile.Milliseconds(FrameProfile.Section.Physics);
            watch.Restart();
            world.Step(0.02f);
            frameTimes[i] = watch.Elapsed.TotalMilliseconds;
            fixedTimes[i] = profile.Milliseconds(FrameProfile.Section.FixedUpdate) + profile.Milliseconds(FrameProfile.Section.Physics) - before;
            int n = spawner.SpawnedCars.Count;
            counts = (Math.Min(counts.min, n), Math.Max(counts.max, n), Math.Max(counts.towing, spawner.SpawnedCars.Count(c => c.towed.Count > 0)));
        }
        double calls = profile.Milliseconds(FrameProfile.Section.FixedUpdate) / steps;
        double physics = profile.Milliseconds(FrameProfile.Section.Physics) / steps;
        world.Profile = null;
        Array.Sort(fixedTimes);
        Array.Sort(frameTimes);
        return new StepFigures(fixedTimes[steps / 2], fixedTimes[(int)(steps * 0.95)], frameTimes[steps / 2], frameTimes[(int)(steps * 0.95)], calls, physics);
    }

    /// <summary>The map's traffic as the game runs it, at the given setting (through the settings manager, as the settings screen does).</summary>
    private static TrafficSpawner Traffic(MapRig rig, float density)
    {
        var manager = EngineObject.FindObjectOfType<TrafficGameplayManager>() ?? throw new InvalidOperationException("the map has no traffic");
        var spawner = manager.trafficSpawner ?? throw new InvalidOperationException("the traffic has no spawner");
        if (!manager.started || !spawner.GameObject.ActiveInHierarchy) throw new InvalidOperationException("the traffic did not start with offline play");
        SettingsManager.CurrentSettings!.trafficDensity = density;
        SettingsManager.Instance!.UpdateSettings();
        spawner.UseSeed(31);
        return spawner;
    }

    private static void Print(string line) => Console.WriteLine(line);
}
