namespace Bench;

/// <summary>
/// Whole-run figures (server cost per tick, an idle dedicated server, save and load times, the map's load, a drive
/// on it, windowed frame times, a shift of the floating origin) printed as plain text on standard output; each
/// part's start, native libraries' noise and failures go to standard error. A run exits non-zero when a part
/// failed or nothing was measured.
/// </summary>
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
        ["server-idle"] = ServerIdleRun.Run,
        ["engine-sound"] = EngineSoundRun.Run,
        ["dynamics"] = DynamicsRun.Run,
        ["origin-shift"] = OriginShiftRun.Run,
        ["cab-view"] = CabViewRun.Run,
        ["on-foot"] = OnFootStepRun.Run,
        ["vehicle-bytes"] = VehicleSyncRun.Bytes,
        ["vehicle-server"] = VehicleSyncRun.Server,
        ["traffic-drive"] = TrafficRun.Drive,
        ["traffic-steps"] = TrafficRun.Steps,
    };

    public static int Run(string name, string[] args)
    {
        if (runs.TryGetValue(name, out var run))
        {
            try
            {
                return run(args);
            }
            catch (Exception e)
            {
                return Progress.Fail($"{name}: {e}");
            }
        }
        Console.Error.WriteLine($"no whole run named '{name}'; known: {string.Join(", ", runs.Keys.Order())}");
        return 2;
    }
}
