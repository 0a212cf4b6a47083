using System.Numerics;

namespace Game.Multiplayer;

/// <summary>
/// Whether a received vehicle state may reach physics: every value finite, a rotation of non-zero length, and an
/// absolute position within the map's reach. A state that fails is dropped by whoever received it.
/// </summary>
public static class VehicleStateCheck
{
    /// <summary>Absolute distance from the world's zero, per axis, beyond which no vehicle can be (m).</summary>
    public const float MapReach = 100_000f;

    /// <summary>Faster than this (m/s, rad/s) no vehicle moves; such a velocity is a corrupt state.</summary>
    public const float MaxSpeed = 1_000f;

    public static bool IsUsable(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity) =>
        WithinReach(position)
        && float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W)
        && rotation.LengthSquared() > 1e-6f
        && IsFinite(velocity) && velocity.Length() <= MaxSpeed
        && IsFinite(angularVelocity) && angularVelocity.Length() <= MaxSpeed;

    private static bool WithinReach(Vector3 p) =>
        IsFinite(p) && MathF.Abs(p.X) <= MapReach && MathF.Abs(p.Y) <= MapReach && MathF.Abs(p.Z) <= MapReach;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
