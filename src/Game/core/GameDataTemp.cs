namespace Game.Core;

/// <summary>What lives only for the current run of the app; never saved.</summary>
public sealed class GameDataTemp
{
    public VehicleInventoryDataTemp vehicleInventory = new();
}
