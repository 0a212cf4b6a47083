/*
 * Starts a server and two clients as separate game processes and keeps what they leave behind for
 * a test to judge. Start launches the server, polls its log until it listens and only then
 * launches the clients; WaitForEnd then fills Server, A and B with the finished runs. Logs and
 * traces live in a temporary folder that Dispose deletes, so they have to be read before that.
 */
using System.Diagnostics;
using Game.Core;

namespace Game.Tests.Multiplayer;

/// <summary>
/// A real dedicated room on 127.0.0.1 and two headless clients, each its own game process: A drives by a script,
/// B stands. Both write their traces; the run ends when the clients' <c>--seconds</c> are up.
/// </summary>
internal sealed class DedicatedRoomRun : IDisposable
{
    private static readonly TimeSpan ListenBound = TimeSpan.FromSeconds(60);

    private readonly TempFolder folder = new();
    private readonly List<RealGame.Running> games = new();

    public DedicatedRoomRun(string name) => Name = name;

    public string Name { get; }

    public string ATrace => Path.Combine(folder.Path, "a.jsonl");

    public string BTrace => Path.Combine(folder.Path, "b.jsonl");

    public RealGame.Run? Server { get; private set; }
    public RealGame.Run? A { get; private set; }
    public RealGame.Run? B { get; private set; }

    private RealGame.Running? server, a, b;

    /// <summary>Starts the room and, once it listens, both clients.</summary>
    public void Start(double seconds, string script, string[] aArgs, string[] bArgs)
    {
        var port = OfflineGameMode.FindFreeUdpPort();
        var scriptPath = Path.Combine(folder.Path, "a.drive");
        File.WriteAllText(scriptPath, script);
        var serverData = Dir("server");
        // The server gets 20 s more than the clients, as it starts earlier and must outlive them:
        // 85 s for them makes 105 for it. The invariant culture keeps a decimal point in the
        // argument on any machine.
        server = Launch(serverData, "--server", "--port", port.ToString(), "--bind", "127.0.0.1", "--seconds", (seconds + 20).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var watch = Stopwatch.StartNew();
        var log = Path.Combine(serverData, "Player.log");
        while (!(File.Exists(log) && ReadShared(log).Contains("[DedicatedRoom] Listening on")))
        {
            // Stops waiting as soon as the server process has ended, without using up the minute,
            // and puts its log into the message.
            if (server.HasExited || watch.Elapsed > ListenBound) throw new InvalidOperationException($"{Name}: the room never listened:\n{(File.Exists(log) ? ReadShared(log) : "(no log)")}");
            Thread.Sleep(100);
        }
        string address = $"127.0.0.1:{port}";
        string time = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        a = Launch(Dir("a"), ["--batchmode", "--connect", address, "--name", "Alfa", "--drive-script", scriptPath, "--net-trace", ATrace, "--seconds", time, .. aArgs]);
        b = Launch(Dir("b"), ["--batchmode", "--connect", address, "--name", "Bravo", "--net-trace", BTrace, "--seconds", time, .. bArgs]);
    }

    /// <summary>Waits for the three processes to end on their own.</summary>
    public void WaitForEnd(TimeSpan bound)
    {
        // Needs a completed Start. The clients are awaited before the longer-running server, and
        // the bound is handed to each wait in turn, so the total may exceed it.
        A = a!.WaitForExit(bound);
        B = b!.WaitForExit(bound);
        Server = server!.WaitForExit(bound);
    }

    public void Dispose()
    {
        // The games go before the folder, since a running process still writes its files there.
        // The list also covers a Start that failed halfway.
        foreach (var game in games) game.Dispose();
        folder.Dispose();
    }

    private RealGame.Running Launch(string data, params string[] args)
    {
        var game = RealGame.Launch(data, args);
        games.Add(game);
        return game;
    }

    private string Dir(string name) => Directory.CreateDirectory(Path.Combine(folder.Path, name)).FullName;

    private static string ReadShared(string path)
    {
        // The running game holds its log open for writing. Sharing write and delete access lets it
        // be read meanwhile, where a plain read could be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
