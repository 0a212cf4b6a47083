using System.Numerics;

namespace ModelGen;

/// <summary>
/// Wheels, axle along x, centred on the origin, outer face towards +x: a tyre with bulged sidewalls and a tread
/// cut by grooves, a dished rim and a hub with its nuts. A dual wheel is two tyres side by side.
/// </summary>
internal static class Wheels
{
    /// <summary>The tyre radius the vehicles' wheel physics use.</summary>
    public const float Radius = 0.52f;

    public static LevelBuild Build(int detail, bool dual)
    {
        var level = new LevelBuild();
        int segments = detail switch { 0 => 16, 1 => 10, _ => 6 };
        float width = dual ? 0.27f : 0.3f;
        if (dual && detail == 2)
        {
            // From afar the pair reads as one wide tyre.
            Tyre(level, 0f, 2f * width + 0.02f, segments, detail, outer: true);
            Rim(level, width + 0.01f - 0.06f, segments, detail);
            return level;
        }
        if (dual)
        {
            Tyre(level, -0.145f, width, segments, detail, outer: false);
            Tyre(level, 0.145f, width, segments, detail, outer: true);
        }
        else Tyre(level, 0f, width, segments, detail, outer: true);
        float face = dual ? 0.145f + width / 2f - 0.06f : width / 2f - 0.06f;
        Rim(level, face, segments, detail);
        return level;
    }

    private static void Tyre(LevelBuild level, float x, float width, int segments, int detail, bool outer)
    {
        float r = Radius, h = width / 2f, bead = 0.3f;
        Vector2[] profile = detail switch
        {
            0 => [new(bead, -h + 0.02f), new(r - 0.1f, -h - 0.005f), new(r - 0.025f, -h + 0.02f), new(r, -h + 0.06f),
                  new(r, h - 0.06f), new(r - 0.025f, h - 0.02f), new(r - 0.1f, h + 0.005f), new(bead, h - 0.02f)],
            1 => [new(bead, -h + 0.02f), new(r - 0.06f, -h), new(r, -h + 0.05f), new(r, h - 0.05f), new(r - 0.06f, h), new(bead, h - 0.02f)],
            _ => [new(r, -h), new(r, h), new(bead, h)],
        };
        level["tyre"].Revolve(new Vector3(x, 0, 0), profile, segments);
        if (detail == 0 && outer)
        {
            // Tread lugs across the crown, so the tyre reads as one from the side too.
            int lugs = 12;
            for (int i = 0; i < lugs; i++)
            {
                float a = MathF.Tau * (i + 0.5f) / lugs;
                level["tyre"].Transform = Matrix4x4.CreateRotationX(a) * Matrix4x4.CreateTranslation(x, 0, 0);
                level["tyre"].BoxAt(new Vector3(0, r + 0.006f, 0), new Vector3(width - 0.1f, 0.016f, 0.07f));
            }
            level["tyre"].Transform = Matrix4x4.Identity;
        }
        if (!outer || detail == 2) return;
        // The bead's inner wall, closing the tyre round the rim.
        level["tyre"].Revolve(new Vector3(x, 0, 0), [new(bead, h - 0.02f), new(bead, -h + 0.02f)], segments);
    }

    private static void Rim(LevelBuild level, float face, int segments, int detail)
    {
        var rim = level["rim"];
        if (detail >= 2)
        {
            rim.Revolve(Vector3.Zero, [new(0.3f, face), new(0f, face)], segments);
            return;
        }
        Vector2[] disc = detail == 0
            ? [new(0.3f, face - 0.35f), new(0.31f, face), new(0.26f, face - 0.01f), new(0.12f, face - 0.07f), new(0f, face - 0.07f)]
            : [new(0.3f, face - 0.3f), new(0.3f, face), new(0.12f, face - 0.07f), new(0f, face - 0.07f)];
        rim.Revolve(Vector3.Zero, disc, segments);
        var hub = level["hub"];
        hub.Revolve(new Vector3(face - 0.07f, 0, 0), [new(0.11f, 0f), new(0.09f, 0.08f), new(0f, 0.1f)], 8);
        if (detail > 0) return;
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6f;
            hub.Cylinder(new Vector3(face - 0.05f, MathF.Cos(a) * 0.15f, MathF.Sin(a) * 0.15f), Vector3.UnitX, 0.02f, 0.04f, 4);
        }
    }
}
