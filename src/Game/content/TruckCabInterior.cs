using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Vehicles.Cab;
using Game.Vehicles.Mirrors;

namespace Game.Content;

/// <summary>
/// The inside of a truck's cab, built round the driver's eye: the dashboard with its three needle gauges (speed, engine
/// speed, fuel) and panels that glow while the engine runs, the steering wheel on its column, the seats, pedals, the
/// parking-brake lever, the windscreen pillars and glass, the inner walls, and the two door mirrors outside the side
/// windows with their cameras; and the cab's reflection probe, which the paint reflects. The cab shell's outer faces
/// hide from inside, so these parts are what the cab camera sees of the cab; all but the mirrors are drawn only from
/// the cab (<see cref="CabInteriorView"/>).
/// </summary>
public static class TruckCabInterior
{
    public const string InteriorName = "cab-interior";
    public const string SteeringWheelName = "steering-wheel";
    public const string ParkingBrakeName = "parking-brake";
    public const string MirrorsName = "mirrors";
    public const string ProbeName = "reflection-probe";

    /// <summary>Share of the surroundings the cab's paint reflects head on.</summary>
    public const float PaintReflectivity = 0.18f;

    /// <summary>Full scale of the speed dial, km/h, and of the engine-speed dial, rpm.</summary>
    public const float SpeedDialMax = 120f;

    public const float RpmDialMax = 3000f;

    /// <summary>Needle angles at the dials' ends, degrees about the dial's axis (positive turns it anticlockwise as the driver sees it).</summary>
    private const float NeedleZero = 135f;

    private const float NeedleFull = -135f;
    private const float FuelNeedleZero = 60f;
    private const float FuelNeedleFull = -60f;

    private const float DialRadius = 0.055f;
    private const float WheelRadius = 0.23f;

    /// <summary>Vertical view of a mirror camera, degrees: a flat glass shows a narrow slice behind.</summary>
    private const float MirrorFieldOfView = 28f;

    private static readonly Color Trim = new(0.13f, 0.13f, 0.14f);
    private static readonly Color Lining = new(0.34f, 0.33f, 0.31f);
    private static readonly Color Seat = new(0.18f, 0.19f, 0.22f);
    private static readonly Color Metal = new(0.5f, 0.5f, 0.52f);
    private static readonly Color DialFace = new(0.07f, 0.07f, 0.08f);
    private static readonly Color DialGlow = new(0.55f, 0.75f, 1f);
    private static readonly Color NeedleColour = new(0.95f, 0.3f, 0.1f);
    private static readonly Color NeedleGlow = new(1f, 0.35f, 0.08f);
    private static readonly Color PanelGlow = new(0.25f, 0.55f, 0.9f);

    /// <summary>What the lit dials throw on the wheel and the dashboard round them, so the cab shows at night.</summary>
    private static readonly Color SpillGlow = new(0.08f, 0.1f, 0.14f);
    private static readonly Color GlassTint = new(0.55f, 0.65f, 0.7f, 0.12f);
    private static readonly Color DeadMirror = new(0.16f, 0.19f, 0.22f);

    /// <summary>Where the cab's openings are, in the truck's space: a cab-over's, or a bonnet truck's, whose cab sits behind the front axle.</summary>
    public sealed record CabFrame(Vector3 Eye, float WindscreenBottomZ, float WindscreenBottomY, float WindscreenTopZ, float WindscreenTopY,
        float SideX, float WindowRearZ, float WindowBottomY, float FloorY, float RoofY, float BackZ, float MirrorZ)
    {
        public static CabFrame For(Vector3 eye, float frontAxleZ) => eye.Z >= frontAxleZ
            ? new CabFrame(eye, eye.Z + 0.62f, 1.89f, eye.Z + 0.47f, 2.64f, 1.2f, eye.Z - 0.35f, 1.88f, 1.3f, 2.85f, eye.Z - 1.3f, eye.Z + 0.52f)
            : new CabFrame(eye, eye.Z + 0.74f, 1.92f, eye.Z + 0.49f, 2.61f, 1.18f, eye.Z - 0.2f, 1.92f, 1.2f, 2.85f, eye.Z - 0.6f, eye.Z + 0.67f);
    }

