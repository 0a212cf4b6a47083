using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Engine.Platform;

/// <summary>
/// Draws the glows after the solid world: decals as soft flat patches and lens flares as soft camera-facing discs,
/// both added onto the picture (additive blending) and tested against, but never written to, the depth buffer; and
/// the blob shadows under vehicles at the levels without a shadow map.
/// </summary>
internal sealed unsafe class RaylibGlowDrawer : IDisposable
{
    /// <summary>Decals float this far above the ground they light, metres.</summary>
    private const float DecalLift = 0.04f;

    /// <summary>A flare's disc across at 1 m and how much it grows per metre away, so it shrinks slower than the lamp.</summary>
    private const float FlareSize = 0.5f;
    private const float FlareGrowth = 0.012f;

    /// <summary>How dark a blob shadow is at its middle (alpha of black) and how much larger than its footprint it spreads.</summary>
    private const byte BlobDarkness = 150;
    private const float BlobSpread = 1.25f;

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly RMesh plane;
    private readonly Texture2D glow;
    private RMaterial material;

    public RaylibGlowDrawer()
    {
        plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        material = Raylib.LoadMaterialDefault();
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        glow = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = glow;
    }

    public void Draw(RenderRegistry registry, Camera3D view, Vector3 viewPosition)
    {
        if (registry.decals.Count == 0 && registry.flares.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (var d in registry.decals) DrawDecal(d);
        foreach (var f in registry.flares) DrawFlare(f, view, viewPosition);
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Darkens the ground under <paramref name="blobs"/> with soft patches a quarter larger than their footprints,
    /// blended over it and tested against, but never written to, the depth buffer; call inside the 3D view.
    /// </summary>
    public void DrawBlobShadows(List<BlobShadows.Blob> blobs)
    {
        if (blobs.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, BlobDarkness);
        foreach (var b in blobs)
        {
            var world = Matrix4x4.CreateScale(b.Size.X * BlobSpread, 1f, b.Size.Y * BlobSpread) * Matrix4x4.CreateFromQuaternion(b.Rotation) *
                Matrix4x4.CreateTranslation(b.Ground + new Vector3(0f, DecalLift, 0f));
            Raylib.DrawMesh(plane, material, Matrix4x4.Transpose(Mirror * world * Mirror));
        }
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(plane);
        Raylib.UnloadTexture(glow);
    }

    private void DrawDecal(DecalProjector d)
    {
        var t = d.Transform;
        var size = d.Size;
        var world = Matrix4x4.CreateScale(size.X, 1f, size.Z) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(d.GroundPoint() + new Vector3(0f, DecalLift, 0f));
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Native(d.Color * d.Color.A);
        Raylib.DrawMesh(plane, material, Matrix4x4.Transpose(Mirror * world * Mirror));
    }

    private void DrawFlare(LensFlare f, Camera3D view, Vector3 viewPosition)
    {
        var position = f.Transform.Position;
        var toCamera = viewPosition - position;
        float distance = toCamera.Length();
        if (distance < 0.01f || distance >= f.MaxAttenuationDistance) return;
        float facing = Vector3.Dot(f.Transform.Forward, toCamera / distance);
        if (facing <= 0f) return;
        float strength = MathF.Sqrt(facing) * (1f - distance / f.MaxAttenuationDistance) * Math.Clamp(f.Brightness, 0f, 4f);
        if (strength <= 0.01f) return;
        float size = (FlareSize + FlareGrowth * distance) * MathF.Max(0.25f, f.Brightness);
        Raylib.DrawBillboard(view, glow, RaylibMeshDrawer.Cross(position), size, Native(f.Color * MathF.Min(1f, strength)));
    }

    private static Raylib_cs.Color Native(Rendering.Color c) => new(c.R8, c.G8, c.B8, (byte)255);
}
