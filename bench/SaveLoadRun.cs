using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// Times the save and the load of a progress with 50 trucks and 50 trailers: the first of each in the process
/// (which pays for the JIT and the key derivation; the game gets both ready while loading, see map-drive's save
/// during the drive) apart from the average of many after it. Arguments: [--cores N].
/// </summary>
internal static class SaveLoadRun
{
    private const int Repeats = 200;

    public static int Run(string[] args)
    {
        if (BenchArgs.ValueOf(args, "--cores") is { } cores && CorePinning.Relaunch("save-load", args, cores) is int code) return code;
        try
        {
            using var errors = new LogErrors();
            Progress.Part($"building a progress of {SaveLoadProgress.Trucks} trucks and {SaveLoadProgress.Trailers} trailers");
            using var progress = new SaveLoadProgress();
            Progress.Part("the process's first save and first load");
            var firstSave = Time(SaveLoadProgress.Save);
            var firstLoad = Time(progress.Load);
            Progress.Part($"{Repeats} saves, then {Repeats} loads");
            var save = Average(SaveLoadProgress.Save);
            var load = Average(progress.Load);

            Print($"progress with {SaveLoadProgress.Trucks} trucks and {SaveLoadProgress.Trailers} trailers: {progress.FileSize} bytes on disk");
            Print($"first save  {firstSave:F2} ms (the process's first: JIT, serializer warm-up and key derivation)");
            Print($"first load  {firstLoad:F2} ms (the process's first)");
            Print($"save        {save:F3} ms (mean of the {Repeats} after them)");
            Print($"load        {load:F3} ms (mean of the {Repeats} after them)");
            return errors.Report();
        }
        catch (InvalidOperationException e)
        {
            return Progress.Fail(e.Message);
        }
    }

    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));

    private static double Time(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double Average(Action action)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Repeats; i++) action();
        return watch.Elapsed.TotalMilliseconds / Repeats;
    }
}
