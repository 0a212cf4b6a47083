using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What a shape swept through the world met first: the collider, how far the shape travelled before touching it, the
/// contact point and the surface normal there (pointing back toward the swept shape). <see cref="StartedInside"/> is
/// true when the shape already overlapped the collider where it started: the distance is then 0 and the normal zero.
/// </summary>
public readonly record struct SweepHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider, bool StartedInside)
{
    /// <summary>The rigid body the hit collider belongs to, or null for static geometry.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
