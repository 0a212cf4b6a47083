using Engine.Objects;
using Engine.Physics;

namespace Game.Freight;

/// <summary>
/// A zone of the map (a company gate, a fuel pump lane, a safe area): a trigger box standing on the ground at its
/// object, reported by the physics when a vehicle enters or leaves it.
/// </summary>
public sealed class MapZoneVolume : Component
{
    /// <summary>The trigger volume, on the same object.</summary>
    public BoxCollider? box;

    /// <summary>The zone reacts when a truck's engine is switched off inside it.</summary>
    public bool vehicleEngineOff;
}
