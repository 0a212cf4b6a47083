/*
 * Plays one long scenario with real processes and then judges it from what they left behind.
 * Alfa's log has to show the room ready and the game scene loaded before Bravo and Charlie are
 * launched, because they look the room up by name; the room list is read while Alfa and Bravo are
 * both inside, and the checks on logs and traces wait until the three games have ended. Launch
 * keeps the processes for Dispose, Dir gives a game its own data folder, and WaitForLog polls the
 * log in that folder. The last stage waits for the empty room to close itself.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;
using Game.Tests.Multiplayer;
using Game.Tests.Multiplayer.Lobby;
using Xunit.Abstractions;

namespace Game.Tests.Hosting;

/// <summary>
/// A dedicated room on our backend end to end, each part its own process on 127.0.0.1 in real time: the service;
/// Alfa creates the password room "Comboio Livre" (the backend's price: free) on the create-server screen, the
/// service deploys a real dedicated server, which registers, and Alfa enters it and drives; Bravo finds the room
/// in the server browser and joins it with the password; Charlie types a wrong one and is refused by the room's
/// admission. Once both have left, the room leaves the list and its server process ends. Judged from the traces,
/// the logs and the service.
/// </summary>
public sealed partial class BackendRoomRunTests : IDisposable
{
    private const string RoomName = "Comboio Livre";
    private const string Password = "segredo-77";

    private const string DriveScript = """
        0 engine
        1 handbrake 1
        1.2 handbrake 0
        2 gear 1
        2.5 lane 40
        35 stop
        """;

    private static readonly TimeSpan StartBound = TimeSpan.FromSeconds(90);

    /// <summary>The server's 90 s without players, its shutdown and the reaper's second, with room to spare.</summary>
    private static readonly TimeSpan EmptyRoomBound = TimeSpan.FromSeconds(150);

    private readonly ITestOutputHelper output;
    private readonly TempFolder folder = new();
    private readonly List<RealGame.Running> games = new();

    public BackendRoomRunTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        // The games are disposed of before the folder, since their logs and traces lie inside it.
        foreach (var game in games) game.Dispose();
        folder.Dispose();
    }

    [Fact]
    public async Task APasswordRoomCreatedOnTheScreenIsDeployedEnteredJoinedFromTheListGuardedByItsPasswordAndEndsOnceEmpty()
    {
        using var service = new OnlineServiceProcess();
        var profile = JsonDocument.Parse(File.ReadAllText(service.ProfilePath)).RootElement;
        string backendUrl = profile.GetProperty("backendUrl").GetString()!;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        http.DefaultRequestHeaders.Add("X-Secret-Key", profile.GetProperty("secretKey").GetString());
        var script = Path.Combine(folder.Path, "drive.txt");
        File.WriteAllText(script, DriveScript);
        string alfaTrace = Path.Combine(folder.Path, "alfa.jsonl"), bravoTrace = Path.Combine(folder.Path, "bravo.jsonl");

        var alfaDir = Dir("alfa");
        // Alfa runs for 75 s, longer than Bravo's 55 s and Charlie's 30 s, so that the room still
        // has its creator while the others come in.
        var alfa = Launch(alfaDir, "--batchmode", "--online-profile", service.ProfilePath, "--name", "Alfa", "--create-server", RoomName,
            "--server-password", Password, "--server-players", "6", "--start", "highway:sp348@1300", "--drive-script", script,
            "--net-trace", alfaTrace, "--seconds", "75");
        // The id is not known beforehand, so it is read from the log; later steps use it to find
        // this room in the list, in Alfa's log and in the service's output.
        string serverId = WaitForLog(alfaDir, ReadyLine(), alfa).Groups[1].Value;
        WaitForLog(alfaDir, new Regex("Completing operation: gameplayScene"), alfa);
        output.WriteLine($"the room {serverId} is ready and Alfa is in it");

        var bravoDir = Dir("bravo");
        var bravo = Launch(bravoDir, "--batchmode", "--online-profile", service.ProfilePath, "--name", "Bravo", "--join-server", RoomName,
            "--server-password", Password, "--start", "highway:sp348@1000", "--drive-script", script, "--net-trace", bravoTrace, "--seconds", "55");
        var charlieDir = Dir("charlie");
        var charlie = Launch(charlieDir, "--batchmode", "--online-profile", service.ProfilePath, "--name", "Charlie", "--join-server", RoomName,
            "--server-password", "errada", "--seconds", "30");
        WaitForLog(bravoDir, new Regex("Completing operation: gameplayScene"), bravo);
        // Bravo being in the scene does not yet mean the list says so: the count reaches the
        // backend with one of the server's updates, and 4 s leave time for it.
        await Task.Delay(TimeSpan.FromSeconds(4));
        // Taken now and judged later: once the games have ended the count would no longer be 2.
        var listed = await Rooms(http, backendUrl);

        var runs = new[] { ("Alfa", alfa), ("Bravo", bravo), ("Charlie", charlie) }.Select(g => (g.Item1, g.Item2.WaitForExit(StartBound))).ToList();
        foreach (var (who, run) in runs) Assert.True(run.ExitCode == 0, $"{who} ended with {run.ExitCode}:\n{run.Log}");
        var (a, b, c) = (runs[0].Item2, runs[1].Item2, runs[2].Item2);
        // Charlie is left out of the error checks because its connection is meant to fail.
        Assert.True(!a.Errors.Any(), $"Alfa logged errors:\n{string.Join('\n', a.Errors)}");
        Assert.True(!b.Errors.Any(), $"Bravo logged errors:\n{string.Join('\n', b.Errors)}");

        var room = Assert.Single(listed, r => r.GetProperty("server_id").GetString() == serverId);
        Assert.Equal(RoomName, room.GetProperty("server_name").GetString());
        var metadata = JsonDocument.Parse(room.GetProperty("metadata").GetString()!).RootElement;
        // Two players and not three: Charlie's refused attempt must not count.
        Assert.Equal((6, 2, true), (metadata.GetProperty("max_players").GetInt32(), metadata.GetProperty("current_players").GetInt32(), metadata.GetProperty("has_password").GetBoolean()));
        Assert.Contains("(preço: free)", a.Log);
        Assert.Contains("Deploy criado com sucesso. Server ID: " + serverId, a.Log);
        Assert.Contains($"Servidor '{RoomName}' encontrado na lista", b.Log);
        Assert.Contains("pede senha", b.Log);
        Assert.Contains("Connection failed.", c.Log);
        Assert.Contains("Senha do servidor incorreta", c.Log);
        Assert.DoesNotContain(Password, a.Log + b.Log + c.Log + service.Output);

        var alfaSaw = NetTraceFile.Read(alfaTrace);
        var bravoSaw = NetTraceFile.Read(bravoTrace);
        // Sorting the names first makes the comparison independent of the order in which a trace
        // lists them, and one tick with exactly these two is enough.
        Assert.Contains(alfaSaw.Ticks, t => t.Players.Order().SequenceEqual(["Alfa", "Bravo"]));
        Assert.Contains(bravoSaw.Ticks, t => t.Players.Order().SequenceEqual(["Alfa", "Bravo"]));
        Assert.DoesNotContain(alfaSaw.Ticks.Concat(bravoSaw.Ticks), t => t.Players.Contains("Charlie"));
        Assert.Contains(alfaSaw.Ticks, t => t.Remote.Any(r => r.Received));
        Assert.Contains(bravoSaw.Ticks, t => t.Remote.Any(r => r.Received));

        // Empty for 90 s: the server takes its room off the list, deletes its deployment and quits.
        var watch = Stopwatch.StartNew();
        // Goes on until both have happened, the exit with code 0 and the empty list, or the bound
        // is reached; the asserts below then say which one is missing.
        while (watch.Elapsed < EmptyRoomBound && (!service.Output.Contains("ended by itself with code 0") || (await Rooms(http, backendUrl)).Count > 0))
            await Task.Delay(1000);
        output.WriteLine(service.Output);
        Assert.Empty(await Rooms(http, backendUrl));
        Assert.Contains($"[Backend] Room {serverId} left the list", service.Output);
        Assert.Matches(@"\[Deploy\] Server \S+ \(backend\) ended by itself with code 0", service.Output);
    }

    private static async Task<List<JsonElement>> Rooms(HttpClient http, string backendUrl)
    {
        var rooms = await http.GetFromJsonAsync<List<JsonElement>>(backendUrl + "/server/all_servers");
        return rooms ?? [];
    }

    private RealGame.Running Launch(string data, params string[] args)
    {
        var game = RealGame.Launch(data, args);
        games.Add(game);
        return game;
    }

    private string Dir(string name) => Directory.CreateDirectory(Path.Combine(folder.Path, name)).FullName;

    /// <summary>
    /// Rereads the whole log about five times a second until the pattern matches. It throws with
    /// the log's text when StartBound passes or the game exits, so a crash at the start does not
    /// cost the full wait.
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
        // The game still has the log open for writing, so the reader has to allow sharing for
        // writing and deletion; a stricter mode would fail on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// The middle part also crosses line breaks, so a match needs the line with the id and a later
    /// line saying the server is ready; group 1 is the id.
    /// </summary>
    [GeneratedRegex(@"Deploy criado com sucesso\. Server ID: (\S+)[\s\S]*Servidor pronto: ")]
    private static partial Regex ReadyLine();
}
