using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Freight.Traffic;
using Kits.Traffic;

namespace Game.Content;

/// <summary>
/// The trailers that traffic trucks tow, each a plain body with its own wheels, a coupling point, brake lamps,
/// blinkers and marker lamps: a box semi-trailer and a tanker for tractor units (their king pin on the fifth wheel),
/// and a centre-axle box trailer on a drawbar for rigid trucks (its eye on the hook at the truck's rear). They are not
/// networked: road traffic runs only offline. The origin is on the ground, facing +z.
/// </summary>
public static class TrafficTrailerTemplates
{
    public const string BoxTrailer = "TrafficTrailerBau";
    public const string Tanker = "TrafficTrailerTanque";
    public const string DrawbarTrailer = "TrafficReboqueBau";

    /// <summary>The semi-trailers, for trucks whose coupling stands under the trailer's nose.</summary>
    public static readonly IReadOnlyList<string> SemiTrailers = [BoxTrailer, Tanker];

    /// <summary>The drawbar trailers, for trucks whose coupling is at their rear.</summary>
    public static readonly IReadOnlyList<string> DrawbarTrailers = [DrawbarTrailer];

    /// <summary>The brake torque (N·m per wheel) a trailer left without its truck holds itself with.</summary>
    public const float ParkedBrakeTorque = 15_000f;

    /// <summary>One kind of towed trailer: its body's length and front end, where it couples, its axles and its mass.</summary>
    public sealed record Layout(string Name, float Length, float FrontZ, Vector3 Coupling, float[] AxleZs, float Mass, bool Tank)
    {
        public float RearZ => FrontZ - Length;

        /// <summary>How far the trailer reaches behind its coupling point, m.</summary>
        public float BehindCoupling => Coupling.Z - RearZ;
    }

    public static readonly Layout BoxLayout = new(BoxTrailer, 12f, 6f, new Vector3(0f, 1.3f, 5.2f), [-4.0f, -5.3f], 8000f, Tank: false);
    public static readonly Layout TankerLayout = BoxLayout with { Name = Tanker, Mass = 9000f, Tank = true };

    /// <summary>The drawbar's eye 1.9 m ahead of the body at a rigid truck's hook height; the tandem just behind the middle.</summary>
    public static readonly Layout DrawbarLayout = new(DrawbarTrailer, 7.5f, 3.75f, new Vector3(0f, 0.9f, 5.65f), [-0.1f, -1.4f], 5000f, Tank: false);

    /// <summary>Every kind by template name.</summary>
    public static readonly IReadOnlyList<Layout> Layouts = [BoxLayout, TankerLayout, DrawbarLayout];

    private const float DeckY = 1.4f;
    private const float TrackHalfWidth = 1.05f;
    private const float WheelRadius = 0.5f;
    private const float SuspensionTravel = 0.3f;

    /// <summary>Where the wheels hang from: the travel above a wheel's centre, less the spring's sag under the trailer.</summary>
    private const float WheelMountHeight = WheelRadius + SuspensionTravel - 0.04f;

    private static readonly Color Frame = new(0.18f, 0.18f, 0.2f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    private static readonly Color BrakeRed = new(1f, 0.08f, 0.04f);
    private static readonly Color Amber = new(1f, 0.55f, 0.05f);
    private static readonly Color LensDark = new(0.25f, 0.04f, 0.04f);

    /// <summary>The layout of the template called <paramref name="name"/>, or null.</summary>
    public static Layout? LayoutOf(string name) => Layouts.FirstOrDefault(l => l.Name == name);

    /// <summary>Registers every kind with the engine's resources.</summary>
    public static void Register()
    {
        foreach (var layout in Layouts) Engine.Assets.Resources.RegisterTemplate(layout.Name, root => Build(root, layout));
    }

    public static void Build(GameObject root, Layout layout)
    {
        root.Name = layout.Name;
        float rearZ = layout.RearZ;
        float length = layout.Length;
        float midZ = rearZ + length / 2f;
        // A drawbar trailer's deck sits lower, over its wheels.
        float deckY = layout.Coupling.Y < 1f ? 1.25f : DeckY;
        var body = new GameObject("body");
        body.Transform.SetParent(root.Transform, false);
        var solid = root.AddComponent<BoxCollider>();
        Visual(body, Mesh.Cube, new Vector3(0, deckY - 0.1f, midZ), new Vector3(1.1f, 0.3f, length - 0.2f), Frame);
        if (layout.Tank)
        {
            solid.Center = new Vector3(0, deckY + 1.0f, midZ);
            solid.Size = new Vector3(2.3f, 2.0f, length - 0.4f);
            var tank = Visual(body, Mesh.Cylinder, new Vector3(0, deckY + 1.0f, midZ), new Vector3(2.3f, length - 0.6f, 2.0f), new Color(0.82f, 0.84f, 0.87f));
            tank.Name = "tank";
            tank.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        }
        else
        {
            float height = layout.Coupling.Y < 1f ? 2.4f : 2.6f;
            solid.Center = new Vector3(0, deckY + height / 2f, midZ);
            solid.Size = new Vector3(2.55f, height, length);
            Visual(body, Mesh.Cube, new Vector3(0, deckY + height / 2f, midZ), new Vector3(2.55f, height, length), new Color(0.9f, 0.9f, 0.88f)).Name = "box";
        }
        if (layout.Coupling.Z > layout.FrontZ + 0.5f)
        {
            // The drawbar, from the body's front down to the eye.
            float barLength = layout.Coupling.Z - layout.FrontZ;
            var bar = Visual(body, Mesh.Cube, new Vector3(0, (layout.Coupling.Y + deckY - 0.2f) / 2f, layout.FrontZ + barLength / 2f), new Vector3(0.15f, 0.12f, barLength + 0.2f), Frame);
            bar.Name = "drawbar";
            bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(layout.Coupling.Y - (deckY - 0.2f), barLength));
        }

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = layout.Mass;
        float axlesZ = layout.AxleZs.Average();
        // Most of the weight on the axles, a share on the coupling.
        rb.CenterOfMass = new Vector3(0, 1.6f, axlesZ + (layout.Coupling.Z > layout.FrontZ ? 0.1f : 0.45f) * (layout.Coupling.Z - axlesZ));

        var trailer = root.AddComponent<TrailerTraffic>();
        trailer.ownBrakeTorque = ParkedBrakeTorque;
        var pin = new GameObject("coupling");
        pin.Transform.SetParent(root.Transform, false);
        pin.Transform.LocalPosition = layout.Coupling;
        trailer.TrailerConnectorPosition = pin.Transform;
        foreach (float z in layout.AxleZs)
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                trailer.Wheels.Add(Wheel(root, new Vector3(side * TrackHalfWidth, WheelMountHeight, z)));
        trailer.lights = Lamps(body, rearZ, deckY, layout.Coupling.Y < 1f ? 2.4f : 2.6f);
    }

