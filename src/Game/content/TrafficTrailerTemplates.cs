using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Freight;
using Kits.Traffic;

namespace Game.Content;

/// <summary>
/// The trailers that traffic trucks tow: a box trailer and a tanker, each a plain body on two axles with its own
/// wheels, a coupling point at the king pin, brake lamps, blinkers and marker lamps. They are not networked:
/// road traffic runs only offline. The origin is on the ground, facing +z; the king pin stands at <see cref="KingPin"/>.
/// </summary>
public static class TrafficTrailerTemplates
{
    public const string BoxTrailer = "TrafficTrailerBau";
    public const string Tanker = "TrafficTrailerTanque";

    /// <summary>The names of every towed-trailer template.</summary>
    public static readonly IReadOnlyList<string> All = [BoxTrailer, Tanker];

    /// <summary>The coupling point in the trailer's space: the height of a traffic truck's fifth wheel.</summary>
    public static readonly Vector3 KingPin = new(0f, 1.3f, 5.2f);

    /// <summary>The brake torque (N·m per wheel) a trailer left without its truck holds itself with.</summary>
    public const float ParkedBrakeTorque = 15_000f;

    /// <summary>The body's length and its front and rear ends along z, m.</summary>
    public const float Length = 12f;

    public const float FrontZ = 6f;

    public const float RearZ = FrontZ - Length;

    private const float DeckY = 1.4f;
    private const float TrackHalfWidth = 1.05f;
    private const float WheelRadius = 0.5f;
    private const float SuspensionTravel = 0.3f;

    /// <summary>Where the wheels hang from: the travel above a wheel's centre, less the spring's sag under the trailer.</summary>
    private const float WheelMountHeight = WheelRadius + SuspensionTravel - 0.04f;
    private static readonly float[] AxleZs = [-4.0f, -5.3f];

    private static readonly Color Frame = new(0.18f, 0.18f, 0.2f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    private static readonly Color BrakeRed = new(1f, 0.08f, 0.04f);
    private static readonly Color Amber = new(1f, 0.55f, 0.05f);
    private static readonly Color LensDark = new(0.25f, 0.04f, 0.04f);

    /// <summary>Registers both templates with the engine's resources.</summary>
    public static void Register()
    {
        Engine.Assets.Resources.RegisterTemplate(BoxTrailer, root => Build(root, tanker: false));
        Engine.Assets.Resources.RegisterTemplate(Tanker, root => Build(root, tanker: true));
    }

    public static void Build(GameObject root, bool tanker)
    {
        root.Name = tanker ? Tanker : BoxTrailer;
        const float rearZ = RearZ;
        float midZ = rearZ + Length / 2f;
        var body = new GameObject("body");
        body.Transform.SetParent(root.Transform, false);
        var solid = root.AddComponent<BoxCollider>();
        if (tanker)
        {
            solid.Center = new Vector3(0, DeckY + 1.0f, midZ);
            solid.Size = new Vector3(2.3f, 2.0f, Length - 0.4f);
            Visual(body, Mesh.Cube, new Vector3(0, DeckY - 0.1f, midZ), new Vector3(1.1f, 0.3f, Length - 0.2f), Frame);
            var tank = Visual(body, Mesh.Cylinder, new Vector3(0, DeckY + 1.0f, midZ), new Vector3(2.3f, Length - 0.6f, 2.0f), new Color(0.82f, 0.84f, 0.87f));
            tank.Name = "tank";
            tank.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        }
        else
        {
            solid.Center = new Vector3(0, DeckY + 1.3f, midZ);
            solid.Size = new Vector3(2.6f, 2.6f, Length);
            Visual(body, Mesh.Cube, new Vector3(0, DeckY - 0.1f, midZ), new Vector3(1.1f, 0.3f, Length - 0.2f), Frame);
            Visual(body, Mesh.Cube, new Vector3(0, DeckY + 1.3f, midZ), new Vector3(2.6f, 2.6f, Length), new Color(0.9f, 0.9f, 0.88f)).Name = "box";
        }

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = tanker ? 9000f : 8000f;
        // Over half the weight on the axles, the rest on the king pin.
        rb.CenterOfMass = new Vector3(0, 1.6f, AxleZs[0] + 0.45f * (KingPin.Z - AxleZs[0]));

        var trailer = root.AddComponent<TrailerTraffic>();
        trailer.ownBrakeTorque = ParkedBrakeTorque;
        var pin = new GameObject("king-pin");
        pin.Transform.SetParent(root.Transform, false);
        pin.Transform.LocalPosition = KingPin;
        trailer.TrailerConnectorPosition = pin.Transform;
        foreach (float z in AxleZs)
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                trailer.Wheels.Add(Wheel(root, new Vector3(side * TrackHalfWidth, WheelMountHeight, z)));
        trailer.lights = Lamps(body, rearZ);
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
    private static TrafficCarLight[] Lamps(GameObject body, float rearZ)
    {
        float y = DeckY - 0.1f;
        float z = rearZ - 0.05f;
        var lamps = new List<TrafficCarLight>();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            lamps.Add(Lamp(body, CarLightType.Brake, new Vector3(side * 0.95f, y, z), BrakeRed, 1.2f));
            lamps.Add(Lamp(body, side < 0 ? CarLightType.Indicator_L : CarLightType.Indicator_R, new Vector3(side * 1.15f, y, z), Amber, 1.5f));
            lamps.Add(Lamp(body, CarLightType.Headlight, new Vector3(side * 1.2f, DeckY + 2.5f, z), BrakeRed, 0.6f));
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
