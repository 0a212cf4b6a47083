using System.Numerics;

namespace ModelGen;

/// <summary>The look of one catalogue truck's cab.</summary>
internal sealed record CabDesign(bool Bonnet, float Width, float RoofY, float BackZ, bool Fairing, bool Visor, int Stacks);

/// <summary>
/// Truck cabs, one per catalogue model, with everything fixed to the cab and the front axle: the shell with its
/// real silhouette (cab-over or bonnet, sloped windscreen, side windows, visor, roof fairing), grille, bumper and
/// lamp housings, steps, front fenders, fuel and air tanks and the exhaust stacks. The origin is
/// the front axle on the ground, +z forward; the game puts it at its front axle. Points: "cab-camera" (the
/// driver's eye), "roof-markers" (centre of the roof marker lamps) and "drl" (height and depth of the running lights).
/// </summary>
internal static class Trucks
{
    /// <summary>Where the bumper's face is, ahead of the front axle: the headlamps sit on it.</summary>
    public const float BumperFront = 1.26f;

    private const float LampY = 0.92f;
    private const float WheelY = Wheels.Radius;

    /// <summary>The cab of each catalogue model (by its catalogue key); a key not listed gets a plain cab-over.</summary>
    public static readonly IReadOnlyDictionary<string, CabDesign> Designs = new Dictionary<string, CabDesign>
    {
        ["113HFRONTAL"] = new(Bonnet: false, Width: 2.44f, RoofY: 2.9f, BackZ: -1.0f, Fairing: false, Visor: true, Stacks: 1),
        ["R4406x4"] = new(Bonnet: false, Width: 2.48f, RoofY: 3.3f, BackZ: -1.25f, Fairing: false, Visor: false, Stacks: 1),
        ["PIONEIRO4606x2"] = new(Bonnet: false, Width: 2.48f, RoofY: 2.95f, BackZ: -1.25f, Fairing: true, Visor: true, Stacks: 1),
        ["TITA5406x4"] = new(Bonnet: true, Width: 2.4f, RoofY: 3.0f, BackZ: -2.3f, Fairing: true, Visor: true, Stacks: 2),
        ["URBANO816BAU"] = new(Bonnet: false, Width: 2.4f, RoofY: 2.7f, BackZ: -0.9f, Fairing: false, Visor: false, Stacks: 0),
        ["TOCO1519GRANEL"] = new(Bonnet: true, Width: 2.36f, RoofY: 2.78f, BackZ: -1.25f, Fairing: false, Visor: true, Stacks: 0),
        ["ESTRADEIRO2426BAU"] = new(Bonnet: false, Width: 2.44f, RoofY: 2.85f, BackZ: -0.95f, Fairing: false, Visor: true, Stacks: 0),
    };

    public static readonly CabDesign Default = Designs["113HFRONTAL"];

    public static LevelBuild Build(CabDesign d, int detail)
    {
        var level = new LevelBuild();
        if (d.Bonnet) BonnetCab(level, d, detail);
        else CabOver(level, d, detail);
        Front(level, d, detail);
        Tanks(level, d, detail);
        return level;
    }

