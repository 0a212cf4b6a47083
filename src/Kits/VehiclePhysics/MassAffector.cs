using Engine.Objects;

namespace Kits.VehiclePhysics;

/// <summary>Extra mass at this object's position on a vehicle, such as cargo; counted by the vehicle's <see cref="VariableCenterOfMass"/>.</summary>
public sealed class MassAffector : Component
{
    private float mass;

    /// <summary>Kilograms, at least 0.</summary>
    public float Mass
    {
        get => mass;
        set => mass = float.IsFinite(value) ? MathF.Max(0f, value) : mass;
    }
}
