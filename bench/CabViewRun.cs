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
/// captured once a second (the probe is off in the other three). Each setting runs in a process of its own and prints
/// one row, then the cost of each against the mirrors-off frame. Arguments: [--frames N] [--quality LEVEL]
/// [--setting NAME] [--look YAW PITCH] [--hour H] [--screenshot FILE] (the last four for one setting in this process:
/// the view turned by YAW and PITCH degrees, another hour, and a picture of the last measured frame). Exits non-zero when a setting fails.
/// </summary>
internal static class CabViewRun
{
    private const string Start = "highway:br116-dutra-sp@1500";
    private const string Road = "br116-dutra-sp";
    private const float NightHour = 22f;
    private const float Speed = 60f / 3.6f;
    private const float WarmUpSeconds = 20f;
    private static readonly TimeSpan SpawnBound = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan SettingBound = TimeSpan.FromMinutes(4);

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
        Vector2 look = Vector2.Zero;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) measured = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--quality" && i + 1 < args.Length) quality = args[++i];
            else if (args[i] == "--setting" && i + 1 < args.Length) only = args[++i];
            else if (args[i] == "--screenshot" && i + 1 < args.Length) screenshot = args[++i];
            else if (args[i] == "--hour" && i + 1 < args.Length) hour = float.Parse(args[++i], CultureInfo.InvariantCulture);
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
            return RunHere(setting, measured, quality, look, screenshot, hour);
        }
        var threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS");
        Console.WriteLine($"software rasteriser threads (LP_NUM_THREADS): {(string.IsNullOrEmpty(threads) ? "not set" : threads)}; {WarmUpSeconds:F0} s of driving (to 60 km/h), then {measured} frames measured per setting");
        Console.WriteLine($"{"setting",-28} {"view",-32} {"mean ms",8} {"median",7} {"p95 ms",7} {"max ms",7} {"cpu ms",7} {"drawn",11} {"triangles",10} {"draws",6} {"mat.",5}");
        var means = new Dictionary<string, double>();
        int failed = 0;
        foreach (var setting in Settings)
        {
            if (RunInOwnProcess(setting, measured, quality) is double mean) means[setting.Name] = mean;
            else failed++;
        }
        if (means.TryGetValue(Settings[0].Name, out double baseline))
            foreach (var (name, mean) in means)
                if (name != Settings[0].Name)
                    Console.WriteLine(FormattableString.Invariant($"{name}: {mean - baseline:+0.0;-0.0} ms a frame over the mirrors off ({(mean - baseline) / baseline * 100:+0;-0} %)"));
        return failed == 0 ? 0 : 1;
    }

    private static double? RunInOwnProcess(Setting setting, int measured, string? quality)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(typeof(CabViewRun).Assembly.Location);
        foreach (var a in new[] { "--run", "cab-view", "--setting", setting.Name, "--frames", measured.ToString(CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        if (quality is not null)
        {
            info.ArgumentList.Add("--quality");
            info.ArgumentList.Add(quality);
        }
        double? mean = null;
        using var child = Process.Start(info)!;
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line || !line.StartsWith(setting.Name + " ", StringComparison.Ordinal)) return;
            Console.WriteLine(line);
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int at = Array.IndexOf(parts, "km/h");
            if (at >= 0 && at + 1 < parts.Length && double.TryParse(parts[at + 1], CultureInfo.InvariantCulture, out double m)) mean = m;
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data is { } line && line.StartsWith(setting.Name, StringComparison.Ordinal)) Console.Error.WriteLine(line); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!child.WaitForExit(SettingBound))
        {
            child.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"{setting.Name}: no result within {SettingBound.TotalMinutes:F0} minutes");
            return null;
        }
        child.WaitForExit();
        return child.ExitCode == 0 ? mean : null;
    }

    private static int RunHere(Setting setting, int measured, string? quality, Vector2 look, string? screenshot, float hour)
    {
        var dataPath = Path.Combine(Path.GetTempPath(), "truckgame-bench", Guid.NewGuid().ToString("N"));
        using var world = EngineWorld.Create(new WorldSettings
        {
            Info = new AppInfo("Cab View", "Bench", "1.0.0"),
            Options = new LaunchOptions { Extra = ["--offline", "--start", Start, "--hour", hour.ToString(CultureInfo.InvariantCulture)] },
            DataPath = dataPath,
            WriteLogFile = false,
        });
        Debug.ConsoleEnabled = false;
        GameContent.Register();
        Application.TargetFrameRate = 10_000;
        var driver = new Driver(world, setting, measured, quality, look, screenshot);
        world.PreRender += driver.OnFrame;
        world.EarlyUpdate += FrameTimeDrive.NameThePlayer;
        world.Run(GameContent.FirstScene);
        if (driver.Row is not { } row)
        {
            Console.Error.WriteLine($"{setting.Name}: {driver.Failure ?? "the run ended before it was measured"}");
            return 1;
        }
        FrameTimeRun.PrintRow(row);
        return 0;
    }

    /// <summary>Runs before each frame is drawn: takes the rig, puts the view in the cab, drives it at 60 km/h, times the frames.</summary>
    private sealed class Driver(EngineWorld world, Setting setting, int measured, string? quality, Vector2 look, string? screenshot)
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private readonly List<double> times = new();
        private BenchDriver? input;
        private VehicleController? truck;
        private PointOfView? view;
        private RoadCurve? curve;
        private float lane;
        private float along;
        private double last;
        private double drivingSince = -1;
        private TimeSpan cpuStart;
        private RenderStats stats;

        public FrameTimeRun.Row? Row { get; private set; }
        public string? Failure { get; private set; }

        public void OnFrame()
        {
            double now = clock.Elapsed.TotalMilliseconds;
            double elapsed = now - last;
            last = now;
            if (truck is null)
            {
                if (clock.Elapsed > SpawnBound) Fail("the truck was not in play within a minute");
                else TryTakeTheTruck();
                return;
            }
            Steer();
            if (view is not null) (view.HorizontalAxis.Value, view.VerticalAxis.Value) = (look.X, look.Y);
            double driving = clock.Elapsed.TotalSeconds - drivingSince;
            if (driving < WarmUpSeconds)
            {
                cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                return;
            }
            if (driving - elapsed / 1000.0 >= WarmUpSeconds)
            {
                times.Add(elapsed);
                stats = world.Rendering.LastFrame;
            }
            if (times.Count == measured - 1 && screenshot is not null) world.RequestScreenshot(screenshot);
            if (times.Count < measured) return;
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / times.Count;
            Row = FrameTimeRun.Row.From(setting.Name, $"cab view {truck.Speed * 3.6f:F0} km/h", world.Rendering, times, cpu, stats);
            Application.Quit();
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
            var mirrors = vehicle.GetComponentInChildren<VehicleMirrorRender>(includeInactive: true)!;
            mirrors.SetMirrorState(setting.Mirrors, safe: false);
            mirrors.targetFPS = setting.RendersPerSecond;
            vehicle.GetComponentInChildren<VehicleReflection>(includeInactive: true)!.realtimeReflectionProbes = setting.Probe;
            var map = EngineObject.FindObjectOfType<MapRoot>()!.map!;
            var road = map.Road(Road);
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
        }

        private void Fail(string why)
        {
            Failure = why;
            Application.Quit();
        }
    }
}
