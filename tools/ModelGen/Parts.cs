using System.Numerics;

namespace ModelGen;

/// <summary>
/// The running gear and fittings the game places along a chassis by its own layout (axle positions, lengths):
/// each part is built round its own origin, and the long ones at a length of 1 m, stretched by the game.
/// </summary>
internal static class Parts
{
    /// <summary>Truck frame rails from z 0 back to z -1 (stretched to the truck's length), with cross members.</summary>
    public static LevelBuild Frame(int detail)
    {
        var level = new LevelBuild();
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            level["chassis"].Box(new(s * 0.43f - 0.05f, 0.72f, -1f), new(s * 0.43f + 0.05f, 1.0f, 0f));
        if (detail == 0)
            for (int i = 0; i <= 4; i++)
                level["chassis"].Box(new(-0.38f, 0.78f, -i * 0.245f - 0.02f), new(0.38f, 0.94f, -i * 0.245f));
        Ends(level);
        return level;
    }

    /// <summary>A fifth wheel: its plate (top at the origin's height plus 0.05 m) with the coupling slot, on its mounting.</summary>
    public static LevelBuild FifthWheel(int detail)
    {
        var level = new LevelBuild();
        int seg = detail switch { 0 => 16, 1 => 10, _ => 6 };
        // Turned so the revolve's axis stands up: the profile's second value is the height.
        level["chassis"].Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        level["chassis"].Revolve(Vector3.Zero, [new(0f, -0.04f), new(0.6f, -0.04f), new(0.6f, 0.03f), new(0.57f, 0.05f), new(0f, 0.05f)], seg);
        level["chassis"].Transform = Matrix4x4.Identity;
        if (detail == 0)
        {
            level["trim"].Box(new(-0.12f, 0.045f, -0.62f), new(0.12f, 0.055f, -0.05f));
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                level["chassis"].Box(new(s * 0.45f - 0.06f, -0.3f, -0.4f), new(s * 0.45f + 0.06f, -0.03f, 0.4f));
        }
        return level;
    }

