using System.Globalization;
using System.Numerics;
using Engine.Logging;
using Engine.Maths;
using Engine.Objects;
using Engine.Physics;
using Engine.Timing;
using Game.Core;
using Game.Devtools;
using Game.Garage;
using Game.Multiplayer;
using Game.Vehicles.Character;
using Game.Vehicles.Trailer;
using Kits.VehiclePhysics.Modules;
using Net.Objects;

namespace Game.Freight;

/// <summary>
/// The client's driving controller, a start-up hook that lives for the whole run. When the local player's gameplay
/// object starts it has the gameplay scene "map" loaded for this client, then asks the spawning service for the
/// selected truck (and trailer) where it was last seen or at the scene's default spawn point. While the player
/// drives it repairs a truck or trailer lost in limbo, respawns them on request (change of vehicle, trailer, fuel
/// station) and keeps the driven distance; on every notified save it writes the truck's live values first.
/// </summary>
public sealed class GameplayTruckSimulator : GameInitialize
{
    public const string GameplaySceneName = "map";

    /// <summary>Heights beyond which a vehicle is lost whatever lies under it.</summary>
    public const float LimboHeight = 75f;

    /// <summary>Seconds from the client's start to the first limbo check, and from a truck repair to the next.</summary>
    public const float LimboGrace = 5f;

    public const float LimboCheckInterval = 1f;

    /// <summary>Lift above the recorded or slot pose for a truck put back on the ground.</summary>
    public const float TruckLift = 0.1f;

    public const float RepairLift = 0.2f;

    public const float TrailerLift = 0.2f;

    /// <summary>A trailer that binds closer than this to the truck is coupled to it.</summary>
    public const float CoupleReach = 10f;

    /// <summary>A respawned trailer farther than this from the truck goes to the trailer slot nearest the truck.</summary>
    public const float TrailerStrayDistance = 100f;

    /// <summary>Seconds between two samples of the driven distance.</summary>
    public const float DistanceSampleInterval = 0.2f;

    private const float LimboProbeRise = 2f;
    private const float LimboProbeLength = 7f;
    private const float LimboProbeRadius = 1f;
    private const float GroundProbeRise = 1f;
    private const float GroundProbeLength = 1.7f;

    private static readonly Vector2[] LimboProbeOffsets =
    {
        Vector2.Zero, new(LimboProbeRadius, 0f), new(-LimboProbeRadius, 0f), new(0f, LimboProbeRadius), new(0f, -LimboProbeRadius),
    };

    /// <summary>Layers that count as ground for the limbo and grounded tests: the map's static ground.</summary>
    public int groundCheckLayer = 1;

    private bool subscribed;
    private bool followingDrive;
    private float distanceTimer;

    public static GameplayTruckSimulator? local { get; private set; }

    public bool isWaked { get; private set; }

    public bool isClientInitialized { get; private set; }

    public bool isGameplayInitialized { get; private set; }

    /// <summary>Couple the next trailer that binds near the truck (a restored trailer that was coupled).</summary>
    public bool attachTrailerOnSpawn;

    /// <summary>Seconds to the next limbo check.</summary>
    public float timeFrame = LimboGrace;

    /// <summary>Map metres driven by the player's truck this run.</summary>
    public DrivenDistance drivenDistance { get; } = new();

    public override void OnInitGame()
    {
        local = this;
        isWaked = true;
        PlayerClientGameplay.OnStartLocalClient += OnStartLocalClient;
        PlayerClientGameplay.OnStopLocalClient += OnStopLocalClient;
        subscribed = true;
        // Reset once per run only: a return to the main menu keeps the poses, so the next drive of this run
        // starts where the last one left the truck.
        GameplayTruckData.Reset();
    }

