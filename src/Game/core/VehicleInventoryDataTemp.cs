namespace Game.Core;

/// <summary>Trucks rented and company trailers lent for this run only; never saved.</summary>
public sealed class VehicleInventoryDataTemp
{
    public List<VehicleItemInventory> vehiclesAlugados = new();
    public List<ReboqueItemInventory> reboquesEmpresa = new();
}
