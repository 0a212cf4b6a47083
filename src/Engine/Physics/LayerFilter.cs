using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>Skips shape pairs whose layers do not collide, or that were told to ignore each other.</summary>
internal sealed class LayerFilter(PhysicsSystem system) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is not IColliderShape a || proxyB is not IColliderShape b || system.ShouldCollide(a.Collider, b.Collider);
}