    protected override void Update()
    {
        if (!isClientInitialized || GameplayTruckManager.local is not { } manager || !manager.IsAlive()) return;
        SampleDistance();
        timeFrame -= Time.DeltaTime;
        if (timeFrame > 0f) return;
        timeFrame = LimboCheckInterval;
        if (manager.playerVehicle is { } truck && truck.IsAlive() && !manager.spawningVehicle && VehicleIsLimbo(truck.Transform, truck.vehicleController?.Rigidbody))
        {
            FixTruckLimbo();
            timeFrame = LimboGrace;
        }
        else if (manager.playerTrailer is { } trailer && trailer.IsAlive() && !manager.spawningTrailer
            && VehicleIsLimbo(trailer.Transform, trailer.GetComponent<Rigidbody>()))
        {
            RespawnTrailer(true);
        }
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        subscribed = false;
        PlayerClientGameplay.OnStartLocalClient -= OnStartLocalClient;
        PlayerClientGameplay.OnStopLocalClient -= OnStopLocalClient;
    }

    protected override void OnDestroy() => StopFollowingDrive();

    /// <summary>Writes the live values into the progress: the truck's fuel, then the job's poses and distance.</summary>
    public void OnRequestSaveGame()
    {
        if (GameplayTruckManager.local is not { } manager || !manager.IsAlive()) return;
        if (manager.playerVehicle is { } truck && truck.IsAlive()) truck.ApplyGameplayToInventory();
        GameplayFreteManager.Local?.SaveGameplayData();
        ApplyFretePosition();
    }

    /// <summary>
    /// Counts the step from the last sample to the truck's recorded pose when that pose is on the ground, and with a
    /// job copies the recorded poses into it and adds the step to its distance: a trailer job's only while its trailer
    /// is coupled, a body job's always.
    /// </summary>
    public void ApplyFretePosition()
    {
        var job = ActiveJob();
        var truck = GameplayTruckData.lastTruckTransform;
        if (truck.IsRecorded && truck.isGrounded)
        {
            bool counts = job is null || !job.isReboque || GameplayTruckData.trailerWasAttached;
            float added = drivenDistance.Advance(truck.lastPosition, Time.TimeAsDouble, counts);
            if (job is not null)
            {
                job.gameplayData.distanceTraveled += added;
                job.gameplayData.lastPosition = truck.lastPosition;
                job.gameplayData.lastRotation = truck.lastRotation;
            }
        }
        var trailer = GameplayTruckData.lastTrailerTransform;
        if (job is not null && trailer.IsRecorded && trailer.isGrounded && job.jobState > FreteJobState.Iniciando)
        {
            job.gameplayData.trailerLastPosition = trailer.lastPosition;
            job.gameplayData.trailerLastRotation = trailer.lastRotation;
        }
    }

    /// <summary>Respawns the selected truck where the current one stands (or at the nearest spawn point), and the trailer.</summary>
    public void ChangeVehicle() => RespawnTruck(TruckLift, VehicleInventoryManager.GetPlayerSelectedVehicle());

    public void ChangeTrailer() => RespawnTrailer(true);

