using System.Collections;
using Engine.Objects;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Menus;
using Game.Vehicles;

namespace Game.Oficina;

/// <summary>
/// The truck workshop: a display copy of the truck spawned from its inventory item, whose controller holds that
/// item's customization record itself, so every applied change lands in the saved item. Leaving hands the record
/// to the live truck (the one given, or the driven one of the same inventory key), which sends it to the server.
/// </summary>
public sealed class TruckOficinaInstance : OficinaInstanceBase
{
    /// <summary>The display copy of this visit.</summary>
    public TruckInstance? spawnedTruck;

    /// <summary>The live truck this visit edits; none for a visit of an item or of the selection.</summary>
    public TruckInstance? originalTruck;

    /// <summary>The edited item's save key, for a visit of an item or of the selection.</summary>
    public string? inventoryId;

    public TruckCustomizationController? truckCustomizationController;

    /// <summary>The backdrop scenario the workshop stands in while a visit runs.</summary>
    public string? scenarioKey;

    public MenuScenarioManager? scenarios;

    private TruckCustomizationData? Record => truckCustomizationController?.customGameData;

    /// <summary>Starts a visit of a live truck, of an owned truck's item, or (anything else) of the selected truck.</summary>
    public override void EnterOficina(object? data)
    {
        originalTruck = null;
        truckCustomizationController = null;
        var at = spawnPoint ?? Transform;
        GameObject? copy;
        if (data is TruckInstance live)
        {
            originalTruck = live;
            // A key left from an earlier visit must not lead this visit's record to another truck.
            inventoryId = null;
            copy = VehicleSpawner.SpawnVehicleFromData(live.inventoryData, at.Position, at.Rotation, GameObject.Scene);
        }
        else if (data is VehicleItemInventory item)
        {
            copy = VehicleSpawner.SpawnVehicleFromData(item, at.Position, at.Rotation, GameObject.Scene);
            inventoryId = item.saveKey;
        }
        else
        {
            var selected = VehicleInventoryManager.GetPlayerSelectedVehicle();
            copy = VehicleSpawner.SpawnVehicleFromData(selected, at.Position, at.Rotation, GameObject.Scene);
            inventoryId = selected?.saveKey;
        }
        spawnedTruck = copy?.GetComponent<TruckInstance>();
        if (spawnedTruck is null || copy!.GetComponentInChildren<TruckCustomizationController>(includeInactive: true) is null)
        {
            spawnedTruck = null;
            RefuseVisit(copy, $"no display copy with a customization controller for the truck '{inventoryId ?? originalTruck?.inventoryData?.saveKey}'");
            return;
        }
        GarageScenario.Show(scenarios, scenarioKey);
        StartRoutine(StartTruckRoutine());
    }

    /// <summary>Makes the copy a local display copy, waits for its controller to start, then opens the screens.</summary>
    public IEnumerator StartTruckRoutine()
    {
        var copy = spawnedTruck!.GameObject;
        VehicleSpawner.SetupOfflineVehicle(copy);
        StartRoutine(DisplayCopyRest.FreezeWhenSettled(copy));
        while (true)
        {
            if (!copy.IsAlive()) yield break;
            truckCustomizationController = copy.GetComponentInChildren<TruckCustomizationController>(includeInactive: true);
            if (truckCustomizationController is { Initialized: true }) break;
            yield return null;
        }
        UIManager.GetScreen<OficinaCanvas>()?.Initialize(this);
        RaiseEnterOficina();
    }

    /// <summary>Ends the visit: exit listeners first, then the record to the live truck, then the copy goes.</summary>
    public override void ExitOficina()
    {
        StopAllRoutines();
        GarageScenario.Hide(scenarios, scenarioKey);
        base.ExitOficina();
        if (Record is { } record)
        {
            if (originalTruck.IsAlive()) originalTruck.UpdateCustomizationOwner(record, false);
            else if (GameplayTruckManager.local?.playerVehicle is { } driven && driven.IsAlive() && inventoryId is not null
                && inventoryId == driven.InventoryIdSync.Value)
                driven.UpdateCustomizationOwner(record, false);
        }
        if (spawnedTruck.IsAlive()) Destroy(spawnedTruck.GameObject);
        spawnedTruck = null;
        truckCustomizationController = null;
    }

    public override IReadOnlyDictionary<string, ModuleBase> GetCurrentModules() =>
        truckCustomizationController?.moduleDictionary ?? base.GetCurrentModules();

    public override void ApplyChanges()
    {
        if (truckCustomizationController is null) return;
        truckCustomizationController.ApplyModuleToData();
        SaveEdits();
    }

    public override void ReloadChanges() => truckCustomizationController?.ApplyDataToModules();

    public override bool HasPurchasedItem(string itemId) => Record?.purchasedItems?.Contains(itemId) == true;

    public override void PurchaseItem(string itemId)
    {
        if (Record is not { } record) return;
        (record.purchasedItems ??= new List<string>()).Add(itemId);
    }

    protected override Action? CaptureRecord()
    {
        if (Record is not { } record) return null;
        var snapshot = new RecordSnapshot<TruckCustomizationData>(record);
        return snapshot.Restore;
    }
}
