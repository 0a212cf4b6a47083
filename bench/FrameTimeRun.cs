using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Game.Content;
using Game.Content.Map;
using Game.Devtools;
using Game.Freight;
using Game.Menus;
using Debug = Engine.Logging.Debug;

namespace Bench;

/// <summary>
/// Whole run in a window (under Xvfb: <c>DISPLAY=:N</c>, 1280x720): times whole frames, uncapped, at a few places
/// and prints mean, median, 95th percentile and worst frame time, the processor time per frame, and what the frame
/// drew (renderers, triangles, mesh draws, material changes). The places in play (<c>drive:...</c>: the rig driving
/// a highway with the HUD and minimap at noon and at 22:00 with low beams, a city avenue, a company gate) each run in a
/// process of their own; the still views (places as the game's <c>--view</c> option takes them, "start" for the
/// scene camera where the map puts it, "sky" for that camera looking straight up) share one, each measured with
/// the map camera's own far clip and with the largest render distance the settings allow. Arguments:
/// [--frames N] [--quality LEVEL] [--render-scale S] [PLACE ...]. Exits non-zero when a place fails.
/// </summary>
internal static class FrameTimeRun
{
    private const int WarmUpFrames = 30;
    private const string Start = "start";
    private const string Sky = "sky";
    private const string DriveOption = "--drive";
    private static readonly TimeSpan PlaceBound = TimeSpan.FromMinutes(4);

