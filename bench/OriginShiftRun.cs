using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Freight;
using Game.Multiplayer;

namespace Bench;

/// <summary>
/// What one shift of the floating origin costs with the whole map in the scene: offline play with the rig on the
/// Bandeirantes (its trailer coupled, <c>--trailer KEY</c>), then shifts of 600 m back and forth. Each shift moves
/// the map (terrain, roads, buildings tiles, colliders, zones, sites, the traffic lanes and the GPS and world-map
/// overlays, all under the map's root), the rig and the GPS line; the frame after it pays for the static colliders
/// following their objects. Prints the shift's own cost, the frame it lands in next to a plain frame, and fails
/// when any frame of the run took over 33 ms. Arguments: [--trailer KEY] [--shifts N] [--cores N].
/// </summary>
internal static class OriginShiftRun
{
    private const float FrameBudgetMs = 33f;
    private const float Stride = 600f;
    private const int PlainFrames = 120;

    public static int Run(string[] args)
    {
        if (BenchArgs.ValueOf(args, "--cores") is { } cores && CorePinning.Relaunch("origin-shift", args, cores) is int code) return code;
        var trailerKey = BenchArgs.ValueOf(args, "--trailer") ?? "CARRETA_BAU_3E";
        int shifts = int.TryParse(BenchArgs.ValueOf(args, "--shifts"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 40;
        using var errors = new LogErrors();
        using var rig = MapRig.Start(trailerKey);
        var origin = OriginShiftManager.Instance ?? throw new InvalidOperationException("the map scene has no origin manager");
        var root = EngineObject.FindObjectOfType<MapRoot>()!;
        int objects = root.GetComponentsInChildren<Engine.Objects.Transform>(includeInactive: true).Length;
        int colliders = root.GetComponentsInChildren<Collider>(includeInactive: true).Length;
        int renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Length;
        int lanes = root.Transform.Find("Traffic Lanes")?.GetComponentsInChildren<Engine.Objects.Transform>(includeInactive: true).Length ?? 0;
        rig.Driver.HandbrakeAmount = 1f;
        rig.World.StepSeconds(2f, MapRig.Frame);

        Progress.Part($"timing {PlainFrames} plain frames");
        var plain = new List<double>();
        var watch = new Stopwatch();
        for (int i = 0; i < PlainFrames; i++)
        {
            watch.Restart();
            rig.World.Step(MapRig.Frame);
            plain.Add(watch.Elapsed.TotalMilliseconds);
        }

        Progress.Part($"timing {shifts} shifts of {Stride:F0} m");
        var shiftCalls = new List<double>();
        var shiftFrames = new List<double>();
        var truckBefore = OriginShiftManager.AbsoluteOf(rig.Truck.Transform.Position);
        for (int i = 0; i < shifts; i++)
        {
            var step = new Vector3(i % 2 == 0 ? Stride : -Stride, 0f, 0f);
            watch.Restart();
            origin.ShiftOrigin(origin.currentOffset + step);
            double call = watch.Elapsed.TotalMilliseconds;
            rig.World.Step(MapRig.Frame);
            shiftCalls.Add(call);
            shiftFrames.Add(watch.Elapsed.TotalMilliseconds);
            for (int k = 0; k < 10; k++)
            {
                watch.Restart();
                rig.World.Step(MapRig.Frame);
                plain.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        float drift = Vector3.Distance(truckBefore, OriginShiftManager.AbsoluteOf(rig.Truck.Transform.Position));

        Print($"map under its root: {objects} objects, {colliders} colliders, {renderers} meshes drawn, {lanes} traffic-lane objects; {origin.registeredObjects.Count} listeners");
        Print($"shift call        median {Median(shiftCalls):F3} ms, p95 {P95(shiftCalls):F3} ms, max {shiftCalls.Max():F3} ms ({shifts} shifts)");
        Print($"frame with shift  median {Median(shiftFrames):F3} ms, p95 {P95(shiftFrames):F3} ms, max {shiftFrames.Max():F3} ms");
        Print($"plain frame       median {Median(plain):F3} ms, p95 {P95(plain):F3} ms, max {plain.Max():F3} ms ({plain.Count} frames)");
        Print($"rig {rig.Name}: moved {drift:F2} m in absolute terms over the run on its handbrake, trailer coupled: {rig.TrailerCoupled}");
        double worst = Math.Max(shiftFrames.Max(), plain.Max());
        if (worst > FrameBudgetMs) return Progress.Fail($"a frame took {worst:F1} ms, over {FrameBudgetMs:F0} ms");
        if (!rig.TrailerCoupled) return Progress.Fail("the trailer came off across the shifts");
        return errors.Report();
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    private static double P95(List<double> values) => values.Order().ElementAt(Math.Min(values.Count - 1, (int)(values.Count * 0.95)));

    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}
