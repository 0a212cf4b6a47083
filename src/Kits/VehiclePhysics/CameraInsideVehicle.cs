using Engine.Objects;

namespace Kits.VehiclePhysics;

/// <summary>Marks a vehicle camera as one that sits inside the cab (a driver's-seat view), for sound and interior effects.</summary>
public sealed class CameraInsideVehicle : Component
{
    public bool IsInsideVehicle { get; set; } = true;
}
