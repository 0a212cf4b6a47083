using System.Collections;
using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Game.Garage;
using Game.Multiplayer;
using Game.Vehicles;
using Game.Vehicles.Trailer;
using Kits.VehiclePhysics;
using Net;
using Net.Connections;
using Net.Objects;
using Net.Rpcs;

namespace Game.Freight;

/// <summary>
/// The spawning service of one player, on every player object (each peer holds one per connected player). The
/// owner's copy (<see cref="local"/>) turns spawn records into server calls; the server looks the catalogue key up,
/// builds the template at the requested pose (absolute, as every kept pose: placed in the server's own local frame of
/// the floating origin) and spawns it with the caller as owner; every copy of the spawned
/// truck then binds itself back here, and on the owner's client that binds the player to it. One request of a
/// kind is in flight at a time: a refusal from the server or <see cref="SpawnReplyTimeout"/> without a truck ends it.
/// </summary>
public sealed class GameplayTruckManager : NetworkBehaviour
{
    /// <summary>Seconds after which a spawn request that brought nothing stops holding back the next one.</summary>
    public const float SpawnReplyTimeout = 5f;

    private readonly ServerRpc<TruckSpawnData> spawnTruckServer;
    private readonly ServerRpc despawnTruckServer;
    private readonly ServerRpc<TrailerSpawnData> spawnTrailerServer;
    private readonly ServerRpc despawnTrailerServer;
    private readonly TargetRpc<bool> spawnRefusedTarget;
    private PlayerClientGameplay? gameplay;
    private int truckRequest;
    private int trailerRequest;

    public VehicleController? truck_vehicleController;
    public VehicleController? trailer_vehicleController;
    public bool spawningVehicle;
    public bool spawningTrailer;

    public GameplayTruckManager()
    {
        spawnTruckServer = new ServerRpc<TruckSpawnData>(this, 0, SpawnTruckServer);
        despawnTruckServer = new ServerRpc(this, 1, DespawnTruckServer);
        spawnTrailerServer = new ServerRpc<TrailerSpawnData>(this, 2, SpawnTrailerServer);
        despawnTrailerServer = new ServerRpc(this, 3, DespawnTrailerServer);
        spawnRefusedTarget = new TargetRpc<bool>(this, 4, OnSpawnRefused);
    }

    /// <summary>The manager this client owns; set when its client starts and replaced by a later one, never cleared.</summary>
    public static GameplayTruckManager? local { get; private set; }

    /// <summary>On the owner's client: its truck bound (the truck's networked object).</summary>
    public static event Action<NetworkObject>? OnVehicleInit;

    /// <summary>On the owner's client: its trailer bound (the trailer's networked object).</summary>
    public static event Action<NetworkObject>? OnTrailerInit;

    public TruckInstance? playerVehicle { get; private set; }

    /// <summary>The bound trailer's networked object.</summary>
    public NetworkObject? playerTrailer { get; private set; }

    protected override void Start()
    {
        gameplay = GetComponent<PlayerClientGameplay>();
        if (gameplay is not null) gameplay.OnGameplaySceneStartLoad += DespawnTruckAndTrailer;
    }

    protected override void Update()
    {
        if (!IsOwner || !IsClientInitialized) return;
        RecordPoses();
    }

    protected override void OnDestroy()
    {
        if (gameplay is not null) gameplay.OnGameplaySceneStartLoad -= DespawnTruckAndTrailer;
    }

    public override void OnStartClient()
    {
        if (IsOwner) local = this;
    }

    /// <summary>Asks the server for the player's truck; dropped while another truck request is in flight.</summary>
    public void RequestSpawnTruck(TruckSpawnData spawnData)
    {
        if (!MaySend()) return;
        if (spawningVehicle) return;
        Debug.Log("[GameplayTruckManager] RequestSpawnTruck - Solicitando spawn do caminhão.");
        GameplayTruckData.lastTruckTransform.Record(spawnData.position, spawnData.rotation);
        spawnTruckServer.Send(spawnData);
        spawningVehicle = true;
        StartRoutine(ExpireRequest(trailer: false, ++truckRequest));
    }

