using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// Benchmarks of the hot pieces. `dotnet run -c Release --project bench -- --filter '*'` runs them all;
/// `--list flat` names them. Whole-run figures are separate programs under <c>--run NAME</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--run") return WholeRuns.Run(args[1], args.Skip(2).ToArray());
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args).ToList();
        return Outcome(summaries, args);
    }

    /// <summary>
    /// Non-zero when a benchmark ran and failed, or when the arguments asked for benchmarks and none ran (a filter
    /// that matches nothing); zero for a listing or a help screen, which run nothing by design.
    /// </summary>
    private static int Outcome(List<Summary> summaries, string[] args)
    {
        bool askedToRun = args.Any(a => a is "--filter" or "-f" or "--all" or "--anyCategories" or "--allCategories");
        var failed = summaries.SelectMany(s => s.Reports).Where(r => !r.Success).Select(r => r.BenchmarkCase.DisplayInfo).ToList();
        var invalid = summaries.SelectMany(s => s.ValidationErrors).Where(e => e.IsCritical).Select(e => e.Message).ToList();
        foreach (var f in failed) Console.Error.WriteLine($"[bench] FAILED: {f}");
        foreach (var e in invalid) Console.Error.WriteLine($"[bench] INVALID: {e}");
        if (failed.Count > 0 || invalid.Count > 0) return Progress.Failed;
        if (askedToRun && summaries.Sum(s => s.Reports.Length) == 0) return Progress.Fail("no benchmark matched the arguments, nothing ran");
        return 0;
    }
}
