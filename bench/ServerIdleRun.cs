/*
 * Measures the cost of an idle server by running the engine's main loop and steering it from a
 * handler on `world.NetworkUpdate`. `Run` sets up the world and blocks in `world.Run`; meanwhile
 * the handler moves `phase` from boot through opening and warm-up to measuring, then quits the
 * application. The locals captured by that handler carry its results back to `Run`, which prints
 * them or reports a failure. CPU time and the frame profile both start only after the warm-up, so
 * start-up work stays out of the figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Engine.App;
using Engine.Logging;
using Engine.Loop;
using Game.Content;
using Game.Core;
using Game.Multiplayer;
using Debug = Engine.Logging.Debug;

namespace Bench;

/// <summary>
/// Whole run: the dedicated server as `--server` runs it (the real main loop, paced to its frame rate) with its room
/// open on 127.0.0.1 and no player. Prints the process's CPU time as a share of one core over the measured
/// seconds, and what a frame costs on the main thread. Arguments: [--seconds S] [--cores N].
/// </summary>
internal static class ServerIdleRun
{
    private const double WarmUpSeconds = 3;
    private const double RoomBoundSeconds = 30;
    /// <summary>
    /// Looked for as an ordinal substring of the log messages. It is the only sign that the room is
    /// open, so a changed wording ends the run after `RoomBoundSeconds`.
    /// </summary>
    private const string RoomOpen = "[RoomMultiplayerManager] Started on Server!";

    public static int Run(string[] args)
    {
        // A non-null result is returned as this run's exit code without measuring here; null
        // carries on in this process.
        if (BenchArgs.ValueOf(args, "--cores") is { } cores && CorePinning.Relaunch("server-idle", args, cores) is int code) return code;
        double seconds = BenchArgs.ValueOf(args, "--seconds") is { } s ? double.Parse(s, CultureInfo.InvariantCulture) : 20;
        var data = Directory.CreateTempSubdirectory("server-idle-");
        try
        {
            Debug.ConsoleEnabled = false;
            using var errors = new LogErrors();
            bool roomOpen = false;
            // `|=` latches the flag, so later messages cannot clear it before the handler looks.
            using var listener = Debug.AddListener(e => roomOpen |= e.Message.Contains(RoomOpen, StringComparison.Ordinal));
            var options = LaunchOptions.Parse(["--server"]);
            using var world = EngineWorld.Create(new WorldSettings
            {
                Info = MainGameProject.AppInfo, Options = options, DataPath = data.FullName, WriteLogFile = false,
            });
            GameContent.Register();

            var phase = Phase.Booting;
            var clock = Stopwatch.StartNew();
            var profile = new FrameProfile();
            TimeSpan cpu0 = default;
            double measureStart = 0, measured = 0;
            double cpuShare = 0;
            string? failure = null;
            Progress.Part("starting the dedicated server's loop and opening its room on 127.0.0.1");
            world.NetworkUpdate += () =>
            {
                switch (phase)
                {
                    case Phase.Booting when GameNetwork.Manager is { } manager:
                        manager.Transport.ServerBindAddress = IPAddress.Loopback;
                        manager.Transport.Port = 0;
                        if (!manager.ServerManager.StartConnection()) Stop("the server did not start");
                        else phase = Phase.Opening;
                        break;
                    case Phase.Opening when roomOpen:
                        Progress.Part($"room open; warming up {WarmUpSeconds:F0} s");
                        phase = Phase.WarmingUp;
                        measureStart = clock.Elapsed.TotalSeconds;
                        break;
                    // Tested after the `roomOpen` case, so a room found open on a late frame still
                    // counts. The clock started before `world.Run`, so booting uses up part of the
                    // 30 s.
                    case Phase.Opening when clock.Elapsed.TotalSeconds > RoomBoundSeconds:
                        Stop($"the room did not open in {RoomBoundSeconds:F0} s");
                        break;
                    case Phase.WarmingUp when clock.Elapsed.TotalSeconds - measureStart >= WarmUpSeconds:
                        Progress.Part($"measuring {seconds:F0} s with no player");
                        phase = Phase.Measuring;
                        measureStart = clock.Elapsed.TotalSeconds;
                        cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
                        world.Profile = profile;
                        break;
                    case Phase.Measuring when clock.Elapsed.TotalSeconds - measureStart >= seconds:
                        // The window closes on the first update past `seconds`, so the shares
                        // divide by the time that really passed. CPU time sums all threads: 0.5 s
                        // used in 20 s gives 0.025, printed as 2.50 %, and several busy threads
                        // can exceed 100 %.
                        measured = clock.Elapsed.TotalSeconds - measureStart;
                        cpuShare = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds / measured;
                        world.Profile = null;
                        phase = Phase.Done;
                        Application.Quit();
                        break;
                }
            };
            int exit = world.Run(GameContent.FirstSceneFor(options));
            // `Stop` leaves `phase` where it was, so its specific reason has to be reported before
            // the general check on the phase.
            if (failure is not null) return Progress.Fail(failure);
            if (phase != Phase.Done || profile.Frames == 0) return Progress.Fail($"the run ended before it measured anything (at {phase})");

            Print($"dedicated server, room open, no player: {profile.Frames} frames in {measured:F1} s ({profile.Frames / measured:F0} frames/s), {profile.FixedSteps} fixed steps");
            Print($"whole process CPU {cpuShare * 100:F2} % of one core on {Environment.ProcessorCount} core(s)");
            double busy = 0;
            for (int i = 0; i < FrameProfile.SectionCount; i++) busy += profile.Milliseconds((FrameProfile.Section)i);
            // Milliseconds over seconds, divided by 10, is a percentage: 400 ms busy in 20 s is
            // 400 / 20 / 10 = 2 %.
            Print($"main thread busy {busy / profile.Frames:F3} ms per frame ({busy / measured / 10:F2} % of one core)");
            Print($"{"part of the frame",-18} {"ms per frame",13} {"bytes per frame",16}");
            for (int i = 0; i < FrameProfile.SectionCount; i++)
            {
                var section = (FrameProfile.Section)i;
                Print($"{section,-18} {profile.Milliseconds(section) / profile.Frames,13:F4} {profile.AllocatedBytes(section) / (double)profile.Frames,16:F0}");
            }
            return exit != 0 ? Progress.Fail($"the server's loop ended with {exit}") : errors.Report();

            void Stop(string why)
            {
                failure = why;
                Application.Quit();
            }
        }
        finally
        {
            // The `using` locals are disposed when the try block is left, so the world is gone
            // before its data folder is deleted.
            data.Delete(recursive: true);
        }
    }

    private enum Phase { Booting, Opening, WarmingUp, Measuring, Done }

    /// <summary>
    /// Taking a `FormattableString` delays the formatting until here, so numbers print alike under
    /// every system culture.
    /// </summary>
    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}
