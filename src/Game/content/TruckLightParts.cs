using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Garage;
using Game.Vehicles.Lights;
using static Game.Vehicles.Lights.VehicleLightComponent;

namespace Game.Content;

/// <summary>
/// The lamps of the code-built trucks, under one "lights" object with the truck's <see cref="VehicleLights"/>:
/// headlights (low and high beam, each with a spot light, a road decal for
/// low quality and a flare), daytime running lights, blinkers front, side and rear, tail, brake and reverse lamps
/// in the rear clusters, and the amber marker lamps along the chassis and on the cab roof. Unlit lamp meshes glow
/// while their light is on; the rear clusters' housings share the rear-light material, of which each truck's
/// material instancer makes its own copy (<see cref="ShareInstancer"/>).
/// </summary>
public static class TruckLightParts
{
    public const string RearLightKey = "rear-lights";

    /// <summary>The template material of every truck's rear-light housings; each truck draws its own copy.</summary>
    public static readonly Material RearLightMaterial = new("TruckRearLights", new Color(0.32f, 0.04f, 0.04f));

    private const float BumperFrontZ = 3.56f;
    private const float LampY = 0.92f;
    private const float SemiRearZ = -2.95f;
    private const float RigidRearZ = -3.4f;
    private const float RearLampY = 0.88f;

    /// <summary>Headlights tip their beams this far down, degrees, to light the road rather than the sky.</summary>
    private const float BeamPitch = 4f;

    private static readonly Color HeadlightGlow = new(1f, 0.97f, 0.88f);
    private static readonly Color HeadlightBeam = new(1f, 0.94f, 0.82f);
    private static readonly Color Amber = new(1f, 0.55f, 0.05f);
    private static readonly Color MarkerAmber = new(0.9f, 0.45f, 0.05f);
    private static readonly Color BrakeRed = new(1f, 0.08f, 0.04f);
    private static readonly Color TailRed = new(0.6f, 0.04f, 0.03f);
    private static readonly Color ReverseWhite = new(0.95f, 0.95f, 1f);
    private static readonly Color LensGrey = new(0.55f, 0.58f, 0.62f);
    private static readonly Color LensAmber = new(0.45f, 0.28f, 0.08f);

    /// <summary>Where a cab's own lamps sit: the centre of the roof marker row and the running lights' height and depth.</summary>
    public sealed record CabLamps(Vector3 RoofMarkers, Vector3 RunningLights)
    {
        /// <summary>The flat-fronted cab's: markers on the roof's front edge, running lights on the cab's face.</summary>
        public static readonly CabLamps CabOver = new(new Vector3(0f, 2.83f, 3.22f), new Vector3(0f, 1.24f, 3.31f));
    }

    /// <summary>The depth of the truck's rear end, where its rear lamps are.</summary>
    public static float RearZ(bool semi) => semi ? SemiRearZ : RigidRearZ;

    /// <summary>Builds the lamps of a semi truck or of a rigid truck with a cargo body (its rear is further back).</summary>
    public static VehicleLights Build(GameObject root, bool semi, CabLamps? cab = null)
    {
        cab ??= CabLamps.CabOver;
        var lights = new GameObject("lights");
        // Kept inactive while building, so the instancer and the lights wake up with everything in place.
        lights.SetActive(false);
        lights.Transform.SetParent(root.Transform, false);
        var t = lights.Transform;
        float rearZ = RearZ(semi);

        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Lens(t, new Vector3(side * 0.7f, LampY, BumperFrontZ - 0.01f), new Vector3(0.95f, 0.24f, 0.04f), LensGrey);
            Headlight(t, VehicleLightType.LowBeam, side, new Vector3(side * 0.82f, LampY, BumperFrontZ), new Vector3(0.4f, 0.18f, 0.03f),
                range: 42f, angle: 70f, intensity: 2.2f, decalAhead: 11f, decalSize: new Vector3(4.5f, 2f, 16f));
            Headlight(t, VehicleLightType.HighBeam, side, new Vector3(side * 0.42f, LampY, BumperFrontZ), new Vector3(0.24f, 0.16f, 0.03f),
                range: 95f, angle: 32f, intensity: 2.6f, decalAhead: 26f, decalSize: new Vector3(5f, 2f, 36f));
        }

