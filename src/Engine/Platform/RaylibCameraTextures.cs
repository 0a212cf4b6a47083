using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Platform;

/// <summary>
/// Draws the cameras that have a target texture (minimaps, maps) into their textures before the screen is drawn:
/// the enabled ones every frame and the ones asked once (<see cref="Rendering.Camera.Render"/>, mirrors) when asked,
/// the renderers and the lines of the layers each one shows, perspective or orthographic; then captures the reflection
/// probes asked for. Each engine texture gets its native render texture on its first draw.
/// </summary>
internal sealed class RaylibCameraTextures : IDisposable
{
    private const int JointSegments = 10;

    private readonly Dictionary<Rendering.RenderTexture, RenderTexture2D> targets = new();
    private readonly List<Rendering.Camera> pending = new();
    private readonly List<MeshRenderer> shown = new();
    private readonly RaylibProbeCapture probes = new();

    public void RenderAll(RenderRegistry registry, RaylibMeshDrawer meshes)
    {
        pending.Clear();
        foreach (var c in registry.cameras)
            if (c.TargetTexture is not null) pending.Add(c);
        foreach (var c in registry.renderRequests)
            if (c.TargetTexture is not null && !c.Destroyed && !pending.Contains(c)) pending.Add(c);
        registry.renderRequests.Clear();
        foreach (var camera in pending) Render(registry, camera, meshes);
        pending.Clear();
        probes.CaptureAll(registry, meshes);
    }

    public void Dispose()
    {
        foreach (var target in targets.Values) Raylib.UnloadRenderTexture(target);
        targets.Clear();
        probes.Dispose();
    }

    private void Render(RenderRegistry registry, Rendering.Camera camera, RaylibMeshDrawer meshes)
    {
        var target = Target(camera.TargetTexture!);
        var t = camera.Transform;
        var position = t.Position;
        var view = camera.Orthographic
            ? new Camera3D(Cross(position), Cross(position + t.Forward), Cross(t.Up), camera.OrthographicSize * 2f, CameraProjection.Orthographic)
            : new Camera3D(Cross(position), Cross(position + t.Forward), Cross(t.Up), camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Background(registry, camera.ClearColor));
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(view);
        meshes.BeginFrame(registry, position);
        // A perspective view (a mirror) draws only what it sees, as the screen does; a map's view takes its layers whole.
        if (!camera.Orthographic)
            RendererCulling.Collect(registry, camera, (float)target.Texture.Width / target.Texture.Height, shown, QualitySettings.DetailReachOf(registry.QualityLevel));
        else
            foreach (var r in registry.renderers)
                if ((camera.CullingMask & (1 << r.GameObject.Layer)) != 0) shown.Add(r);
        meshes.DrawAll(shown, position);
        shown.Clear();
        Rlgl.DisableBackfaceCulling();
        foreach (var line in registry.lines)
            if ((camera.CullingMask & (1 << line.GameObject.Layer)) != 0) DrawLine(line);
        // The lines wait in Raylib's batch: draw them before culling comes back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>The camera's clear colour, else the skybox's horizon, else the sky colour.</summary>
    internal static RColor Background(RenderRegistry registry, Rendering.Color? clear) =>
        clear is { } c ? Native(c) : registry.Skybox is { } sky ? RaylibSkyDrawer.ClearColor(sky) : Native(registry.SkyColor);

    private RenderTexture2D Target(Rendering.RenderTexture texture)
    {
        if (targets.TryGetValue(texture, out var existing)) return existing;
        var target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        targets[texture] = target;
        texture.Native = target;
        return target;
    }

    /// <summary>A flat ribbon: a quad per segment and a disc at every point, so bends have no gaps.</summary>
    private static void DrawLine(LineRenderer line)
    {
        var points = line.Positions;
        if (points.Count < 2) return;
        float half = line.Width / 2f;
        var color = Native(line.Color);
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var along = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
            if (along.LengthSquared() < 1e-8f) continue;
            var side = Vector3.Normalize(new Vector3(-along.Z, 0f, along.X)) * half;
            Quad(a - side, a + side, b + side, b - side, color);
        }
        foreach (var p in points) Disc(p, half, color);
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RColor color)
    {
        Raylib.DrawTriangle3D(Cross(a), Cross(b), Cross(c), color);
        Raylib.DrawTriangle3D(Cross(a), Cross(c), Cross(d), color);
    }

    private static void Disc(Vector3 centre, float radius, RColor color)
    {
        for (int k = 0; k < JointSegments; k++)
        {
            float a0 = MathF.Tau * k / JointSegments, a1 = MathF.Tau * (k + 1) / JointSegments;
            var p0 = centre + new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius;
            var p1 = centre + new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius;
            Raylib.DrawTriangle3D(Cross(centre), Cross(p0), Cross(p1), color);
        }
    }

    private static Vector3 Cross(Vector3 v) => RaylibMeshDrawer.Cross(v);

    private static RColor Native(Rendering.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
