using System.Collections;
using Engine.Objects;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Menus;
using Game.Vehicles.Trailer;

namespace Game.Oficina;

/// <summary>
/// The trailer workshop: as the truck workshop, on a display copy of a trailer spawned from its inventory item.
/// Leaving hands the record to the live trailer given, or to the player's current trailer of the same key.
/// </summary>
public sealed class TrailerOficinaInstance : OficinaInstanceBase
{
    /// <summary>The display copy of this visit.</summary>
    public TrailerInstance? spawnedTrailer;

    /// <summary>The live trailer this visit edits; none for a visit of an item or of the selection.</summary>
    public TrailerInstance? originalTrailer;

    /// <summary>The edited item's save key, for a visit of an item or of the selection.</summary>
    public string? inventoryId;

    public TrailerCustomizationController? trailerCustomizationController;

    /// <summary>The backdrop scenario the workshop stands in while a visit runs.</summary>
    public string? scenarioKey;

    public MenuScenarioManager? scenarios;

    private TrailerCustomizationData? Record => trailerCustomizationController?.customGameData;

    /// <summary>Starts a visit of a live trailer, of an owned trailer's item, or (anything else) of the selected trailer.</summary>
    public override void EnterOficina(object? data)
    {
        originalTrailer = null;
        trailerCustomizationController = null;
        var at = spawnPoint ?? Transform;
        GameObject? copy;
        if (data is TrailerInstance live)
        {
            originalTrailer = live;
            // A key left from an earlier visit must not lead this visit's record to another trailer.
            inventoryId = null;
            copy = ReboqueSpawner.SpawnReboqueFromData(live.trailerInventoryData, at.Position, at.Rotation, GameObject.Scene);
        }
        else if (data is ReboqueItemInventory item)
        {
            copy = ReboqueSpawner.SpawnReboqueFromData(item, at.Position, at.Rotation, GameObject.Scene);
            inventoryId = item.saveKey;
        }
        else
        {
            var selected = ReboqueInventoryManager.GetPlayerSelectedReboque();
            copy = ReboqueSpawner.SpawnReboqueFromData(selected, at.Position, at.Rotation, GameObject.Scene);
            inventoryId = selected?.saveKey;
        }
        spawnedTrailer = copy?.GetComponent<TrailerInstance>();
        if (spawnedTrailer is null || copy!.GetComponentInChildren<TrailerCustomizationController>(includeInactive: true) is null)
        {
            spawnedTrailer = null;
            RefuseVisit(copy, $"no display copy with a customization controller for the trailer '{inventoryId ?? originalTrailer?.trailerInventoryData?.saveKey}'");
            return;
        }
        GarageScenario.Show(scenarios, scenarioKey);
        StartRoutine(StartTruckRoutine());
    }

    /// <summary>Makes the copy a local display copy, waits for its controller to start, then opens the screens.</summary>
    public IEnumerator StartTruckRoutine()
    {
        var copy = spawnedTrailer!.GameObject;
        VehicleSpawner.SetupOfflineVehicle(copy);
        StartRoutine(DisplayCopyRest.FreezeWhenSettled(copy));
        while (true)
        {
            if (!copy.IsAlive()) yield break;
            trailerCustomizationController = copy.GetComponentInChildren<TrailerCustomizationController>(includeInactive: true);
            if (trailerCustomizationController is { Initialized: true }) break;
            yield return null;
        }
        UIManager.GetScreen<OficinaCanvas>()?.Initialize(this);
        RaiseEnterOficina();
    }

    /// <summary>Ends the visit: exit listeners first, then the record to the live trailer, then the copy goes.</summary>
    public override void ExitOficina()
    {
        StopAllRoutines();
        GarageScenario.Hide(scenarios, scenarioKey);
        base.ExitOficina();
        if (Record is { } record)
        {
            if (originalTrailer.IsAlive()) originalTrailer.UpdateCustomizationOwner(record, false);
            else if (GameplayTruckManager.local?.playerTrailer?.GetComponent<TrailerInstance>() is { } current && current.IsAlive()
                && inventoryId is not null && inventoryId == current.InventoryIdSync.Value)
                current.UpdateCustomizationOwner(record, false);
        }
        if (spawnedTrailer.IsAlive()) Destroy(spawnedTrailer.GameObject);
        spawnedTrailer = null;
        trailerCustomizationController = null;
    }

    public override IReadOnlyDictionary<string, ModuleBase> GetCurrentModules() =>
        trailerCustomizationController?.moduleDictionary ?? base.GetCurrentModules();

    public override void ApplyChanges()
    {
        if (trailerCustomizationController is null) return;
        trailerCustomizationController.ApplyModuleToData();
        SaveEdits();
    }

    public override void ReloadChanges() => trailerCustomizationController?.ApplyDataToModules();

    public override bool HasPurchasedItem(string itemId) => Record?.purchasedItems?.Contains(itemId) == true;

    public override void PurchaseItem(string itemId)
    {
        if (Record is not { } record) return;
        (record.purchasedItems ??= new List<string>()).Add(itemId);
    }

    protected override Action? CaptureRecord()
    {
        if (Record is not { } record) return null;
        var snapshot = new RecordSnapshot<TrailerCustomizationData>(record);
        return snapshot.Restore;
    }
}
