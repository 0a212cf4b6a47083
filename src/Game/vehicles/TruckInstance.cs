using System.Collections;
using Engine.Logging;
using Engine.Routines;
using Engine.Timing;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Multiplayer;
using Kits.VehiclePhysics;
using Net.Connections;
using Net.Objects;
using Net.Rpcs;
using Net.Sync;

namespace Game.Vehicles;

/// <summary>
/// The networked side of a truck. The server spawns it with its owner and the owner's saved-truck key; on the
/// owner's client it loads that saved record (fuel), and every frame it sends its runtime toggles (lift axle,
/// differential lock, engine brake) to the server when one changed, which publishes them to every other copy.
/// The owner never applies the published toggles to its own truck.
/// </summary>
public sealed partial class TruckInstance : NetworkBehaviour
{
    /// <summary>Seconds of polling for the owner's player object, after a first short wait, before giving up.</summary>
    public const float OwnerWaitTimeout = 3f;

    private readonly ServerRpc<TruckRuntimeSyncData> updateRuntimeData;

    public VehicleDataSO? vehicleScriptableObject;
    public VehicleItemInventory? inventoryData;
    public TruckRuntimeSyncData lastRuntimeData;

    public TruckInstance()
    {
        InventoryIdSync = new SyncVar<string?>(this, null, ReadPermission.OwnerOnly);
        runtimeData = new SyncVar<TruckRuntimeSyncData>(this);
        runtimeData.OnChange += OnRuntimeDataChanged;
        updateRuntimeData = new ServerRpc<TruckRuntimeSyncData>(this, 0, UpdateRuntimeDataServer);
    }

    /// <summary>The owner's saved-truck key; only the owner receives it.</summary>
    public SyncVar<string?> InventoryIdSync { get; }

    /// <summary>The owner's runtime toggles as the server last accepted them.</summary>
    public SyncVar<TruckRuntimeSyncData> runtimeData { get; }

    public VehicleController? vehicleController { get; private set; }
    public TruckSettings? truckSettings { get; private set; }

    protected override void Awake()
    {
        vehicleController = GetComponent<VehicleController>();
        truckSettings = GetComponent<TruckSettings>();
    }

    protected override void Start()
    {
        if (GameStateManager.Instance.CurrentState == GameState.MainMenu) ApplyDataToComponents();
    }

    protected override void Update()
    {
        if (IsOwner && IsClientInitialized) SyncTruckData();
    }

    public override void OnStartClient()
    {
        truckSettings?.StartClient(IsOwner);
        if (IsOwner && !string.IsNullOrEmpty(InventoryIdSync.Value) && VehicleInventoryManager.GetVehicle(InventoryIdSync.Value) is { } record)
            LoadInventoryData(record, false);
        StartRoutine(WaitForOwner());
    }

    public override void OnStopClient()
    {
        if (Owner?.FirstObject?.GetComponent<GameplayTruckManager>() is { } manager) manager.UnitializeTruckInstance(this);
    }

    /// <summary>The owner's name tag shows on the other players' copies only.</summary>
    public void SetupPlayerOwnerData(PlayerRoomData playerRoomData)
    {
        truckSettings?.playerNameText?.SetActive(!IsOwner);
    }

    /// <summary>Keeps the saved record this truck represents and applies its fuel.</summary>
    public void LoadInventoryData(VehicleItemInventory record, bool applyCustomization)
    {
        inventoryData = record;
        ApplyDataToComponents();
    }

    public void ApplyDataToComponents()
    {
        if (inventoryData is null || truckSettings?.fuelModule is not { } fuel) return;
        fuel.Module.Amount = inventoryData.fuelAmount * fuel.Module.Capacity;
    }

    /// <summary>Writes the truck's fuel back into its saved record.</summary>
    public void ApplyGameplayToInventory()
    {
        if (inventoryData is null || truckSettings?.fuelModule is not { } fuel) return;
        inventoryData.fuelAmount = fuel.Module.FuelFraction;
    }

    /// <summary>On the owner: sends the toggles, all three in one call, when any changed since the last send.</summary>
    public void SyncTruckData()
    {
        if (truckSettings is not { } settings) return;
        bool changed = false;
        if (settings.pneumaticAxleModule is { } axle && axle.Module.GetStateAsByte() != lastRuntimeData.pneumaticState)
        {
            lastRuntimeData.pneumaticState = axle.Module.GetStateAsByte();
            changed = true;
        }
        if (settings.DifferentialLockedState != lastRuntimeData.differentialLocked)
        {
            lastRuntimeData.differentialLocked = settings.DifferentialLockedState;
            changed = true;
        }
        if (settings.EngineBrakeState != lastRuntimeData.engineBraking)
        {
            lastRuntimeData.engineBraking = settings.EngineBrakeState;
            changed = true;
        }
        if (changed) updateRuntimeData.Send(lastRuntimeData);
    }

    /// <summary>Hands this truck to its owner's spawning service once the owner's player object is there.</summary>
    private IEnumerator WaitForOwner()
    {
        yield return new WaitForSeconds(0.5f);
        float timer = 0f;
        while (Owner?.FirstObject is null)
        {
            if (!IsSpawned) yield break;
            yield return null;
            timer += Time.DeltaTime;
            if (timer >= OwnerWaitTimeout && Owner?.FirstObject is null)
            {
                Debug.LogWarning("TruckInstance: Timeout esperando pelo Owner ou FirstObject. Owner: " + (Owner?.ToString() ?? "")
                    + ", FirstObject: " + (Owner is null ? "N/A" : Owner.FirstObject?.ToString() ?? ""));
                yield break;
            }
        }
        if (!IsSpawned || Owner?.FirstObject is not { } first) yield break;
        first.GetComponent<GameplayTruckManager>()?.SetupTruckInstance(this);
    }

    private void UpdateRuntimeDataServer(TruckRuntimeSyncData data, NetworkConnection sender)
    {
        if (!IsServerInitialized || sender != Owner) return;
        runtimeData.Value = data;
    }

    private void OnRuntimeDataChanged(TruckRuntimeSyncData previous, TruckRuntimeSyncData next, bool asServer)
    {
        if (IsOwner || truckSettings is not { } settings) return;
        settings.DifferentialLockedState = next.differentialLocked;
        settings.EngineBrakeState = next.engineBraking;
        settings.pneumaticAxleModule?.Module.SetStateFromByte(next.pneumaticState);
    }
}