    /// <summary>Asks the server for the player's trailer; dropped while another trailer request is in flight.</summary>
    public void RequestSpawnTrailer(TrailerSpawnData spawnData)
    {
        if (!MaySend()) return;
        if (spawningTrailer) return;
        Debug.Log("[ GameplayTruckManager ] Spawnando reboque " + spawnData.prefabId + " - RequestSpawnTrailer.");
        GameplayTruckData.lastTrailerTransform.Record(spawnData.position, spawnData.rotation);
        spawnTrailerServer.Send(spawnData);
        spawningTrailer = true;
        StartRoutine(ExpireRequest(trailer: true, ++trailerRequest));
    }

    public void RequestDespawnTrailer()
    {
        if (MaySend()) despawnTrailerServer.Send();
    }

    /// <summary>
    /// The pose of the trailer slot nearest the truck (or its last recorded pose); false, with the default point's
    /// trailer slot, when neither finds one.
    /// </summary>
    public bool GetTrailerSpawnPoint(out Vector3 position, out Quaternion rotation)
    {
        var spawner = TruckSpawnerManager.currentTruckSpawner;
        SpawnPoint? found = null;
        if (spawner is not null && local?.playerVehicle is { } truck && truck.IsAlive())
            found = spawner.FindNearestTrailerSpawner(truck.Transform.Position, "");
        if (spawner is not null && found is null && GameplayTruckData.lastTruckTransform.IsRecorded)
            found = spawner.FindNearestTrailerSpawner(OriginShiftManager.LocalOf(GameplayTruckData.lastTruckTransform.lastPosition), "");
        if (found?.trailer is { } slot)
        {
            position = OriginShiftManager.AbsoluteOf(slot.Position);
            rotation = slot.Rotation;
            return true;
        }
        var fallback = spawner?.GetDefaultSpawnPoint()?.trailer;
        position = fallback is null ? Vector3.Zero : OriginShiftManager.AbsoluteOf(fallback.Position);
        rotation = fallback?.Rotation ?? Quaternion.Identity;
        return false;
    }

    /// <summary>True when the truck catalogue has the key and it is a semi truck.</summary>
    public static bool VehicleIsSemiTruck(string? scriptableObjectKey) =>
        VehicleDataListSO.GetDataList()?.GetVehicle(scriptableObjectKey) is { vehicleType: VehicleType.SemiTruck };

    public TruckInstance? GetPlayerVehicle() => playerVehicle;

    /// <summary>The trailer coupled to the bound truck, or none.</summary>
    public NetworkObject? GetAttachedTrailer()
    {
        if (playerVehicle is not { } truck || !truck.IsAlive() || truck.truckSettings?.trailerHitchModule is not { } hitch) return null;
        return hitch.Module.AttachedVehicle?.GetComponent<NetworkObject>();
    }

    /// <summary>Server only: despawns the player's truck, then the trailer.</summary>
    public void DespawnTruckAndTrailer()
    {
        if (!IsServerInitialized)
        {
            Debug.LogWarning(NetworkWarnings.ServerNotActive);
            return;
        }
        DespawnTruck();
        DespawnTrailer();
    }

    /// <summary>Called by every copy of a spawned truck once it found its owner's player object.</summary>
    public void SetupTruckInstance(TruckInstance truck)
    {
        playerVehicle = truck;
        truck_vehicleController = truck.vehicleController;
        spawningVehicle = false;
        if (IsOwner && truck.NetworkObject is { } networked)
        {
            VehiclePlayerController.GetOrCreatePlayerController().Initialize(truck.vehicleController);
            OnVehicleInit?.Invoke(networked);
        }
        if (Owner is { } owner && MultiplayerManager.roomMultiplayerManager is { } room && room.IsAlive()
            && room.players.TryGetValue(owner, out var record))
            truck.SetupPlayerOwnerData(record);
    }

    public void UnitializeTruckInstance(TruckInstance truck)
    {
        if (playerVehicle != truck) return;
        if (IsOwner && VehiclePlayerController.Instance is { IsInitialized: true } controller && controller.IsAlive()) controller.Uninitialize();
        playerVehicle = null;
        truck_vehicleController = null;
    }

