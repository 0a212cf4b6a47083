using System.Numerics;
using Engine.Objects;

namespace Game.Freight;

/// <summary>
/// A box of space standing on the ground at its object (a company gate, a fuel pump lane, a safe area): the trigger
/// volume a zone reacts in. <see cref="center"/> is local, so the box rests on the ground at the object's origin.
/// </summary>
public sealed class MapZoneVolume : Component
{
    public Vector3 center;
    public Vector3 size;

    /// <summary>The zone reacts when a truck's engine is switched off inside it.</summary>
    public bool vehicleEngineOff;
}