    /// <summary>
    /// Builds the cab's inside under <paramref name="root"/>; the lever turns between two poses on a semi truck and
    /// morphs between two shapes on a rigid one. <paramref name="paint"/> reflects the cab's probe.
    /// </summary>
    public static void Build(GameObject root, CabFrame cab, bool semi, float tankLitres, Material? paint)
    {
        var inside = Child(root, InteriorName, Vector3.Zero);
        var dashboard = inside.AddComponent<VehicleDashboard>();
        var glowing = new List<Material>();
        Shell(inside, cab);
        Dashboard(inside, cab, dashboard, glowing, tankLitres);
        SteeringWheel(inside, cab, glowing);
        Seats(inside, cab);
        Pedals(inside, cab);
        ParkingBrake(inside, cab, semi);
        dashboard.emissiveMaterials = glowing.ToArray();
        var mirrors = Mirrors(inside, cab);
        inside.AddComponent<CabInteriorView>().alwaysShown = mirrors.Transform;
        Probe(root, cab, paint);
        root.AddComponent<TruckSteering>();
        root.AddComponent<VehicleTrafficTriggerHelper>();
        // The rig and its traffic box are space the road traffic keeps clear of.
        root.AddComponent<Kits.Traffic.TrafficObstacle>();
    }

    private static void Shell(GameObject inside, CabFrame cab)
    {
        float length = cab.WindscreenBottomZ - cab.BackZ;
        float midZ = (cab.WindscreenBottomZ + cab.BackZ) / 2f;
        Box(inside, "roof-lining", new Vector3(0f, cab.RoofY, midZ), new Vector3(2f * cab.SideX, 0.04f, length), Lining);
        Box(inside, "back-wall", new Vector3(0f, (cab.FloorY + cab.RoofY) / 2f, cab.BackZ), new Vector3(2f * cab.SideX, cab.RoofY - cab.FloorY, 0.04f), Lining);
        Box(inside, "floor", new Vector3(0f, cab.FloorY, midZ), new Vector3(2f * cab.SideX, 0.04f, length), Trim);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            string name = side < 0 ? "left" : "right";
            float doorLength = cab.WindscreenBottomZ - cab.WindowRearZ;
            float doorZ = (cab.WindscreenBottomZ + cab.WindowRearZ) / 2f;
            Box(inside, $"{name}-door-panel", new Vector3(side * cab.SideX, (cab.FloorY + cab.WindowBottomY) / 2f, doorZ),
                new Vector3(0.05f, cab.WindowBottomY - cab.FloorY, doorLength), Trim);
            float rearLength = cab.WindowRearZ - cab.BackZ;
            Box(inside, $"{name}-rear-wall", new Vector3(side * cab.SideX, (cab.FloorY + cab.RoofY) / 2f, cab.BackZ + rearLength / 2f),
                new Vector3(0.05f, cab.RoofY - cab.FloorY, rearLength), Lining);
            // The windscreen pillar runs up the glass's side edge; the door pillar stands behind the side window.
            Bar(inside, $"{name}-windscreen-pillar", new Vector3(side * (cab.SideX - 0.06f), cab.WindscreenBottomY, cab.WindscreenBottomZ),
                new Vector3(side * (cab.SideX - 0.06f), cab.WindscreenTopY + 0.1f, cab.WindscreenTopZ), 0.09f, Trim);
            Bar(inside, $"{name}-door-pillar", new Vector3(side * cab.SideX, cab.WindowBottomY, cab.WindowRearZ),
                new Vector3(side * cab.SideX, cab.RoofY, cab.WindowRearZ), 0.1f, Lining);
            var pane = Box(inside, $"{name}-window", new Vector3(side * (cab.SideX + 0.02f), (cab.WindowBottomY + cab.WindscreenTopY) / 2f, doorZ),
                new Vector3(0.01f, cab.WindscreenTopY - cab.WindowBottomY, doorLength), GlassTint);
            pane.GetComponent<MeshRenderer>()!.CastShadows = false;
        }
        Box(inside, "windscreen-header", new Vector3(0f, cab.WindscreenTopY + 0.08f, cab.WindscreenTopZ), new Vector3(2f * cab.SideX, 0.16f, 0.12f), Lining);
        var glass = Bar(inside, "windscreen-glass", new Vector3(0f, cab.WindscreenBottomY, cab.WindscreenBottomZ - 0.03f),
            new Vector3(0f, cab.WindscreenTopY, cab.WindscreenTopZ - 0.03f), 0.01f, GlassTint);
        glass.Transform.LocalScale = glass.Transform.LocalScale with { X = 2f * (cab.SideX - 0.1f) };
        glass.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    private static void Dashboard(GameObject inside, CabFrame cab, VehicleDashboard dashboard, List<Material> glowing, float tankLitres)
    {
        var e = cab.Eye;
        float front = cab.WindscreenBottomZ - 0.03f;
        float depth = 0.42f;
        float top = cab.WindscreenBottomY + 0.05f;
        glowing.Add(Glow(Box(inside, "dashboard", new Vector3(0f, (cab.FloorY + 0.35f + top) / 2f, front - depth / 2f),
            new Vector3(2f * cab.SideX - 0.1f, top - cab.FloorY - 0.35f, depth), Trim), SpillGlow));
        // The instrument hood rises before the driver, its face turned up toward the eye.
        var cluster = Child(inside, "instrument-cluster", new Vector3(e.X, e.Y - 0.3f, e.Z + 0.55f));
        cluster.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 35f * MathF.PI / 180f);
        // The binnacle carries the cluster down into the dashboard, so the dials sit in the dash, not on a stalk.
        float binnacleBottom = top - 0.02f, binnacleTop = e.Y - 0.34f;
        Box(inside, "instrument-binnacle", new Vector3(e.X, (binnacleBottom + binnacleTop) / 2f, e.Z + 0.62f),
            new Vector3(0.46f, binnacleTop - binnacleBottom, 0.22f), Trim);
        Box(cluster, "cluster-panel", new Vector3(0f, 0f, 0.03f), new Vector3(0.42f, 0.16f, 0.04f), Trim);
        Box(cluster, "cluster-hood", new Vector3(0f, 0.085f, 0.02f), new Vector3(0.44f, 0.015f, 0.06f), Trim);
        dashboard.rpm = Dial(cluster, "rpm", new Vector3(-0.13f, 0f, 0f), 0f, RpmDialMax, NeedleZero, NeedleFull, glowing);
        dashboard.speed = Dial(cluster, "speed", new Vector3(0.01f, 0f, 0f), 0f, SpeedDialMax, NeedleZero, NeedleFull, glowing);
        dashboard.gas = Dial(cluster, "fuel", new Vector3(0.14f, -0.01f, 0f), 0f, tankLitres, FuelNeedleZero, FuelNeedleFull, glowing, 0.7f);
        // The centre console's radio and switch panels glow with the dials.
        var console = Child(inside, "centre-console", new Vector3(e.X + 0.62f, cab.WindscreenBottomY - 0.12f, front - 0.2f));
        console.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * MathF.PI / 180f);
        Box(console, "console-face", Vector3.Zero, new Vector3(0.4f, 0.22f, 0.03f), Trim);
        glowing.Add(Glow(Box(console, "radio", new Vector3(0f, 0.05f, -0.02f), new Vector3(0.22f, 0.05f, 0.01f), DialFace), PanelGlow));
        glowing.Add(Glow(Box(console, "switch-panel", new Vector3(0f, -0.05f, -0.02f), new Vector3(0.3f, 0.04f, 0.01f), DialFace), PanelGlow * 0.6f));
    }

    private static VehicleDashboard.GaugePointer Dial(GameObject cluster, string name, Vector3 at, float min, float max, float zero, float full, List<Material> glowing, float scale = 1f)
    {
        float radius = DialRadius * scale;
        var dial = Child(cluster, $"{name}-dial", at);
        var face = Visual(dial, $"{name}-face", Mesh.Cylinder, new Vector3(0f, 0f, 0.005f), new Vector3(2f * radius, 0.01f, 2f * radius), DialFace);
        // The cylinder stands on y; its disc faces the driver once laid on z.
        face.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        glowing.Add(Glow(face, DialGlow * 0.35f));
        var pivot = Child(dial, $"{name}-needle", new Vector3(0f, 0f, -0.004f));
        var needle = Box(pivot, $"{name}-needle-bar", new Vector3(0f, radius * 0.42f, 0f), new Vector3(0.006f, radius * 0.9f, 0.003f), NeedleColour);
        glowing.Add(Glow(needle, NeedleGlow));
        var pointer = new VehicleDashboard.GaugePointer
        {
            pointer = pivot.Transform,
            zeroEuler = new Vector3(0f, 0f, zero),
            fullEuler = new Vector3(0f, 0f, full),
            minValue = min,
            maxValue = max,
        };
        pointer.UpdatePointer(min);
        return pointer;
    }

    private static void SteeringWheel(GameObject inside, CabFrame cab, List<Material> glowing)
    {
        var e = cab.Eye;
        // The column leans forward and down from the wheel into the dashboard.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 45f * MathF.PI / 180f);
        var centre = new Vector3(e.X, e.Y - 0.52f, e.Z + 0.4f);
        var columnEnd = centre + Vector3.Transform(new Vector3(0f, 0f, 0.45f), tilt);
        Bar(inside, "steering-column", centre, columnEnd, 0.06f, Trim);
        var wheel = Child(inside, SteeringWheelName, centre);
        wheel.Transform.LocalRotation = tilt;
        glowing.Add(Glow(Visual(wheel, "rim", Torus.Value, Vector3.Zero, Vector3.One, Seat), SpillGlow));
        Visual(wheel, "hub", Mesh.Cylinder, new Vector3(0f, 0f, 0.01f), new Vector3(0.09f, 0.04f, 0.09f), Trim)
            .Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        foreach (float angle in (ReadOnlySpan<float>)[90f, 210f, 330f])
        {
            float a = angle * MathF.PI / 180f;
            var spoke = Box(wheel, "spoke", new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * (WheelRadius / 2f), new Vector3(WheelRadius, 0.03f, 0.015f), Metal);
            spoke.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            glowing.Add(Glow(spoke, SpillGlow * 2f));
        }
        wheel.AddComponent<SteeringWheelTurn>();
    }

    private static void Seats(GameObject inside, CabFrame cab)
    {
        var e = cab.Eye;
        foreach (float x in (ReadOnlySpan<float>)[e.X, -e.X + 0.05f])
        {
            Box(inside, "seat-cushion", new Vector3(x, e.Y - 0.85f, e.Z - 0.12f), new Vector3(0.52f, 0.12f, 0.5f), Seat);
            var back = Box(inside, "seat-back", new Vector3(x, e.Y - 0.45f, e.Z - 0.4f), new Vector3(0.52f, 0.72f, 0.1f), Seat);
            back.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -10f * MathF.PI / 180f);
            Box(inside, "seat-base", new Vector3(x, (cab.FloorY + e.Y - 0.9f) / 2f, e.Z - 0.12f), new Vector3(0.3f, e.Y - 0.9f - cab.FloorY, 0.3f), Trim);
        }
    }

    private static void Pedals(GameObject inside, CabFrame cab)
    {
        var e = cab.Eye;
        foreach (float dx in (ReadOnlySpan<float>)[-0.17f, 0f, 0.16f])
        {
            var pedal = Box(inside, "pedal", new Vector3(e.X + dx, cab.FloorY + 0.14f, e.Z + 0.5f), new Vector3(dx > 0 ? 0.06f : 0.09f, 0.16f, 0.02f), Metal);
            pedal.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -30f * MathF.PI / 180f);
        }
    }

    /// <summary>The lever right of the wheel: a semi truck's turns about its pivot, a rigid truck's morphs between its two shapes.</summary>
    private static void ParkingBrake(GameObject inside, CabFrame cab, bool semi)
    {
        var e = cab.Eye;
        var pivot = Child(inside, ParkingBrakeName, new Vector3(e.X + 0.36f, e.Y - 0.62f, e.Z + 0.34f));
        Box(inside, "parking-brake-base", pivot.Transform.LocalPosition - new Vector3(0f, 0.02f, 0f), new Vector3(0.08f, 0.03f, 0.1f), Trim);
        if (semi)
        {
            Box(pivot, "lever", new Vector3(0f, 0.06f, 0f), new Vector3(0.02f, 0.12f, 0.02f), Metal);
            Box(pivot, "knob", new Vector3(0f, 0.12f, 0f), new Vector3(0.04f, 0.03f, 0.04f), NeedleColour);
            var maneco = pivot.AddComponent<Maneco>();
            maneco.eulerManecoLiberado = new Vector3(30f, 0f, 0f);
            maneco.eulerManecoTravado = new Vector3(-30f, 0f, 0f);
            return;
        }
        var lever = Child(pivot, "lever", Vector3.Zero);
        var skinned = lever.AddComponent<SkinnedMeshRenderer>();
        skinned.Output.Material = new Material("parking-brake", Metal);
        var mesh = Mesh.BuildBox(new Vector3(0.03f, 0.14f, 0.03f));
        // Centred 7 cm up: the lever stands on its pivot and only its top moves.
        var raised = mesh.Vertices.Select(v => v + new Vector3(0f, 0.07f, 0f)).ToArray();
        skinned.SharedMesh = new Mesh("parking-brake-lever", raised, mesh.Normals, mesh.Triangles);
        skinned.AddBlendShape(raised.Select(v => v.Y > 0.1f ? new Vector3(0f, -0.02f, -0.07f) : Vector3.Zero).ToArray());
        skinned.AddBlendShape(raised.Select(v => v.Y > 0.1f ? new Vector3(0f, -0.02f, 0.07f) : Vector3.Zero).ToArray());
        skinned.SetBlendShapeWeight(0, 100f);
        pivot.AddComponent<ManecoBlendShape>().meshRenderer = skinned;
    }

    /// <summary>
    /// A door mirror on its arm outside each side window, its glass turned toward the driver (the far one more), and its
    /// camera looking where the driver's line of sight bounces off the glass: back along the truck's flank.
    /// </summary>
    private static GameObject Mirrors(GameObject inside, CabFrame cab)
    {
        var holder = Child(inside, MirrorsName, Vector3.Zero);
        // Its parts are set before it wakes.
        holder.SetActive(false);
        var render = holder.AddComponent<VehicleMirrorRender>();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            string name = side < 0 ? "left" : "right";
            // The near mirror hangs by the side window, the far one further forward on its arm, clear of the windscreen
            // pillar as the driver sees it. The cab models carry no mirrors of their own: these are the truck's mirrors.
            var at = new Vector3(side * (cab.SideX + 0.34f), cab.WindowBottomY + 0.17f, side < 0 ? cab.MirrorZ - 0.08f : cab.MirrorZ + 0.35f);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (side < 0 ? -25f : 29f) * MathF.PI / 180f);
            // The arm holds the housing from behind its lower edge, out of the picture.
            Bar(holder, $"{name}-mirror-arm", new Vector3(side * (cab.SideX + 0.02f), cab.WindowBottomY + 0.05f, at.Z + 0.05f),
                at + Vector3.Transform(new Vector3(0f, -0.15f, 0.06f), turn), 0.03f, Trim);
            var mirror = Child(holder, $"{name}-mirror", at);
            mirror.Transform.LocalRotation = turn;
            Box(mirror, $"{name}-mirror-housing", new Vector3(0f, 0f, 0.03f), new Vector3(0.26f, 0.42f, 0.06f), Trim);
            var glass = Box(mirror, $"{name}-mirror-glass", new Vector3(0f, 0f, -0.002f), new Vector3(0.22f, 0.38f, 0.004f), DeadMirror).GetComponent<MeshRenderer>()!;
            glass.CastShadows = false;
            var dead = glass.Material;
            dead.Name = $"{name}-mirror-no-reflection";
            var live = new Material($"{name}-mirror-with-reflection", Color.White) { Unlit = true };
            var cameraGo = Child(mirror, $"{name}-mirror-camera", new Vector3(0f, 0f, -0.05f));
            var sight = Vector3.Normalize(at - cab.Eye);
            var normal = Vector3.Transform(-Vector3.UnitZ, turn);
            // Tilted up by half, as a driver sets it: more of the road behind than of the wheels below.
            var look = Vector3.Reflect(sight, normal);
            cameraGo.Transform.LocalRotation = Quaternion.Inverse(turn) * Facing(Vector3.Normalize(look with { Y = look.Y * 0.5f }));
            var camera = cameraGo.AddComponent<Camera>();
            camera.FieldOfView = MirrorFieldOfView;
            camera.NearClip = 0.2f;
            if (side < 0)
                (render.leftMirrorCamera, render.leftMirrorMesh, render.leftMirrorNoReflection, render.leftMirrorWithReflection) = (camera, glass, dead, live);
            else
                (render.rightMirrorCamera, render.rightMirrorMesh, render.rightMirrorNoReflection, render.rightMirrorWithReflection) = (camera, glass, dead, live);
        }
        holder.SetActive(true);
        return holder;
    }

    /// <summary>The turn whose +z is <paramref name="forward"/>, its +y as near the world's up as it can be.</summary>
    private static Quaternion Facing(Vector3 forward)
    {
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(basis);
    }

    private static void Probe(GameObject root, CabFrame cab, Material? paint)
    {
        var go = Child(root, ProbeName, new Vector3(0f, cab.RoofY + 0.5f, (cab.BackZ + cab.WindscreenBottomZ) / 2f));
        var probe = go.AddComponent<ReflectionProbe>();
        go.AddComponent<VehicleReflection>().probe = probe;
        if (paint is null) return;
        paint.ReflectionProbe = probe;
        paint.Reflectivity = PaintReflectivity;
    }

    /// <summary>The rim: a ring of <see cref="WheelRadius"/> about z, 3 cm thick, both faces of every quad.</summary>
    private static readonly Lazy<Mesh> Torus = new(() =>
    {
        const int around = 28, tube = 8;
        const float thickness = 0.017f;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        for (int i = 0; i <= around; i++)
        {
            float a = MathF.Tau * i / around;
            var ring = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            for (int j = 0; j <= tube; j++)
            {
                float b = MathF.Tau * j / tube;
                var normal = ring * MathF.Cos(b) + Vector3.UnitZ * MathF.Sin(b);
                v.Add(ring * WheelRadius + normal * thickness);
                n.Add(normal);
            }
        }
        var t = new List<int>();
        for (int i = 0; i < around; i++)
            for (int j = 0; j < tube; j++)
            {
                int a = i * (tube + 1) + j, b = a + tube + 1;
                t.AddRange([a, a + 1, b + 1, a, b + 1, b, a, b + 1, a + 1, a, b, b + 1]);
            }
        return new Mesh("Steering rim", v.ToArray(), n.ToArray(), t.ToArray());
    });

    private static Material Glow(GameObject part, Color emission)
    {
        var material = part.GetComponent<MeshRenderer>()!.Material;
        material.Emission = emission;
        material.SetFloat(Material.EmissionValueProperty, 0f);
        return material;
    }

    /// <summary>A box from <paramref name="from"/> to <paramref name="to"/>, <paramref name="thickness"/> across.</summary>
    private static GameObject Bar(GameObject parent, string name, Vector3 from, Vector3 to, float thickness, Color colour)
    {
        var along = to - from;
        var go = Box(parent, name, (from + to) / 2f, new Vector3(thickness, along.Length(), thickness), colour);
        var up = Vector3.Normalize(along);
        var axis = Vector3.Cross(Vector3.UnitY, up);
        if (axis.LengthSquared() > 1e-8f)
            go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, up), -1f, 1f)));
        return go;
    }

    private static GameObject Box(GameObject parent, string name, Vector3 at, Vector3 size, Color colour) =>
        Visual(parent, name, Mesh.Cube, at, size, colour);

    private static GameObject Visual(GameObject parent, string name, Mesh mesh, Vector3 at, Vector3 scale, Color colour)
    {
        var go = Child(parent, name, at);
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(name, colour);
        renderer.CastShadows = false;
        return go;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        return go;
    }
}
