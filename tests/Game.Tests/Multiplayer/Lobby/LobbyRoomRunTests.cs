/*
 * Starts the service and three game processes from a single test method and judges them once they
 * have all exited. Launch records each game for Dispose, WaitForLog takes the join code out of the
 * host's log, and Travel turns traced positions into a distance. The order of steps matters: the
 * host must have logged its code before the others start, and the room list is read once during
 * the host's run and once after its exit.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Game.Devtools;
using Game.Multiplayer;
using Xunit.Abstractions;

namespace Game.Tests.Multiplayer.Lobby;

/// <summary>
/// A player-hosted room run end to end, each part its own process on 127.0.0.1 in real time: our online service
/// with its relay; Alfa hosts a password room and drives; Bravo finds the room in the list, joins it with the
/// password through the relay and drives too; Charlie joins by the room's code with a wrong password and is refused
/// by the host's admission; when Alfa's run ends, before Bravo's, the room ends for Bravo and its lobby leaves the
/// list. Judged from the
/// traces, the logs and the service.
/// </summary>
public sealed partial class LobbyRoomRunTests : IDisposable
{
    private const string RoomName = "Comboio Vantorra";
    private const string Password = "segredo-42";
    private const double HostSeconds = 60;
    /// <summary>
    /// Bravo starts later and runs 10 s longer than the host, so he is still in the room when it
    /// ends and can log the disconnection checked below.
    /// </summary>
    private const double JoinerSeconds = 70;

    /// <summary>
    /// Host and joiner both get this script, because each must see the other's truck move.
    /// </summary>
    private const string DriveScript = """
        0 engine
        1 handbrake 1
        1.2 handbrake 0
        2 gear 1
        2.5 lane 40
        40 stop
        """;

    /// <summary>
    /// Bounds the wait for the join code and each wait for an exit, so it must stay above the time
    /// a run can still take when its wait begins.
    /// </summary>
    private static readonly TimeSpan StartBound = TimeSpan.FromSeconds(90);

    private readonly ITestOutputHelper output;
    private readonly TempFolder folder = new();
    private readonly List<RealGame.Running> games = new();

    public LobbyRoomRunTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        // The games go first, since their logs and traces lie in the folder that is removed next.
        foreach (var game in games) game.Dispose();
        folder.Dispose();
    }

    [Fact]
    public async Task APasswordRoomHostedThroughTheRelayTakesItsPlayerFromTheListRefusesAWrongPasswordByCodeAndEndsWithItsHost()
    {
        using var service = new OnlineServiceProcess();
        var script = Path.Combine(folder.Path, "drive.txt");
        File.WriteAllText(script, DriveScript);
        string hostTrace = Path.Combine(folder.Path, "alfa.jsonl"), joinerTrace = Path.Combine(folder.Path, "bravo.jsonl");
        string profile = service.ProfilePath;

        var hostDir = Dir("alfa");
        var host = Launch(hostDir, "--batchmode", "--online-profile", profile, "--name", "Alfa", "--host-lobby", RoomName,
            "--lobby-password", Password, "--lobby-players", "4", "--start", "highway:sp348@1300", "--drive-script", script,
            "--net-trace", hostTrace, "--seconds", Seconds(HostSeconds));
        // Waiting for the code also ensures that the lobby exists before Bravo searches for it by
        // name.
        string code = WaitForLog(hostDir, JoinCodeLine(), host).Groups[1].Value;
        // The clock starts when the code has been read, which is after the lobby was created, so
        // 35 s here means that the lobby is at least that old.
        var created = Stopwatch.StartNew();
        output.WriteLine($"the room's join code: {code}");

        var joiner = Launch(Dir("bravo"), "--batchmode", "--online-profile", profile, "--name", "Bravo", "--join-lobby", RoomName,
            "--lobby-password", Password, "--start", "highway:sp348@1000", "--drive-script", script,
            "--net-trace", joinerTrace, "--seconds", Seconds(JoinerSeconds));
        var intruderDir = Dir("charlie");
        var intruder = Launch(intruderDir, "--batchmode", "--online-profile", profile, "--name", "Charlie", "--join-code", code,
            "--lobby-password", "errada", "--seconds", "25");

        // Charlie has the shortest run, 25 s, so waiting for him first still leaves the host
        // running for the list query.
        var charlie = intruder.WaitForExit(StartBound);
        // The lobby outlives the service's 30 s without a heartbeat: the host keeps it alive.
        while (created.Elapsed < TimeSpan.FromSeconds(35) && !host.HasExited) await Task.Delay(200);
        // If the host ends early, the loop above stops at once and the exit code check below can
        // report a crash with its log.
        using var client = await service.SignedInClientAsync();
        var listed = await client.QueryLobbiesAsync(LobbyRoomList.QueryFor(RoomName));
        var alfa = host.WaitForExit(StartBound);
        // Leaves the service a second to drop the lobby. Bravo is awaited only after the second
        // query, so the list has to empty without waiting for his exit.
        await Task.Delay(1000);
        var afterwards = await client.QueryLobbiesAsync(LobbyRoomList.QueryFor(RoomName));
        var bravo = joiner.WaitForExit(StartBound);

        // Exit codes come first, with the whole log, so a crash shows itself and not just a later
        // check that fails because of it.
        foreach (var (who, run) in new[] { ("Alfa", alfa), ("Bravo", bravo), ("Charlie", charlie) })
            Assert.True(run.ExitCode == 0, $"{who} ended with {run.ExitCode}:\n{run.Log}");
        // Only Alfa and Bravo must have a log free of errors, as Charlie's connection is meant to
        // fail.
        Assert.True(!alfa.Errors.Any(), $"Alfa logged errors:\n{string.Join('\n', alfa.Errors)}");
        Assert.True(!bravo.Errors.Any(), $"Bravo logged errors:\n{string.Join('\n', bravo.Errors)}");

        var room = Assert.Single(listed);
        // Four is the value given with --lobby-players. The two players are Alfa and Bravo, so the
        // refused Charlie must not be counted in the lobby.
        Assert.Equal((RoomName, 4, 2), (room.Name, room.MaxPlayers, room.Players.Count));
        Assert.Contains("[RelayConnector] Conectado via UDP", alfa.Log);
        Assert.Contains("[RelayConnector] Cliente conectado via UDP", bravo.Log);
        Assert.Contains("Lobby possui senha, verificando senha fornecida pelo jogador.", bravo.Log);
        // The reason for the refusal is looked for in the host's log, because the host checks the
        // password; Charlie's log need only show that the connection failed.
        Assert.Contains("Senha do servidor incorreta", alfa.Log);
        Assert.Contains("Connection failed.", charlie.Log);
        Assert.DoesNotContain(Password, alfa.Log + bravo.Log + charlie.Log + service.Output);
        Assert.Empty(afterwards);

        var a = NetTraceFile.Read(hostTrace);
        var b = NetTraceFile.Read(joinerTrace);
        // Names are sorted before comparing, so their order in the trace is irrelevant; one tick
        // with exactly these two is enough.
        Assert.Contains(a.Ticks, t => t.Players.Order().SequenceEqual(["Alfa", "Bravo"]));
        Assert.Contains(b.Ticks, t => t.Players.Order().SequenceEqual(["Alfa", "Bravo"]));
        Assert.DoesNotContain(a.Ticks.Concat(b.Ticks), t => t.Players.Contains("Charlie"));
        // Flattening the ticks gives one continuous track only because there is a single remote
        // player; a third truck would mix two tracks and distort the sum.
        double aSawBMove = Travel(a.Ticks.SelectMany(t => t.Remote.Where(r => r.Received)));
        double bSawAMove = Travel(b.Ticks.SelectMany(t => t.Remote.Where(r => r.Received)));
        output.WriteLine($"Alfa saw Bravo's truck travel {aSawBMove:F0} m, Bravo saw Alfa's {bSawAMove:F0} m");
        Assert.True(aSawBMove > 50, $"Alfa saw Bravo's truck travel only {aSawBMove:F0} m");
        Assert.True(bSawAMove > 50, $"Bravo saw Alfa's truck travel only {bSawAMove:F0} m");
        Assert.Contains("[Net] Disconnected from the server", bravo.Log);
        // Only the host keeps its lobby alive; a joiner's heartbeat would be refused and logged.
        Assert.DoesNotContain("Falha ao enviar heartbeat", alfa.Log + bravo.Log);
    }

    /// <summary>
    /// Adds up the distances between neighbouring positions and drops steps of 20 or more, so a
    /// jump does not pass for driving. Positions 0, 5, 12, 100 and 104 on a line give 5 + 7 + 4 =
    /// 16, without the jump of 88.
    /// </summary>
    private static double Travel(IEnumerable<NetTraceFile.Rig> seen)
    {
        var positions = seen.Select(r => r.Position).ToList();
        return positions.Count < 2 ? 0 : positions.Zip(positions.Skip(1), (p, q) => p.DistanceTo(q)).Where(d => d < 20).Sum();
    }

    private RealGame.Running Launch(string data, params string[] args)
    {
        var game = RealGame.Launch(data, args);
        // Recorded before anything else can fail, so Dispose ends the process even when the test
        // stops halfway.
        games.Add(game);
        return game;
    }

    private string Dir(string name) => Directory.CreateDirectory(Path.Combine(folder.Path, name)).FullName;

    /// <summary>
    /// The invariant culture keeps the decimal point: 0.5 becomes "0.5" even where the system would
    /// write "0,5".
    /// </summary>
    private static string Seconds(double s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the whole log again every 200 ms until the pattern matches. A game that exits ends the
    /// wait early, and the exception then carries the log as far as it got.
    /// </summary>
    private static Match WaitForLog(string dataDir, Regex pattern, RealGame.Running game)
    {
        var log = Path.Combine(dataDir, "Player.log");
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < StartBound && !game.HasExited)
        {
            if (File.Exists(log) && pattern.Match(ReadShared(log)) is { Success: true } match) return match;
            Thread.Sleep(200);
        }
        throw new TimeoutException($"never logged {pattern}:\n{(File.Exists(log) ? ReadShared(log) : "(no log)")}");
    }

    private static string ReadShared(string path)
    {
        // The game may still have the log open for writing, so the reader must allow write and
        // delete sharing or the open can be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [GeneratedRegex(@"Lobby criado com JoinCode: (\S+)")]
    private static partial Regex JoinCodeLine();
}
