using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Platform;

/// <summary>
/// Captures the reflection probes asked for: six square views round the probe (90° each, along +x, -x, +y, -y, +z,
/// -z) of the probe's resolution, drawn side by side into one small render texture that is read back once, each
/// view kept as its average colour.
/// </summary>
internal sealed unsafe class RaylibProbeCapture : IDisposable
{
    private static readonly (Vector3 forward, Vector3 up)[] Views =
    [
        (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
    ];

    private readonly Dictionary<int, RenderTexture2D> targets = new();
    private readonly List<MeshRenderer> near = new();
    private readonly List<MeshRenderer> shown = new();
    private readonly List<ReflectionProbe> pending = new();
    private readonly Rendering.Color[] faces = new Rendering.Color[ReflectionProbe.FaceCount];

    public void CaptureAll(RenderRegistry registry, RaylibMeshDrawer meshes)
    {
        pending.AddRange(registry.probeRequests);
        registry.probeRequests.Clear();
        foreach (var probe in pending)
            if (!probe.Destroyed && probe.IsActiveAndEnabled) Capture(registry, probe, meshes);
        pending.Clear();
    }

    public void Dispose()
    {
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t);
        targets.Clear();
    }

    private void Capture(RenderRegistry registry, ReflectionProbe probe, RaylibMeshDrawer meshes)
    {
        int size = Math.Clamp(probe.Resolution, 4, 128);
        // The six views side by side in one picture, read back once: each read waits for the rasteriser to finish.
        if (!targets.TryGetValue(size, out var target)) targets[size] = target = Raylib.LoadRenderTexture(size * Views.Length, size);
        var position = probe.Transform.Position;
        float reach = probe.FarClip;
        foreach (var r in registry.renderers)
            if ((probe.CullingMask & (1 << r.GameObject.Layer)) != 0 && Near(r.Bounds, position, reach)) near.Add(r);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(RaylibCameraTextures.Background(registry, null));
        Rlgl.SetClipPlanes(probe.NearClip, probe.FarClip);
        double half = probe.NearClip * Math.Tan(Math.PI / 4);
        for (int i = 0; i < Views.Length; i++)
        {
            var (forward, up) = Views[i];
            var frustum = ViewFrustum.For(position, Facing(forward, up), 90f, 1f, probe.NearClip, probe.FarClip);
            foreach (var r in near)
                if (frustum.Intersects(r.Bounds)) shown.Add(r);
            var view = new Camera3D(RaylibMeshDrawer.Cross(position), RaylibMeshDrawer.Cross(position + forward), RaylibMeshDrawer.Cross(up), 90f, CameraProjection.Perspective);
            Raylib.BeginMode3D(view);
            // Square views: Raylib's own projection takes the whole picture's aspect.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Frustum(-half, half, -half, half, probe.NearClip, probe.FarClip);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.Viewport(i * size, 0, size, size);
            meshes.BeginFrame(registry, position);
            meshes.DrawAll(shown, position);
            Raylib.EndMode3D();
            shown.Clear();
        }
        Raylib.EndTextureMode();
        near.Clear();
        AverageFaces(target.Texture, size);
        probe.StoreCapture(faces);
    }

    /// <summary>The turn whose +z is <paramref name="forward"/> and +y <paramref name="up"/>.</summary>
    private static Quaternion Facing(Vector3 forward, Vector3 up)
    {
        var right = Vector3.Cross(up, forward);
        var basis = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(basis);
    }

    private static bool Near(Bounds b, Vector3 p, float reach)
    {
        var d = Vector3.Max(Vector3.Zero, Vector3.Abs(p - b.Center) - b.Extents);
        return d.LengthSquared() <= reach * reach;
    }

    /// <summary>Each view's average colour, from one read of the side-by-side picture.</summary>
    private void AverageFaces(Texture2D texture, int size)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        var pixels = Raylib.LoadImageColors(image);
        int width = image.Width, height = image.Height;
        float k = 1f / (255f * size * height);
        for (int f = 0; f < Views.Length; f++)
        {
            float r = 0, g = 0, b = 0;
            for (int y = 0; y < height; y++)
                for (int x = f * size; x < (f + 1) * size && x < width; x++)
                {
                    var c = pixels[y * width + x];
                    r += c.R;
                    g += c.G;
                    b += c.B;
                }
            faces[f] = new Rendering.Color(r * k, g * k, b * k);
        }
        Raylib.UnloadImageColors(pixels);
        Raylib.UnloadImage(image);
    }
}
