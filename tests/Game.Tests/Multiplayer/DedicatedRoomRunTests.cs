/*
 * Runs two scripted rooms in real time and judges from the clients' traces how closely each player
 * saw the other's vehicle follow its true path. The processes' exit codes and errors are checked
 * first, then each room's traces are read into SyncFigures and compared with fixed limits. The
 * highway run adds the trailer, lights and horn; the Belo Horizonte run adds distance, shifts of
 * the local origin and the stillness of a parked truck.
 */
using Xunit.Abstractions;
using static Game.Tests.Multiplayer.NetTraceFile;

namespace Game.Tests.Multiplayer;

/// <summary>
/// Two dedicated rooms, each a real server process with two headless client processes on 127.0.0.1, in real time:
/// on the Bandeirantes A drives a minute through its bends at 60 km/h with a coupled trailer, low beams, blinkers and
/// horn while B stands; near Belo Horizonte A drives three kilometres while B stands parked. The rooms run one after
/// the other (about four and a half minutes) and are judged from the clients' traces.
/// </summary>
public sealed class DedicatedRoomRunTests
{
    /// <summary>
    /// Each line is a time in seconds, a command and its argument. The lane drive lasts from 2.5 to
    /// 62.5 s, so 60 km/h gives at most about 1000 m, of which the judge asks for 600.
    /// </summary>
    private const string HighwayScript = """
        0 engine
        1 handbrake 1
        1.2 handbrake 0
        2 gear 1
        2.5 lane 60
        3 lowbeam
        3 left
        20 horn 1.5
        35 right
        45 right
        50 lowbeam
        62.5 stop
        """;

    /// <summary>
    /// From 2.5 to 148 s at 90 km/h, 25 m/s, is about 3640 m at best. That leaves some 600 m for
    /// pulling away above the 3000 the judge wants.
    /// </summary>
    private const string BeloHorizonteScript = """
        0 engine
        1 handbrake 1
        1.2 handbrake 0
        2 gear 1
        2.5 lane 90
        148 stop
        """;

    /// <summary>
    /// Both durations outlast their script's stop command by about 22 s, so the traces also hold
    /// the truck coming to rest.
    /// </summary>
    private const double HighwaySeconds = 85;
    private const double BeloHorizonteSeconds = 170;

    /// <summary>A frame's travel at the governed speed and then some, m.</summary>
    private const double FrameTravel = 2;

    private readonly ITestOutputHelper output;

    public DedicatedRoomRunTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void TwoPlayersInADedicatedRoomSeeEachOthersRigFollowTheirOwnOnTheHighwayAndNearBeloHorizonte()
    {
        using var highway = new DedicatedRoomRun("highway");
        using var far = new DedicatedRoomRun("Belo Horizonte");
        // One room after the other: six game processes at once on a shared machine skew the clients' clocks.
        highway.Start(HighwaySeconds, HighwayScript,
            ["--start", "highway:sp348@1300", "--trailer", "CARRETA_BAU_3E"], ["--start", "highway:sp348@1000"]);
        // The 90 s on top of the clients' time cover start-up, the server's longer run and
        // shutdown. The wait also keeps the second room from starting beside the first.
        highway.WaitForEnd(TimeSpan.FromSeconds(HighwaySeconds + 90));
        far.Start(BeloHorizonteSeconds, BeloHorizonteScript, ["--start", "highway:br381@9300"], ["--start", "highway:br381@9200"]);
        far.WaitForEnd(TimeSpan.FromSeconds(BeloHorizonteSeconds + 90));

        foreach (var run in new[] { highway, far })
            foreach (var (who, game) in new[] { ("server", run.Server!), ("A", run.A!), ("B", run.B!) })
            {
                // A process that failed or logged errors ends the test here, before its trace is
                // judged.
                Assert.True(game.ExitCode == 0, $"{run.Name}: {who} ended with {game.ExitCode}");
                Assert.True(!game.Errors.Any(), $"{run.Name}: {who} logged errors:\n{string.Join('\n', game.Errors)}");
            }

        // Both rooms are judged even if the first fails, so that one long run reports the failures
        // of both.
        Assert.Multiple(() => JudgeTheHighway(highway), () => JudgeBeloHorizonte(far));
    }

    private void JudgeTheHighway(DedicatedRoomRun run)
    {
        var a = NetTraceFile.Read(run.ATrace);
        var b = NetTraceFile.Read(run.BTrace);
        var figures = new SyncFigures(a, b);
        output.WriteLine($"highway: {figures}");
        double driven = Driven(a);
        output.WriteLine($"highway: A drove {driven:F0} m at up to {a.Ticks.Max(t => t.Own?.Speed ?? 0) * 3.6:F0} km/h");
        Assert.True(driven > 600, $"A drove only {driven:F0} m");
        // Only ticks above 5 m/s (18 km/h) count, which leaves out the time before the rig is
        // under way. In those the trailer must be present and coupled.
        Assert.True(a.Ticks.Where(t => t.Own is { Speed: > 5 }).All(t => t.Own!.Trailer is { Coupled: true }), "A's trailer came uncoupled");
        AssertFollowed(figures, "highway", trailer: true);
        // A lag measured over hardly any changes would say little. The script gives five light
        // commands and one horn press, whose start and end make two changes.
        Assert.True(figures.LightChanges >= 4 && figures.HornChanges >= 2, $"too few changes to judge: {figures}");
        Assert.InRange(figures.LightsLag, 0, 6);
        Assert.InRange(figures.HornLag, 0, 6);
    }