        var drl = Part(t, "DRL", VehicleLightType.DRL);
        drl.meshRenderers = [Lamp(drl, cab.RunningLights with { X = -0.75f }, new Vector3(0.5f, 0.05f, 0.03f), HeadlightGlow),
                             Lamp(drl, cab.RunningLights with { X = 0.75f }, new Vector3(0.5f, 0.05f, 0.03f), HeadlightGlow)];

        Blinker(t, VehicleLightType.LeftBlinker, -1f, rearZ);
        Blinker(t, VehicleLightType.RightBlinker, 1f, rearZ);

        var tail = Part(t, "Tail", VehicleLightType.Tail);
        var brake = Part(t, "Brake", VehicleLightType.Brake);
        var reverse = Part(t, "Reverse", VehicleLightType.Reverse);
        var tailLamps = new List<MeshRenderer?>();
        var brakeLamps = new List<MeshRenderer?>();
        var reverseLamps = new List<MeshRenderer?>();
        Lens(t, new Vector3(0f, RearLampY - 0.06f, rearZ + 0.05f), new Vector3(2.3f, 0.2f, 0.1f), TruckColours.Chassis);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float z = rearZ - 0.03f;
            Lens(t, new Vector3(side * 0.82f, RearLampY, z + 0.01f), new Vector3(0.62f, 0.2f, 0.04f), RearLightMaterial);
            tailLamps.Add(Lamp(tail, new Vector3(side * 0.88f, RearLampY, z - 0.015f), new Vector3(0.15f, 0.16f, 0.01f), TailRed));
            brakeLamps.Add(Lamp(brake, new Vector3(side * 0.72f, RearLampY, z - 0.015f), new Vector3(0.15f, 0.16f, 0.01f), BrakeRed));
            reverseLamps.Add(Lamp(reverse, new Vector3(side * 0.585f, RearLampY, z - 0.015f), new Vector3(0.1f, 0.16f, 0.01f), ReverseWhite));
            Flare(tail, new Vector3(side * 0.88f, RearLampY, z - 0.06f), backwards: true, TailRed, 0.35f);
            Flare(brake, new Vector3(side * 0.72f, RearLampY, z - 0.06f), backwards: true, BrakeRed, 0.7f);
            Flare(reverse, new Vector3(side * 0.585f, RearLampY, z - 0.06f), backwards: true, ReverseWhite, 0.5f);
            for (int i = 0; i < 4; i++)
                tailLamps.Add(Lamp(tail, new Vector3(side * 1.115f, 0.8f, 2.4f - i * 1.6f), new Vector3(0.02f, 0.06f, 0.12f), MarkerAmber));
            if (!semi) tailLamps.Add(Lamp(tail, new Vector3(side * 1.15f, 3.42f, RigidRearZ - 0.02f), new Vector3(0.1f, 0.06f, 0.02f), TailRed));
        }
        for (int i = 0; i < 5; i++)
            tailLamps.Add(Lamp(tail, cab.RoofMarkers + new Vector3(-0.6f + i * 0.3f, 0f, 0f), new Vector3(0.1f, 0.06f, 0.08f), MarkerAmber));
        tail.meshRenderers = tailLamps.ToArray();
        brake.meshRenderers = brakeLamps.ToArray();
        reverse.meshRenderers = reverseLamps.ToArray();
        brake.remoteDecal = [Decal(brake, new Vector3(0f, 0f, rearZ - 1.6f), new Vector3(2.6f, 2f, 2.8f), BrakeRed.WithAlpha(0.22f))];

        var vehicleLights = lights.AddComponent<VehicleLights>();
        vehicleLights.rearLightMaterial = RearLightMaterial;
        lights.SetActive(true);
        return vehicleLights;
    }

    /// <summary>
    /// Lists the rear-light material in the truck's material instancer (built with its customization) and hands
    /// the instancer to the lamps. The copy is made at once; the instancer puts it on the housings when it starts.
    /// </summary>
    public static void ShareInstancer(VehicleLights lights, GameObject root)
    {
        if (root.GetComponentInChildren<MaterialInstancer>(includeInactive: true) is not { } instancer) return;
        if (!instancer.materialItems.Exists(i => ReferenceEquals(i.originalMaterial, RearLightMaterial)))
            instancer.materialItems.Add(new MaterialInstancer.MaterialItem { idKey = RearLightKey, originalMaterial = RearLightMaterial });
        instancer.InstantiateMaterials();
        lights.materialInstancer = instancer;
    }

    private static void Headlight(Transform parent, VehicleLightType type, float side, Vector3 at, Vector3 size, float range, float angle, float intensity,
        float decalAhead, Vector3 decalSize)
    {
        var part = Part(parent, $"{type} {(side < 0 ? "L" : "R")}", type);
        part.meshRenderers = [Lamp(part, at + new Vector3(0f, 0f, 0.005f), size, HeadlightGlow)];
        var beam = Child(part.Transform, "light", at + new Vector3(0f, 0f, 0.1f));
        beam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, BeamPitch * MathF.PI / 180f);
        var light = beam.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = HeadlightBeam;
        light.Range = range;
        light.SpotAngle = angle;
        light.Intensity = intensity;
        part.localLight = light;
        part.decal = [Decal(part, new Vector3(side * 0.6f, 0f, BumperFrontZ + decalAhead), decalSize, HeadlightBeam.WithAlpha(0.45f))];
        if (type == VehicleLightType.LowBeam)
            part.remoteDecal = [Decal(part, new Vector3(side * 0.9f, 0f, BumperFrontZ + 9f), new Vector3(6f, 2f, 14f), HeadlightBeam.WithAlpha(0.18f))];
        Flare(part, at + new Vector3(0f, 0f, 0.06f), backwards: false, HeadlightGlow, type == VehicleLightType.HighBeam ? 1.6f : 1.2f);
    }

    private static void Blinker(Transform parent, VehicleLightType type, float side, float rearZ)
    {
        var part = Part(parent, type.ToString(), type);
        var front = new Vector3(side * 1.02f, LampY, BumperFrontZ);
        var rear = new Vector3(side * 1.025f, RearLampY, rearZ - 0.045f);
        Lens(parent, front + new Vector3(0f, 0f, -0.01f), new Vector3(0.16f, 0.18f, 0.04f), LensAmber);
        part.meshRenderers =
        [
            Lamp(part, front + new Vector3(0f, 0f, 0.005f), new Vector3(0.14f, 0.16f, 0.03f), Amber),
            Lamp(part, new Vector3(side * 1.26f, 1.4f, 2.9f), new Vector3(0.03f, 0.07f, 0.18f), Amber),
            Lamp(part, rear, new Vector3(0.13f, 0.16f, 0.01f), Amber),
        ];
        Flare(part, front + new Vector3(0f, 0f, 0.06f), backwards: false, Amber, 0.7f);
        Flare(part, rear + new Vector3(0f, 0f, -0.04f), backwards: true, Amber, 0.7f);
    }

    private static VehicleLightComponent Part(Transform parent, string name, VehicleLightType type)
    {
        var part = Child(parent, name, Vector3.Zero).AddComponent<VehicleLightComponent>();
        part.type = type;
        return part;
    }

    private static GameObject Child(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    /// <summary>A glowing lamp face, on an object of its own so the part can show and hide it.</summary>
    private static MeshRenderer Lamp(VehicleLightComponent part, Vector3 at, Vector3 size, Color glow)
    {
        var go = Child(part.Transform, "lamp", at);
        go.Transform.LocalScale = size;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cube;
        renderer.Material = new Material($"Lamp {part.type}", glow) { Unlit = true };
        return renderer;
    }

    /// <summary>A lamp's dark lens or housing (or the rear bumper the rear lamps sit on), always shown.</summary>
    private static void Lens(Transform parent, Vector3 at, Vector3 size, Color colour) =>
        Lens(parent, at, size, new Material("Lens", colour));

    private static void Lens(Transform parent, Vector3 at, Vector3 size, Material material)
    {
        var go = Child(parent, "lens", at);
        go.Transform.LocalScale = size;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cube;
        renderer.Material = material;
    }

    private static DecalProjector Decal(VehicleLightComponent part, Vector3 at, Vector3 size, Color colour)
    {
        var decal = Child(part.Transform, "decal", at).AddComponent<DecalProjector>();
        decal.Size = size;
        decal.Color = colour;
        return decal;
    }

    private static void Flare(VehicleLightComponent part, Vector3 at, bool backwards, Color colour, float brightness)
    {
        var go = Child(part.Transform, "flare", at);
        if (backwards) go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var flare = go.AddComponent<LensFlare>();
        flare.Color = colour;
        flare.Brightness = brightness;
    }
}
