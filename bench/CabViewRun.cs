using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Game.Content;
using Game.Content.Map;
using Game.Freight;
using Game.Vehicles;
using Game.Vehicles.Mirrors;
using Kits.CameraRig;
using Kits.VehiclePhysics;
using Debug = Engine.Logging.Debug;

namespace Bench;

/// <summary>
/// Frame time of a drive seen from the cab, in a window (under Xvfb: <c>DISPLAY=:N</c>, 1280x720): the player's bare
/// truck at 60 km/h on the Via Dutra at 22:00 with its low beams, the view in the driver's seat, timed with the
/// mirrors off, with both mirrors at 15 and at 60 renders per second, and at 15 with the paint's reflection probe
/// captured once a second (the probe is off in the other three). The settings take turns in blocks of frames along
/// one drive, so a machine whose load changes during the run weighs on all of them alike; each prints its row, then
/// its cost against the mirrors off. Arguments: [--frames N] (per setting) [--quality LEVEL] [--setting NAME]
/// [--look YAW PITCH] [--hour H] [--road ID@METRES] [--screenshot FILE] (from --setting on: one setting alone, the
/// view turned by YAW and PITCH degrees, another hour or road, and a picture of the last frame). Exits non-zero when
/// the drive fails.
/// </summary>
internal static class CabViewRun
{
    private const string DefaultRoad = "br116-dutra-sp@1500";
    private const float NightHour = 22f;
    private const float Speed = 60f / 3.6f;
    private const float WarmUpSeconds = 20f;
    private static readonly TimeSpan SpawnBound = TimeSpan.FromSeconds(60);

    /// <summary>Frames a setting runs before the next takes over, and the first ones of a turn not counted.</summary>
    private const int BlockFrames = 60;

    private const int SettleFrames = 10;

    /// <summary>One way of running the cab's costly renders: the live mirrors, their rate and whether the probe captures.</summary>
    internal sealed record Setting(string Name, VehicleMirrorSide Mirrors, int RendersPerSecond, bool Probe);

