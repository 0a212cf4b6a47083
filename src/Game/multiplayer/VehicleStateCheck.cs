using System.Numerics;

namespace Game.Multiplayer;

/// <summary>
/// Whether a received vehicle state may reach physics: every value finite, a rotation of non-zero length, and an
/// absolute position within the map's reach (<see cref="WorldReach"/>), and velocities no vehicle exceeds. A state that fails is dropped by whoever received it.
/// </summary>
public static class VehicleStateCheck
{
    /// <summary>Faster than this (m/s, rad/s) no vehicle moves; such a velocity is a corrupt state.</summary>
    public const float MaxSpeed = 1_000f;

    public static bool IsUsable(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity) =>
        WorldReach.Contains(position) && WorldReach.IsUsable(rotation)
        && WorldReach.IsFinite(velocity) && velocity.Length() <= MaxSpeed
        && WorldReach.IsFinite(angularVelocity) && angularVelocity.Length() <= MaxSpeed;
}
