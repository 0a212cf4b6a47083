using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Platform;

/// <summary>
/// Draws the world's texts after the solid world: each glyph a quad from the interface font's atlas on its label's
/// plane, alpha-blended, tested against but not written to the depth buffer, so labels stand behind what is in front
/// of them and never hide each other's edges.
/// </summary>
internal sealed unsafe class RaylibWorldTexts(RaylibFonts fonts)
{
    private readonly List<(WorldText text, float distance)> visible = new();

    public void Draw(RenderRegistry registry, Rendering.Camera camera)
    {
        if (registry.texts.Count == 0) return;
        var eye = camera.Transform.Position;
        var view = camera.Transform.Forward;
        foreach (var t in registry.texts)
        {
            if (string.IsNullOrEmpty(t.Text) || (camera.CullingMask & (1 << t.GameObject.Layer)) == 0) continue;
            var at = t.Transform.Position;
            var toText = at - eye;
            float distance = toText.Length();
            if (distance > Math.Min(t.MaxDistance, camera.FarClip) || Vector3.Dot(toText, view) <= 0f) continue;
            // Only its readable side: the viewer behind the label's forward axis.
            if (Vector3.Dot(eye - at, t.Transform.Forward) >= 0f) continue;
            visible.Add((t, distance));
        }
        if (visible.Count == 0) return;
        // Farthest first, so nearer plates blend over farther labels.
        visible.Sort(static (a, b) => b.distance.CompareTo(a.distance));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var (t, _) in visible) DrawOne(t);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        visible.Clear();
    }

    private void DrawOne(WorldText t)
    {
        var font = fonts.Get(t.Style);
        float scale = t.Height / Math.Max(1, font.BaseSize);
        float width = Width(font, t.Text, scale);
        var m = t.Transform.LocalToWorldMatrix;
        float left = -width / 2f, top = t.Height / 2f;
        if (t.Background is { } plate)
        {
            float pad = Math.Max(0f, t.Padding);
            // Texture 0 would keep the batch's last texture: the plate takes the plain white one.
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            Colour(plate);
            Quad(m, left - pad, top + pad, width + 2f * pad, t.Height + 2f * pad, 0f, 0f, 0f, 0f, 0.01f);
            Rlgl.End();
        }
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Colour(t.Color);
        float x = left;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float padding = font.GlyphPadding;
        foreach (var rune in t.Text.EnumerateRunes())
        {
            int index = Raylib.GetGlyphIndex(font, rune.Value);
            var rec = font.Recs[index];
            var glyph = font.Glyphs[index];
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                float gx = x + (glyph.OffsetX - padding) * scale, gy = top - (glyph.OffsetY - padding) * scale;
                float gw = (rec.Width + 2f * padding) * scale, gh = (rec.Height + 2f * padding) * scale;
                float u0 = (rec.X - padding) / texW, v0 = (rec.Y - padding) / texH;
                float u1 = (rec.X + rec.Width + padding) / texW, v1 = (rec.Y + rec.Height + padding) / texH;
                Quad(m, gx, gy, gw, gh, u0, v0, u1, v1, 0f);
            }
            x += Advance(rec, glyph) * scale;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float Width(Font font, string text, float scale)
    {
        float w = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            int index = Raylib.GetGlyphIndex(font, rune.Value);
            w += Advance(font.Recs[index], font.Glyphs[index]) * scale;
        }
        return w;
    }

    private static float Advance(Rectangle rec, GlyphInfo glyph) => glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX;

    /// <summary>A quad on the label's plane from its top-left corner (x right, y up), <paramref name="behind"/> metres back along +z.</summary>
    private static void Quad(Matrix4x4 m, float x, float y, float w, float h, float u0, float v0, float u1, float v1, float behind)
    {
        Vertex(m, x, y, behind, u0, v0);
        Vertex(m, x, y - h, behind, u0, v1);
        Vertex(m, x + w, y - h, behind, u1, v1);
        Vertex(m, x + w, y, behind, u1, v0);
    }

    private static void Vertex(Matrix4x4 m, float x, float y, float z, float u, float v)
    {
        var p = RaylibMeshDrawer.Cross(Vector3.Transform(new Vector3(x, y, z), m));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Colour(Rendering.Color c) => Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
}
