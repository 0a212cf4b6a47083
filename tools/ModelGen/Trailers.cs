/*
 * Builds one level of detail of a trailer out of boxes, prisms, revolved profiles and loose faces.
 * Build creates the LevelBuild, marks its ends, adds the shared chassis below y 0 and then calls
 * one body method, which adds its shapes from y 0 upwards to the same object. Shapes go into
 * channels picked by name, such as "body" or "frame". A channel's Transform and the level's Place
 * stay in force until changed, so the methods that set them go back to identity before adding
 * anything in plain trailer coordinates. Detail runs from 0, the finest, to 2.
 */
using System.Numerics;

namespace ModelGen;

/// <summary>The trailer bodies by kind, as the game names them.</summary>
internal enum TrailerKind { Box, Sider, Reefer, Grain, Tanker, Flatbed }

/// <summary>
/// Trailer bodies with their chassis, built at <see cref="Length"/> and centred on the origin with the deck's top at
/// y 0; the game stretches them to its trailer's length and puts them at its deck height. Every body has the main
/// beams, the side rails along the deck edge and the rear under-run bar; the rest is the body's own: ribbed walls and
/// rear doors (box, reefer with its cooling unit), curtains with straps (sider), boarded walls on posts (grain), a
/// tank on saddles with a ladder (tanker), a planked deck with stake pockets (flatbed).
/// </summary>
internal static class Trailers
{
    public const float Length = 13.5f;

    private const float HalfLength = Length / 2f;
    private const float HalfWidth = 1.3f;

    /// <summary>
    /// The detail must match the index of the level being built, since the body methods choose
    /// their counts by it. Kinds without a case of their own get the flatbed.
    /// </summary>
    public static LevelBuild Build(TrailerKind kind, int detail)
    {
        var level = new LevelBuild();
        // The points sit at z 6.75 and -6.75, the ends of the deck. GlbWriter turns those of the
        // finest level into nodes; the reefer's cooling unit and the corner posts reach past them.
        level.Points["front"] = new Vector3(0, 0, HalfLength);
        level.Points["rear"] = new Vector3(0, 0, -HalfLength);
        Chassis(level, detail);
        switch (kind)
        {
            case TrailerKind.Box: Walls(level, detail, ribs: detail == 0 ? 22 : 8, reefer: false); break;
            case TrailerKind.Reefer: Walls(level, detail, ribs: detail == 0 ? 6 : 2, reefer: true); break;
            case TrailerKind.Sider: Curtains(level, detail); break;
            case TrailerKind.Grain: Grain(level, detail); break;
            case TrailerKind.Tanker: Tank(level, detail); break;
            default: Flatbed(level, detail); break;
        }
        return level;
    }