    /// <summary>A quarter fender over one rear wheel pair, centred on the axle at the wheel's height.</summary>
    public static LevelBuild RearFender(int detail)
    {
        var level = new LevelBuild();
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x0 = s < 0 ? -1.36f : 0.74f;
            level["trim"].Box(new(x0, 0.66f, -0.62f), new(x0 + 0.62f, 0.7f, 0.62f));
            if (detail == 0)
            {
                level["trim"].Prism([new(0.62f, 0.7f), new(0.75f, 0.5f), new(0.78f, 0.52f), new(0.65f, 0.72f)], x0, x0 + 0.62f);
                level["trim"].Prism([new(-0.62f, 0.7f), new(-0.75f, 0.5f), new(-0.78f, 0.52f), new(-0.65f, 0.72f)], x0, x0 + 0.62f);
            }
        }
        return level;
    }

    /// <summary>Mud flaps behind a pair of wheels, hanging from the origin (at the wheel's centre, behind it).</summary>
    public static LevelBuild MudFlaps(int detail)
    {
        var level = new LevelBuild();
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x0 = s < 0 ? -1.34f : 0.76f;
            level["trim"].Box(new(x0, -0.32f, -0.02f), new(x0 + 0.58f, 0.6f, 0.0f));
            if (detail == 0) level["metal"].Box(new(x0 + 0.05f, -0.3f, -0.03f), new(x0 + 0.53f, -0.24f, -0.02f));
        }
        return level;
    }

    /// <summary>Side under-run guards from z 0 back to z -1 (stretched between the legs and the bogie), under a deck at y 0.</summary>
    public static LevelBuild SideGuards(int detail)
    {
        var level = new LevelBuild();
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x = s * 1.18f;
            level["frame"].Box(new(x - 0.03f, -0.62f, -1f), new(x + 0.03f, -0.5f, 0f));
            if (detail == 0) level["frame"].Box(new(x - 0.03f, -0.97f, -1f), new(x + 0.03f, -0.85f, 0f));
        }
        Ends(level);
        return level;
    }

    /// <summary>The landing legs, feet on the ground at the origin, with their brace and crank.</summary>
    public static LevelBuild LandingLegs(int detail)
    {
        var level = new LevelBuild();
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            level["frame"].Box(new(s * 0.9f - 0.08f, 0.6f, -0.08f), new(s * 0.9f + 0.08f, 1.45f, 0.08f));
            level["metal"].Box(new(s * 0.9f - 0.06f, 0.08f, -0.06f), new(s * 0.9f + 0.06f, 0.65f, 0.06f));
            if (detail == 0) level["frame"].Box(new(s * 0.9f - 0.14f, 0.02f, -0.14f), new(s * 0.9f + 0.14f, 0.08f, 0.14f));
        }
        if (detail == 0)
        {
            level["frame"].Box(new(-0.9f, 0.9f, -0.03f), new(0.9f, 0.98f, 0.03f));
            level["metal"].Cylinder(new Vector3(1.1f, 1.1f, 0f), Vector3.UnitX, 0.02f, 0.3f, 6);
            level["metal"].Box(new(1.24f, 0.92f, -0.02f), new(1.27f, 1.12f, 0.02f));
        }
        return level;
    }

    /// <summary>A rigid truck's box body, 2.5 x 2.4 x 4.4 m, centred on the origin: ribbed walls, rear doors, subframe.</summary>
    public static LevelBuild CargoBox(int detail)
    {
        var level = new LevelBuild();
        var half = new Vector3(1.25f, 1.2f, 2.2f);
        level["body"].Box(-half + new Vector3(0.02f, 0.05f, 0), half - new Vector3(0.02f, 0.05f, 0));
        level["metal"].Box(new(-half.X, half.Y - 0.08f, -half.Z), new(half.X, half.Y, half.Z));
        level["metal"].Box(new(-half.X, -half.Y, -half.Z), new(half.X, -half.Y + 0.1f, half.Z));
        if (detail < 2)
        {
            int ribs = detail == 0 ? 8 : 4;
            for (int i = 1; i < ribs; i++)
            {
                float z = -half.Z + 2f * half.Z * i / ribs;
                foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                    level["body"].Box(new(s * half.X - 0.02f, -half.Y + 0.1f, z - 0.04f), new(s * half.X + 0.02f, half.Y - 0.08f, z + 0.04f));
            }
            RearDoors(level, half, detail);
        }
        level["chassis"].Box(new(-0.5f, -half.Y - 0.15f, -half.Z), new(0.5f, -half.Y, half.Z));
        return level;
    }

    /// <summary>A rigid truck's open grain body, 2.5 x 2.4 x 4.4 m outside, centred on the origin: boarded sides on posts.</summary>
    public static LevelBuild CargoGrain(int detail)
    {
        var level = new LevelBuild();
        var half = new Vector3(1.25f, 1.2f, 2.2f);
        level["body"].Box(new(-half.X, -half.Y, -half.Z), new(half.X, -half.Y + 0.12f, half.Z));
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            level["body"].Box(new(s * half.X - 0.03f, -half.Y + 0.12f, -half.Z), new(s * half.X + 0.03f, half.Y, half.Z));
            level["body"].Box(new(-half.X, -half.Y + 0.12f, s * half.Z - 0.03f), new(half.X, half.Y, s * half.Z + 0.03f));
        }
        if (detail < 2)
        {
            int posts = detail == 0 ? 5 : 3;
            for (int i = 0; i <= posts; i++)
            {
                float z = -half.Z + 2f * half.Z * i / posts;
                foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                    level["frame"].Box(new(s * half.X - 0.05f, -half.Y, z - 0.05f), new(s * half.X + 0.05f, half.Y + 0.05f, z + 0.05f));
            }
            if (detail == 0)
                for (int b = 1; b < 4; b++)
                    foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                        level["frame"].Box(new(s * half.X - 0.04f, -half.Y + b * 0.6f - 0.02f, -half.Z), new(s * half.X + 0.04f, -half.Y + b * 0.6f + 0.02f, half.Z));
        }
        level["chassis"].Box(new(-0.5f, -half.Y - 0.15f, -half.Z), new(0.5f, -half.Y, half.Z));
        return level;
    }

    /// <summary>The "front" and "rear" points of a part built 1 m long, by which the game stretches it.</summary>
    private static void Ends(LevelBuild level)
    {
        level.Points["front"] = Vector3.Zero;
        level.Points["rear"] = -Vector3.UnitZ;
    }

    /// <summary>Two rear doors on a box's back face: the split, four locking bars and the hinges.</summary>
    public static void RearDoors(LevelBuild level, Vector3 half, int detail)
    {
        float z = -half.Z;
        level["trim"].Box(new(-0.015f, -half.Y + 0.1f, z - 0.01f), new(0.015f, half.Y - 0.08f, z));
        if (detail > 0) return;
        foreach (float x in (ReadOnlySpan<float>)[-0.85f, -0.35f, 0.35f, 0.85f])
            level["metal"].Cylinder(new Vector3(x, 0f, z - 0.03f), Vector3.UnitY, 0.02f, 2f * half.Y - 0.3f, 5);
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            for (int h = 0; h < 3; h++)
                level["metal"].Box(new(s * half.X - 0.14f * s - 0.06f, -half.Y + 0.4f + h * (half.Y - 0.3f), z - 0.025f), new(s * half.X - 0.14f * s + 0.06f, -half.Y + 0.5f + h * (half.Y - 0.3f), z));
    }
}