    /// <summary>Uncouples when asked, then respawns the selected trailer next to where it was, or removes it.</summary>
    public void RespawnTrailer(bool detach)
    {
        if (GameplayTruckManager.local is not { } manager) return;
        if (detach && manager.playerVehicle is { } bound && bound.IsAlive()) DetachTrailer(bound.GameObject);
        var job = ActiveJob();
        var item = job is not null ? (job.isReboque ? job.reboqueData : null) : ReboqueInventoryManager.GetPlayerSelectedReboque();
        if (!PlayerSelectedTruckIsSemi() || string.IsNullOrEmpty(item?.scriptableObjectKey))
        {
            manager.RequestDespawnTrailer();
            return;
        }
        var last = GameplayTruckData.lastTrailerTransform;
        var lastLocal = OriginShiftManager.LocalOf(last.lastPosition);
        Vector3 position;
        Quaternion rotation;
        if (PositionIsGrounded(lastLocal, out var ground, manager.playerTrailer?.GetComponent<Rigidbody>()))
        {
            position = OriginShiftManager.AbsoluteOf(ground) + Vector3.UnitY * RepairLift;
            rotation = LookAlong(last.lastForward);
        }
        else if (TruckSpawnerManager.currentTruckSpawner?.FindNearestTrailerSpawner(lastLocal, "")?.trailer is { } slot)
        {
            position = OriginShiftManager.AbsoluteOf(slot.Position);
            rotation = slot.Rotation;
        }
        else
        {
            return;
        }
        if (Vector3.Distance(position, GameplayTruckData.lastTruckTransform.lastPosition) > TrailerStrayDistance
            && manager.GetTrailerSpawnPoint(out var nearPosition, out var nearRotation))
        {
            position = nearPosition;
            rotation = nearRotation;
        }
        var record = TrailerRecord(item!, position, rotation);
        if (job is { isReboque: true } && GameplayFreteManager.GetReboqueFreteSpawnData(job) is { prefabId: { Length: > 0 } } jobRecord)
        {
            // The job's own record, and while it waits for pickup its place on the loading bay.
            record.prefabId = jobRecord.prefabId;
            record.inventoryKey = jobRecord.inventoryKey;
            record.customization = jobRecord.customization;
            if (job.jobState == FreteJobState.Iniciando && !VehicleTransform.IsZero(jobRecord.position))
            {
                record.position = jobRecord.position;
                record.rotation = jobRecord.rotation;
            }
        }
        manager.RequestSpawnTrailer(record);
    }

    /// <summary>Puts truck and trailer at the fuel station nearest the truck's last pose.</summary>
    public void TeleportToGasStation()
    {
        SimpleCharacterManager.StopCharacterMode();
        if (GameplayTruckManager.local is not { } manager) return;
        var station = TruckSpawnerManager.currentTruckSpawner?.FindNearestTruckAndTrailerSpawner(
            OriginShiftManager.LocalOf(GameplayTruckData.lastTruckTransform.lastPosition), MapSpawnSite.GasStationTag);
        if (station?.vehicle is not { } truckSlot || station.trailer is not { } trailerSlot) return;
        if (JobOrSelectedTruck() is not { } item) return;
        manager.spawningVehicle = false;
        RequestTruck(manager, item, OriginShiftManager.AbsoluteOf(truckSlot.Position), truckSlot.Rotation);
        var job = ActiveJob();
        var trailer = job is not null ? (job.isReboque ? job.reboqueData : null)
            : PlayerSelectedTruckIsSemi() ? ReboqueInventoryManager.GetPlayerSelectedReboque() : null;
        if (string.IsNullOrEmpty(trailer?.scriptableObjectKey)) return;
        manager.spawningTrailer = false;
        manager.RequestSpawnTrailer(TrailerRecord(trailer, OriginShiftManager.AbsoluteOf(trailerSlot.Position), trailerSlot.Rotation));
    }

    /// <summary>Couples a trailer that binds next to the truck when a restored coupling asks for it.</summary>
    public void OnTrailerSpawn(NetworkObject trailer)
    {
        var truck = GameplayTruckManager.local?.playerVehicle;
        bool near = truck.IsAlive() && Vector3.Distance(trailer.Transform.Position, truck.Transform.Position) < CoupleReach;
        if (ActiveJob() is { isReboque: true } job)
        {
            if (near && job.jobState is FreteJobState.Transportando or FreteJobState.Entregando) AttachTrailer(truck!.GameObject, trailer.GameObject);
            return;
        }
        if (!attachTrailerOnSpawn) return;
        if (near) AttachTrailer(truck!.GameObject, trailer.GameObject);
        attachTrailerOnSpawn = false;
    }