    private static void Chassis(LevelBuild level, int detail)
    {
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            level["frame"].Box(new(s * 0.5f - 0.08f, -0.45f, -HalfLength + 0.1f), new(s * 0.5f + 0.08f, -0.02f, HalfLength - 0.3f));
            // The 0.05 shift towards the middle works on both sides because it is multiplied by s:
            // the right rail spans x 1.19 to 1.31, the left one -1.31 to -1.19.
            level["frame"].Box(new(s * HalfWidth - 0.06f - s * 0.05f, -0.22f, -HalfLength), new(s * HalfWidth + 0.06f - s * 0.05f, 0f, HalfLength));
        }
        if (detail == 0)
            for (int i = 0; i < 12; i++)
            {
                // Twelve members leave eleven gaps, hence the division by 11: z runs from -6.15 to
                // 6.15 in steps of about 1.12. Their ends at x 1.2 reach 0.01 into the side rails,
                // so no gap shows.
                float z = -HalfLength + 0.6f + i * (Length - 1.2f) / 11f;
                level["frame"].Box(new(-HalfWidth + 0.1f, -0.2f, z - 0.04f), new(HalfWidth - 0.1f, -0.06f, z + 0.04f));
            }
        // The rear under-run bar on its two posts, at bumper height.
        level["frame"].Box(new(-1.2f, -0.95f, -HalfLength + 0.12f), new(1.2f, -0.8f, -HalfLength + 0.25f));
        // The posts overlap the bar by 0.05 in height, which joins them. The coarsest level keeps
        // the bar and drops the posts.
        if (detail < 2)
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                level["frame"].Box(new(s * 0.6f - 0.05f, -0.85f, -HalfLength + 0.2f), new(s * 0.6f + 0.05f, -0.2f, -HalfLength + 0.3f));
    }

    private static void Walls(LevelBuild level, int detail, int ribs, bool reefer)
    {
        const float height = 2.7f;
        var half = new Vector3(HalfWidth, height / 2f, HalfLength);
        // The panel stops 0.02 short of the rails' outer faces on each side, so the two never
        // share a plane along the length and the rails stand out.
        level["body"].Box(new(-HalfWidth + 0.02f, 0f, -HalfLength), new(HalfWidth - 0.02f, height, HalfLength));
        level["metal"].Box(new(-HalfWidth, height - 0.1f, -HalfLength), new(HalfWidth, height, HalfLength));
        level["metal"].Box(new(-HalfWidth, 0f, -HalfLength), new(HalfWidth, 0.14f, HalfLength));
        // Starting at 1 leaves the ends to the corner posts, so 22 ribs means 21 on each side,
        // about 0.61 apart. The detail test drops them on the coarsest level whatever count was
        // passed.
        for (int i = 1; i < ribs && detail < 2; i++)
        {
            float z = -HalfLength + Length * i / ribs;
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                level["body"].Box(new(s * HalfWidth - 0.025f, 0.14f, z - 0.035f), new(s * HalfWidth + 0.025f, height - 0.1f, z + 0.035f));
        }
        // Corner posts, and the doors on the back.
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            foreach (float e in (ReadOnlySpan<float>)[-1f, 1f])
                level["metal"].Box(new(s * HalfWidth - 0.05f, 0f, e * HalfLength - 0.05f), new(s * HalfWidth + 0.05f, height, e * HalfLength + 0.05f));
        // RearDoors draws around y 0, from -half.Y to half.Y, while this body stands on y 0.
        // Lifting by 1.35 brings the doors to the 0 to 2.7 of the walls; without the return to
        // identity, the cooling unit would be lifted too.
        level.Place(Matrix4x4.CreateTranslation(0, height / 2f, 0));
        Parts.RearDoors(level, half, detail);
        level.Place(Matrix4x4.Identity);
        if (!reefer) return;
        // The cooling unit on the front wall.
        level["trim"].Box(new(-0.9f, 0.75f, HalfLength), new(0.9f, 1.95f, HalfLength + 0.42f));
        // The grille starts where the unit's front face ends, 0.42 ahead of the wall, and stands
        // 0.02 proud of it.
        if (detail < 2) level["grille"].Box(new(-0.7f, 0.95f, HalfLength + 0.42f), new(0.7f, 1.75f, HalfLength + 0.44f));
    }

    private static void Curtains(LevelBuild level, int detail)
    {
        const float height = 2.7f;
        level["body"].Box(new(-HalfWidth, height - 0.12f, -HalfLength), new(HalfWidth, height, HalfLength));
        level["body"].Box(new(-HalfWidth + 0.02f, 0f, HalfLength - 0.08f), new(HalfWidth - 0.02f, height, HalfLength));
        level["metal"].Box(new(-HalfWidth, 0f, -HalfLength), new(HalfWidth, 0.14f, HalfLength));
        // A flat core at x 1.24, just inside the folds at 1.26 to 1.295. On the coarsest level,
        // which has no folds, it is the whole curtain.
        level["curtain"].Box(new(-HalfWidth + 0.06f, 0.14f, -HalfLength + 0.05f), new(HalfWidth - 0.06f, height - 0.12f, HalfLength - 0.08f));
        int folds = detail switch { 0 => 40, 1 => 12, _ => 0 };
        // Folds: strips leaning in and out, so the light picks out a hanging curtain.
        for (int i = 0; i < folds; i++)
        {
            // Each fold is two strips meeting at zm, where the curtain bulges out by 0.035. With
            // 40 folds one is about 0.34 long, with 12 about 1.13.
            float z0 = -HalfLength + Length * i / folds, z1 = -HalfLength + Length * (i + 1) / folds;
            float zm = (z0 + z1) / 2f;
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                float x = s * (HalfWidth - 0.04f), bulge = s * 0.035f;
                // The last argument points outwards and towards the end this strip faces, -z here
                // and +z for the next. The same corner order turns the opposite way when s changes
                // sign, so this vector is what tells the two sides apart.
                level["curtain"].Face([new(x, 0.14f, z0), new(x + bulge, 0.14f, zm), new(x + bulge, height - 0.12f, zm), new(x, height - 0.12f, z0)], Vector3.Normalize(new Vector3(s, 0, -0.5f)));
                level["curtain"].Face([new(x + bulge, 0.14f, zm), new(x, 0.14f, z1), new(x, height - 0.12f, z1), new(x + bulge, height - 0.12f, zm)], Vector3.Normalize(new Vector3(s, 0, 0.5f)));
            }
        }
        if (detail == 0)
            for (int i = 0; i < 14; i++)
            {
                float z = -HalfLength + 0.6f + i * (Length - 1.2f) / 13f;
                foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                    level["trim"].Box(new(s * HalfWidth - 0.012f, 0.1f, z - 0.03f), new(s * HalfWidth + 0.012f, 0.5f, z + 0.03f));
            }
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            level["metal"].Box(new(s * HalfWidth - 0.05f, 0f, -HalfLength - 0.02f), new(s * HalfWidth + 0.05f, height, -HalfLength + 0.1f));
        // The back wall below is written around y 0 as well, so it has to stay between the two
        // Place calls along with the doors.
        level.Place(Matrix4x4.CreateTranslation(0, height / 2f, 0));
        level["body"].Box(new(-HalfWidth + 0.05f, -height / 2f, -HalfLength), new(HalfWidth - 0.05f, height / 2f, -HalfLength + 0.05f));
        Parts.RearDoors(level, new Vector3(HalfWidth, height / 2f, HalfLength), detail);
        level.Place(Matrix4x4.Identity);
    }

    private static void Grain(LevelBuild level, int detail)
    {
        const float wall = 1.6f;
        level["body"].Box(new(-1.25f, 0f, -HalfLength), new(1.25f, 0.2f, HalfLength));
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            level["body"].Box(new(s * 1.22f - 0.03f, 0.2f, -HalfLength), new(s * 1.22f + 0.03f, wall, HalfLength));
            // The end walls are centred 0.03 inside the ends, which puts their outer faces flush
            // with the floor at z 6.75 and -6.75.
            level["body"].Box(new(-1.25f, 0.2f, s * (HalfLength - 0.03f) - 0.03f), new(1.25f, wall, s * (HalfLength - 0.03f) + 0.03f));
            level["metal"].Box(new(s * 1.22f - 0.05f, wall - 0.06f, -HalfLength), new(s * 1.22f + 0.05f, wall + 0.02f, HalfLength));
        }
        if (detail == 2) return;
        int posts = detail == 0 ? 10 : 5;
        // Both ends get a post, so 10 gives eleven on each side, 1.34 apart. The 0.05 inset is
        // half a post's depth and keeps the outer ones flush with the body's ends.
        for (int i = 0; i <= posts; i++)
        {
            float z = -HalfLength + 0.05f + (Length - 0.1f) * i / posts;
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                level["frame"].Box(new(s * 1.25f - 0.04f, 0.2f, z - 0.05f), new(s * 1.25f + 0.04f, wall + 0.02f, z + 0.05f));
        }
        if (detail == 0)
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                level["frame"].Box(new(s * 1.25f - 0.035f, 0.85f, -HalfLength), new(s * 1.25f + 0.035f, 0.9f, HalfLength));
    }

    private static void Tank(LevelBuild level, int detail)
    {
        int seg = detail switch { 0 => 24, 1 => 14, _ => 8 };
        const float centreY = 1.05f, radius = 1.05f;
        // The barrel with domed ends, a little wider than tall.
        level["metal"].Transform = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateScale(1.1f, 1f, 1f) * Matrix4x4.CreateTranslation(0, centreY, 0);
        float h = HalfLength - 0.3f;
        // The coarse profile keeps the full length and radius and only simplifies the domes, so
        // the tank's overall size stays the same between levels.
        Vector2[] profile = detail == 2
            ? [new(0f, -h), new(radius, -h + 0.2f), new(radius, h - 0.2f), new(0f, h)]
            : [new(0f, -h), new(radius * 0.6f, -h + 0.08f), new(radius * 0.92f, -h + 0.25f), new(radius, -h + 0.45f), new(radius, h - 0.45f),
               new(radius * 0.92f, h - 0.25f), new(radius * 0.6f, h - 0.08f), new(0f, h)];
        level["metal"].Revolve(Vector3.Zero, profile, seg);
        // The ladder goes into this same channel in plain coordinates and would be turned and
        // widened without this reset.
        level["metal"].Transform = Matrix4x4.Identity;
        if (detail == 2) return;
        int bands = detail == 0 ? 6 : 2;
        // The ends get no band: 6 gives five bands, 2.15 apart, and 2 gives a single one in the
        // middle. Their radius is 0.01 above the barrel's, which keeps them visible.
        for (int i = 1; i < bands; i++)
        {
            float z = -h + 2f * h * i / bands;
            level["trim"].Transform = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateScale(1.1f, 1f, 1f) * Matrix4x4.CreateTranslation(0, centreY, 0);
            level["trim"].Revolve(Vector3.Zero, [new(radius + 0.01f, z - 0.04f), new(radius + 0.01f, z + 0.04f)], seg);
            level["trim"].Transform = Matrix4x4.Identity;
        }
        foreach (float z in (ReadOnlySpan<float>)[-h + 1.5f, 0f, h - 1.5f])
            level["frame"].Prism([new(z - 0.15f, 0f), new(z + 0.15f, 0f), new(z + 0.15f, 0.3f), new(z - 0.15f, 0.3f)], -1.0f, 1.0f);
        // The ladder up the back to the walkway.
        foreach (float x in (ReadOnlySpan<float>)[-0.2f, 0.2f])
            level["metal"].Box(new(x - 0.02f, 0.2f, -h - 0.05f), new(x + 0.02f, 2.2f, -h - 0.01f));
        for (int r = 0; r < 6 && detail == 0; r++)
            level["metal"].Box(new(-0.2f, 0.4f + r * 0.3f, -h - 0.05f), new(0.2f, 0.43f + r * 0.3f, -h - 0.02f));
    }

    private static void Flatbed(LevelBuild level, int detail)
    {
        level["deck"].Box(new(-1.25f, 0f, -HalfLength), new(1.25f, 0.2f, HalfLength));
        if (detail < 2)
        {
            // Ten planks make nine seams, 0.25 apart; zero skips the loop. The seams rise 0.003
            // above the deck so that they don't share its surface.
            int planks = detail == 0 ? 10 : 0;
            for (int i = 1; i < planks; i++)
            {
                float x = -1.25f + 2.5f * i / planks;
                level["trim"].Box(new(x - 0.006f, 0.2f, -HalfLength + 0.05f), new(x + 0.006f, 0.203f, HalfLength - 0.05f));
            }
            int pockets = detail == 0 ? 12 : 6;
            for (int i = 0; i < pockets; i++)
            {
                // The first and last pockets sit 0.5 from the ends, so the gaps number one less
                // than the pockets: 12.5 / 5 = 2.5 apart for six. The count must be at least 2, or
                // the division gives NaN.
                float z = -HalfLength + 0.5f + (Length - 1f) * i / (pockets - 1);
                foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                    level["frame"].Box(new(s * 1.27f - 0.03f, -0.05f, z - 0.06f), new(s * 1.27f + 0.03f, 0.22f, z + 0.06f));
            }
        }
        level["frame"].Box(new(-1.25f, 0.2f, HalfLength - 0.08f), new(1.25f, 1.1f, HalfLength));
    }
}