    private static TrailerTraffic.Wheel Wheel(GameObject root, Vector3 at)
    {
        var go = new GameObject(at.X < 0 ? "wheel-left" : "wheel-right");
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = at;
        var wheel = go.AddComponent<WheelCollider>();
        wheel.Radius = WheelRadius;
        wheel.SuspensionDistance = SuspensionTravel;
        wheel.SpringStiffness = 250_000f;
        wheel.DamperStiffness = 25_000f;
        // On the road, as the traffic cars ride: never on a car or a rig beside it.
        wheel.GroundLayers = TrafficSpawner.GroundMask;
        var visual = new GameObject("wheel-visual");
        visual.Transform.SetParent(root.Transform, false);
        visual.Transform.LocalPosition = at - new Vector3(0, SuspensionTravel, 0);
        var tyre = Visual(visual, Mesh.Cylinder, Vector3.Zero, new Vector3(2f * WheelRadius, 0.5f, 2f * WheelRadius), Tyre);
        tyre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var hub = Visual(visual, Mesh.Cube, new Vector3(MathF.Sign(at.X) * 0.26f, 0, 0), new Vector3(0.02f, 0.5f, 0.12f), Frame);
        hub.Name = "hub";
        return new TrailerTraffic.Wheel(wheel, visual.Transform);
    }

    /// <summary>Both brake lamps, both blinkers and the marker lamps that stand for the headlights of a trailer at night.</summary>
    private static TrafficCarLight[] Lamps(GameObject body, float rearZ, float deckY, float boxHeight)
    {
        float y = deckY - 0.1f;
        float z = rearZ - 0.05f;
        var lamps = new List<TrafficCarLight>();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            lamps.Add(Lamp(body, CarLightType.Brake, new Vector3(side * 0.95f, y, z), BrakeRed, 1.2f));
            lamps.Add(Lamp(body, side < 0 ? CarLightType.Indicator_L : CarLightType.Indicator_R, new Vector3(side * 1.15f, y, z), Amber, 1.5f));
            lamps.Add(Lamp(body, CarLightType.Headlight, new Vector3(side * 1.2f, deckY + boxHeight - 0.1f, z), BrakeRed, 0.6f));
        }
        return lamps.ToArray();
    }

    private static TrafficCarLight Lamp(GameObject body, CarLightType type, Vector3 at, Color colour, float intensity)
    {
        var go = new GameObject($"lamp-{type}");
        go.Transform.SetParent(body.Transform, false);
        go.Transform.LocalPosition = at;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = colour;
        light.Range = 6f;
        light.Intensity = 0f;
        var lens = Visual(go, Mesh.Cube, Vector3.Zero, new Vector3(0.22f, 0.14f, 0.04f), LensDark).GetComponent<MeshRenderer>()!;
        return new TrafficCarLight
        {
            light = light,
            type = type,
            intensity = intensity,
            smoothness = 12f,
            meshRenderer = lens,
            colorProperty = "_EmissionColor",
        };
    }

    private static GameObject Visual(GameObject parent, Mesh mesh, Vector3 position, Vector3 scale, Color colour)
    {
        var go = new GameObject("model");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(colour);
        return go;
    }
}
