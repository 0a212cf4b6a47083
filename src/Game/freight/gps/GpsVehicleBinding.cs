using Game.Vehicles;
using Kits.VehiclePhysics;

namespace Game.Freight.Gps;

/// <summary>Part of the player's vehicle binding: the GPS, the minimap and the world map follow the driven vehicle.</summary>
public sealed class GpsVehicleBinding : InitializeVehicle
{
    public override bool Initialize(VehicleController? vehicle)
    {
        if (!base.Initialize(vehicle)) return false;
        WorldMapPlayer.SetPlayer(vehicle!.Transform);
        GpsSystem.Instance?.UpdatePlayer(vehicle.Transform);
        return true;
    }
}