    /// <summary>Brings a trailer to a networked truck's hitch and couples it there; couples it where it stands otherwise.</summary>
    public static void AttachTrailer(GameObject truck, GameObject trailer)
    {
        if (!trailer.IsAlive()) return;
        if (truck.GetComponent<VehicleTrailerNetwork>() is { IsClientInitialized: true } network && trailer.GetComponent<Kits.VehiclePhysics.VehicleController>() is { } towed)
        {
            network.AttachTrailerExternal(towed);
            return;
        }
        if (truck.GetComponent<TrailerHitchModuleWrapper>() is { } hitch && trailer.GetComponent<TrailerModuleWrapper>() is { } module)
            hitch.Module.AttachTrailer(module.Module);
    }

    public static void DetachTrailer(GameObject truck) => truck.GetComponent<TrailerHitchModuleWrapper>()?.Module.Detach();

    public static bool PlayerSelectedTruckIsSemi() =>
        GameplayTruckManager.VehicleIsSemiTruck(VehicleInventoryManager.GetPlayerSelectedVehicle()?.scriptableObjectKey);

    /// <summary>
    /// Lost: beyond ±<see cref="LimboHeight"/>, or with no ground within <see cref="LimboProbeLength"/> m under a
    /// probe of radius 1 m started 2 m above it. The vehicle's own body is not ground.
    /// </summary>
    public bool VehicleIsLimbo(Transform t, Rigidbody? own = null)
    {
        var p = t.Position;
        // The height bound is the map's, in absolute terms: the local frame's zero may stand at any height.
        float absoluteY = OriginShiftManager.AbsoluteOf(p).Y;
        if (absoluteY < -LimboHeight || absoluteY > LimboHeight) return true;
        var world = Physics.DefaultWorld;
        foreach (var offset in LimboProbeOffsets)
        {
            var origin = p + new Vector3(offset.X, LimboProbeRise, offset.Y);
            if (world.Raycast(origin, -Vector3.UnitY, out _, LimboProbeLength + LimboProbeRadius, groundCheckLayer, QueryTriggerInteraction.Ignore, own))
                return false;
        }
        return true;
    }

    /// <summary>Ground within 0.7 m under <paramref name="position"/> (a ray from 1 m above over 1.7 m): its point, else the position.</summary>
    public bool PositionIsGrounded(Vector3 position, out Vector3 groundedPosition, Rigidbody? ignore = null)
    {
        if (Physics.DefaultWorld.Raycast(position + Vector3.UnitY * GroundProbeRise, -Vector3.UnitY, out var hit, GroundProbeLength,
                groundCheckLayer, QueryTriggerInteraction.Ignore, ignore))
        {
            groundedPosition = hit.Point;
            return true;
        }
        groundedPosition = position;
        return false;
    }

    internal static void ResetForTests() => local = null;

    private void OnStartLocalClient()
    {
        isClientInitialized = true;
        timeFrame = LimboGrace;
        Debug.Log("[Gameplay Truck Simulator] On Start Local Client");
        GameplayScene.OnGameplaySceneLoaded += OnLoadLocalGameplayScene;
        GameplayTruckManager.OnTrailerInit += OnTrailerSpawn;
        followingDrive = true;
        // A truck or trailer picked in a garage during the drive replaces the driven one.
        VehicleGarage.OnVehicleChanged -= ChangeVehicle;
        VehicleGarage.OnVehicleChanged += ChangeVehicle;
        TrailerGarage.OnTrailerChanged -= ChangeTrailer;
        TrailerGarage.OnTrailerChanged += ChangeTrailer;
        if (ServiceLocator.TryGet(out LogisticJobManager jobs))
            jobs.currentJob = new FreteJobData(GameDataContent.gameData.freteJob ?? new FreteJobData());
        PlayerClientGameplay.local?.LoadGameplayScene(GameplaySceneName);
        GameDataManager.OnRequestSaveGame += OnRequestSaveGame;
    }

