using System.Globalization;

namespace Game.Garage;

/// <summary>
/// Legacy parts: options the player owns and fits, one at a time or several together. The vehicle's default parts
/// are owned from the start (a single-part module also fits its first one). What is owned and fitted is kept in the
/// record's parts under this module's id, so a bought part survives a reload. Indexes outside the list do nothing.
/// </summary>
public sealed class PartInstallationModule : VehicleCustomizationModule
{
    /// <summary>Several parts may be fitted at once.</summary>
    public bool multipleParts;

    public List<VehiclePartItem> items = new();

    public override void InitializeModule(VehicleCustomizationSystem system)
    {
        vehicleCustomization = system;
        InitializeItems();
        LoadCustomization();
    }

    /// <summary>Default parts become owned; a single-part module fits the first of them.</summary>
    public void InitializeItems()
    {
        bool fitted = multipleParts;
        foreach (var item in items)
        {
            if (!item.isDefaultPart) continue;
            item.isInventory = true;
            if (fitted) continue;
            item.isInstalled = true;
            fitted = true;
        }
    }

    /// <summary>The id a part is kept under: its own id, or its index as decimal text when it has none.</summary>
    public string GetPartID(int index) =>
        IsIndex(index) && !string.IsNullOrEmpty(items[index].partID) ? items[index].partID! : index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The part is owned (a default part always is).</summary>
    public bool PartIsInventory(int index) => IsIndex(index) && (items[index].isDefaultPart || items[index].isInventory);

    public bool PartIsInstalled(int index) => IsIndex(index) && items[index].isInstalled;

    public void AddToInventory(int index)
    {
        if (IsIndex(index)) items[index].isInventory = true;
    }

    public void RemoveFromInventory(int index)
    {
        if (IsIndex(index)) items[index].isInventory = false;
    }

    /// <summary>Fits an owned part; a single-part module takes every other part off.</summary>
    public void InstallPart(int index)
    {
        if (!PartIsInventory(index)) return;
        items[index].isInstalled = true;
        if (multipleParts) return;
        for (int i = 0; i < items.Count; i++)
            if (i != index) items[i].isInstalled = false;
    }

    public void UninstallPart(int index)
    {
        if (IsIndex(index) && items[index].isInventory) items[index].isInstalled = false;
    }

    /// <summary>
    /// Shows or hides one part for a preview; the others show their fitted state (multi-part module, where a shown
    /// part object is switched with the previewed one) or are hidden (single-part module).
    /// </summary>
    public void TogglePart(int index, bool active)
    {
        if (!IsIndex(index)) return;
        SetShown(items[index], active, active);
        for (int i = 0; i < items.Count; i++)
        {
            if (i == index) continue;
            if (multipleParts) SetShown(items[i], active, items[i].isInstalled);
            else SetShown(items[i], false, false);
        }
    }

    /// <summary>Takes the owned and fitted state of each part kept in the record; parts the record does not name keep theirs.</summary>
    public override void LoadCustomization()
    {
        if (FindEntry() is not { } entry) return;
        for (int i = 0; i < items.Count; i++)
        {
            string id = GetPartID(i);
            if (entry.parts?.Find(p => p?.partID == id) is not { } kept) continue;
            var item = items[i];
            item.isInventory = kept.isInventory || item.isDefaultPart;
            item.isInstalled = kept.isInstalled && item.isInventory;
        }
        if (!multipleParts && !string.IsNullOrEmpty(entry.uniquePartIdInstalled))
            for (int i = 0; i < items.Count; i++) items[i].isInstalled = items[i].isInventory && GetPartID(i) == entry.uniquePartIdInstalled;
        foreach (var item in items) SetShown(item, item.isInstalled, item.isInstalled);
    }

    /// <summary>Writes every part's owned and fitted state into the record, then shows the fitted parts.</summary>
    public override void ApplyCustomization()
    {
        if (vehicleCustomization is null) return;
        var entry = FindEntry();
        if (entry is null)
        {
            entry = new PartCustomSaveData { moduleId = ModuleId };
            (vehicleCustomization.Record.parts ??= new List<PartCustomSaveData>()).Add(entry);
        }
        entry.parts = new List<VehiclePartData?>(items.Count);
        entry.uniquePartIdInstalled = "";
        for (int i = 0; i < items.Count; i++)
        {
            entry.parts.Add(new VehiclePartData { partID = GetPartID(i), isInventory = PartIsInventory(i), isInstalled = items[i].isInstalled });
            if (!multipleParts && items[i].isInstalled) entry.uniquePartIdInstalled = GetPartID(i);
        }
        LoadCustomization();
    }

    private PartCustomSaveData? FindEntry() => vehicleCustomization?.customizationData?.parts?.Find(p => p?.moduleId == ModuleId);

    private bool IsIndex(int index) => index >= 0 && index < items.Count;

    private static void SetShown(VehiclePartItem item, bool objectActive, bool shown)
    {
        if (item.partObject is { } part) part.SetActive(objectActive);
        item.isActive = shown;
    }
}
