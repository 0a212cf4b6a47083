namespace Game.Garage;

/// <summary>One part of a legacy part module as the older record keeps it: its id, whether it is owned and whether it is fitted.</summary>
public class VehiclePartData
{
    public string? partID;
    public bool isInventory;
    public bool isInstalled;
}
