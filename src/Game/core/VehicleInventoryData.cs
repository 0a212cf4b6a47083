namespace Game.Core;

/// <summary>The garage as saved: owned trucks and trailers in the order they were added, and the selection.</summary>
public sealed class VehicleInventoryData
{
    /// <summary>Save key of the selected truck; null until one is selected.</summary>
    public string? selectedVehicle;

    /// <summary>Save key of the selected trailer; null or empty when the player drives without one.</summary>
    public string? selectedReboque;
    public List<VehicleItemInventory> vehicles = new();
    public List<ReboqueItemInventory> reboques = new();
}
