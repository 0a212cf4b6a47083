using Engine.Assets;
using Game.Core;

namespace Game.Garage;

/// <summary>The truck catalogue in display order, served by <see cref="GameScriptablesObjects"/>.</summary>
public sealed class VehicleDataListSO : DataAsset
{
    /// <summary>The catalogue's asset under the assets folder.</summary>
    public const string ResourceName = "catalogues/VehicleDataListSO";

    public List<VehicleDataSO> vehicles = new();

    /// <summary>The truck catalogue, or null when the data-asset list has none.</summary>
    public static VehicleDataListSO? GetDataList() => GameScriptablesObjects.GetScriptable<VehicleDataListSO>();

    /// <summary>The first truck whose key equals <paramref name="key"/> exactly, or null.</summary>
    public VehicleDataSO? GetVehicle(string? key)
    {
        foreach (var vehicle in vehicles)
            if (vehicle.vehicleSOKey == key) return vehicle;
        return null;
    }

    public VehicleDataSO GetVehicle(int index) => vehicles[index];
}
