using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// <c>--cores N</c>: a whole run measured on N cores. The runtime sizes its thread pool and garbage collector by
/// the cores it sees at start-up, so pinning a running process is not enough: the run starts itself again with
/// its affinity narrowed to the last N cores it may use, as <c>taskset -c</c> would.
/// </summary>
internal static class CorePinning
{
    private const string PinnedVariable = "TRUCKGAME_BENCH_PINNED";

    /// <summary>
    /// Null when this process already runs on at most N cores (go on measuring); otherwise the exit code of the
    /// pinned copy of the run, or a failure (with the <c>taskset</c> line to use) when pinning is not possible.
    /// </summary>
    public static int? Relaunch(string run, string[] args, string cores)
    {
        if (!int.TryParse(cores, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
            return Progress.Fail($"--cores needs a number of cores, not '{cores}'");
        if (Environment.ProcessorCount <= n) return null;
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsWindows()))
            return Progress.Fail($"could not pin the run to {n} core(s) on this system; run it under taskset or an equivalent");
        var chosen = AllowedCores().TakeLast(n).ToArray();
        string list = string.Join(',', chosen);
        var (file, prefix) = Command();
        string taskset = $"taskset -c {list} {file} {string.Join(' ', prefix)} --run {run} {string.Join(' ', args)}";
        if (Environment.GetEnvironmentVariable(PinnedVariable) is not null)
            return Progress.Fail($"could not pin the run to {n} core(s); run it as: {taskset}");
        try
        {
            using var self = Process.GetCurrentProcess();
            long mask = chosen.Aggregate(0L, (m, c) => m | 1L << c);
            // The child inherits the affinity of the thread that starts it.
            self.ProcessorAffinity = (IntPtr)mask;
            var start = new ProcessStartInfo(file) { UseShellExecute = false };
            foreach (var a in prefix) start.ArgumentList.Add(a);
            start.ArgumentList.Add("--run");
            start.ArgumentList.Add(run);
            foreach (var a in args) start.ArgumentList.Add(a);
            start.Environment[PinnedVariable] = list;
            Progress.Part($"running pinned to core(s) {list} (as: {taskset})");
            using var child = Process.Start(start) ?? throw new InvalidOperationException("the pinned run did not start");
            child.WaitForExit();
            return child.ExitCode;
        }
        catch (Exception e) when (e is PlatformNotSupportedException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return Progress.Fail($"could not pin the run to {n} core(s) ({e.Message}); run it as: {taskset}");
        }
    }

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    private static IEnumerable<int> AllowedCores()
    {
        long mask;
        using (var self = Process.GetCurrentProcess()) mask = (long)self.ProcessorAffinity;
        for (int c = 0; c < 64; c++)
            if ((mask & 1L << c) != 0) yield return c;
    }

    /// <summary>The program to start again and the arguments before the run's own: the host and the assembly under <c>dotnet</c>.</summary>
    private static (string file, string[] prefix) Command()
    {
        var host = Environment.ProcessPath ?? "dotnet";
        bool underDotnet = Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        return underDotnet ? (host, [typeof(CorePinning).Assembly.Location]) : (host, []);
    }
}
