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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