    private void JudgeBeloHorizonte(DedicatedRoomRun run)
    {
        var a = NetTraceFile.Read(run.ATrace);
        var b = NetTraceFile.Read(run.BTrace);
        var figures = new SyncFigures(a, b);
        output.WriteLine($"Belo Horizonte: {figures}");
        double driven = Driven(a);
        int aShifts = ShiftsAfterTheFirst(a), bShifts = ShiftsAfterTheFirst(b);
        output.WriteLine($"Belo Horizonte: A drove {driven:F0} m with {aShifts} shifts after the first, B {bShifts}; offsets A {a.Ticks[^1].Offset}, B {b.Ticks[^1].Offset}");
        Assert.True(driven >= 3000, $"A drove only {driven:F0} m");
        Assert.True(aShifts >= 2, $"A's origin moved {aShifts} times after the first");
        // B stays parked, so its origin must not move after the first placement, while A's moves
        // at least twice. The two end with different offsets, which makes the position comparison
        // span different local origins.
        Assert.Equal(0, bShifts);
        Assert.NotEqual(a.Ticks[^1].Offset, b.Ticks[^1].Offset);
        foreach (var trace in new[] { a, b })
        {
            // Leaves out the leading ticks in which the origin was still at zero or the truck did
            // not exist. Without any tick left the check below would have nothing to measure.
            var placed = trace.Ticks.SkipWhile(t => t.Offset.Length == 0 || t.Own is null).ToList();
            Assert.NotEmpty(placed);
            // Position minus offset is the truck's place relative to the local origin. A thirtieth
            // of a second of travel is taken off, 0.83 m at 25 m/s, and the rest may reach 1002 m.
            double farthest = placed.Max(t => (t.Own!.Position - t.Offset).Length - t.Own.Speed / 30);
            Assert.True(farthest <= 1000 + FrameTravel, $"client {trace.Client}'s own truck stood {farthest:F1} m from its local zero");
        }
        AssertFollowed(figures, "Belo Horizonte", trailer: false);

        // The last ten seconds of B's parked truck.
        double end = b.Ticks[^1].Time;
        var parked = b.Ticks.Where(t => t.Own is not null && t.Time >= end - 10).Select(t => t.Own!.Position).ToList();
        // Measures every sample against the first of the window, so a slow creep in one direction
        // adds up and is caught, not only a jump between two ticks.
        double drift = parked.Max(p => p.DistanceTo(parked[0]));
        output.WriteLine($"Belo Horizonte: B's parked truck moved {drift * 1000:F2} mm in its last 10 s");
        Assert.True(drift < 0.001, $"B's parked truck moved {drift * 1000:F2} mm in 10 s");
    }

    /// <summary>
    /// The limits both rooms share. The count comes first, because good figures from a handful of
    /// ticks would prove nothing. Without a trailer the method returns before the trailer figures,
    /// which such a run cannot supply.
    /// </summary>
    private static void AssertFollowed(SyncFigures figures, string run, bool trailer)
    {
        Assert.True(figures.Compared > 600, $"{run}: only {figures.Compared} ticks to compare: {figures}");
        Assert.True(figures.TruckMedian <= 0.5, $"{run}: {figures}");
        Assert.True(figures.Truck99 <= 2, $"{run}: {figures}");
        Assert.True(figures.Heading99 <= 5, $"{run}: {figures}");
        Assert.True(figures.Jumps <= 1, $"{run}: {figures}");
        if (!trailer) return;
        Assert.True(figures.TrailerCompared > 600, $"{run}: {figures}");
        Assert.True(figures.TrailerMedian <= 0.5 && figures.Trailer99 <= 2 && figures.TrailerHeading99 <= 5, $"{run}: {figures}");
        Assert.True(figures.SeenCoupled && figures.UncoupledTicks == 0, $"{run}: {figures}");
    }

    /// <summary>
    /// Adds up the distances between successive positions, so bends count along the path. Ticks
    /// without an own vehicle are skipped and the gap is bridged in a straight line; an empty trace
    /// gives 0.
    /// </summary>
    private static double Driven(NetTraceFile trace)
    {
        double total = 0;
        Vector3d? last = null;
        foreach (var tick in trace.Ticks)
        {
            if (tick.Own is not { } own) continue;
            if (last is { } before) total += own.Position.DistanceTo(before);
            last = own.Position;
        }
        return total;
    }

    /// <summary>
    /// Counts changes of the offset and leaves out the first placement when the trace begins at
    /// zero: 0, 0, P, Q has two changes and gives 1, while P, Q also gives 1. An offset that stays
    /// at zero would give -1, so the result is held at 0.
    /// </summary>
    private static int ShiftsAfterTheFirst(NetTraceFile trace)
    {
        var offsets = trace.Ticks.Where(t => t.Own is not null).Select(t => t.Offset).ToList();
        int changes = 0;
        for (int i = 1; i < offsets.Count; i++)
            if (offsets[i] != offsets[i - 1]) changes++;
        return Math.Max(0, changes - (offsets.Count > 0 && offsets[0].Length == 0 ? 1 : 0));
    }
}