    /// <summary>A flat-fronted cab over the engine: its front face just behind the bumper.</summary>
    private static void CabOver(LevelBuild level, CabDesign d, int detail)
    {
        const float front = 1.0f, floor = 1.12f, screenLow = 1.88f, screenHigh = 2.66f;
        float lean = 0.16f, hw = d.Width / 2f;
        level["paint"].BevelPrism([new(d.BackZ, floor), new(front, floor), new(front + 0.02f, screenLow - 0.05f), new(front - lean, screenHigh + 0.06f),
            new(front - lean - 0.12f, d.RoofY), new(d.BackZ, d.RoofY)], -hw, hw, Bevel(detail, 0.09f));
        Windscreen(level, new(front + 0.02f, screenLow - 0.05f), new(front - lean, screenHigh + 0.06f), hw - 0.1f);
        SideWindows(level, hw, front - 0.12f, lean, screenLow, screenHigh, doorBack: 0.05f);
        Roof(level, d, front - lean - 0.12f, detail);
        // The grille on the cab's face, under the windscreen.
        level["grille"].Box(new(-hw + 0.3f, 1.2f, front), new(hw - 0.3f, 1.75f, front + 0.035f));
        if (detail == 0)
            for (int i = 0; i < 4; i++)
                level["trim"].Box(new(-hw + 0.32f, 1.27f + i * 0.13f, front + 0.035f), new(hw - 0.32f, 1.3f + i * 0.13f, front + 0.05f));
        Steps(level, hw, 0.2f, 0.75f, detail);
        Fender(level, hw, 0f, detail, level["trim"]);
        level.Points["cab-camera"] = new(-0.55f, 2.45f, 0.4f);
        level.Points["roof-markers"] = d.Visor ? new(0f, 2.83f, front - 0.05f) : new(0f, d.RoofY + 0.03f, front - lean - 0.2f);
        level.Points["drl"] = new(0f, 1.24f, front + 0.01f);
        Stacks(level, d, detail);
    }

