using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Game.Content.Map;
using Game.Core;
using Game.Freight;
using Game.Multiplayer;
using Game.Tests.Vehicles;
using Game.Vehicles;
using Net;

namespace Game.Tests.Freight;

/// <summary>
/// Offline play on the map with the new game's truck spawned by the driving controller and bound to the player,
/// shared by a test class (the map load is the costly part). Captures the first spawn request's pose.
/// </summary>
public sealed class OfflineDriveFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public OfflineDriveFixture()
    {
        Log = new LogCapture();
        Game = new GameTestWorld();
        Game.Boot();
        Game.World.Step();
        if (!OfflineGameMode.StartOfflineGameMode()) throw new InvalidOperationException("offline play did not start");
        Game.StepUntil(() => GameplayTruckManager.local is { spawningVehicle: true }, "the first truck request");
        FirstRequestedPose = GameplayTruckData.lastTruckTransform.lastPosition;
        FirstRequestedRotation = GameplayTruckData.lastTruckTransform.lastRotation;
        DefaultSlot = OriginShiftManager.AbsoluteOf(TruckSpawnerManager.currentTruckSpawner!.GetDefaultSpawnPoint()!.vehicle!.Position);
        Game.StepUntil(() => Manager.playerVehicle is not null && VehiclePlayerController.Instance is { IsInitialized: true }, "the first truck bound");
        StepSeconds(1.5f);
        FirstSettledPose = OriginShiftManager.AbsoluteOf(Truck.Transform.Position);
        FirstSettledOnAllWheels = Truck.vehicleController!.WheelControllers.All(w => w.IsGrounded);
        Map = EngineObject.FindObjectOfType<MapRoot>()!.map!;
        Driver = NewDriver();
    }

    public LogCapture Log { get; }
    public GameTestWorld Game { get; }
    public MapModel Map { get; }
    public ScriptedDriver Driver { get; }
    public Vector3 FirstRequestedPose { get; }
    public Quaternion FirstRequestedRotation { get; }
    /// <summary>The default spawn point's truck slot, absolute (as the kept poses are).</summary>
    public Vector3 DefaultSlot { get; }

    /// <summary>Where the first truck stood 1.5 s after it was bound (absolute), and whether every wheel touched the ground.</summary>
    public Vector3 FirstSettledPose { get; }
    public bool FirstSettledOnAllWheels { get; }

    public static GameplayTruckManager Manager => GameplayTruckManager.local!;

    public static GameplayTruckSimulator Controller => GameplayTruckSimulator.local!;

    public static NetworkManager Network => GameNetwork.Manager!;

    public TruckInstance Truck => Manager.playerVehicle!;

    public void StepSeconds(float seconds) => Game.World.StepSeconds(seconds, Frame);

    /// <summary>Steps until a truck other than <paramref name="previous"/> is bound to the player.</summary>
    public TruckInstance WaitForNewTruck(TruckInstance previous, string what)
    {
        Game.StepUntil(() => Manager.playerVehicle is { } t && t != previous && !Manager.spawningVehicle
            && VehiclePlayerController.Instance is { IsInitialized: true } c && c.Vehicle == t.vehicleController, what);
        return Truck;
    }

    /// <summary>Past the controller's grace after a repair, so its next limbo check is at most a second away.</summary>
    public void WaitForLimboCadence() => Game.StepUntil(() => Controller.timeFrame <= GameplayTruckSimulator.LimboCheckInterval, "the limbo check cadence");

    public void Dispose()
    {
        Game.Dispose();
        Log.Dispose();
    }

    /// <summary>A scripted input that outlives scene loads, as the truck does.</summary>
    private static ScriptedDriver NewDriver()
    {
        var go = new GameObject("scripted driver");
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<ScriptedDriver>();
    }
}
