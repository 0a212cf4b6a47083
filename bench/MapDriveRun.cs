/*
 * Measures what one frame of the game costs while a truck with an optional trailer drives itself
 * along a lane on the map. Run starts the rig, then in each pass of its loop finds the truck's
 * place on the road curve, sets steering and throttle, and times a single world step. Halfway
 * through, SavesDuringTheDrive times the game's save with the overall stopwatch paused. The
 * figures are then divided by simulated time and printed, and the exit code reports an uncoupled
 * trailer, a logged error or a failed start.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using System.Numerics;
using Engine.Loop;
using Game.Core;
using Game.Freight;

namespace Bench;

/// <summary>
/// The frame cost of a headless drive on the map: offline play as the game runs it (local host, the map, the
/// player's truck spawned by the driving controller on the Bandeirantes, with <c>--trailer KEY</c> a trailer
/// coupled to it), driven along its lane at about 60 km/h by a scripted driver. Reports the wall time of each
/// 60 Hz frame, the cost per simulated second, where a frame's time goes and the bytes it allocates.
/// Arguments: [--trailer KEY] [--cores N] [--seconds S].
/// </summary>
internal static class MapDriveRun
{
    private const float Frame = MapRig.Frame;

    public static int Run(string[] args)
    {
        var trailerKey = BenchArgs.ValueOf(args, "--trailer");
        // When Relaunch returns a code, that code ends this run; on null the measurement goes on
        // in this process.
        if (BenchArgs.ValueOf(args, "--cores") is { } cores && CorePinning.Relaunch("map-drive", args, cores) is int code) return code;
        double seconds = BenchArgs.ValueOf(args, "--seconds") is { } s ? double.Parse(s, CultureInfo.InvariantCulture) : 60;
        // At 60 frames a second, the default 60 seconds become 3600 frames.
        int driveFrames = (int)Math.Round(seconds / Frame);

        try
        {
            // Listening starts before the rig is built, so errors logged while the map loads count
            // as well.
            using var errors = new LogErrors();
            using var rig = MapRig.Start(trailerKey);
            var world = rig.World;
            var truck = rig.Truck;
            var driver = rig.Driver;
            var road = rig.Road;
            float along = MapRig.StartAlong;
            float lane = road.Profile.ForwardLanes[0];

            Progress.Part($"driving {driveFrames} frames of 60 Hz ({seconds:F0} s)");
            var times = new double[driveFrames];
            var profile = new FrameProfile();
            world.Profile = profile;
            var watch = new Stopwatch();
            var from = truck.Transform.Position;
            long gcBefore = GC.CollectionCount(0);
            // This counter sees only the thread that steps the world; the process-wide one below
            // adds what other threads allocate.
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long processBytesBefore = GC.GetTotalAllocatedBytes(precise: true);
            var total = Stopwatch.StartNew();
            (double first, double next) saves = default;
            for (int i = 0; i < driveFrames; i++)
            {
                along = NearestAlong(road.Curve, truck.Transform.Position, along);
                // The aim point lies 18 m ahead plus one second of travel, so at 16.5 m/s the
                // truck steers for a point 34.5 m on.
                float ahead = along + 18f + truck.Speed;
                var target = road.Curve.PositionAt(ahead) + road.Curve.RightAt(ahead) * lane;
                var forward = RoadCurve.Flat(truck.Transform.Forward);
                var to = RoadCurve.Flat(target - truck.Transform.Position);
                // The cross product's Y gives the angle its sign: positive when the target lies to
                // the right, negative to the left.
                float angle = MathF.Atan2(Vector3.Cross(forward, to).Y, Vector3.Dot(forward, to)) * 180f / MathF.PI;
                // Full lock is reached at 15 degrees off course; 3 degrees gives 0.2.
                driver.SteerAmount = Math.Clamp(angle / 15f, -1f, 1f);
                // 16.5 m/s is 59.4 km/h. Above it the truck only coasts, as the loop sets no
                // brake.
                driver.ThrottleAmount = truck.Speed < 16.5f ? 1f : 0f;
                if (i == driveFrames / 2) saves = SavesDuringTheDrive(total);
                // Restarting here keeps the steering work and the saves out of the frame's time;
                // the overall stopwatch does include the steering.
                watch.Restart();
                world.Step(Frame);
                times[i] = watch.Elapsed.TotalMilliseconds;
            }
            double wall = total.Elapsed.TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            long processAllocated = GC.GetTotalAllocatedBytes(precise: true) - processBytesBefore;
            long collections = GC.CollectionCount(0) - gcBefore;
            world.Profile = null;
            // Sorting makes the percentiles plain index lookups: of 3600 frames, the median is at
            // 1800 and p95 at 3420. Frame order is lost from here on.
            Array.Sort(times);
            float driven = RoadCurve.GroundDistance(from, truck.Transform.Position);
            double simulated = driveFrames * Frame;
            Print($"drive: {rig.Name}, {driveFrames} frames of 60 Hz ({simulated:F0} s) on '{road.Name}', {driven:F0} m from the start, ending at {truck.Speed * 3.6f:F0} km/h");
            Print($"frame   mean {times.Average():F3} ms, median {times[driveFrames / 2]:F3} ms, p95 {times[(int)(driveFrames * 0.95)]:F3} ms, max {times[^1]:F3} ms");
            // For example, 6000 ms of wall time for 60 simulated seconds prints 100 ms per second
            // and 10x real time.
            Print($"per simulated second {wall / simulated:F1} ms on {Environment.ProcessorCount} core(s) ({simulated * 1000 / wall:F1}x real time)");
            Print($"allocated on the main thread {allocated / simulated / 1024:F1} KB per simulated second, in the whole process {processAllocated / simulated / 1024:F1} KB ({collections} gen-0 collections)");
            Print($"{"part of the frame",-18} {"ms per sim s",13} {"KB per sim s",13}");
            for (int i = 0; i < FrameProfile.SectionCount; i++)
            {
                var section = (FrameProfile.Section)i;
                Print($"{section,-18} {profile.Milliseconds(section) / simulated,13:F2} {profile.AllocatedBytes(section) / simulated / 1024,13:F1}");
            }
            Print($"save during the drive (main thread): first {saves.first:F2} ms, then {saves.next:F2} ms (mean of {LaterSaves})");
            Print($"driven distance counted by the controller: {GameplayTruckSimulator.local!.drivenDistance.Total / 1000f:F2} map km");
            if (!rig.TrailerCoupled) return Progress.Fail("the trailer came uncoupled during the drive");
            return errors.Report();
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException)
        {
            // Only these two exception types become a reported failure; others leave the method.
            return Progress.Fail(e.Message);
        }
    }

    private const int LaterSaves = 5;

    /// <summary>The game's save as a job step or the pause menu calls it: the first of the process, then the mean of a few; left out of the drive's time.</summary>
    private static (double first, double next) SavesDuringTheDrive(Stopwatch drive)
    {
        drive.Stop();
        Progress.Part("saving the progress during the drive");
        var watch = Stopwatch.StartNew();
        // The exception is caught in Run, which ends the run as failed.
        if (!GameDataManager.SaveGame(true)) throw new InvalidOperationException("the save during the drive failed");
        double first = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        for (int i = 0; i < LaterSaves; i++) GameDataManager.SaveGame(true);
        double next = watch.Elapsed.TotalMilliseconds / LaterSaves;
        drive.Start();
        return (first, next);
    }

    /// <summary>
    /// Searches from 10 m behind to 30 m ahead of the last known distance in half-metre steps, so
    /// the result cannot jump to a distant stretch that passes close by. The caller must feed each
    /// result back in, and the truck must not outrun the window between calls. On a tie the smaller
    /// distance wins.
    /// </summary>
    internal static float NearestAlong(RoadCurve curve, Vector3 p, float around)
    {
        float best = around, bestDistance = float.MaxValue;
        for (float d = around - 10f; d <= around + 30f; d += 0.5f)
        {
            float distance = RoadCurve.GroundDistance(curve.PositionAt(d), p);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = d;
            }
        }
        return best;
    }

    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}