    internal static readonly Setting[] Settings =
    [
        new("mirrors-off", VehicleMirrorSide.None, 15, false),
        new("mirrors-15", VehicleMirrorSide.LeftAndRight, 15, false),
        new("mirrors-60", VehicleMirrorSide.LeftAndRight, 60, false),
        new("mirrors-15-probe", VehicleMirrorSide.LeftAndRight, 15, true),
    ];

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("cab-view needs a display: run it as DISPLAY=:N under Xvfb -screen 0 1280x720x24");
            return 2;
        }
        int measured = 300;
        string? quality = null, only = null, screenshot = null;
        float hour = NightHour;
        string road = DefaultRoad;
        Vector2 look = Vector2.Zero;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) measured = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--quality" && i + 1 < args.Length) quality = args[++i];
            else if (args[i] == "--setting" && i + 1 < args.Length) only = args[++i];
            else if (args[i] == "--screenshot" && i + 1 < args.Length) screenshot = args[++i];
            else if (args[i] == "--hour" && i + 1 < args.Length) hour = float.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--road" && i + 1 < args.Length) road = args[++i];
            else if (args[i] == "--look" && i + 2 < args.Length)
                look = new Vector2(float.Parse(args[++i], CultureInfo.InvariantCulture), float.Parse(args[++i], CultureInfo.InvariantCulture));
        }
        if (only is not null)
        {
            var setting = Settings.FirstOrDefault(s => s.Name == only);
            if (setting is null)
            {
                Console.Error.WriteLine($"no setting '{only}'; known: {string.Join(", ", Settings.Select(s => s.Name))}");
                return 2;
            }
            return RunHere([setting], measured, quality, look, screenshot, hour, road);
        }
        var threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS");
        Console.WriteLine($"software rasteriser threads (LP_NUM_THREADS): {(string.IsNullOrEmpty(threads) ? "not set" : threads)}; {WarmUpSeconds:F0} s of driving (to 60 km/h), then the settings by turns, {BlockFrames} frames a turn ({SettleFrames} left out after each change), {measured} measured per setting");
        Console.WriteLine($"{"setting",-28} {"view",-32} {"mean ms",8} {"median",7} {"p95 ms",7} {"max ms",7} {"cpu ms",7} {"drawn",11} {"triangles",10} {"draws",6} {"mat.",5}");
        return RunHere(Settings, measured, quality, look, screenshot, hour, road);
    }

    private static int RunHere(Setting[] settings, int measured, string? quality, Vector2 look, string? screenshot, float hour, string road)
    {
        var dataPath = Path.Combine(Path.GetTempPath(), "truckgame-bench", Guid.NewGuid().ToString("N"));
        using var world = EngineWorld.Create(new WorldSettings
        {
            Info = new AppInfo("Cab View", "Bench", "1.0.0"),
            Options = new LaunchOptions { Extra = ["--offline", "--start", "highway:" + road, "--hour", hour.ToString(CultureInfo.InvariantCulture)] },
            DataPath = dataPath,
            WriteLogFile = false,
        });
        Debug.ConsoleEnabled = false;
        GameContent.Register();
        Application.TargetFrameRate = 10_000;
        var driver = new Driver(world, settings, measured, quality, look, screenshot, road.Split('@')[0]);
        world.PreRender += driver.OnFrame;
        world.EarlyUpdate += FrameTimeDrive.NameThePlayer;
        world.Run(GameContent.FirstScene);
        if (driver.Rows is not { } rows)
        {
            Console.Error.WriteLine($"cab-view: {driver.Failure ?? "the run ended before it was measured"}");
            return 1;
        }
        foreach (var row in rows) FrameTimeRun.PrintRow(row);
        var baseline = rows[0];
        foreach (var row in rows.Skip(1))
            Console.WriteLine(FormattableString.Invariant(
                $"{row.Place}: {Signed(row.Mean - baseline.Mean)} ms a frame over {baseline.Place} ({Signed((row.Mean - baseline.Mean) / baseline.Mean * 100)} %), median {Signed(row.Median - baseline.Median)} ms, cpu {Signed(row.Cpu - baseline.Cpu)} ms"));
        return 0;
    }

    private static string Signed(double value) => Math.Round(value, 1).ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs before each frame is drawn: takes the truck, puts the view in the cab, drives it at 60 km/h, then gives the
    /// settings their turns and times each one's frames.
    /// </summary>
    private sealed class Driver(EngineWorld world, Setting[] settings, int measured, string? quality, Vector2 look, string? screenshot, string roadId)
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private readonly List<double>[] times = settings.Select(_ => new List<double>()).ToArray();
        private readonly double[] cpu = new double[settings.Length];
        private readonly RenderStats[] stats = new RenderStats[settings.Length];
        private BenchDriver? input;
        private VehicleController? truck;
        private PointOfView? view;
        private VehicleMirrorRender? mirrors;
        private VehicleReflection? reflection;
        private RoadCurve? curve;
        private float lane;
        private float along;
        private double last;
        private double drivingSince = -1;
        private TimeSpan lastCpu;
        private int turnFrame;
        private int current = -1;

        public List<FrameTimeRun.Row>? Rows { get; private set; }
        public string? Failure { get; private set; }

        public void OnFrame()
        {
            double now = clock.Elapsed.TotalMilliseconds;
            double elapsed = now - last;
            last = now;
            var cpuNow = Process.GetCurrentProcess().TotalProcessorTime;
            double cpuElapsed = (cpuNow - lastCpu).TotalMilliseconds;
            lastCpu = cpuNow;
            if (truck is null)
            {
                if (clock.Elapsed > SpawnBound) Fail("the truck was not in play within a minute");
                else TryTakeTheTruck();
                return;
            }
            Steer();
            if (view is not null) (view.HorizontalAxis.Value, view.VerticalAxis.Value) = (look.X, look.Y);
            if (clock.Elapsed.TotalSeconds - drivingSince < WarmUpSeconds) return;
            if (current < 0 || (settings.Length > 1 && turnFrame >= BlockFrames)) NextTurn();
            // The frame just ended ran under the current setting since its turn began.
            if (turnFrame++ >= SettleFrames && times[current].Count < measured)
            {
                times[current].Add(elapsed);
                cpu[current] += cpuElapsed;
                stats[current] = world.Rendering.LastFrame;
            }
            bool done = times.All(t => t.Count >= measured);
            if (done && screenshot is not null && turnFrame > 0)
            {
                world.RequestScreenshot(screenshot);
                screenshot = null;
                return;
            }
            if (!done) return;
            Rows = settings.Select((s, i) => FrameTimeRun.Row.From(s.Name, $"cab view {truck.Speed * 3.6f:F0} km/h", world.Rendering, times[i], cpu[i] / times[i].Count, stats[i])).ToList();
            Application.Quit();
        }

        /// <summary>The next setting that still needs frames takes over.</summary>
        private void NextTurn()
        {
            for (int k = 1; k <= settings.Length; k++)
            {
                int next = (current + k + settings.Length) % settings.Length;
                if (times[next].Count >= measured) continue;
                current = next;
                break;
            }
            if (current < 0) current = 0;
            turnFrame = 0;
            var setting = settings[current];
            mirrors!.SetMirrorState(setting.Mirrors, safe: false);
            mirrors.targetFPS = setting.RendersPerSecond;
            reflection!.realtimeReflectionProbes = setting.Probe;
        }

        private void TryTakeTheTruck()
        {
            var manager = GameplayTruckManager.local;
            if (manager?.playerVehicle?.vehicleController is not { } vehicle) return;
            if (VehiclePlayerController.Instance is not { IsInitialized: true } controller || controller.Vehicle != vehicle) return;
            if (!Game.Devtools.DriveStart.TryGetPose(out var start, out _) || Vector3.Distance(vehicle.Transform.Position, start) > 20f) return;
            truck = vehicle;
            var holder = new GameObject("bench driver");
            EngineObject.DontDestroyOnLoad(holder);
            input = holder.AddComponent<BenchDriver>();
            input.StartEngine = true;
            input.ToggleLowBeams = !vehicle.Lights.LowBeamLights.On;
            input.HandbrakeAmount = 1f;
            if (quality is not null) QualitySettings.SetQualityLevel(RenderRegistry.QualityLevelNames.ToList().FindIndex(n => string.Equals(n, quality, StringComparison.OrdinalIgnoreCase)));
            vehicle.GetComponent<CameraChanger>()!.SetCamera(1);
            view = vehicle.Transform.Find(TruckCameraParts.CabCameraName)?.GetComponent<VirtualCamera>()?.Aim as PointOfView;
            mirrors = vehicle.GetComponentInChildren<VehicleMirrorRender>(includeInactive: true)!;
            reflection = vehicle.GetComponentInChildren<VehicleReflection>(includeInactive: true)!;
            var map = EngineObject.FindObjectOfType<MapRoot>()!.map!;
            var road = map.Road(roadId);
            curve = road.Curve;
            lane = road.Profile.ForwardLanes[0];
            along = MapDriveRun.NearestAlong(curve, vehicle.Transform.Position, 0f);
            drivingSince = clock.Elapsed.TotalSeconds;
        }

        private void Steer()
        {
            if (input is null || truck is null || curve is null) return;
            double since = clock.Elapsed.TotalSeconds - drivingSince;
            input.HandbrakeAmount = since < 0.3 ? 1f : 0f;
            input.Gear = since is > 1.5 and < 2 ? 1 : Kits.VehiclePhysics.Drivetrain.Transmission.NoGearRequest;
            along = MapDriveRun.NearestAlong(curve, truck.Transform.Position, along);
            float ahead = along + 18f + truck.Speed;
            var target = curve.PositionAt(ahead) + curve.RightAt(ahead) * lane;
            var forward = RoadCurve.Flat(truck.Transform.Forward);
            var to = RoadCurve.Flat(target - truck.Transform.Position);
            float angle = MathF.Atan2(Vector3.Cross(forward, to).Y, Vector3.Dot(forward, to)) * 180f / MathF.PI;
            input.SteerAmount = Math.Clamp(angle / 15f, -1f, 1f);
            input.ThrottleAmount = truck.Speed < Speed ? 1f : 0f;
            input.BrakeAmount = truck.Speed > Speed + 1f ? 0.3f : 0f;
        }

        private void Fail(string why)
        {
            Failure = why;
            Application.Quit();
        }
    }
}
