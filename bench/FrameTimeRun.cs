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
/// Whole run in a window (under Xvfb: <c>DISPLAY=:N</c>, 1280x720): opens the map, puts the screen camera at a few
/// places and measures whole frames there, uncapped: mean, median, 95th percentile and worst frame time, the
/// processor time per frame, and what the frame drew. Each place is measured twice: with the map camera's own far
/// clip, and with the largest render distance the settings allow (what a truck's cameras reach at most). Arguments:
/// [--frames N] [PLACE ...], places as the game's <c>--view</c> option takes them, "start" for the scene camera where
/// the map puts it, or "sky" for that camera looking straight up (what a frame costs with nothing of the map in view).
/// </summary>
internal static class FrameTimeRun
{
    private const int WarmUpFrames = 30;
    private const string Start = "start";
    private const string Sky = "sky";

    private static readonly string[] DefaultPlaces = [Sky, Start, "city:São Paulo", "highway:BR-116 Via Dutra", "fuel:Posto Vale do Paraíba"];

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("frame-time needs a display: run it as DISPLAY=:N under Xvfb -screen 0 1280x720x24");
            return 2;
        }
        int measured = 120;
        var places = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) measured = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else places.Add(args[i]);
        }
        if (places.Count == 0) places.AddRange(DefaultPlaces);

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
        var driver = new Driver(world, places, measured);
        world.PreRender += driver.OnFrame;
        world.Run(MapScene.Name);

        Print($"window {driver.Width}x{driver.Height}; {WarmUpFrames} frames of warm-up, then {measured} measured at each place");
        Print($"cpu: processor time of the whole process (the software renderer's threads too) per frame, which other load on the machine disturbs less than the wall clock");
        Print($"{"place",-28} {"far clip",9} {"fog",6} {"mean ms",8} {"median",7} {"p95 ms",7} {"max ms",7} {"cpu ms",7} {"drawn",11} {"triangles",10}");
        foreach (var row in driver.Rows)
            Print($"{row.Place,-28} {row.FarClip,9:F0} {row.Fog,6:F4} {row.Mean,8:F1} {row.Median,7:F1} {row.P95,7:F1} {row.Max,7:F1} {row.Cpu,7:F1} {row.Drawn,5}/{row.Renderers,-5} {row.Triangles,10}");
        return driver.Rows.Count == places.Count * 2 ? 0 : 1;
    }

    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));

    private sealed record Row(string Place, float FarClip, float Fog, double Mean, double Median, double P95, double Max, double Cpu, int Drawn, int Renderers, long Triangles);

    /// <summary>Runs in the loop just before each frame is drawn: moves the camera, then times the frames that follow.</summary>
    private sealed class Driver(EngineWorld world, List<string> places, int measured)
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

        public List<Row> Rows { get; } = new();
        public int Width { get; private set; }
        public int Height { get; private set; }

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
                Width = world.ScreenWidth;
                Height = world.ScreenHeight;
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
            times.Sort();
            float fog = world.Rendering.Fog ? world.Rendering.FogDensity : 0f;
            Rows.Add(new Row(Place, camera.FarClip, fog, times.Average(), times[times.Count / 2], times[(int)Math.Ceiling(times.Count * 0.95) - 1], times[^1],
                cpu, stats.Drawn, stats.Renderers, stats.Triangles));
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
