using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Drops contacts whose layers stopped colliding since the pair was found, turns contacts with a trigger into
/// recorded overlaps without response, and hands every other contact to the library's own filter, which keeps
/// bodies from snagging on the inner edges of triangle meshes.
/// </summary>
internal sealed class ContactFilter(PhysicsSystem system, ContactTracker tracker, INarrowPhaseFilter? next) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is IColliderShape a && shapeB is IColliderShape b)
        {
            if (!system.ShouldCollide(a.Collider, b.Collider)) return false;
            if (a.Collider.IsTrigger || b.Collider.IsTrigger)
            {
                if (penetration >= 0f) tracker.RecordTrigger(a.Collider, b.Collider);
                return false;
            }
        }
        return next?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }
}