    private void OnLoadLocalGameplayScene(GameplayScene scene)
    {
        Debug.Log("[GameplayTruckSimulator] OnLoadLocalGameplayScene - Iniciando carga da cena de gameplay localmente.");
        isGameplayInitialized = true;
        SimpleCharacterManager.StopCharacterMode();
        if (GameplayTruckManager.local is not { } manager) return;
        if (ActiveJob() is { } job)
        {
            SpawnJobVehicles(manager, job);
            return;
        }
        if (TruckSpawnerManager.currentTruckSpawner?.GetDefaultSpawnPoint() is not { vehicle: { } slot } defaultPoint)
        {
            Debug.LogWarning("[GameplayTruckSimulator] A cena não tem ponto de spawn padrão; nenhum caminhão foi pedido");
            return;
        }
        var position = OriginShiftManager.AbsoluteOf(slot.Position) + Vector3.UnitY * TruckLift;
        var rotation = slot.Rotation;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[GameplayTruckSimulator] OnLoadLocalGameplayScene - SpawnPoint Position: {0} Rotation: {1}", slot.Position, slot.Rotation));
        var last = GameplayTruckData.lastTruckTransform;
        if (last.IsRecorded)
        {
            position = last.lastPosition + Vector3.UnitY * TruckLift;
            rotation = last.lastRotation;
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "[GameplayTruckSimulator] OnLoadLocalGameplayScene - Reload Last Truck Position: {0} Rotation: {1}", last.lastPosition, last.lastRotation));
        }
        else if (DriveStart.TryGetPose(out var startPosition, out var startRotation))
        {
            position = startPosition + Vector3.UnitY * TruckLift;
            rotation = startRotation;
        }
        if (VehicleInventoryManager.GetPlayerSelectedVehicle() is not { } item) return;
        RequestTruck(manager, item, position, rotation);

        if (!PlayerSelectedTruckIsSemi() || !ReboqueInventoryManager.HasPlayerSelectedReboque()
            || ReboqueInventoryManager.GetPlayerSelectedReboque() is not { } trailer || defaultPoint.trailer is not { } trailerSlot)
            return;
        var trailerPosition = OriginShiftManager.AbsoluteOf(trailerSlot.Position);
        var trailerRotation = trailerSlot.Rotation;
        attachTrailerOnSpawn = false;
        if (GameplayTruckData.wasUpdated)
        {
            trailerPosition = GameplayTruckData.lastTrailerTransform.lastPosition + Vector3.UnitY * TrailerLift;
            trailerRotation = GameplayTruckData.lastTrailerTransform.lastRotation;
            attachTrailerOnSpawn = GameplayTruckData.trailerWasAttached;
        }
        manager.RequestSpawnTrailer(TrailerRecord(trailer, trailerPosition, trailerRotation));
    }

    private void OnStopLocalClient()
    {
        if (GameplayManager.IsStartedGameplay)
        {
            ApplyFretePosition();
            GameDataManager.SaveGame(true);
            isGameplayInitialized = false;
        }
        StopFollowingDrive();
        isClientInitialized = false;
    }

    private void StopFollowingDrive()
    {
        if (followingDrive)
        {
            GameplayScene.OnGameplaySceneLoaded -= OnLoadLocalGameplayScene;
            GameplayTruckManager.OnTrailerInit -= OnTrailerSpawn;
            VehicleGarage.OnVehicleChanged -= ChangeVehicle;
            TrailerGarage.OnTrailerChanged -= ChangeTrailer;
            followingDrive = false;
        }
        GameDataManager.OnRequestSaveGame -= OnRequestSaveGame;
    }

    private void FixTruckLimbo() => RespawnTruck(RepairLift, JobOrSelectedTruck());

    /// <summary>The selected truck back on the ground where it was last recorded, else at the nearest spawn point; the trailer follows.</summary>
    private void RespawnTruck(float lift, VehicleItemInventory? item)
    {
        SimpleCharacterManager.StopCharacterMode();
        if (GameplayTruckManager.local is not { } manager) return;
        var last = GameplayTruckData.lastTruckTransform;
        var lastLocal = OriginShiftManager.LocalOf(last.lastPosition);
        Vector3 position;
        Quaternion rotation;
        if (PositionIsGrounded(lastLocal, out var ground, manager.playerVehicle?.vehicleController?.Rigidbody))
        {
            position = OriginShiftManager.AbsoluteOf(ground) + Vector3.UnitY * lift;
            rotation = LookAlong(last.lastForward);
        }
        else if (TruckSpawnerManager.currentTruckSpawner?.FindNearestTruckSpawner(lastLocal, "")?.vehicle is { } slot)
        {
            position = OriginShiftManager.AbsoluteOf(slot.Position);
            rotation = slot.Rotation;
        }
        else
        {
            Debug.LogWarning("[GameplayTruckSimulator] Nenhum ponto de spawn encontrado para o caminhão");
            return;
        }
        if (item is null) return;
        RespawnTrailer(true);
        RequestTruck(manager, item, position, rotation);
    }

    private void RequestTruck(GameplayTruckManager manager, VehicleItemInventory item, Vector3 position, Quaternion rotation)
    {
        if (manager.spawningVehicle) return;
        drivenDistance.Restart();
        manager.RequestSpawnTruck(new TruckSpawnData
        {
            position = position,
            rotation = rotation,
            prefabId = item.scriptableObjectKey,
            inventoryKey = item.saveKey,
            customization = TruckCustomizationDataCompressor.CompressData(item.customizationData),
        });
    }

    private static TrailerSpawnData TrailerRecord(ReboqueItemInventory item, Vector3 position, Quaternion rotation) => new()
    {
        position = position,
        rotation = rotation,
        prefabId = item.scriptableObjectKey,
        inventoryKey = item.saveKey,
        customization = TrailerCustomizationDataCompressor.CompressData(item.customizationData ?? new TrailerCustomizationData()),
    };

    /// <summary>A saved job's truck at its saved pose, made the selected truck, and its trailer when it has one.</summary>
    private void SpawnJobVehicles(GameplayTruckManager manager, FreteJobData job)
    {
        if ((GameplayFreteManager.GetVehicleFreteData(job) ?? JobOrSelectedTruck()) is not { } item) return;
        RequestTruck(manager, item, job.gameplayData.lastPosition + Vector3.UnitY * TruckLift, job.gameplayData.lastRotation);
        VehicleInventoryManager.SetPlayerSelectedVehicle(item.saveKey);
        if (!job.isReboque) return;
        var trailer = GameplayFreteManager.GetReboqueFreteSpawnData(job);
        if (string.IsNullOrEmpty(trailer.prefabId)) return;
        if (VehicleTransform.IsZero(trailer.position))
        {
            Debug.LogWarning("[GameplayTruckSimulator] Nenhum lugar para o reboque do frete; ele não foi pedido");
            return;
        }
        manager.RequestSpawnTrailer(trailer);
    }

    /// <summary>The current job while one is active.</summary>
    private static FreteJobData? ActiveJob() =>
        ServiceLocator.TryGet(out LogisticJobManager jobs) && jobs.IsJobActive() ? jobs.currentJob : null;

    /// <summary>The active job's truck, else the selected one.</summary>
    private static VehicleItemInventory? JobOrSelectedTruck() =>
        (ActiveJob() is { } job ? LogisticJobManager.GetVehicle(job) : null) ?? VehicleInventoryManager.GetPlayerSelectedVehicle();

    private void SampleDistance()
    {
        distanceTimer -= Time.DeltaTime;
        if (distanceTimer > 0f) return;
        distanceTimer = DistanceSampleInterval;
        ApplyFretePosition();
    }

    /// <summary>A rotation looking along <paramref name="forward"/> with world up; the identity for no direction.</summary>
    private static Quaternion LookAlong(Vector3 forward)
    {
        var flat = forward with { Y = 0f };
        if (flat.LengthSquared() < 1e-6f) return Quaternion.Identity;
        return QuaternionEx.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }
}
