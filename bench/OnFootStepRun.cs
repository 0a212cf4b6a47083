using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using System.Numerics;
using Engine.Physics;
using Game.Vehicles.Character;

namespace Bench;

/// <summary>
/// What one step of the on-foot character's body costs on the map: offline play on the Bandeirantes, the player out
/// of the truck, then the body walked and run in a wide figure of eight beside the road (turning every few seconds,
/// so it meets the kerbs, the verge and the truck), its step timed alone. The target is under 50 µs; prints the
/// median, p95, max and the bytes a step allocates. Arguments: [--steps N] [--cores N].
/// </summary>
internal static class OnFootStepRun
{
    private const float Step = 0.02f;
    private const double TargetMicroseconds = 50.0;

    public static int Run(string[] args)
    {
        if (BenchArgs.ValueOf(args, "--cores") is { } cores && CorePinning.Relaunch("on-foot", args, cores) is int code) return code;
        int steps = int.TryParse(BenchArgs.ValueOf(args, "--steps"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 20_000;
        using var errors = new LogErrors();
        using var rig = MapRig.Start(null);
        rig.Driver.HandbrakeAmount = 1f;
        rig.World.StepSeconds(2f, MapRig.Frame);
        SimpleCharacterManager.StartCharacterMode();
        if (!SimpleCharacterManager.IsOnFoot) return Progress.Fail("the player could not step out of the truck");
        var body = SimpleCharacterManager.Instance!.localCharacter!;
        rig.World.StepSeconds(1f, MapRig.Frame);

        Progress.Part($"timing {steps} steps of the character's body");
        var times = new double[steps];
        var watch = new Stopwatch();
        int grounded = 0;
        long allocated = 0;
        for (int i = 0; i < steps; i++)
        {
            float t = i * Step;
            var heading = new Vector3(MathF.Sin(t * 0.35f), 0f, MathF.Cos(t * 0.2f));
            body.SetMovement(heading, run: (i / 500) % 2 == 1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            body.Step(Step);
            times[i] = watch.Elapsed.TotalMilliseconds * 1000.0;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (body.IsGrounded) grounded++;
        }
        Array.Sort(times);
        double median = times[steps / 2], p95 = times[(int)(steps * 0.95)], max = times[^1];
        Print($"character step    median {median:F1} µs, p95 {p95:F1} µs, max {max:F1} µs ({steps} steps, target under {TargetMicroseconds:F0} µs)");
        Print($"allocated         {(double)allocated / steps:F1} bytes per step; grounded in {100.0 * grounded / steps:F0} % of the steps");
        if (median > TargetMicroseconds) Progress.Part($"the median step is over the {TargetMicroseconds:F0} µs target");
        return errors.Report();
    }

    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}
