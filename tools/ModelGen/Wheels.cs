using System.Numerics;

namespace ModelGen;

/// <summary>The rims a wheel definition offers; the steel disc is the trucks' original wheel.</summary>
internal enum RimStyle { Steel, Spoked, Alloy }

/// <summary>The tyres a wheel definition offers; the road tyre is the trucks' original one.</summary>
internal enum TyreStyle { Road, Lug, Rib }

/// <summary>The nut covers a wheel definition offers.</summary>
internal enum CoverStyle { Dome, Spike }

/// <summary>
/// Wheel parts, axle along x, centred on the origin, outer face towards +x, each its own model so a vehicle can
/// change one without the others: tyres (bulged sidewalls, a tread by style; a dual wheel is two tyres side by
/// side), rims in the painted channels "rim" and "rim2" with a "capa" point where a nut cover sits, and nut covers
/// in the channel "cover", built about their own origin.
/// </summary>
internal static class Wheels
{
    /// <summary>The tyre radius the vehicles' wheel physics use.</summary>
    public const float Radius = 0.52f;

    private const float Bead = 0.3f;

    public static LevelBuild Tyre(int detail, bool dual, TyreStyle style)
    {
        var level = new LevelBuild();
        int segments = Segments(detail);
        float width = Width(dual);
        if (dual && detail == 2)
        {
            // From afar the pair reads as one wide tyre.
            TyreBody(level, 0f, 2f * width + 0.02f, segments, detail, style, outer: true);
            return level;
        }
        if (dual)
        {
            TyreBody(level, -0.145f, width, segments, detail, style, outer: false);
            TyreBody(level, 0.145f, width, segments, detail, style, outer: true);
        }
        else TyreBody(level, 0f, width, segments, detail, style, outer: true);
        return level;
    }

    public static LevelBuild Rim(int detail, bool dual, RimStyle style)
    {
        var level = new LevelBuild();
        int segments = Segments(detail);
        float face = Face(dual);
        level.Points["capa"] = new Vector3(face + 0.01f, 0, 0);
        var rim = level["rim"];
        if (detail >= 2)
        {
            rim.Revolve(Vector3.Zero, [new(Bead, face), new(0f, face)], segments);
            return level;
        }
        switch (style)
        {
            case RimStyle.Steel:
                Disc(rim, face, segments, detail, dish: 0.07f);
                break;
            case RimStyle.Spoked:
                // A polished outer ring on a dark centre of spokes.
                rim.Revolve(Vector3.Zero, [new(Bead, face - 0.3f), new(Bead + 0.01f, face), new(Bead - 0.05f, face - 0.01f)], segments);
                var spokes = level["rim2"];
                spokes.Revolve(Vector3.Zero, [new(Bead - 0.05f, face - 0.04f), new(0.13f, face - 0.09f), new(0f, face - 0.09f)], segments);
                int count = detail == 0 ? 10 : 5;
                for (int i = 0; i < count; i++)
                {
                    float a = MathF.Tau * i / count;
                    spokes.Transform = Matrix4x4.CreateRotationX(a);
                    spokes.BoxAt(new Vector3(face - 0.05f, 0.18f, 0), new Vector3(0.03f, 0.14f, 0.035f));
                }
                spokes.Transform = Matrix4x4.Identity;
                break;
            case RimStyle.Alloy:
                // A deep dish with a ring of vents.
                Disc(rim, face, segments, detail, dish: 0.12f);
                int vents = detail == 0 ? 8 : 4;
                for (int i = 0; i < vents; i++)
                {
                    float a = MathF.Tau * (i + 0.5f) / vents;
                    rim.Transform = Matrix4x4.CreateRotationX(a);
                    rim.BoxAt(new Vector3(face - 0.1f, 0.2f, 0), new Vector3(0.025f, 0.07f, 0.05f));
                }
                rim.Transform = Matrix4x4.Identity;
                break;
        }
        Hub(rim, face, detail);
        return level;
    }

    public static LevelBuild Cover(int detail, CoverStyle style)
    {
        var level = new LevelBuild();
        var cover = level["cover"];
        int segments = detail == 0 ? 12 : 6;
        switch (style)
        {
            case CoverStyle.Dome:
                Vector2[] dome = detail == 0
                    ? [new(0.13f, 0f), new(0.125f, 0.04f), new(0.1f, 0.08f), new(0.055f, 0.105f), new(0f, 0.11f)]
                    : [new(0.13f, 0f), new(0.1f, 0.08f), new(0f, 0.11f)];
                cover.Revolve(Vector3.Zero, dome, segments);
                break;
            case CoverStyle.Spike:
                cover.Revolve(Vector3.Zero, [new(0.13f, 0f), new(0.12f, 0.05f), new(0.05f, 0.06f), new(0f, 0.2f)], segments);
                break;
        }
        return level;
    }

