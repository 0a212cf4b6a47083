/*
 * Plays one long scenario against real processes: the constructor starts the room service and an
 * HttpClient on its address, and the test launches clients that create, join or are refused a
 * room. Progress is read from outside, by polling client logs, net traces, the room list, the room
 * server's log and /proc, mostly through WaitFor. The steps build on each other: the room is
 * listed before its id is used, both players are seated before the notice goes out, and they have
 * left before the room is stopped. Launch keeps each client in one list, so Dispose can end them
 * even after a failed assertion.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Game.Tests.Multiplayer;
using Game.Tests.Multiplayer.Lobby;
using Xunit.Abstractions;

namespace Game.Tests.RoomService;

/// <summary>
/// A room of our room service end to end on 127.0.0.1, every part a real process: client A creates
/// a password room, the service starts its server, A waits for "RUNNING" and enters; B finds the room in the list and
/// joins with the password (C, with a wrong one, is refused); both see each other; an operator's maintenance notice of 10 s reaches both, who return
/// to the menu without reconnecting; the operator stops the room, which leaves the list and whose process ends.
/// </summary>
public sealed class RoomServiceRunTests : IDisposable
{
    /// <summary>
    /// Given to the service on its command line and sent back in the X-Operator-Key header; the two
    /// must be equal for the admin calls to be accepted.
    /// </summary>
    private const string OperatorKey = "chave-do-operador-de-teste";
    private const string RoomName = "Sala Alfa";
    /// <summary>
    /// Bounds each WaitFor on its own, so the whole test may run several times this long.
    /// </summary>
    private static readonly TimeSpan StepBound = TimeSpan.FromSeconds(90);

    private readonly ITestOutputHelper output;
    private readonly TempFolder folder = new();
    /// <summary>
    /// C is disposed inside the test and stays in this list, so Dispose reaches it a second time.
    /// </summary>
    private readonly List<RealGame.Running> games = new();
    private readonly OnlineServiceProcess service;
    private readonly HttpClient http;

    public RoomServiceRunTests(ITestOutputHelper output)
    {
        this.output = output;
        // The game build is looked up beside the test assembly, so TruckGame.dll has to be in the
        // test's output folder.
        service = new OnlineServiceProcess("--operator-key", OperatorKey, "--game-build", Path.Combine(AppContext.BaseDirectory, "TruckGame.dll"), "--max-servers", "2");
        // Needs the service's address, so the service must be constructed first; the request paths
        // below are relative to it.
        http = new HttpClient { BaseAddress = service.ServiceUrl, Timeout = TimeSpan.FromSeconds(20) };
    }

    /// <summary>
    /// The folder that holds the profile; the room servers' data is looked up in its "servers"
    /// subfolder.
    /// </summary>
    private string ServiceData => Path.GetDirectoryName(service.ProfilePath)!;

    /// <summary>
    /// The clients go first because they use the service and write into the temporary folder. The
    /// service's output is written to the test log before the service is disposed, and the folder
    /// goes last.
    /// </summary>
    public void Dispose()
    {
        foreach (var game in games) game.Dispose();
        http.Dispose();
        output.WriteLine(service.Output);
        service.Dispose();
        folder.Dispose();
    }

    [Fact]
    public async Task TwoPlayersMeetInAPasswordRoomAndAMaintenanceSendsBothToTheMenuWithoutReconnecting()
    {
        string profile = service.ProfilePath;
        string aTrace = Path.Combine(folder.Path, "a.jsonl"), bTrace = Path.Combine(folder.Path, "b.jsonl");
        // Shared by A and B. C has its own list because it needs a wrong password.
        string[] common = ["--batchmode", "--online-profile", profile, "--vps-password", "segredo", "--seconds", "150"];
        var a = Launch("a", [.. common, "--name", "Alfa", "--vps-create", RoomName, "--net-trace", aTrace, "--start", "highway:sp348@1300"]);

        // The room list is read only once right after this, without polling, so the room has to be
        // up by then. The text is matched literally and must change together with the client's log
        // message.
        WaitFor(() => a.LogSoFar().Contains("Servidor está rodando, conectando...", StringComparison.Ordinal), "A sees the room's server running", a);
        var rooms = await Rooms();
        // The service was started for this test alone, so A's room must be the only one; it is not
        // public because A gave a password.
        var room = Assert.Single(rooms.EnumerateArray());
        Assert.Equal((RoomName, false), (room.GetProperty("roomName").GetString(), room.GetProperty("isPublic").GetBoolean()));
        string roomId = room.GetProperty("id").GetString()!;
        var b = Launch("b", [.. common, "--name", "Bravo", "--vps-join", RoomName, "--net-trace", bTrace, "--start", "highway:sp348@1000"]);
        var c = Launch("c", ["--batchmode", "--online-profile", profile, "--vps-password", "errada", "--seconds", "60", "--name", "Charlie", "--vps-join", RoomName]);
        WaitFor(() => c.LogSoFar().Contains("Erro ao entrar na sala: status= 403 message= Senha da sala incorreta.", StringComparison.Ordinal), "C refused for its password", c);
        // C has served its purpose and is ended before the players are counted.
        c.Dispose();

        // Both traces are needed: A seeing B does not show that B sees A.
        WaitFor(() => SeesAnother(aTrace) && SeesAnother(bTrace), "A and B see each other's trucks", a, b);
        // The count follows the players' arrival with a delay, so it is polled. WaitFor takes a
        // synchronous condition, hence the blocking Result; Single throws at once if the list does
        // not hold exactly one room.
        WaitFor(() => Rooms().Result.EnumerateArray().Single().GetProperty("currentPlayers").GetInt32() == 2, "the heartbeat counts two players", a, b);
        // Kept while the room runs, so that the end of this very process can be checked after the
        // stop.
        int serverProcess = Assert.Single(RoomServers());
        string serverLog = Directory.GetFiles(Path.Combine(ServiceData, "servers"), "Player.log", SearchOption.AllDirectories).Single();

        // The message and the seconds sent here reappear in the log line expected of each client
        // below, so both places must change together.
        using (var notice = new HttpRequestMessage(HttpMethod.Post, $"/roomservice/api/admin/rooms/{roomId}/maintenance")
               { Content = JsonContent.Create(new { message = "atualização do servidor", seconds = 10 }) })
        {
            notice.Headers.Add("X-Operator-Key", OperatorKey);
            using var answer = await http.SendAsync(notice);
            Assert.Equal(200, (int)answer.StatusCode);
        }
        // Started once the service has answered, so the time printed below leaves out the request
        // itself.
        var watch = Stopwatch.StartNew();
        // Headless clients have no menu to show: leaving for it opens the menu's loading and ends the connection.
        WaitFor(() => new[] { a, b }.All(g => g.LogSoFar().Contains("[Loading Operation] Creating third party loading operation: menuScene", StringComparison.Ordinal))
            && Shared(serverLog).Contains("desregistrando client Alfa", StringComparison.Ordinal) && Shared(serverLog).Contains("desregistrando client Bravo", StringComparison.Ordinal),
            "both left for the menu and the room saw them go", a, b);
        output.WriteLine($"both left {watch.Elapsed.TotalSeconds:F1} s after the notice");
        // Gives a client that would reconnect some time to do it and log it, since the checks
        // below look for lines that must be absent.
        Thread.Sleep(TimeSpan.FromSeconds(3));

        foreach (var (who, game) in new[] { ("A", a), ("B", b) })
        {
            string log = game.LogSoFar();
            Assert.Contains("[RoomMultiplayerManager] Recebeu alerta de manutenção: atualização do servidor, segundos até manutenção: 10", log);
            Assert.DoesNotContain("[GameClientReconnect] Reconnecting", log);
            // The room's password is on the clients' command line but must not show up in their
            // logs; the room server's log is checked for it too.
            Assert.DoesNotContain("segredo", log);
            Assert.True(!Errors(log).Any(), $"{who} logged errors:\n{string.Join('\n', Errors(log))}");
        }
        Assert.True(watch.Elapsed > TimeSpan.FromSeconds(8), $"the players left {watch.Elapsed.TotalSeconds:F1} s after a 10 s notice");
        string roomLog = Shared(serverLog);
        // Ties the log file found on disk to the room the service listed.
        Assert.Contains("[GameServerVPS] Room ID: " + roomId, roomLog);
        // Neither came back: each was seated once.
        Assert.Equal(1, Count(roomLog, "SERVER Registrando client Alfa"));
        Assert.Equal(1, Count(roomLog, "SERVER Registrando client Bravo"));
        Assert.DoesNotContain("segredo", roomLog);

        using (var stop = new HttpRequestMessage(HttpMethod.Post, $"/roomservice/api/admin/rooms/{roomId}/stop"))
        {
            stop.Headers.Add("X-Operator-Key", OperatorKey);
            using var answer = await http.SendAsync(stop);
            Assert.Equal(200, (int)answer.StatusCode);
        }
        // Not polled: the room must be gone from the list as soon as the stop has been answered.
        // Its process may take longer to end, so that is waited for, with no clients watched
        // because they may have exited.
        Assert.Empty((await Rooms()).EnumerateArray());
        WaitFor(() => !RoomServers().Contains(serverProcess), "the room's server process ended");
    }

    /// <summary>
    /// Fetches the list anew on each call and throws on a status that is not a success. Clone
    /// detaches the element from its JsonDocument, so callers may keep it.
    /// </summary>
    private async Task<JsonElement> Rooms()
    {
        string text = await http.GetStringAsync("/roomservice/api/rooms/list/Vantorra%20Mervik%20Zelano");
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    private RealGame.Running Launch(string name, string[] args)
    {
        var game = RealGame.Launch(Dir(name), args);
        games.Add(game);
        return game;
    }

    /// <summary>
    /// Polls every 250 ms. The condition is tested before the exits, so a client that logs the
    /// awaited line and then quits still passes. A watched client that exits early fails the wait
    /// at once instead of using up the bound, and the error carries the end of each log.
    /// </summary>
    private static void WaitFor(Func<bool> condition, string what, params RealGame.Running[] watched)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > StepBound || watched.Any(g => g.HasExited))
                throw new TimeoutException($"Timed out waiting for: {what}\n" + string.Join("\n-----\n", watched.Select(g => Tail(g.LogSoFar()))));
            Thread.Sleep(250);
        }
    }

    /// <summary>
    /// The client may still be writing its trace, so a snapshot is taken through Shared and parsed
    /// from a copy, which each poll overwrites. A trace that does not exist yet counts as seeing
    /// nobody.
    /// </summary>
    private static bool SeesAnother(string trace)
    {
        if (!File.Exists(trace)) return false;
        string copy = trace + ".read";
        File.WriteAllText(copy, Shared(trace));
        return NetTraceFile.Read(copy).Ticks.Any(t => t.Remote.Count > 0);
    }

    /// <summary>The processes of the servers the service deployed (their data folders lie under the service's).</summary>
    private List<int> RoomServers()
    {
        // The closing separator limits the match to paths inside the folder, so a sibling such as
        // "servers-old" does not count.
        string marker = Path.Combine(ServiceData, "servers") + Path.DirectorySeparatorChar;
        var found = new List<int>();
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            // /proc also holds folders that are no processes: "/proc/1234" gives 1234, while
            // "/proc/sys" is skipped.
            if (!int.TryParse(Path.GetFileName(dir), out int id)) continue;
            // A process can end between the listing and the read, and some may not be readable;
            // either is passed over.
            try
            {
                if (File.ReadAllText(Path.Combine(dir, "cmdline")).Contains(marker, StringComparison.Ordinal)) found.Add(id);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        return found;
    }

    /// <summary>
    /// Splitting yields one piece more than there are matches: "x" in "axbxc" gives three pieces,
    /// so 2.
    /// </summary>
    private static int Count(string text, string what) => text.Split(what).Length - 1;

    /// <summary>
    /// An error line has a space and an E at indexes 12 and 13, right after a prefix of 12
    /// characters. The length test comes first because Substring throws on shorter lines.
    /// </summary>
    private static IEnumerable<string> Errors(string log) => log.Split('\n').Where(line => line.Length > 13 && line.Substring(12, 2) == " E");

    private static string Tail(string log) => string.Join('\n', log.Split('\n').TakeLast(30));

    /// <summary>
    /// The owning process may still have the file open, so writing and deletion by others are
    /// allowed for; without that sharing the open could fail. A missing file reads as empty text,
    /// which lets callers poll before it exists.
    /// </summary>
    private static string Shared(string path)
    {
        if (!File.Exists(path)) return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    private string Dir(string name) => Directory.CreateDirectory(Path.Combine(folder.Path, name)).FullName;
}