    /// <summary>A cab behind a bonnet over the engine, with fenders beside the bonnet over the front wheels.</summary>
    private static void BonnetCab(LevelBuild level, CabDesign d, int detail)
    {
        const float nose = 1.2f, cabFront = -0.25f, floor = 1.1f, screenLow = 1.92f, screenHigh = 2.62f;
        float lean = 0.3f, hw = d.Width / 2f, hood = 0.78f;
        level["paint"].BevelPrism([new(cabFront, 0.95f), new(nose - 0.03f, 0.95f), new(nose, 1.6f), new(nose - 0.2f, 1.72f), new(cabFront, 1.86f)], -hood, hood, Bevel(detail, 0.1f));
        level["paint"].BevelPrism([new(d.BackZ, floor), new(cabFront, floor), new(cabFront, screenLow - 0.06f), new(cabFront - lean, screenHigh + 0.06f),
            new(cabFront - lean - 0.12f, d.RoofY), new(d.BackZ, d.RoofY)], -hw, hw, Bevel(detail, 0.09f));
        Windscreen(level, new(cabFront, screenLow - 0.06f), new(cabFront - lean, screenHigh + 0.06f), hw - 0.12f);
        SideWindows(level, hw, cabFront - 0.12f, lean, screenLow, screenHigh, doorBack: cabFront - 0.95f);
        Roof(level, d, cabFront - lean - 0.12f, detail);
        // Grille with a bright surround on the bonnet's nose.
        level["grille"].Box(new(-0.6f, 1.0f, nose - 0.02f), new(0.6f, 1.58f, nose + 0.02f));
        level["metal"].Box(new(-0.66f, 0.97f, nose - 0.03f), new(-0.6f, 1.61f, nose + 0.03f));
        level["metal"].Box(new(0.6f, 0.97f, nose - 0.03f), new(0.66f, 1.61f, nose + 0.03f));
        level["metal"].Box(new(-0.6f, 1.58f, nose - 0.03f), new(0.6f, 1.62f, nose + 0.03f));
        if (detail == 0)
            for (int i = 0; i < 5; i++)
                level["trim"].Box(new(-0.58f + i * 0.26f, 1.02f, nose + 0.02f), new(-0.54f + i * 0.26f, 1.56f, nose + 0.035f));
        // Fenders beside the bonnet: a flat top over the wheel, rounded down in front.
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float inner = s * hood, outer = s * (hw + 0.02f);
            level["paint"].Prism([new(-0.75f, 1.12f), new(0.95f, 1.12f), new(1.2f, 1.02f), new(1.2f, 0.98f), new(-0.75f, 1.08f)], MathF.Min(inner, outer), MathF.Max(inner, outer));
        }
        Fender(level, hw, 0f, detail, level["paint"]);
        Steps(level, hw, cabFront - 0.95f, cabFront - 0.35f, detail);
        level.Points["cab-camera"] = new(-0.55f, 2.38f, cabFront - 0.75f);
        level.Points["roof-markers"] = d.Visor ? new(0f, screenHigh + 0.2f, cabFront - lean + 0.12f) : new(0f, d.RoofY + 0.03f, cabFront - lean - 0.2f);
        level.Points["drl"] = new(0f, 1.24f, nose + 0.01f);
        Stacks(level, d, detail);
    }

    /// <summary>The bevel of the big panels: rounded at the finer levels, square on the coarsest.</summary>
    private static float Bevel(int detail, float size) => detail < 2 ? size : 0f;

    private static void Windscreen(LevelBuild level, Vector2 low, Vector2 high, float halfWidth)
    {
        // A pane just proud of the sloped face, inset from its edges.
        var up = Vector2.Normalize(high - low);
        var outward = new Vector2(up.Y, -up.X);
        var a = low + up * 0.06f + outward * 0.012f;
        var b = high - up * 0.08f + outward * 0.012f;
        var n = Vector3.Normalize(new Vector3(0, outward.Y, outward.X));
        level["glass"].Face([new(-halfWidth, a.Y, a.X), new(halfWidth, a.Y, a.X), new(halfWidth, b.Y, b.X), new(-halfWidth, b.Y, b.X)], n);
    }

    private static void SideWindows(LevelBuild level, float hw, float front, float lean, float low, float high, float doorBack)
    {
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x = s * (hw + 0.006f);
            float slope = lean * (high - low) / (high - low + 0.1f);
            level["glass"].Face([new(x, low, doorBack), new(x, low, front), new(x, high - 0.04f, front - slope), new(x, high - 0.04f, doorBack)], s * Vector3.UnitX);
            // The door's rear edge and its handle.
            level["trim"].Box(new(x - 0.006f, 1.2f, doorBack - 0.04f), new(x + 0.006f, high, doorBack - 0.02f));
            level["trim"].Box(new(x - 0.012f, 1.7f, doorBack + 0.05f), new(x + 0.012f, 1.74f, doorBack + 0.22f));
        }
    }

    private static void Roof(LevelBuild level, CabDesign d, float roofFront, int detail)
    {
        float hw = d.Width / 2f;
        if (d.Visor)
        {
            var visor = level["paint"];
            visor.Prism([new(roofFront - 0.05f, d.RoofY - 0.12f), new(roofFront + 0.3f, d.RoofY - 0.16f), new(roofFront + 0.3f, d.RoofY - 0.11f), new(roofFront - 0.05f, d.RoofY - 0.04f)], -hw + 0.04f, hw - 0.04f);
        }
        if (d.Fairing)
        {
            float top = d.RoofY + 0.75f;
            level["paint"].BevelPrism([new(roofFront - 0.05f, d.RoofY), new(d.BackZ + 0.05f, d.RoofY), new(d.BackZ + 0.05f, top), new(d.BackZ + 0.7f, top)], -hw + 0.12f, hw - 0.12f, Bevel(detail, 0.06f));
        }
        else if (detail < 2)
        {
            // Roof hatch and the rim round the roof.
            level["trim"].Box(new(-0.35f, d.RoofY, d.BackZ + 0.5f), new(0.35f, d.RoofY + 0.06f, d.BackZ + 1.0f));
        }
    }

    /// <summary>Bumper, lamp housings and the tow hook, the same on every cab.</summary>
    private static void Front(LevelBuild level, CabDesign d, int detail)
    {
        float hw = d.Width / 2f;
        level["trim"].BevelPrism([new(0.95f, 0.5f), new(BumperFront, 0.52f), new(BumperFront, 1.08f), new(0.95f, 1.1f)], -hw + 0.02f, hw - 0.02f, Bevel(detail, 0.05f));
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Housings round the headlamp lenses and the blinkers beside them.
            level["lamp"].Box(new(s * 0.7f - 0.5f, LampY - 0.15f, BumperFront - 0.02f), new(s * 0.7f + 0.5f, LampY + 0.15f, BumperFront + 0.004f));
            level["lamp"].Box(new(s * 1.02f - 0.1f, LampY - 0.11f, BumperFront - 0.02f), new(s * 1.02f + 0.1f, LampY + 0.11f, BumperFront + 0.004f));
        }
        if (detail == 0)
        {
            level["chassis"].Box(new(-0.12f, 0.52f, BumperFront), new(0.12f, 0.6f, BumperFront + 0.08f));
            level["trim"].Box(new(-hw + 0.1f, 0.44f, 1.0f), new(hw - 0.1f, 0.52f, BumperFront - 0.04f));
        }
    }

    private static void Steps(LevelBuild level, float hw, float back, float front, int detail)
    {
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x0 = s * (hw - 0.3f), x1 = s * (hw - 0.02f);
            level["chassis"].Box(new(MathF.Min(x0, x1), 0.76f, back), new(MathF.Max(x0, x1), 0.8f, front));
            if (detail == 2) continue;
            level["chassis"].Box(new(MathF.Min(x0, x1), 0.42f, back), new(MathF.Max(x0, x1), 0.46f, front));
            level["chassis"].Box(new(s * (hw - 0.05f) - 0.02f, 0.42f, back), new(s * (hw - 0.05f) + 0.02f, 1.12f, back + 0.04f));
        }
    }

    /// <summary>The arch over a front wheel, from behind the axle over the top to the front.</summary>
    private static void Fender(LevelBuild level, float hw, float axleZ, int detail, Part part)
    {
        int seg = detail switch { 0 => 10, 1 => 6, _ => 3 };
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x0 = s < 0 ? -hw - 0.02f : hw - 0.42f;
            part.Revolve(new Vector3(0, WheelY, axleZ), [new(0.58f, x0), new(0.64f, x0), new(0.64f, x0 + 0.44f), new(0.58f, x0 + 0.44f)], seg, -1.25f, 1.5f);
        }
    }

    private static void Tanks(LevelBuild level, CabDesign d, int detail)
    {
        int seg = detail switch { 0 => 14, 1 => 8, _ => 6 };
        // Fuel tank on the left, air tanks and the battery box on the right, hung on the frame behind the steps.
        level["metal"].Cylinder(new Vector3(-0.88f, 0.64f, -1.95f), Vector3.UnitZ, 0.3f, 1.15f, seg);
        if (detail < 2)
        {
            level["trim"].Box(new(-1.2f, 0.32f, -1.66f), new(-0.55f, 0.97f, -1.62f));
            level["trim"].Box(new(-1.2f, 0.32f, -2.28f), new(-0.55f, 0.97f, -2.24f));
            level["metal"].Cylinder(new Vector3(-0.88f, 0.96f, -1.75f), Vector3.UnitY, 0.06f, 0.05f, 6);
        }
        level["trim"].Box(new(0.5f, 0.42f, -1.45f), new(1.15f, 0.95f, -0.95f));
        level["chassis"].Cylinder(new Vector3(0.8f, 0.6f, -2.1f), Vector3.UnitZ, 0.13f, 0.8f, seg / 2 + 2);
        if (detail == 0) level["chassis"].Cylinder(new Vector3(0.8f, 0.88f, -2.1f), Vector3.UnitZ, 0.11f, 0.7f, seg / 2 + 2);
    }

    private static void Stacks(LevelBuild level, CabDesign d, int detail)
    {
        if (d.Stacks == 0) return;
        int seg = detail switch { 0 => 10, 1 => 6, _ => 4 };
        float top = d.RoofY + (d.Fairing ? 0.85f : 0.35f);
        for (int i = 0; i < d.Stacks; i++)
        {
            float s = d.Stacks == 1 ? 1f : (i == 0 ? -1f : 1f);
            var at = new Vector3(s * (d.Width / 2f - 0.2f), 0, d.BackZ - 0.14f);
            level["metal"].Cylinder(at + new Vector3(0, (1.0f + top) / 2f, 0), Vector3.UnitY, 0.075f, top - 1.0f, seg);
            if (detail < 2) level["trim"].Cylinder(at + new Vector3(0, top - 0.75f, 0.02f), Vector3.UnitY, 0.1f, 0.6f, seg);
        }
    }
}