    private static int Segments(int detail) => detail switch { 0 => 16, 1 => 10, _ => 6 };

    private static float Width(bool dual) => dual ? 0.27f : 0.3f;

    /// <summary>Where the rim's outer face stands across the wheel.</summary>
    private static float Face(bool dual) => dual ? 0.145f + Width(dual) / 2f - 0.06f : Width(dual) / 2f - 0.06f;

    private static void TyreBody(LevelBuild level, float x, float width, int segments, int detail, TyreStyle style, bool outer)
    {
        float r = Radius, h = width / 2f;
        var tyre = level["tyre"];
        Vector2[] profile = detail switch
        {
            0 => [new(Bead, -h + 0.02f), new(r - 0.1f, -h - 0.005f), new(r - 0.025f, -h + 0.02f), new(r, -h + 0.06f),
                  new(r, h - 0.06f), new(r - 0.025f, h - 0.02f), new(r - 0.1f, h + 0.005f), new(Bead, h - 0.02f)],
            1 => [new(Bead, -h + 0.02f), new(r - 0.06f, -h), new(r, -h + 0.05f), new(r, h - 0.05f), new(r - 0.06f, h), new(Bead, h - 0.02f)],
            _ => [new(r, -h), new(r, h), new(Bead, h)],
        };
        tyre.Revolve(new Vector3(x, 0, 0), profile, segments);
        if (detail == 0 && outer) Tread(tyre, x, width, r, style);
        if (!outer || detail == 2) return;
        // The bead's inner wall, closing the tyre round the rim.
        tyre.Revolve(new Vector3(x, 0, 0), [new(Bead, h - 0.02f), new(Bead, -h + 0.02f)], segments);
    }

    /// <summary>The tread across the crown, so the tyre reads as one from the side too.</summary>
    private static void Tread(Part tyre, float x, float width, float r, TyreStyle style)
    {
        switch (style)
        {
            case TyreStyle.Road:
                Lugs(tyre, x, r, count: 12, new Vector3(width - 0.1f, 0.016f, 0.07f));
                break;
            case TyreStyle.Lug:
                // Deep blocks, staggered from side to side.
                Lugs(tyre, x - width / 4f, r, count: 14, new Vector3(width / 2f - 0.02f, 0.03f, 0.08f));
                Lugs(tyre, x + width / 4f, r, count: 14, new Vector3(width / 2f - 0.02f, 0.03f, 0.08f), offset: 0.5f);
                break;
            case TyreStyle.Rib:
                // Raised ribs round the crown.
                foreach (float at in new[] { -width / 4f, 0f, width / 4f })
                    tyre.Revolve(new Vector3(x + at, 0, 0), [new(r, -0.018f), new(r + 0.01f, -0.012f), new(r + 0.01f, 0.012f), new(r, 0.018f)], 16);
                break;
        }
        tyre.Transform = Matrix4x4.Identity;
    }

    private static void Lugs(Part tyre, float x, float r, int count, Vector3 size, float offset = 0f)
    {
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * (i + 0.5f + offset) / count;
            tyre.Transform = Matrix4x4.CreateRotationX(a) * Matrix4x4.CreateTranslation(x, 0, 0);
            tyre.BoxAt(new Vector3(0, r + size.Y / 2f - 0.002f, 0), size);
        }
        tyre.Transform = Matrix4x4.Identity;
    }

    private static void Disc(Part rim, float face, int segments, int detail, float dish)
    {
        Vector2[] disc = detail == 0
            ? [new(Bead, face - 0.35f), new(Bead + 0.01f, face), new(Bead - 0.04f, face - 0.01f), new(0.12f, face - dish), new(0f, face - dish)]
            : [new(Bead, face - 0.3f), new(Bead, face), new(0.12f, face - dish), new(0f, face - dish)];
        rim.Revolve(Vector3.Zero, disc, segments);
    }

    /// <summary>The hub and, close up, its nuts: what a nut cover goes over.</summary>
    private static void Hub(Part rim, float face, int detail)
    {
        rim.Revolve(new Vector3(face - 0.07f, 0, 0), [new(0.11f, 0f), new(0.09f, 0.08f), new(0f, 0.1f)], 8);
        if (detail > 0) return;
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6f;
            rim.Cylinder(new Vector3(face - 0.05f, MathF.Cos(a) * 0.15f, MathF.Sin(a) * 0.15f), Vector3.UnitX, 0.02f, 0.04f, 4);
        }
    }
}
