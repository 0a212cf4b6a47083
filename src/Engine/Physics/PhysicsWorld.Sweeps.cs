using System.Numerics;
using Engine.Logging;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private DynamicTree.SweepCastFilterPre? sweepFilter;

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// (any length) for at most <paramref name="maxDistance"/> metres and reports the first collider it touches,
    /// with the same mask, trigger and body filters as <see cref="Raycast"/>. Unlike a ray it cannot slip through a
    /// gap narrower than the sphere, and a thin panel stops it whatever the distance.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out SweepHit hit, float maxDistance,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal,
        Rigidbody? ignore = null)
    {
        hit = default;
        if (!SweepInput(origin, radius, direction, maxDistance, out var from, out var dir)) return false;
        BeginQuery(layerMask, triggers, ignore);
        bool found = jitter.DynamicTree.SweepCastSphere(radius, from, dir, maxDistance, sweepFilter, null,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        rayIgnores = null;
        return Report(found, proxy, pointB, normal, lambda, out hit);
    }

    /// <summary>
    /// Sweeps an upright capsule (its axis along world y) of <paramref name="radius"/> and total
    /// <paramref name="height"/>, centred on <paramref name="center"/>, along <paramref name="direction"/> for at most
    /// <paramref name="maxDistance"/> metres; filters as <see cref="Raycast"/>. The height is at least twice the radius.
    /// </summary>
    public bool CapsuleCast(Vector3 center, float radius, float height, Vector3 direction, out SweepHit hit, float maxDistance,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal,
        Rigidbody? ignore = null)
    {
        hit = default;
        if (!SweepInput(center, radius, direction, maxDistance, out var from, out var dir)) return false;
        if (!float.IsFinite(height) || height < 2f * radius)
        {
            Debug.LogError($"Physics: a capsule needs a height of at least twice its radius; ignored height {height.ToInvariant()} r {radius.ToInvariant()}");
            return false;
        }
        BeginQuery(layerMask, triggers, ignore);
        var upright = JQuaternion.Identity;
        bool found = jitter.DynamicTree.SweepCastCapsule(radius, 0.5f * height - radius, upright, from, dir, maxDistance, sweepFilter, null,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        rayIgnores = null;
        return Report(found, proxy, pointB, normal, lambda, out hit);
    }

    private bool SweepInput(Vector3 origin, float radius, Vector3 direction, float maxDistance, out JVector from, out JVector dir)
    {
        from = default;
        dir = default;
        if (IsDisposed) return false;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || !float.IsFinite(radius) || radius <= 0f || float.IsNaN(maxDistance))
        {
            Debug.LogError($"Physics: a sweep needs finite numbers and a positive radius; ignored origin {origin.ToInvariant()}, direction {direction.ToInvariant()}, r {radius.ToInvariant()}");
            return false;
        }
        float length = direction.Length();
        if (length < 1e-9f || maxDistance < 0f) return false;
        from = JitterMath.ToJ(origin);
        dir = JitterMath.ToJ(direction / length);
        return true;
    }

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers, Rigidbody? ignore)
    {
        rayMask = layerMask;
        rayHitsTriggers = system.HitsTriggers(triggers);
        rayIgnores = ignore;
        rayStaticOnly = false;
        sweepFilter ??= AcceptsRayTarget;
    }

    private static bool Report(bool found, IDynamicTreeProxy? proxy, in JVector pointB, in JVector normal, float lambda, out SweepHit hit)
    {
        hit = default;
        if (!found || proxy is not IColliderShape shape) return false;
        bool inside = normal.LengthSquared() < 1e-12f;
        // The library's normal points from the swept shape into what it hit; the surface's faces the other way.
        hit = new SweepHit(JitterMath.ToV(pointB), inside ? Vector3.Zero : -Vector3.Normalize(JitterMath.ToV(normal)), lambda, shape.Collider, inside);
        return true;
    }
}
