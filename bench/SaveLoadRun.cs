using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// Times the save and the load of a progress with 50 trucks and 50 trailers: the first of each in the process
/// (which pays for the key derivation) and the average of many after it.
/// </summary>
internal static class SaveLoadRun
{
    private const int Repeats = 200;

    public static int Run(string[] args)
    {
        using var progress = new SaveLoadProgress();
        var firstSave = Time(SaveLoadProgress.Save);
        var firstLoad = Time(progress.Load);
        var save = Average(SaveLoadProgress.Save);
        var load = Average(progress.Load);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"progress with {SaveLoadProgress.Trucks} trucks and {SaveLoadProgress.Trailers} trailers: {progress.FileSize} bytes on disk"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first save  {firstSave:F2} ms (with key derivation)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first load  {firstLoad:F2} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"save        {save:F3} ms (mean of {Repeats})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load        {load:F3} ms (mean of {Repeats})"));
        return 0;
    }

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
