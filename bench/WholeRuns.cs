namespace Bench;

/// <summary>Whole-run figures (server cost per tick, save and load times, the map's load, a drive on it, windowed frame times) printed as plain text.</summary>
public static class WholeRuns
{
    /// <summary>Each whole run by name; add one line per run.</summary>
    private static readonly Dictionary<string, Func<string[], int>> runs = new(StringComparer.Ordinal)
    {
        ["net-server-ticks"] = ServerTickRun.Run,
        ["save-load"] = SaveLoadRun.Run,
        ["map-load"] = MapLoadRun.Run,
        ["map-drive"] = MapDriveRun.Run,
        ["frame-time"] = FrameTimeRun.Run,
        ["dynamics"] = DynamicsRun.Run,
    };

    public static int Run(string name, string[] args)
    {
        if (runs.TryGetValue(name, out var run)) return run(args);
        Console.Error.WriteLine($"no whole run named '{name}'; known: {string.Join(", ", runs.Keys.Order())}");
        return 2;
    }
}
