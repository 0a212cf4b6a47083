using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Picks the renderers a camera draws: on one of its layers, inside its view (the far clip bounds it), and not so far
/// into the fog that nothing of them would show. Their boxes in the world are cached per renderer, so a frame costs a
/// few plane tests each and allocates nothing.
/// </summary>
public static class RendererCulling
{
    /// <summary>Fog this thick (density × distance) shows nothing behind it: the shader's 1 - e^(-2.6²) is 99.9 %.</summary>
    public const float OpaqueFog = 2.6f;

    /// <summary>Fills <paramref name="visible"/> with what <paramref name="camera"/> draws, in the registry's drawing order.</summary>
    /// <param name="aspect">width over height of the picture the camera draws.</param>
    /// <param name="detailReach">
    /// how many times its own size away a renderer is still drawn (its box's half diagonal): small details go first,
    /// long before they would shrink to a pixel; the quality level gives it (<see cref="QualitySettings.DetailReachOf"/>).
    /// Unlit renderers (lamps) are not details: the fog and the far clip alone cut them.
    /// </param>
    public static RenderStats Collect(RenderRegistry registry, Camera camera, float aspect, List<MeshRenderer> visible, float detailReach = float.PositiveInfinity)
    {
        float detailSquared = detailReach * detailReach;
        visible.Clear();
        var t = camera.Transform;
        var eye = t.Position;
        var frustum = ViewFrustum.For(eye, t.Rotation, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
        float reach = FogReach(registry);
        float reachSquared = reach * reach;
        int mask = camera.CullingMask;
        long triangles = 0;
        foreach (var r in registry.renderers)
        {
            if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
            var box = r.Bounds;
            float distance = box.SqrDistance(eye);
            if (!frustum.Intersects(box) || distance > reachSquared) continue;
            // A lamp (an unlit glow) is seen from afar however small it is, at night most of all.
            if (!r.Material.Unlit && distance > box.Extents.LengthSquared() * detailSquared) continue;
            visible.Add(r);
            triangles += r.Mesh.TriangleCount;
        }
        return new RenderStats(registry.renderers.Count, visible.Count, triangles);
    }

    /// <summary>How far anything can be seen through the fog; without fog, without limit.</summary>
    public static float FogReach(RenderRegistry registry) =>
        registry.Fog && registry.FogDensity > 0f ? OpaqueFog / registry.FogDensity : float.PositiveInfinity;
}
