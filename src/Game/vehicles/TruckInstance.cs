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
/// The owner never applies the published toggles to its own truck. The truck's customization travels as its
/// network form in <see cref="CustomizationDataSync"/>: the owner sends a new one with
/// <see cref="UpdateCustomizationOwner"/>, and every copy, the owner's and the server's included, shows each
/// value the server accepts.
/// </summary>
public sealed partial class TruckInstance : NetworkBehaviour
{
    /// <summary>Seconds of polling for the owner's player object, after a first short wait, before giving up.</summary>
    public const float OwnerWaitTimeout = 3f;

    private readonly ServerRpc<TruckRuntimeSyncData> updateRuntimeData;
    private readonly ServerRpc<TruckCustomizationNetData> updateCustomization;

    public VehicleDataSO? vehicleScriptableObject;
    public VehicleItemInventory? inventoryData;
    public TruckRuntimeSyncData lastRuntimeData;

    public TruckInstance()
    {
        // Creation order is the sync order every peer relies on: key 0, customization 1, toggles 2.
        InventoryIdSync = new SyncVar<string?>(this, null, ReadPermission.OwnerOnly);
        CustomizationDataSync = new SyncVar<TruckCustomizationNetData>(this);
        CustomizationDataSync.OnChange += OnCustomizationDataChanged;
        runtimeData = new SyncVar<TruckRuntimeSyncData>(this);
        runtimeData.OnChange += OnRuntimeDataChanged;
        updateRuntimeData = new ServerRpc<TruckRuntimeSyncData>(this, 0, UpdateRuntimeDataServer);
        updateCustomization = new ServerRpc<TruckCustomizationNetData>(this, 1, UpdateCustomizationServerRpc);
    }

    /// <summary>The owner's saved-truck key; only the owner receives it.</summary>
    public SyncVar<string?> InventoryIdSync { get; }

    /// <summary>The truck's customization in network form, as the server last accepted it; every observer receives it.</summary>
    public SyncVar<TruckCustomizationNetData> CustomizationDataSync { get; }

    /// <summary>The owner's runtime toggles as the server last accepted them.</summary>
    public SyncVar<TruckRuntimeSyncData> runtimeData { get; }

    public VehicleController? vehicleController { get; private set; }
    public TruckSettings? truckSettings { get; private set; }
    public TruckCustomizationController? truckCustomizationController { get; private set; }

    protected override void Awake()
    {
        vehicleController = GetComponent<VehicleController>();
        truckSettings = GetComponent<TruckSettings>();
        truckCustomizationController = GetComponentInChildren<TruckCustomizationController>(includeInactive: true);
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

    /// <summary>
    /// Keeps the saved record this truck represents, applies its fuel and hands its customization record (the very
    /// object) to the controller, shown at once only when asked: in play it arrives through the server.
    /// </summary>
    public void LoadInventoryData(VehicleItemInventory record, bool applyCustomization)
    {
        inventoryData = record;
        ApplyDataToComponents();
        truckCustomizationController ??= GetComponentInChildren<TruckCustomizationController>(includeInactive: true);
        // A record saved without customization gets an empty one, so the workshop's changes land in the item.
        record.customizationData ??= new TruckCustomizationData();
        truckCustomizationController?.Load(record.customizationData, applyCustomization);
        // The legacy customization reads the same item through the truck's object data.
        GetComponent<VehicleObjectData>()?.LoadFromLocalData(record);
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

    /// <summary>
    /// Gives the truck a new customization. Outside networked play it is shown at once; in play it goes to the
    /// server, and the owner's truck shows it when the server's value comes back unless applyLocally asks for now.
    /// </summary>
    public void UpdateCustomizationOwner(TruckCustomizationData record, bool applyLocally)
    {
        if (!IsClientInitialized)
        {
            truckCustomizationController?.Load(record, true);
            return;
        }
        truckCustomizationController?.Load(record, applyLocally);
        updateCustomization.Send(TruckCustomizationDataCompressor.CompressData(record));
    }

    private void UpdateCustomizationServerRpc(TruckCustomizationNetData compressedData, NetworkConnection sender)
    {
        if (!IsServerInitialized || sender != Owner) return;
        if (CustomizationRecordCheck.Problem(compressedData) is { } problem)
        {
            Debug.LogWarning($"TruckInstance: customization from {sender} refused, the truck keeps its look: {problem}");
            return;
        }
        CustomizationDataSync.Value = compressedData;
    }

    private void OnCustomizationDataChanged(TruckCustomizationNetData previous, TruckCustomizationNetData next, bool asServer)
    {
        // A host's copy is the server's: it already showed the value when the server side took it.
        if (!asServer && IsServerInitialized) return;
        truckCustomizationController?.LoadFromCompressedData(next);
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
