/*
 * Defines the traffic vehicles as templates and assembles their visible parts from scaled cubes.
 * Build makes the templates through Car and Truck, which fill in the driving figures and a dress
 * callback. When that callback is given a car, Dress reads the car's template and calls Box for
 * the solid parts and Lamp for the lights, which also enter car.lights. Positions are local to the
 * car: X sideways, Y up from the ground, positive Z forward, with the origin at mid-length. Body
 * materials are shared between cars, while each lamp lens has its own.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Kits.Traffic;

namespace Game.Freight.Traffic;

/// <summary>
/// The road traffic's vehicles, built in code: four cars and a van of ordinary sizes and two trucks (a rigid box
/// truck and a tractor unit), each a body box with a cabin, wheels and its lamps. The trucks tow through
/// <paramref name="towHook"/> when one is given.
/// </summary>
public static class TrafficTemplates
{
    /// <summary>
    /// Must stay above paintMaterials: static initialisers run in textual order, so the materials
    /// would otherwise be built from a null array. Changing the number of colours can change the
    /// paint a given name gets.
    /// </summary>
    private static readonly Color[] paints =
    [
        new(0.82f, 0.82f, 0.84f), new(0.12f, 0.12f, 0.14f), new(0.62f, 0.08f, 0.07f), new(0.1f, 0.22f, 0.48f),
        new(0.9f, 0.9f, 0.88f), new(0.35f, 0.37f, 0.4f), new(0.55f, 0.45f, 0.2f), new(0.15f, 0.35f, 0.2f),
    ];

    // Shared by every car, so the renderer draws each in one batch.
    private static readonly Material[] paintMaterials = paints.Select(c => new Material("Traffic paint", c)).ToArray();
    private static readonly Material dark = new("Traffic dark", new Color(0.06f, 0.06f, 0.07f));
    private static readonly Material glass = new("Traffic glass", new Color(0.12f, 0.16f, 0.2f));
    private static readonly Material cargo = new("Traffic cargo", new Color(0.85f, 0.85f, 0.8f));

    public static readonly Color HeadlightColour = new(1f, 0.95f, 0.82f);
    public static readonly Color BrakeColour = new(1f, 0.08f, 0.05f);
    public static readonly Color IndicatorColour = new(1f, 0.55f, 0.05f);

    /// <summary>
    /// Each call makes new templates, and only the trucks receive the hook. Their last vector is
    /// the tow connector: -4.3 is the rear end of the 8.6 m box truck, while -1.9 is half the
    /// tractor's 3.8 m wheelbase, right above its rear axle.
    /// </summary>
    public static List<TrafficCarTemplate> Build(ITrafficTowHook? towHook = null) =>
    [
        Car("Sedã", new Vector3(1.8f, 1.45f, 4.4f), 2.65f, 1250f, weight: 3f),
        Car("Hatch", new Vector3(1.72f, 1.5f, 3.9f), 2.45f, 1050f, weight: 3f),
        Car("Utilitário", new Vector3(1.9f, 1.75f, 4.7f), 2.8f, 1700f, weight: 2f, clearance: 0.3f),
        Car("Picape", new Vector3(1.85f, 1.8f, 5.2f), 3.1f, 1900f, weight: 1.5f, clearance: 0.32f),
        Car("Van", new Vector3(2f, 2.3f, 5.4f), 3.3f, 2600f, weight: 1f, clearance: 0.3f),
        Truck("Caminhão baú", new Vector3(2.5f, 3.5f, 8.6f), 5f, 9500f, new Vector3(0f, 0.9f, -4.3f), towHook),
        Truck("Cavalo mecânico", new Vector3(2.5f, 3.2f, 6.2f), 3.8f, 8000f, new Vector3(0f, 1.25f, -1.9f), towHook),
    ];

    /// <summary>
    /// Torque is mass times acceleration times wheel radius: the 1250 kg car gets 1250 * 2.5 * 0.32
    /// = 1000 to drive and 3200 to brake. The 0.32 in both products repeats wheelRadius, so change
    /// the three together.
    /// </summary>
    private static TrafficCarTemplate Car(string name, Vector3 size, float wheelbase, float mass, float weight, float clearance = 0.22f) => new()
    {
        name = name,
        size = size,
        wheelbase = wheelbase,
        mass = mass,
        groundClearance = clearance,
        wheelRadius = 0.32f,
        // About 2.5 m/s² at full throttle and 8 m/s² at full brake.
        engineTorque = mass * 2.5f * 0.32f,
        brakeTorque = mass * 8f * 0.32f,
        weight = weight,
        dress = car => Dress(car, cabinShare: 0.5f, cabinFromFront: 0.25f),
    };

    /// <summary>
    /// Uses the same torque rule with a 0.5 m wheel: 9500 kg gives 7600 to drive and 28500 to
    /// brake. The cabin shares are zero because Dress does not read them for a truck.
    /// </summary>
    private static TrafficCarTemplate Truck(string name, Vector3 size, float wheelbase, float mass, Vector3 connector, ITrafficTowHook? towHook) => new()
    {
        name = name,
        size = size,
        wheelbase = wheelbase,
        mass = mass,
        groundClearance = 0.45f,
        wheelRadius = 0.5f,
        engineTorque = mass * 1.6f * 0.5f,
        brakeTorque = mass * 6f * 0.5f,
        comfortAcceleration = 1.1f,
        comfortDeceleration = 2f,
        timeGap = 2f,
        standstillGap = 4f,
        weight = 0.8f,
        isTruck = true,
        towConnector = connector,
        towHook = towHook,
        dress = car => Dress(car, cabinShare: 0f, cabinFromFront: 0f),
    };

    /// <summary>Body, cabin (or a truck's cab and cargo box), wheels and lamps of a newly built traffic car.</summary>
    private static void Dress(TrafficCarController car, float cabinShare, float cabinFromFront)
    {
        var t = car.template;
        var size = t.size;
        // Each car its paint by its serial in the name, the same every run.
        int pick = 0;
        // A hand-made hash, since string.GetHashCode differs between runs in .NET. Long names
        // overflow and wrap, possibly to a negative value, so the mask below clears the sign bit
        // before the remainder. "AB" gives 65 * 31 + 66 = 2081, and 2081 % 8 picks paint 1.
        foreach (char c in car.Name) pick = pick * 31 + c;
        var paint = paintMaterials[(pick & int.MaxValue) % paints.Length];
        float bodyBottom = t.groundClearance;
        if (t.isTruck)
        {
            float cabLength = 2.2f;
            float cabHeight = MathF.Min(size.Y, 2.9f);
            Box(car, "Cab", new Vector3(size.X, cabHeight - bodyBottom, cabLength), new Vector3(0f, (bodyBottom + cabHeight) / 2f, size.Z / 2f - cabLength / 2f), paint);
            // Centred 1 cm ahead of the cab's front face, so the thin pane stands out from it
            // instead of lying hidden inside.
            Box(car, "Windscreen", new Vector3(size.X * 0.9f, 0.8f, 0.05f), new Vector3(0f, cabHeight - 0.7f, size.Z / 2f + 0.01f), glass);
            // What remains behind the cab after a 0.2 m gap: 6.2 m for the box truck and 3.8 m for
            // the tractor, both measured from the rear end.
            float restLength = size.Z - cabLength - 0.2f;
            // With a hook, the 6.2 m tractor gets a low chassis that leaves room above for what it
            // tows, and the 8.6 m truck keeps its box. Without a hook both carry a box.
            if (t.towHook is null || size.Z > 7f)
                Box(car, "Cargo", new Vector3(size.X, size.Y - bodyBottom - 0.3f, restLength), new Vector3(0f, (bodyBottom + 0.3f + size.Y) / 2f, -size.Z / 2f + restLength / 2f), cargo);
            else
                Box(car, "Chassis", new Vector3(1f, 0.4f, restLength), new Vector3(0f, bodyBottom + 0.5f, -size.Z / 2f + restLength / 2f), dark);
        }
        else
        {
            // The body takes 55% of the height above the clearance and the cabin the rest, so the
            // roof ends at size.Y. For the 1.45 m car that is about 0.68 m and 0.55 m.
            float lowerHeight = (size.Y - bodyBottom) * 0.55f;
            Box(car, "Body", new Vector3(size.X, lowerHeight, size.Z), new Vector3(0f, bodyBottom + lowerHeight / 2f, 0f), paint);
            float cabinLength = size.Z * cabinShare;
            float cabinHeight = size.Y - bodyBottom - lowerHeight;
            // With a share of 0.5 starting 0.25 from the front, the cabin is centred: 2.2 - 1.1 -
            // 1.1 = 0 for a 4.4 m car.
            float cabinZ = size.Z / 2f - size.Z * cabinFromFront - cabinLength / 2f;
            Box(car, "Cabin", new Vector3(size.X * 0.9f, cabinHeight, cabinLength), new Vector3(0f, bodyBottom + lowerHeight + cabinHeight / 2f, cabinZ), glass);
        }
        // Axles lie evenly about the origin. A wheel's centre is one radius up, so it touches the
        // ground at zero, and 0.15 is half its width, which puts its outer face flush with the
        // body side.
        float axle = t.wheelbase / 2f;
        foreach (float z in (ReadOnlySpan<float>)[axle, -axle])
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                Box(car, "Wheel", new Vector3(0.3f, t.wheelRadius * 2f, t.wheelRadius * 2f), new Vector3(side * (size.X / 2f - 0.15f), t.wheelRadius, z), dark);

        // The 0.02 is half a lens's thickness, so its back face meets the end of the body.
        float front = size.Z / 2f + 0.02f, rear = -size.Z / 2f - 0.02f;
        float lampY = bodyBottom + (t.isTruck ? 0.5f : 0.35f);
        float x = size.X / 2f - 0.3f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Lamp(car, CarLightType.Headlight, HeadlightColour, new Vector3(side * x, lampY, front), 2.2f, spot: true, flare: true);
            Lamp(car, CarLightType.Brake, BrakeColour, new Vector3(side * x, lampY + 0.1f, rear), 1.6f, spot: false, flare: true);
            var indicator = side < 0f ? CarLightType.Indicator_L : CarLightType.Indicator_R;
            Lamp(car, indicator, IndicatorColour, new Vector3(side * (x + 0.18f), lampY, front), 1.5f, spot: false, flare: false);
            Lamp(car, indicator, IndicatorColour, new Vector3(side * (x + 0.18f), lampY + 0.1f, rear), 1.5f, spot: false, flare: false);
        }
    }

    /// <summary>
    /// The size becomes the local scale of the shared cube mesh, and parenting without keeping the
    /// world pose makes position and scale count from the car.
    /// </summary>
    private static MeshRenderer Box(TrafficCarController car, string name, Vector3 size, Vector3 at, Material material)
    {
        var go = new GameObject(name) { Layer = car.GameObject.Layer };
        go.Transform.SetParent(car.Transform, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cube;
        renderer.Material = material;
        return renderer;
    }

    private static void Lamp(TrafficCarController car, CarLightType type, Color colour, Vector3 at, float intensity, bool spot, bool flare)
    {
        // A separate material per lens, so changing one lamp's material leaves the others alone.
        var lens = Box(car, type.ToString(), new Vector3(0.3f, 0.14f, 0.04f), at, new Material("Traffic lamp", colour * 0.35f));
        lens.CastShadows = false;
        var go = new GameObject($"{type} light") { Layer = car.GameObject.Layer };
        go.Transform.SetParent(car.Transform, false);
        // Puts the light 0.1 m outside the lens. The sign of Z tells front from rear, and rear
        // lights are turned half round to face backwards.
        go.Transform.LocalPosition = at + new Vector3(0f, 0f, at.Z > 0f ? 0.1f : -0.1f);
        if (at.Z < 0f) go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var light = go.AddComponent<Light>();
        light.Type = spot ? LightType.Spot : LightType.Point;
        light.Color = colour;
        // Lamps start dark and disabled; the intensity passed in is only stored in the entry added
        // to car.lights below.
        light.Intensity = 0f;
        light.Range = spot ? 30f : 3f;
        light.SpotAngle = 50f;
        light.Enabled = false;
        LensFlare? glare = null;
        if (flare)
        {
            glare = go.AddComponent<LensFlare>();
            glare.Color = colour;
            glare.Brightness = 0f;
            glare.MaxAttenuationDistance = 250f;
        }
        car.lights.Add(new TrafficCarLight
        {
            type = type,
            light = light,
            intensity = intensity,
            smoothness = 14f,
            lensFlare = glare,
            flareIntensity = 0.35f,
            meshRenderer = lens,
        });
    }
}
