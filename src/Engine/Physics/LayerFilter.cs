using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>Skips shape pairs whose layers do not collide, that were told to ignore each other, or whose bodies a joint keeps apart.</summary>
internal sealed class LayerFilter(PhysicsSystem system) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is not IColliderShape a || proxyB is not IColliderShape b ||
        (system.ShouldCollide(a.Collider, b.Collider) && !JoinedApart(a.Collider.AttachedRigidbody, b.Collider.AttachedRigidbody));

    private static bool JoinedApart(Rigidbody? a, Rigidbody? b) =>
        a is not null && b is not null && a != b && a.joints.Count > 0 && Joint.KeepsApart(a, b);
}
