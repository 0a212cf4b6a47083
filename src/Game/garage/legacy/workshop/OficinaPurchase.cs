namespace Game.Garage;

/// <summary>
/// One legacy-workshop purchase while it is being installed and saved: its price, the customization record the
/// vehicle had before and the saved state of the module being bought for, so a purchase that could not be saved is
/// taken back out of the module, the vehicle and its inventory item. The record alone cannot do it: a module that
/// never wrote its entry keeps what it shows when the record is read again.
/// </summary>
internal sealed class OficinaPurchase
{
    private readonly VehicleCustomizationSystem? system;
    private readonly string? customizationBefore;
    private readonly Action? restoreModule;

    public OficinaPurchase(int price, VehicleCustomizationSystem? system, VehicleCustomizationModule? module)
    {
        Price = price;
        this.system = system;
        customizationBefore = system?.ToJson();
        restoreModule = module switch
        {
            PartInstallationModule parts => KeepParts(parts),
            BodyHeightCustomizationModule height => KeepHeight(height),
            _ => null,
        };
    }

    public int Price { get; }

    /// <summary>The open screen asked for the save.</summary>
    public bool SaveAttempted { get; set; }

    /// <summary>The save was written.</summary>
    public bool Saved { get; set; }

    /// <summary>The module, the vehicle and its inventory item show the customization of before the purchase again.</summary>
    public void Restore()
    {
        if (system is null || system.Destroyed || customizationBefore is null) return;
        system.LoadCustomizationFromJson(customizationBefore);
        restoreModule?.Invoke();
        system.SendCustomizationToInventory();
    }

    private static Action KeepParts(PartInstallationModule module)
    {
        var kept = module.items.Select(item => (item, item.isInventory, item.isInstalled)).ToList();
        return () =>
        {
            foreach (var (item, owned, fitted) in kept)
            {
                item.isInventory = owned;
                item.isInstalled = fitted;
            }
            module.ApplyCustomization();
        };
    }

    private static Action KeepHeight(BodyHeightCustomizationModule module)
    {
        float installed = module.installedHeight;
        return () =>
        {
            module.SetBodyHeight(installed);
            module.ApplyCustomization();
        };
    }
}
