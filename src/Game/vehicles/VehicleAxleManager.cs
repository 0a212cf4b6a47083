using Engine.Objects;

namespace Game.Vehicles;

/// <summary>Marks a vehicle whose axles are managed; it carries nothing, and trailer code may hold a reference to it.</summary>
public sealed class VehicleAxleManager : Component
{
}