    /// <summary>Called by every copy of a spawned trailer once it found its owner's player object.</summary>
    public void SetupTrailerInstance(NetworkObject trailer)
    {
        playerTrailer = trailer;
        trailer_vehicleController = trailer.GetComponent<VehicleController>();
        spawningTrailer = false;
        if (IsOwner) OnTrailerInit?.Invoke(trailer);
    }

    public void UnitializeTrailerInstance(NetworkObject trailer)
    {
        if (playerTrailer != trailer) return;
        playerTrailer = null;
        trailer_vehicleController = null;
    }

    internal static void ResetForTests()
    {
        local = null;
        OnVehicleInit = null;
        OnTrailerInit = null;
    }

    /// <summary>Only the owner's live client copy sends; any other copy gets the framework's warning and changes nothing.</summary>
    private bool MaySend()
    {
        if (!IsClientInitialized)
        {
            Debug.LogWarning(NetworkWarnings.ClientNotActive);
            return false;
        }
        if (IsOwner) return true;
        Debug.LogWarning(NetworkWarnings.NotOwner);
        return false;
    }

    private void SpawnTruckServer(TruckSpawnData data, NetworkConnection caller)
    {
        if (caller != Owner) return;
        if (!WorldReach.Contains(data.position))
        {
            Debug.LogWarning("[GameplayTruckManager] Pedido de caminhão numa posição inválida recusado: " + data.position);
            spawnRefusedTarget.Send(caller, false);
            return;
        }
        // The key first: a request that cannot be met leaves the player the truck it has.
        var entry = VehicleDataListSO.GetDataList()?.GetVehicle(data.prefabId);
        var template = entry is null ? null : NetworkManager!.Templates.Get(entry.prefab);
        if (entry is null || template is null)
        {
            Debug.LogWarning("[GameplayTruckManager] caminhão nao encontrado " + LogText.Escape(data.prefabId) + "; o caminhão atual fica");
            spawnRefusedTarget.Send(caller, false);
            return;
        }
        DespawnTruck();
        var instance = EngineObject.Instantiate(template, OriginShiftManager.LocalOf(data.position), data.rotation);
        EngineObject.DontDestroyOnLoad(instance);
        var truck = instance.GetComponent<TruckInstance>()!;
        truck.InventoryIdSync.Value = data.inventoryKey;
        truck.CustomizationDataSync.Value = data.customization;
        ServerManager!.Spawn(instance.GetComponent<NetworkObject>()!, caller);
        playerVehicle = truck;
    }

    private void DespawnTruckServer(NetworkConnection caller)
    {
        if (caller == Owner) DespawnTruck();
    }

    private void SpawnTrailerServer(TrailerSpawnData data, NetworkConnection caller)
    {
        if (caller != Owner) return;
        if (!WorldReach.Contains(data.position))
        {
            Debug.LogWarning("[GameplayTruckManager] Pedido de reboque numa posição inválida recusado: " + data.position);
            spawnRefusedTarget.Send(caller, true);
            return;
        }
        data.position.Y += 0.2f;
        var entry = ReboqueDataListSO.GetDataList()?.GetReboque(data.prefabId);
        var template = entry is null ? null : NetworkManager!.Templates.Get(entry.prefab);
        if (entry is null || template is null)
        {
            Debug.LogError("reboque nao encontrado " + LogText.Escape(data.prefabId));
            spawnRefusedTarget.Send(caller, true);
            return;
        }
        DespawnTrailer();
        var instance = EngineObject.Instantiate(template, OriginShiftManager.LocalOf(data.position), data.rotation);
        EngineObject.DontDestroyOnLoad(instance);
        var networked = instance.GetComponent<NetworkObject>()!;
        if (instance.GetComponent<TrailerInstance>() is { } trailer)
        {
            trailer.InventoryIdSync.Value = data.inventoryKey;
            trailer.CustomizationDataSync.Value = data.customization;
        }
        ServerManager!.Spawn(networked, caller);
        playerTrailer = networked;
    }