    private static readonly string[] DefaultStillPlaces = [Sky, Start, "city:São Paulo", "highway:BR-116 Via Dutra", "fuel:Posto Vale do Paraíba"];

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("frame-time needs a display: run it as DISPLAY=:N under Xvfb -screen 0 1280x720x24");
            return 2;
        }
        int measured = 120;
        int? quality = null;
        float? scale = null;
        string? drive = null;
        var places = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) measured = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--quality" && i + 1 < args.Length) quality = QualityIndex(args[++i]);
            else if (args[i] == "--render-scale" && i + 1 < args.Length) scale = float.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == DriveOption && i + 1 < args.Length) drive = args[++i];
            else places.Add(args[i]);
        }
        var look = new Look(quality, scale);
        if (drive is not null) return FrameTimeDrive.Run(drive, measured, look);
        if (places.Count == 0) places.AddRange(FrameTimeDrive.Places.Select(p => p.Name).Concat(DefaultStillPlaces));

        var threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS");
        Print($"software rasteriser threads (LP_NUM_THREADS): {(string.IsNullOrEmpty(threads) ? "not set, the rasteriser takes every core" : threads)}");
        Print($"{WarmUpFrames} frames of warm-up (8 s of driving in play), then {measured} measured at each place; quality {(quality is int q ? RenderRegistry.QualityLevelNames[q] : "as the settings have it")}, render scale {(scale is float f ? f.ToString(CultureInfo.InvariantCulture) : "as the settings have it")}");
        Print($"cpu: processor time of the whole process (the software renderer's threads too) per frame, which other load on the machine disturbs less than the wall clock");
        Print($"{"place",-28} {"setting",-32} {"mean ms",8} {"median",7} {"p95 ms",7} {"max ms",7} {"cpu ms",7} {"drawn",11} {"triangles",10} {"draws",6} {"mat.",5}");
        int failed = 0;
        foreach (var place in places.Where(FrameTimeDrive.IsPlace))
            if (!RunInOwnProcess(place, measured, look)) failed++;
        var still = places.Where(p => !FrameTimeDrive.IsPlace(p)).ToList();
        if (still.Count > 0) failed += RunStill(still, measured, look);
        if (failed > 0) Console.Error.WriteLine($"{failed} place(s) failed");
        return failed == 0 ? 0 : 1;
    }

    private static int QualityIndex(string text)
    {
        var names = RenderRegistry.QualityLevelNames;
        for (int i = 0; i < names.Count; i++)
            if (string.Equals(names[i], text, StringComparison.OrdinalIgnoreCase)) return i;
        return Math.Clamp(int.Parse(text, CultureInfo.InvariantCulture), 0, names.Count - 1);
    }

    /// <summary>Runs a place in play in a child process of this program and passes its lines on.</summary>
    private static bool RunInOwnProcess(string place, int measured, Look look)
    {
        Print($"{place}: starting");
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Under the dotnet host the program is the assembly; as its own executable it is the process itself.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(typeof(FrameTimeRun).Assembly.Location);
        foreach (var a in new[] { "--run", "frame-time", DriveOption, place, "--frames", measured.ToString(CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        if (look.Quality is int level)
        {
            info.ArgumentList.Add("--quality");
            info.ArgumentList.Add(level.ToString(CultureInfo.InvariantCulture));
        }
        if (look.RenderScale is float scale)
        {
            info.ArgumentList.Add("--render-scale");
            info.ArgumentList.Add(scale.ToString(CultureInfo.InvariantCulture));
        }
        using var child = Process.Start(info)!;
        child.OutputDataReceived += (_, e) => { if (e.Data is { } line && IsOurs(line)) Console.WriteLine(line); };
        child.ErrorDataReceived += (_, e) => { if (e.Data is { } line && line.StartsWith(place, StringComparison.Ordinal)) Console.Error.WriteLine(line); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!child.WaitForExit(PlaceBound))
        {
            child.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"{place}: no result within {PlaceBound.TotalMinutes:F0} minutes");
            return false;
        }
        child.WaitForExit();
        return child.ExitCode == 0;
    }

    /// <summary>The child's own lines: its row and its progress, not Raylib's or the audio library's.</summary>
    private static bool IsOurs(string line) => line.StartsWith("drive:", StringComparison.Ordinal) || line.StartsWith("  drive:", StringComparison.Ordinal);

    private static int RunStill(List<string> places, int measured, Look look)
    {
        var dataPath = Path.Combine(Path.GetTempPath(), "truckgame-bench", Guid.NewGuid().ToString("N"));
        using var world = EngineWorld.Create(new WorldSettings
        {
            Info = new AppInfo("Frame Time", "Bench", "1.0.0"),
            Options = new LaunchOptions { Extra = ["--offline"] },
            DataPath = dataPath,
            WriteLogFile = false,
        });
        Debug.ConsoleEnabled = false;
        GameContent.Register();
        // Uncapped: the window would otherwise wait for 60 frames a second and hide what a frame costs.
        Application.TargetFrameRate = 10_000;
        var driver = new Driver(world, places, measured, look);
        world.PreRender += driver.OnFrame;
        world.EarlyUpdate += FrameTimeDrive.NameThePlayer;
        world.Run(MapScene.Name);
        return places.Count * 2 - driver.Rows;
    }

    internal static void PrintRow(Row row) =>
        Print($"{row.Place,-28} {row.Setting,-32} {row.Mean,8:F1} {row.Median,7:F1} {row.P95,7:F1} {row.Max,7:F1} {row.Cpu,7:F1} {row.Drawn,5}/{row.Renderers,-5} {row.Triangles,10} {row.Draws,6} {row.MaterialChanges,5}");

    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));

    /// <summary>The quality level and render scale a run asks for; what is not asked for stays as the settings have it.</summary>
    internal sealed record Look(int? Quality, float? RenderScale)
    {
        public void Apply()
        {
            if (Quality is int level) QualitySettings.SetQualityLevel(level);
            if (RenderScale is float scale) QualitySettings.RenderScale = scale;
        }
    }

    internal sealed record Row(string Place, string Setting, double Mean, double Median, double P95, double Max, double Cpu, int Drawn, int Renderers, long Triangles, int Draws, int MaterialChanges)
    {
        /// <summary>The row of a place from its frame times (sorted here) and the last measured frame's figures.</summary>
        public static Row From(string place, string setting, RenderRegistry registry, List<double> times, double cpu, RenderStats stats)
        {
            times.Sort();
            string quality = RenderRegistry.QualityLevelNames[registry.QualityLevel];
            return new Row(place, string.Create(CultureInfo.InvariantCulture, $"{quality} x{registry.RenderScale:0.##} {setting}"), times.Average(), times[times.Count / 2], times[(int)Math.Ceiling(times.Count * 0.95) - 1], times[^1],
                cpu, stats.Drawn, stats.Renderers, stats.Triangles, stats.DrawCalls, stats.MaterialChanges);
        }
    }

    /// <summary>Runs in the loop just before each frame is drawn: moves the camera, then times the frames that follow.</summary>
    private sealed class Driver(EngineWorld world, List<string> places, int measured, Look look)
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private readonly List<double> times = new();
        private double last;
        private TimeSpan cpuStart;
        private int setup = -1;
        private int frame;
        private Vector3 startEye;
        private Quaternion startRotation;
        private float sceneFarClip;
        private RenderStats stats;

        public int Rows { get; private set; }

        public void OnFrame()
        {
            double now = clock.Elapsed.TotalMilliseconds;
            double elapsed = now - last;
            last = now;
            if (world.Rendering.ScreenCamera is not { } camera) return;
            if (setup < 0)
            {
                startEye = camera.Transform.Position;
                startRotation = camera.Transform.Rotation;
                sceneFarClip = camera.FarClip;
                look.Apply();
                Next(camera);
                return;
            }
            frame++;
            if (frame == WarmUpFrames + 1) cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            if (frame > WarmUpFrames + 1)
            {
                // The frame timed here is the one drawn since the last call; its figures are the registry's now.
                times.Add(elapsed);
                stats = world.Rendering.LastFrame;
            }
            if (times.Count < measured) return;
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / times.Count;
            float fog = world.Rendering.Fog ? world.Rendering.FogDensity : 0f;
            PrintRow(Row.From(Place, $"far {camera.FarClip:F0} fog {fog:F4}", world.Rendering, times, cpu, stats));
            Rows++;
            Next(camera);
        }

        private string Place => places[setup / 2];

        private void Next(Camera camera)
        {
            setup++;
            frame = 0;
            times.Clear();
            if (setup >= places.Count * 2)
            {
                Application.Quit();
                return;
            }
            camera.FarClip = setup % 2 == 0 ? sceneFarClip : SettingsRanges.RenderDistanceMax;
            if (setup % 2 == 0) Print($"{Place}: starting");
            if (Place is Start or Sky)
            {
                camera.Transform.SetPositionAndRotation(startEye, startRotation);
                if (Place == Sky) camera.Transform.LookAt(startEye + Vector3.UnitY * 100f, Vector3.UnitZ);
                return;
            }
            var map = EngineObject.FindObjectOfType<MapRoot>()!.map!;
            if (!MapViewpoint.TryFind(map, Place, out var eye, out var target, out var error))
            {
                Console.Error.WriteLine($"{Place}: {error}");
                Application.Quit();
                return;
            }
            camera.Transform.Position = eye;
            camera.Transform.LookAt(target);
        }
    }
}
