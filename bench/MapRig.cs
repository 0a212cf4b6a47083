using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using Engine.App;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Game.Content;
using Game.Content.Map;
using Game.Core;
using Game.Freight;
using Game.Vehicles;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;

namespace Bench;

/// <summary>
/// Offline play as the game runs it, headless on a manual clock: the local host, the map, the player's truck
/// spawned by the driving controller in the Bandeirantes' first lane and, with a trailer key, that trailer coupled
/// to it (the game's own <c>--start</c> and <c>--trailer</c> options). The engine is started and first gear put in.
/// </summary>
internal sealed class MapRig : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string RoadId = "sp348";
    public const float StartAlong = 150f;
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    private readonly DirectoryInfo data;

    private MapRig(DirectoryInfo data, EngineWorld world, string? trailerKey, string roadId)
    {
        this.data = data;
        World = world;
        TrailerKey = trailerKey;
        StartRoadId = roadId;
    }

    /// <summary>The road the truck starts on.</summary>
    public string StartRoadId { get; }

    public EngineWorld World { get; }

    public string? TrailerKey { get; }

    public VehicleController Truck { get; private set; } = null!;

    public MapModel Map { get; private set; } = null!;

    public MapRoad Road => Map.Road(StartRoadId);

    public BenchDriver Driver { get; private set; } = null!;

    /// <summary>The truck, with the trailer when one was asked for, as the drive's lines name it.</summary>
    public string Name => TrailerKey is null ? Truck.Name : $"{Truck.Name} + {TrailerKey}";

    /// <summary>True while the asked-for trailer is coupled (always true without one).</summary>
    public bool TrailerCoupled => TrailerKey is null || Truck.Modules.GetModule<TrailerHitchModule>() is { Attached: true };

    /// <exception cref="InvalidOperationException">when offline play, the truck or the coupling does not come.</exception>
    public static MapRig Start(string? trailerKey, string roadId = RoadId, float along = StartAlong)
    {
        var data = Directory.CreateTempSubdirectory("map-rig-");
        var launch = new List<string> { "--batchmode", "--start", $"highway:{roadId}@{along.ToString(CultureInfo.InvariantCulture)}" };
        if (trailerKey is not null) launch.AddRange(["--trailer", trailerKey]);
        Progress.Part($"starting offline play on the map ({string.Join(' ', launch)}) on {Environment.ProcessorCount} core(s)");
        var world = EngineWorld.CreateForTests(data.FullName, LaunchOptions.Parse(launch));
        var rig = new MapRig(data, world, trailerKey, roadId);
        try
        {
            rig.Boot();
            return rig;
        }
        catch
        {
            rig.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        World.Dispose();
        data.Delete(recursive: true);
    }

    private void Boot()
    {
        Debug.ConsoleEnabled = false;
        GameContent.Register();
        World.Boot(GameContent.FirstScene);
        World.Step(Frame);
        if (!OfflineGameMode.StartOfflineGameMode()) throw new InvalidOperationException("offline play did not start");
        StepUntil(() => GameplayTruckManager.local?.playerVehicle is not null && VehiclePlayerController.Instance is { IsInitialized: true }, "the player's truck");
        Truck = GameplayTruckManager.local!.playerVehicle!.vehicleController!;
        if (TrailerKey is not null)
        {
            var hitch = Truck.Modules.GetModule<TrailerHitchModule>()
                ?? throw new InvalidOperationException($"the truck '{Truck.Name}' has no fifth wheel for '{TrailerKey}'");
            StepUntil(() => hitch.Attached, $"the trailer '{TrailerKey}' coupled");
        }
        Map = EngineObject.FindObjectOfType<MapRoot>()!.map!;

        Progress.Part("starting the engine and putting first gear in");
        var holder = new GameObject("bench driver");
        EngineObject.DontDestroyOnLoad(holder);
        Driver = holder.AddComponent<BenchDriver>();
        World.StepSeconds(1f, Frame);
        Driver.StartEngine = true;
        Driver.HandbrakeAmount = 1f;
        World.Step(Frame);
        Driver.HandbrakeAmount = 0f;
        World.StepSeconds(1.5f, Frame);
        Driver.Gear = 1;
        World.Step(Frame);
        Driver.Gear = Kits.VehiclePhysics.Drivetrain.Transmission.NoGearRequest;
    }

    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Bound) throw new TimeoutException($"never got {what} in {Bound.TotalSeconds:F0} s");
            World.Step(Frame);
            Thread.Sleep(1);
        }
    }
}