    private void DespawnTrailerServer(NetworkConnection caller)
    {
        if (caller == Owner) DespawnTrailer();
    }

    private void DespawnTruck()
    {
        if (playerVehicle is { } truck && truck.IsAlive() && truck.NetworkObject is { IsServerInitialized: true } networked) ServerManager!.Despawn(networked);
        playerVehicle = null;
    }

    private void DespawnTrailer()
    {
        if (playerTrailer is { } trailer && trailer.IsAlive() && trailer.IsServerInitialized) ServerManager!.Despawn(trailer);
        playerTrailer = null;
    }

    /// <summary>On the owner: the server could not meet the request, so the next one may go.</summary>
    private void OnSpawnRefused(bool trailer)
    {
        Debug.LogWarning(trailer
            ? "[GameplayTruckManager] O servidor recusou o reboque pedido; um novo pedido pode ser feito"
            : "[GameplayTruckManager] O servidor recusou o caminhão pedido; um novo pedido pode ser feito");
        if (trailer) spawningTrailer = false;
        else spawningVehicle = false;
    }

    private IEnumerator ExpireRequest(bool trailer, int request)
    {
        yield return new WaitForSeconds(SpawnReplyTimeout);
        if (trailer && spawningTrailer && request == trailerRequest)
        {
            spawningTrailer = false;
            Debug.LogWarning("[GameplayTruckManager] Nenhum reboque chegou em " + SpawnReplyTimeout + " s; o pedido foi abandonado");
        }
        else if (!trailer && spawningVehicle && request == truckRequest)
        {
            spawningVehicle = false;
            Debug.LogWarning("[GameplayTruckManager] Nenhum caminhão chegou em " + SpawnReplyTimeout + " s; o pedido foi abandonado");
        }
    }

    /// <summary>On the owner, every frame: the bound vehicles' poses into <see cref="GameplayTruckData"/>.</summary>
    private void RecordPoses()
    {
        if (playerVehicle is { } truck && truck.IsAlive() && !spawningVehicle)
        {
            var pose = GameplayTruckData.lastTruckTransform;
            pose.Record(OriginShiftManager.AbsoluteOf(truck.Transform.Position), truck.Transform.Rotation);
            pose.isGrounded = IsFullyGrounded(truck_vehicleController, truck.truckSettings);
            GameplayTruckData.wasUpdated = true;
        }
        if (playerTrailer is { } trailer && trailer.IsAlive() && !spawningTrailer)
        {
            var pose = GameplayTruckData.lastTrailerTransform;
            pose.Record(OriginShiftManager.AbsoluteOf(trailer.Transform.Position), trailer.Transform.Rotation);
            pose.isGrounded = IsFullyGrounded(trailer_vehicleController, null);
            if (playerVehicle is null || !playerVehicle.IsAlive()) return;
            GameplayTruckData.trailerWasAttached = GetAttachedTrailer() is not null;
        }
        else if (GameplayTruckData.wasUpdated)
        {
            GameplayTruckData.trailerWasAttached = false;
        }
    }

    /// <summary>
    /// Every wheel on the ground, but for the wheels of a lift axle that is not down: a truck driving with its axle
    /// raised stands on the others.
    /// </summary>
    internal static bool IsFullyGrounded(VehicleController? vehicle, TruckSettings? settings)
    {
        if (!vehicle.IsAlive() || vehicle.WheelControllers.Count == 0) return false;
        var lift = settings?.pneumaticAxleModule?.Module is { currentState: not PneumaticAxleModule.PneumaticState.Ground } raised ? raised : null;
        var wheels = vehicle.WheelControllers;
        for (int i = 0; i < wheels.Count; i++)
            if (!wheels[i].IsGrounded && (lift is null || !OnLiftAxle(lift, wheels[i]))) return false;
        return true;
    }

    private static bool OnLiftAxle(PneumaticAxleModule lift, Kits.VehiclePhysics.Wheels.WheelController wheel)
    {
        foreach (var axle in lift.axles)
            if (axle.leftWheel == wheel || axle.rightWheel == wheel) return true;
        return false;
    }
}
