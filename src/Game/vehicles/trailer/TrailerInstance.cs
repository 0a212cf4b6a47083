using System.Collections;
using Engine.Logging;
using Engine.Timing;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;
using Net.Connections;
using Net.Objects;
using Net.Rpcs;
using Net.Sync;

namespace Game.Vehicles.Trailer;

/// <summary>
/// The networked side of a trailer. The server spawns it with its owner, the owner's trailer key and its compact
/// customization; every copy binds itself to its owner's spawning service once the owner's player object is there
/// and shows the published customization, and the coupling events of the trailer module tie the body's front to the
/// truck's fifth wheel and hide the owner's marker while coupled.
/// </summary>
public sealed class TrailerInstance : NetworkBehaviour
{
    /// <summary>Seconds of polling for the owner's player object before giving up.</summary>
    public const float OwnerWaitTimeout = 3f;

    private readonly ServerRpc<TrailerCustomizationNetData> updateCustomization;
    private bool coupleEventsFollowed;

    public ReboqueDataSO? reboqueScriptableObject;
    public ReboqueItemInventory? trailerInventoryData;
    public TruckInstance? truckInstance;

    public TrailerInstance()
    {
        InventoryIdSync = new SyncVar<string?>(this, null, ReadPermission.OwnerOnly);
        CustomizationDataSync = new SyncVar<TrailerCustomizationNetData>(this);
        CustomizationDataSync.OnChange += OnCustomizationDataChanged;
        updateCustomization = new ServerRpc<TrailerCustomizationNetData>(this, 0, UpdateCustomizationServerRpc);
    }

    /// <summary>The owner's trailer record key; only the owner receives it.</summary>
    public SyncVar<string?> InventoryIdSync { get; }

    public SyncVar<TrailerCustomizationNetData> CustomizationDataSync { get; }

    public TrailerModuleWrapper? trailerModule { get; private set; }

    public TrailerSettings? trailerSettings { get; private set; }

    public VehicleController? vehicleController { get; private set; }

    public TrailerCustomizationController? trailerCustomizationController { get; private set; }

    protected override void Awake()
    {
        trailerSettings = GetComponent<TrailerSettings>();
        trailerModule = GetComponent<TrailerModuleWrapper>();
        vehicleController = GetComponent<VehicleController>();
        trailerCustomizationController = GetComponentInChildren<TrailerCustomizationController>(includeInactive: true);
        FollowCoupling(true);
    }

    protected override void OnDestroy() => FollowCoupling(false);

    public override void OnStartClient()
    {
        if (vehicleController is not null) vehicleController.IsMultiplayerRemote = !IsOwner;
        trailerSettings?.StartClient(IsOwner);
        if (IsOwner && !string.IsNullOrEmpty(InventoryIdSync.Value) && ReboqueInventoryManager.GetReboque(InventoryIdSync.Value) is { } record)
            LoadInventoryData(record, false);
        if (IsOwner) trailerSettings?.CreateOwnerIndicator();
        StartRoutine(WaitForOwner());
    }

    public override void OnStopClient()
    {
        try
        {
            // A trailer that goes while coupled leaves the truck's hitch free (and, on the owner, the server told).
            trailerModule?.Module.Hitch?.Detach();
            if (Owner?.FirstObject?.GetComponent<GameplayTruckManager>() is { } manager && NetworkObject is { } networked)
                manager.UnitializeTrailerInstance(networked);
        }
        catch (Exception)
        {
            // The truck or the owner's objects may already be going with the connection; the trailer stops all the same.
        }
    }

    /// <summary>Keeps the trailer record this trailer represents and hands its customization to the controller.</summary>
    public void LoadInventoryData(ReboqueItemInventory record, bool applyCustomization)
    {
        trailerInventoryData = record;
        trailerCustomizationController ??= GetComponentInChildren<TrailerCustomizationController>(includeInactive: true);
        trailerCustomizationController?.Load(record.customizationData, applyCustomization);
        // The legacy customization reads the same item through the trailer's object data.
        GetComponent<TrailerObjectData>()?.LoadFromLocalData(record);
    }

