namespace Game.Garage;

/// <summary>
/// One legacy-workshop purchase while it is being installed and saved: its price and the customization the vehicle
/// had before, so a purchase that could not be saved is taken back out of the vehicle and its inventory item.
/// </summary>
internal sealed class OficinaPurchase
{
    private readonly VehicleCustomizationSystem? system;
    private readonly string? customizationBefore;

    public OficinaPurchase(int price, VehicleCustomizationSystem? system)
    {
        Price = price;
        this.system = system;
        customizationBefore = system?.ToJson();
    }

    public int Price { get; }

    /// <summary>The open screen asked for the save.</summary>
    public bool SaveAttempted { get; set; }

    /// <summary>The save was written.</summary>
    public bool Saved { get; set; }

    /// <summary>The vehicle and its inventory item show the customization of before the purchase again.</summary>
    public void Restore()
    {
        if (system is null || system.Destroyed || customizationBefore is null) return;
        system.LoadCustomizationFromJson(customizationBefore);
        system.SendCustomizationToInventory();
    }
}
