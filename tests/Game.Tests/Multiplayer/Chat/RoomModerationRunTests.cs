/*
 * Coordinates separate game processes purely through their logs and the server's standard input.
 * Launch starts a process and registers it for disposal, and WaitFor polls its log until an
 * expected line shows up, so each step begins only after the previous one is visible. A player's
 * identity lives in its data folder: launching again on the same folder brings the same player
 * back, and a new folder makes a new one.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Game.Core;
using Game.Multiplayer;
using Xunit.Abstractions;

namespace Game.Tests.Multiplayer.Chat;

/// <summary>
/// A real dedicated room and three headless clients, each its own game process on 127.0.0.1: the three chat by
/// their scripts, the operator bans one of them on the server's standard input, and that player is refused when
/// it comes back, by the same server and by the server started again on the same data folder.
/// </summary>
public sealed class RoomModerationRunTests : IDisposable
{
    /// <summary>
    /// Limits each single wait, not the run as a whole.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(90);

    private readonly TempFolder folder = new();
    private readonly List<RealGame.Running> games = new();
    private readonly ITestOutputHelper output;

    public RoomModerationRunTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// The processes end before the folder is deleted, because their data and logs are inside it.
    /// Some games were already disposed during the test, so disposing one twice has to be harmless.
    /// </summary>
    public void Dispose()
    {
        foreach (var game in games) game.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void TheOperatorBansAChattingPlayerWhoThenStaysOutAlsoAfterTheServerRestarts()
    {
        var watch = Stopwatch.StartNew();
        int port = OfflineGameMode.FindFreeUdpPort();
        string address = $"127.0.0.1:{port}";
        string serverData = Dir("server");
        var server = StartServer(serverData, port);
        var names = new[] { "Alfa", "Bravo", "Charlie" };
        var clients = names.ToDictionary(n => n, n => Launch(Dir(n), false,
            "--batchmode", "--connect", address, "--name", n, "--chat-script", Script(n, $"1 say olá de {n}\n"), "--seconds", "80"));

        // Once a message from each client has been relayed, all three are in the room, which the
        // operator's count of 3 relies on.
        foreach (var name in names)
            WaitFor(server, $"[MultiplayerChatManager] {name} (", $"{name}'s message relayed");
        foreach (var name in names)
            WaitFor(clients["Alfa"], $"received from {name} (", $"Alfa seeing {name}'s message");

        server.Input.WriteLine("players");
        // The command may sit in the writer's buffer until it is flushed.
        server.Input.Flush();
        string players = WaitFor(server, "[Operator] 3 / ", "the operator's player list");
        // The test does not choose the player ids, so Charlie's is cut out of the list: from ";
        // abc 'Charlie'" the group takes "abc". Without a match the value is empty, and the
        // assertion below prints the line.
        string charlie = Regex.Match(players, @"; (\S+) 'Charlie'").Groups[1].Value;
        Assert.False(string.IsNullOrEmpty(charlie), players);

        server.Input.WriteLine($"ban {charlie} spam no chat");
        server.Input.Flush();
        // WaitFor searches the whole log each time, so these lines are found in whatever order
        // they were written.
        WaitFor(clients["Charlie"], "O servidor vai desconectar este jogador, motivo: ban", "Charlie told why");
        WaitFor(clients["Alfa"], "received from [Server] (Server): Jogador Charlie foi banido da sala", "the ban announced to Alfa");
        WaitFor(server, $"[Operator] banned {charlie} reason: spam no chat", "the operator's answer");
        // Charlie's progress, its player id with it, is saved as its gameplay stops.
        WaitFor(clients["Charlie"], "Salvando progresso", "Charlie's save as it was sent away");
        clients["Charlie"].Dispose();

        // No name is given: the saved progress in Charlie's folder is what identifies the
        // returning player.
        var again = Launch(Dir("Charlie"), false, "--batchmode", "--connect", address, "--seconds", "40");
        WaitFor(again, "Motivo: " + GameAuthenticator.BannedMessage, "Charlie refused by the same server");
        again.Dispose();

        server.Dispose();
        // Moved away so that waits on the restarted server cannot be satisfied by lines of the
        // first run, such as "Listening on". The first server has to be stopped before this.
        File.Move(Path.Combine(serverData, "Player.log"), Path.Combine(serverData, "Player.first.log"));
        var restarted = StartServer(serverData, port);
        WaitFor(restarted, "[BanList] 1 jogadores banidos lidos de bans.json", "the bans read at the restart");
        var afterRestart = Launch(Dir("Charlie"), false, "--batchmode", "--connect", address, "--seconds", "40");
        WaitFor(afterRestart, "Motivo: " + GameAuthenticator.BannedMessage, "Charlie refused after the restart");
        // A fresh folder makes Delta a new player, showing that the restarted server refuses the
        // banned id and not everybody.
        var bravo = Launch(Dir("Bravo-again"), false, "--batchmode", "--connect", address, "--name", "Delta", "--chat-script", Script("Delta", "1 say cheguei\n"), "--seconds", "40");
        WaitFor(restarted, "[MultiplayerChatManager] Delta (", "another player still admitted after the restart");

        Assert.Contains("spam no chat", File.ReadAllText(Path.Combine(serverData, BanList.FileName)));
        // A line counts as an error when the two characters after its first twelve are " E"; the
        // length check keeps Substring within the line. Charlie's processes are not scanned.
        foreach (var game in new[] { server, restarted, clients["Alfa"], clients["Bravo"], bravo })
        {
            var errors = game.LogSoFar().Split('\n').Where(l => l.Length > 13 && l.Substring(12, 2) == " E").ToList();
            Assert.True(errors.Count == 0, string.Join('\n', errors));
        }
        output.WriteLine($"the run took {watch.Elapsed.TotalSeconds:F0} s");
    }

    /// <summary>
    /// Returns only once the room is listening, so clients launched afterwards find it there.
    /// </summary>
    private RealGame.Running StartServer(string data, int port)
    {
        var server = Launch(data, true, "--server", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--seconds", "150");
        WaitFor(server, "[DedicatedRoom] Listening on", "the room listening");
        return server;
    }

    /// <summary>
    /// Registers the process at once, so Dispose ends it even if a later wait throws.
    /// </summary>
    private RealGame.Running Launch(string data, bool withInput, params string[] args)
    {
        var game = RealGame.Launch(data, withInput, args);
        games.Add(game);
        return game;
    }

    /// <summary>Waits for a log line holding <paramref name="text"/> and returns that line.</summary>
    private static string WaitFor(RealGame.Running game, string text, string what)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var log = game.LogSoFar();
            int at = log.IndexOf(text, StringComparison.Ordinal);
            if (at >= 0)
            {
                // On the first line LastIndexOf gives -1, and adding 1 makes the start 0. If no
                // line break follows yet, the rest of the log is returned.
                int start = log.LastIndexOf('\n', at) + 1, end = log.IndexOf('\n', at);
                return log[start..(end < 0 ? log.Length : end)];
            }
            // A game that has exited without the text fails at once instead of using up the bound;
            // the message carries the last 4000 characters of its log.
            if (game.HasExited || watch.Elapsed > Bound)
                throw new TimeoutException($"never saw {what} ('{text}'):\n{log[Math.Max(0, log.Length - 4000)..]}");
            Thread.Sleep(100);
        }
    }

    private string Script(string name, string text)
    {
        var path = Path.Combine(folder.Path, name + ".chat");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// CreateDirectory also accepts an existing folder, so the same name leads back to the same
    /// data.
    /// </summary>
    private string Dir(string name) => Directory.CreateDirectory(Path.Combine(folder.Path, name)).FullName;
}