    /// <summary>
    /// Gives the trailer a new customization: shown at once outside networked play; in play sent to the server and
    /// shown when its value comes back, unless applyLocally asks for now.
    /// </summary>
    public void UpdateCustomizationOwner(TrailerCustomizationData record, bool applyLocally)
    {
        if (!IsClientInitialized)
        {
            trailerCustomizationController?.Load(record, true);
            return;
        }
        trailerCustomizationController?.Load(record, applyLocally);
        updateCustomization.Send(TrailerCustomizationDataCompressor.CompressData(record));
    }

    private void UpdateCustomizationServerRpc(TrailerCustomizationNetData data, NetworkConnection sender)
    {
        if (!IsServerInitialized || sender != Owner) return;
        if (CustomizationRecordCheck.Problem(data) is { } problem)
        {
            Debug.LogWarning($"TrailerInstance: customization from {sender} refused, the trailer keeps its look: {problem}");
            return;
        }
        CustomizationDataSync.Value = data;
    }

    private void OnCustomizationDataChanged(TrailerCustomizationNetData previous, TrailerCustomizationNetData next, bool asServer)
    {
        // A host's copy is the server's: it already showed the value when the server side took it.
        if (!asServer && IsServerInitialized) return;
        trailerCustomizationController?.LoadFromCompressedData(next);
    }

    private void FollowCoupling(bool follow)
    {
        if (trailerModule is not { } wrapper || follow == coupleEventsFollowed) return;
        coupleEventsFollowed = follow;
        if (follow)
        {
            wrapper.Module.OnAttach += OnAttach;
            wrapper.Module.OnDetach += OnDetach;
        }
        else
        {
            wrapper.Module.OnAttach -= OnAttach;
            wrapper.Module.OnDetach -= OnDetach;
        }
    }

    private void OnAttach(TrailerHitchModule hitch)
    {
        truckInstance = hitch.VehicleController?.GetComponent<TruckInstance>();
        trailerSettings?.UpdateOwnerTrailerIndicator(false);
        if (trailerSettings?.bodyHeightController is not { } body) return;
        body.quintaRoda = truckInstance?.truckSettings?.hitchDynamic;
        body.quintaRodaStatic = hitch.AttachmentPoint;
    }

    private void OnDetach()
    {
        truckInstance = null;
        trailerSettings?.UpdateOwnerTrailerIndicator(IsOwner);
        if (trailerSettings?.bodyHeightController is not { } body) return;
        body.quintaRoda = null;
        body.currentFrontHeight = 1f;
        body.quintaRodaStatic = null;
    }

    /// <summary>Hands this trailer to its owner's spawning service once the owner's player object is there; polls at once.</summary>
    private IEnumerator WaitForOwner()
    {
        float timer = 0f;
        while (Owner?.FirstObject is null)
        {
            if (!IsSpawned) yield break;
            yield return null;
            timer += Time.DeltaTime;
            if (timer >= OwnerWaitTimeout && Owner?.FirstObject is null)
            {
                Debug.LogWarning(nameof(TrailerInstance) + ": Timeout esperando pelo Owner ou FirstObject. Owner: " + (Owner?.ToString() ?? "")
                    + ", FirstObject: " + (Owner is null ? "N/A" : Owner.FirstObject?.ToString() ?? ""));
                yield break;
            }
        }
        if (!IsSpawned || Owner?.FirstObject is not { } first || NetworkObject is not { } networked) yield break;
        first.GetComponent<GameplayTruckManager>()?.SetupTrailerInstance(networked);
        // The owner's trailer carries the current trailer job's cargo from the moment it is bound.
        if (IsOwner && GetComponent<Carga>() is { } carga && ServiceLocator.TryGet(out LogisticJobManager jobs) && jobs.IsJobActive() && jobs.currentJob.isReboque)
            carga.SetCargoFromJob(jobs.currentJob);
    }
}
