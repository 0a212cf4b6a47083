using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Game.Content;
using Game.Content.Map;
using Game.Core;
using Game.Freight;
using Game.Menus;
using Game.Vehicles;
using Kits.VehiclePhysics;
using Debug = Engine.Logging.Debug;

namespace Bench;

/// <summary>
/// One place of the frame-time run in play, as a player sees it: offline play with the HUD and the minimap, the
/// rig (the player's truck with a coupled trailer) put at the place by the game's own <c>--start</c> option under the
/// sky of the place's hour, then driven along its road by a scripted driver (or left running at a gate) and its
/// frames timed. Each place runs in a process of its own, so every one opens its window and its map afresh.
/// </summary>
internal static class FrameTimeDrive
{
    private const string Trailer = "CARRETA_BAU_3E";
    private const float WarmUpSeconds = 8f;
    private static readonly TimeSpan SpawnBound = TimeSpan.FromSeconds(60);

    /// <summary>A place in play: where the rig starts, the hour, whether the low beams are on, the road it follows and how fast.</summary>
    internal sealed record Place(string Name, string Start, float Hour, bool LowBeams, string? Road, float Speed);

    internal static readonly Place[] Places =
    [
        new("drive:highway-noon", "highway:br116-dutra-sp@1500", 12f, false, "br116-dutra-sp", 16.5f),
        new("drive:highway-22h", "highway:br116-dutra-sp@1500", 22f, true, "br116-dutra-sp", 16.5f),
        new("drive:city", "highway:sao-paulo:avenida:1@150", 12f, false, "sao-paulo:avenida:1", 11f),
        new("drive:gate", "gate:ArmazensTiete", 12f, false, null, 0f),
    ];

    public static bool IsPlace(string name) => Places.Any(p => p.Name == name);

    /// <summary>Runs <paramref name="name"/> in this process and prints its row; 0 when it was measured.</summary>
    public static int Run(string name, int measured, FrameTimeRun.Look look)
    {
        var place = Places.First(p => p.Name == name);
        var dataPath = Path.Combine(Path.GetTempPath(), "truckgame-bench", Guid.NewGuid().ToString("N"));
        using var world = EngineWorld.Create(new WorldSettings
        {
            Info = new AppInfo("Frame Time", "Bench", "1.0.0"),
            Options = new LaunchOptions
            {
                Extra = ["--offline", "--start", place.Start, "--trailer", Trailer, "--hour", place.Hour.ToString(CultureInfo.InvariantCulture)],
            },
            DataPath = dataPath,
            WriteLogFile = false,
        });
        Debug.ConsoleEnabled = false;
        GameContent.Register();
        Application.TargetFrameRate = 10_000;
        var driver = new Driver(world, place, measured, look);
        world.PreRender += driver.OnFrame;
        world.EarlyUpdate += NameThePlayer;
        // The game's own way in: the main menu, which starts offline play and loads the map.
        world.Run(GameContent.FirstScene);
        if (driver.Row is not { } row)
        {
            Console.Error.WriteLine($"{place.Name}: {driver.Failure ?? "the run ended before it was measured"}");
            return 1;
        }
        FrameTimeRun.PrintRow(row);
        return 0;
    }

    /// <summary>A new game asks the player's name over everything; the bench's player has one from the start.</summary>
    internal static void NameThePlayer()
    {
        if (GameDataManager.CurrentGameData?.user is { UserName: null or "" } user) user.UserName = "Bench";
    }

    /// <summary>Runs in the loop before each frame is drawn: waits for the rig, drives it, then times the frames.</summary>
    private sealed class Driver(EngineWorld world, Place place, int measured, FrameTimeRun.Look look)
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private readonly List<double> times = new();
        private BenchDriver? input;
        private VehicleController? truck;
        private RoadCurve? curve;
        private float lane;
        private float along;
        private double last;
        private double drivingSince = -1;
        private string waitingFor = "the map";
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
                if (clock.Elapsed > SpawnBound) Fail($"the rig was not in play within a minute ({waitingFor})");
                else TryTakeTheRig();
                return;
            }
            Steer();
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
            if (times.Count < measured) return;
            double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / times.Count;
            var light = truck.Lights.LowBeamLights.On ? "low beams" : "no lamps";
            Row = FrameTimeRun.Row.From(place.Name, $"{place.Hour:00}h {light} {truck.Speed * 3.6f:F0} km/h", world.Rendering, times, cpu, stats);
            Application.Quit();
        }

        private void TryTakeTheRig()
        {
            waitingFor = "the player's truck";
            var manager = GameplayTruckManager.local;
            if (manager?.playerVehicle?.vehicleController is not { } vehicle) return;
            waitingFor = "the player's controller on the truck";
            if (VehiclePlayerController.Instance is not { IsInitialized: true } controller || controller.Vehicle != vehicle) return;
            waitingFor = "the truck at its start";
            if (!Game.Devtools.DriveStart.TryGetPose(out var start, out _) || Vector3.Distance(vehicle.Transform.Position, start) > 20f) return;
            truck = vehicle;
            var holder = new GameObject("bench driver");
            EngineObject.DontDestroyOnLoad(holder);
            input = holder.AddComponent<BenchDriver>();
            input.StartEngine = true;
            input.ToggleLowBeams = place.LowBeams != vehicle.Lights.LowBeamLights.On;
            input.HandbrakeAmount = 1f;
            look.Apply();
            if (place.Road is { } roadId)
            {
                var map = EngineObject.FindObjectOfType<MapRoot>()!.map!;
                var road = map.Road(roadId);
                curve = road.Curve;
                lane = road.Profile.ForwardLanes[0];
                along = Nearest(curve, vehicle.Transform.Position);
            }
            drivingSince = clock.Elapsed.TotalSeconds;
            Console.WriteLine($"  {place.Name}: the rig is in play after {clock.Elapsed.TotalSeconds:F0} s");
        }

        private void Steer()
        {
            if (input is null || truck is null) return;
            // A pull of the handbrake lever releases the parking brake; first gear once the engine runs.
            double since = clock.Elapsed.TotalSeconds - drivingSince;
            if (curve is null) return;
            input.HandbrakeAmount = since < 0.3 ? 1f : 0f;
            input.Gear = since is > 1.5 and < 2 ? 1 : Kits.VehiclePhysics.Drivetrain.Transmission.NoGearRequest;
            along = MapDriveRun.NearestAlong(curve, truck.Transform.Position, along);
            float ahead = along + 18f + truck.Speed;
            var target = curve.PositionAt(ahead) + curve.RightAt(ahead) * lane;
            var forward = RoadCurve.Flat(truck.Transform.Forward);
            var to = RoadCurve.Flat(target - truck.Transform.Position);
            float angle = MathF.Atan2(Vector3.Cross(forward, to).Y, Vector3.Dot(forward, to)) * 180f / MathF.PI;
            input.SteerAmount = Math.Clamp(angle / 15f, -1f, 1f);
            input.ThrottleAmount = truck.Speed < place.Speed ? 1f : 0f;
        }

        /// <summary>The distance along <paramref name="c"/> closest to <paramref name="p"/>, to 5 m.</summary>
        private static float Nearest(RoadCurve c, Vector3 p)
        {
            float best = 0f, bestDistance = float.MaxValue;
            for (float d = 0f; d <= c.Length; d += 5f)
            {
                float distance = RoadCurve.GroundDistance(c.PositionAt(d), p);
                if (distance >= bestDistance) continue;
                bestDistance = distance;
                best = d;
            }
            return best;
        }

        private void Fail(string why)
        {
            Failure = why;
            Application.Quit();
        }
    }
}
