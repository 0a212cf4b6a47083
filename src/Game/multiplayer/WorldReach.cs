using System.Numerics;

namespace Game.Multiplayer;

/// <summary>
/// What a received pose may hold before it goes near physics: finite numbers, a rotation of non-zero length and an
/// absolute position within the reach of any map (no place lies further than this from the world's zero point).
/// </summary>
public static class WorldReach
{
    /// <summary>Largest absolute coordinate on any axis a received position may have (world units).</summary>
    public const float MaxCoordinate = 100_000f;

    /// <summary>True for a finite absolute position within <see cref="MaxCoordinate"/> on every axis.</summary>
    public static bool Contains(Vector3 absolute) =>
        float.IsFinite(absolute.X) && float.IsFinite(absolute.Y) && float.IsFinite(absolute.Z)
        && MathF.Abs(absolute.X) <= MaxCoordinate && MathF.Abs(absolute.Y) <= MaxCoordinate && MathF.Abs(absolute.Z) <= MaxCoordinate;

    /// <summary>True for a finite rotation that can be normalised.</summary>
    public static bool IsUsable(Quaternion rotation) =>
        float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W)
        && rotation.LengthSquared() > 1e-6f;

    /// <summary>True for a finite velocity (linear or angular).</summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
