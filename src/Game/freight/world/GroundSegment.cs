using System.Numerics;

namespace Game.Freight;

/// <summary>
/// A straight piece of something lying on the ground (a stretch of road centre line, the axis of a yard): flat
/// within <see cref="HalfWidth"/> of the line and felt <see cref="Reach"/> metres further out. Within
/// <see cref="Clearance"/> (no more than half width and reach together) the ground must stay below it, so no terrain
/// triangle rises through it.
/// </summary>
public readonly record struct GroundSegment(Vector3 A, Vector3 B, float HalfWidth, float Reach, int Owner, float Clearance = 0f)
{
    /// <summary>Ground-plane distance from the point to the segment, and where along it (0 at A, 1 at B) it lies.</summary>
    public float DistanceTo(float x, float z, out float t)
    {
        float vx = B.X - A.X, vz = B.Z - A.Z;
        float wx = x - A.X, wz = z - A.Z;
        float l2 = vx * vx + vz * vz;
        t = l2 > 1e-9f ? Math.Clamp((wx * vx + wz * vz) / l2, 0f, 1f) : 0f;
        float dx = wx - vx * t, dz = wz - vz * t;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public float HeightAt(float t) => A.Y + (B.Y - A.Y) * t;
}
