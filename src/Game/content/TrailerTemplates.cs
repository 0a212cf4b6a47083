using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Freight;
using Game.Garage;
using Game.Multiplayer;
using Game.Vehicles;
using Game.Vehicles.Network;
using Game.Vehicles.Lights;
using Game.Vehicles.Trailer;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;
using Kits.VehiclePhysics.Wheels;
using Net.Objects;
using static Game.Vehicles.Lights.VehicleLightComponent;

namespace Game.Content;

/// <summary>
/// The networked trailer templates, one per trailer catalogue entry under the entry's template name: a body of the
/// entry's kind (box, curtain-sider, reefer, grain, tanker or flatbed), its axles from the key (…_2E, …_3E, …_4E), the
/// king pin, landing legs, rear lamps, and a cargo model per model key of the cargos its category carries in the
/// freight catalogue. The origin is on the ground, facing +z; the king pin stands where a truck's fifth wheel is
/// when the trailer sits in a spawn point's trailer slot behind the truck slot.
/// </summary>
public static class TrailerTemplates
{
    /// <summary>King pin in the trailer's space: the slot offset less the fifth wheel's distance behind the truck's origin.</summary>
    public static readonly Vector3 KingPin = new(0f, 1.32f, MapSpawnSite.TrailerBehindTruck - 1.2f);

    private const float FrontZ = 6.5f;
    private const float DeckY = 1.45f;

    /// <summary>The top of a grain trailer's side and end walls.</summary>
    private const float GrainSideTop = DeckY + 1.6f;
    private const float TrackHalfWidth = 1.05f;
    private const float WheelHeight = 0.82f;
    private const float AxleSpacing = 1.3f;
    private const float WheelStiffness = 300_000f;

    /// <summary>The landing legs, a little behind the king pin.</summary>
    private const float LegsZ = 3.4f;

    /// <summary>Air drag the trailer adds behind its truck's cab, N/(m/s)²: its sides, underside and the gap, not a second front.</summary>
    private const float TrailerDrag = 0.4f;

    /// <summary>Enough travel that every axle of a bogie keeps the ground while the nose rests on the legs.</summary>
    private const float WheelTravel = 0.45f;

    private static readonly Color Frame = new(0.18f, 0.18f, 0.2f);
    private static readonly Color LensRed = new(0.32f, 0.04f, 0.04f);
    private static readonly Color TailRed = new(0.6f, 0.04f, 0.03f);
    private static readonly Color BrakeRed = new(1f, 0.08f, 0.04f);
    private static readonly Color Amber = new(1f, 0.55f, 0.05f);

    /// <summary>Adds one template per catalogue entry, in catalogue order, so ids match on every peer; and the owner's marker.</summary>
    public static void AddTo(SpawnableTemplates templates, ReboqueDataListSO? catalogue)
    {
        if (Resources.LoadTemplate(TrailerSettings.OwnerIndicatorTemplate) is null)
            Resources.RegisterTemplate(TrailerSettings.OwnerIndicatorTemplate, BuildOwnerIndicator);
        if (catalogue is null) return;
        foreach (var entry in catalogue.reboques)
        {
            if (string.IsNullOrEmpty(entry.prefab) || templates.Get(entry.prefab) is not null) continue;
            templates.Add(entry.prefab, root => Build(root, entry));
        }
    }

    public static void Build(GameObject root, ReboqueDataSO entry)
    {
        root.Name = entry.prefab;
        var kind = KindOf(entry);
        var layout = Layout(entry);
        int axles = layout.Axles;
        float length = layout.Length;
        float rearZ = layout.RearZ;

        var body = new GameObject("body");
        body.Transform.SetParent(root.Transform, false);
        var (bodyCentre, bodySize) = BodyBox(kind, length, rearZ);
        var solid = root.AddComponent<BoxCollider>();
        solid.Center = bodyCentre;
        solid.Size = bodySize;
        var lod = VehicleModels.Lod(root, length);
        if (VehicleModels.PlaceBetween(body, $"{VehicleModels.TrailerFolder}/{kind.ToString().ToLowerInvariant()}.glb", rearZ + length, rearZ, new Vector3(0, DeckY, 0), lod, BodyPaint(kind)) is null)
            PlainBody(body, kind, length, rearZ);

        var pin = new GameObject("king-pin") { Layer = TruckSettings.TrailerHitchLayer };
        pin.Transform.SetParent(root.Transform, false);
        pin.Transform.LocalPosition = KingPin;
        var pinTrigger = pin.AddComponent<BoxCollider>();
        pinTrigger.IsTrigger = true;
        pinTrigger.Size = new Vector3(0.4f, 0.4f, 0.4f);
        Visual(pin, Mesh.Cylinder, new Vector3(0, -0.05f, 0), new Vector3(0.12f, 0.1f, 0.12f), Frame);

        var legsRoot = new GameObject("legs");
        legsRoot.Transform.SetParent(root.Transform, false);
        var legs = new GameObject("stand");
        legs.Transform.SetParent(legsRoot.Transform, false);
        var legBox = legs.AddComponent<BoxCollider>();
        legBox.Center = new Vector3(0, 0.62f, layout.LegsZ);
        legBox.Size = new Vector3(2.0f, 1.4f, 0.3f);
        if (VehicleModels.Place(legs, $"{VehicleModels.PartFolder}/landing-legs.glb", new Vector3(0, 0, legBox.Center.Z), Vector3.One, lod) is null)
            foreach (float x in new[] { -0.9f, 0.9f })
                Visual(legs, Mesh.Cube, new Vector3(x, 0.75f, legBox.Center.Z), new Vector3(0.15f, 1.4f, 0.15f), Frame);

        root.AddComponent<Rigidbody>();
        var com = root.AddComponent<VariableCenterOfMass>();
        com.BaseMass = layout.EmptyMass;
        float bogieZ = layout.BogieZ;
        // Over half the empty trailer's weight rests on the bogie, the rest on the king pin.
        com.CenterOfMassOffset = new Vector3(0, 1.5f, bogieZ + 0.4f * (KingPin.Z - bogieZ));
        com.Dimensions = new Vector3(2.5f, 3f, length);
        var cargoMass = new GameObject("cargo-mass");
        cargoMass.Transform.SetParent(root.Transform, false);
        cargoMass.Transform.LocalPosition = new Vector3(0, DeckY + 0.8f, rearZ + length / 2f);
        cargoMass.AddComponent<MassAffector>();

        var vc = root.AddComponent<VehicleController>();
        vc.AerodynamicDrag = TrailerDrag;
        // The truck's pedal reaches it with its pressure already built.
        TruckTemplates.SetBrakes(vc.Brakes, buildUpTime: 0f);
        BuildAxles(vc, layout);
        RunningGear(body, vc, lod, layout.LegsZ, layout.FirstAxleZ);
        var module = root.AddComponent<TrailerModuleWrapper>().Module;
        module.AttachmentPoint = pin.Transform;
        // After the trailer module: the lamps count as powered on a trailer.
        TailLights(body, rearZ);
        root.AddComponent<TrailerLegs>().legColliders.Add(legBox);
        // Space the road traffic keeps clear of.
        root.AddComponent<Kits.Traffic.TrafficObstacle>();

        var height = root.AddComponent<BodyHeightController>();
        height.body = body.Transform;
        height.frontPositionZ = KingPin.Z;
        height.rearPositionZ = bogieZ;
        // The front rides on the fifth wheel or stands raised on the legs: the suspension sets the rear alone.
        height.OnlyRearAxleCustomizable = true;
        height.ResetRear();
        var stand = legsRoot.AddComponent<TrailerStand>();
        stand.stand = legs.Transform;
        stand.minPosition = new Vector3(0, -0.05f, 0);
        stand.maxPosition = new Vector3(0, 0.1f, 0);

        TrailerCustomizationTemplate.Build(root, body, BodyMaterial(kind), new TrailerCustomizationTemplate.Underside(DeckY, layout.LegsZ, layout.FirstAxleZ));
        var settings = root.AddComponent<TrailerSettings>();
        settings.trailerTrigger = pin;
        var carga = root.AddComponent<Carga>();
        carga.referenciaBounds = solid;
        carga.cargoMeshes.AddRange(CargoModels(body, entry, kind, length, rearZ));
        root.AddComponent<TrailerInstance>().reboqueScriptableObject = entry;
        root.AddComponent<VehiclePauseState>();
        root.AddComponent<VehicleOriginShift>();
        root.AddComponent<MultiplayerTrailer>().SendRate = VehicleSendSettings.TrailerSendRate;
        root.AddComponent<TrailerNetworkObject>().triggerTrailerAttach = pin;
        // Collision layers are the handler's; the networked trailer leaves them to it, and tells it its owner's pause.
        root.AddComponent<TrailerNetworkCollisionHandler>();
        // The trailer's state is its trailer sync's; the networked trailer adds the behaviours.
        root.AddComponent<TrailerNetwork>();
        root.AddComponent<VehicleHostInvisible>();
        LegacyCustomizationTemplate.BuildTrailer(root, entry, body, BodyMaterial(kind), DeckY, rearZ, length);
    }

    /// <summary>The marker over the owner's own trailer: a tall green post with a sign on top, hidden in photo mode.</summary>
    public static void BuildOwnerIndicator(GameObject root)
    {
        root.Name = "trailer-owner-indicator";
        var marker = new GameObject("marker");
        marker.Transform.SetParent(root.Transform, false);
        marker.Transform.LocalPosition = new Vector3(0, 6f, 0);
        var colour = new Color(0.15f, 0.85f, 0.3f);
        var post = Visual(marker, Mesh.Cylinder, Vector3.Zero, new Vector3(0.15f, 1.6f, 0.15f), colour);
        post.GetComponent<MeshRenderer>()!.Material!.Emission = colour;
        var sign = Visual(marker, Mesh.Cube, new Vector3(0, 1.1f, 0), new Vector3(0.9f, 0.6f, 0.1f), colour);
        sign.GetComponent<MeshRenderer>()!.Material!.Emission = colour;
        // Out of the pictures in photo mode.
        root.AddComponent<Vehicles.Photo.PhotoModeHider>().hideObject = marker;
    }

    internal enum Kind { Box, Sider, Reefer, Grain, Tanker, Flatbed }

    internal static Kind KindOf(ReboqueDataSO entry) => entry.cargoCategorySO?.key switch
    {
        var k when k?.Contains("Sider", StringComparison.OrdinalIgnoreCase) == true => Kind.Sider,
        var k when k?.Contains("Frigorifica", StringComparison.OrdinalIgnoreCase) == true => Kind.Reefer,
        var k when k?.Contains("Graneleira", StringComparison.OrdinalIgnoreCase) == true => Kind.Grain,
        var k when k?.Contains("Tanque", StringComparison.OrdinalIgnoreCase) == true => Kind.Tanker,
        var k when k?.Contains("Prancha", StringComparison.OrdinalIgnoreCase) == true => Kind.Flatbed,
        _ => Kind.Box,
    };

    /// <summary>The axle count in the key's "_NE" suffix; 3 when there is none.</summary>
    internal static int AxleCount(string key)
    {
        int at = key.LastIndexOf('_');
        return at >= 0 && key.Length == at + 3 && key[^1] == 'E' && char.IsDigit(key[^2]) && key[^2] is >= '1' and <= '6' ? key[^2] - '0' : 3;
    }

    /// <summary>The physical layout of a catalogue trailer: its body, king pin, axles, legs and empty mass.</summary>
    public static TrailerLayout Layout(ReboqueDataSO entry)
    {
        int axles = AxleCount(entry.reboqueSOKey);
        float length = axles <= 2 ? 11f : 13.5f;
        // King pin to the middle of the axles as on real semi-trailers of that length, short enough that the rig
        // keeps within the 12.5 m / 5.3 m ring of a full turn.
        float wheelbase = axles switch { <= 2 => 6.5f, 3 => 7.5f, _ => 7.4f };
        float firstAxleZ = KingPin.Z - wheelbase + (axles - 1) * AxleSpacing / 2f;
        return new TrailerLayout(axles, length, FrontZ, KingPin.Z, firstAxleZ, AxleSpacing, LegsZ, EmptyMass(KindOf(entry), axles));
    }

    private static float EmptyMass(Kind kind, int axles) => kind switch
    {
        Kind.Tanker => 6500f,
        Kind.Flatbed => 6000f + 800f * axles,
        Kind.Grain => 6000f,
        _ => 5000f + 800f * axles,
    };

    /// <summary>The box the body fills, for its collider and the cargo's bounds.</summary>
    private static (Vector3 centre, Vector3 size) BodyBox(Kind kind, float length, float rearZ)
    {
        float midZ = rearZ + length / 2f;
        return kind switch
        {
            Kind.Tanker => (new Vector3(0, DeckY + 1.05f, midZ), new Vector3(2.3f, 2.1f, length - 0.6f)),
            Kind.Flatbed => (new Vector3(0, DeckY + 0.1f, midZ), new Vector3(2.5f, 0.2f, length)),
            Kind.Grain => (new Vector3(0, DeckY + 0.8f, midZ), new Vector3(2.5f, 1.6f, length)),
            _ => (new Vector3(0, DeckY + 1.35f, midZ), new Vector3(2.6f, 2.7f, length)),
        };
    }

    /// <summary>The body's colour: the model's painted panels take it.</summary>
    private static Color BodyColour(Kind kind) => kind switch
    {
        Kind.Sider => new Color(0.92f, 0.92f, 0.9f),
        Kind.Reefer => new Color(0.95f, 0.95f, 0.97f),
        Kind.Grain => new Color(0.2f, 0.35f, 0.6f),
        _ => TruckColours.Body,
    };

    /// <summary>One body material per trailer kind, shared by every trailer of that kind (each trailer paints its own copy).</summary>
    private static Material BodyMaterial(Kind kind) => VehicleModels.Shared($"trailer body {kind}", BodyColour(kind));

    private static Func<string, Material?> BodyPaint(Kind kind)
    {
        var body = BodyMaterial(kind);
        return channel => channel == "body" ? body : null;
    }

    /// <summary>Fenders over every axle, mud flaps behind the last, side guards from the legs to the bogie.</summary>
    private static void RunningGear(GameObject body, VehicleController vc, LodGroup lod, float legsZ, float firstAxleZ)
    {
        var axleZs = vc.Powertrain.Wheels.Select(w => w.Wheel.Transform.LocalPosition.Z).Distinct().OrderByDescending(z => z).ToList();
        if (axleZs.Count == 0) return;
        float radius = vc.Powertrain.Wheels[0].Wheel.Radius;
        foreach (float z in axleZs)
            VehicleModels.Place(body, $"{VehicleModels.PartFolder}/rear-fender.glb", new Vector3(0, radius, z), Vector3.One, lod);
        VehicleModels.Place(body, $"{VehicleModels.PartFolder}/mud-flaps.glb", new Vector3(0, radius, axleZs[^1] - 0.62f), Vector3.One, lod);
        VehicleModels.PlaceBetween(body, $"{VehicleModels.PartFolder}/side-guards.glb", legsZ - 0.35f, firstAxleZ + 0.75f, new Vector3(0, DeckY, 0), lod);
    }

    /// <summary>Today's plain boxes, for when the body's model cannot be read.</summary>
    private static void PlainBody(GameObject body, Kind kind, float length, float rearZ)
    {
        float midZ = rearZ + length / 2f;
        Visual(body, Mesh.Cube, new Vector3(0, DeckY - 0.15f, midZ), new Vector3(1.1f, 0.3f, length - 0.2f), Frame);
        switch (kind)
        {
            case Kind.Tanker:
            {
                var tank = Visual(body, Mesh.Cylinder, new Vector3(0, DeckY + 1.05f, midZ), new Vector3(2.3f, length - 0.6f, 2.1f), new Color(0.8f, 0.82f, 0.85f));
                tank.Name = "tank";
                tank.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                return;
            }
            case Kind.Flatbed:
                Visual(body, Mesh.Cube, new Vector3(0, DeckY + 0.1f, midZ), new Vector3(2.5f, 0.2f, length), new Color(0.35f, 0.25f, 0.18f)).Name = "deck";
                return;
            case Kind.Grain:
            {
                var colour = BodyColour(kind);
                Visual(body, Mesh.Cube, new Vector3(0, DeckY + 0.1f, midZ), new Vector3(2.5f, 0.2f, length), colour).Name = "deck";
                foreach (float x in new[] { -1.22f, 1.22f })
                    Visual(body, Mesh.Cube, new Vector3(x, DeckY + 0.9f, midZ), new Vector3(0.06f, 1.4f, length), colour);
                foreach (float z in new[] { rearZ + 0.03f, rearZ + length - 0.03f })
                    Visual(body, Mesh.Cube, new Vector3(0, DeckY + 0.9f, z), new Vector3(2.5f, 1.4f, 0.06f), colour);
                return;
            }
            default:
            {
                var colour = kind == Kind.Sider ? new Color(0.15f, 0.4f, 0.25f) : BodyColour(kind);
                Visual(body, Mesh.Cube, new Vector3(0, DeckY + 1.35f, midZ), new Vector3(2.6f, 2.7f, length), colour).Name = "box";
                if (kind == Kind.Reefer)
                    Visual(body, Mesh.Cube, new Vector3(0, DeckY + 1.8f, FrontZ + 0.2f), new Vector3(1.8f, 1.2f, 0.4f), Frame).Name = "reefer-unit";
                return;
            }
        }
    }

    /// <summary>
    /// The rear lamps (tail, brake and the two blinkers) under dark lenses, shown by the vehicle lights from the
    /// trailer's light manager, which copies the truck's while coupled.
    /// </summary>
    private static void TailLights(GameObject body, float rearZ)
    {
        var lights = new GameObject("lights");
        // Kept inactive while building, so the vehicle lights collect every lamp when they wake up.
        lights.SetActive(false);
        lights.Transform.SetParent(body.Transform, false);
        var t = lights.Transform;
        float y = DeckY - 0.05f;
        float z = rearZ - 0.03f;
        var tail = LightPart(t, "Tail", VehicleLightType.Tail);
        var brake = LightPart(t, "Brake", VehicleLightType.Brake);
        var left = LightPart(t, "LeftBlinker", VehicleLightType.LeftBlinker);
        var right = LightPart(t, "RightBlinker", VehicleLightType.RightBlinker);
        var tailLamps = new List<MeshRenderer?>();
        var brakeLamps = new List<MeshRenderer?>();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Visual(lights, Mesh.Cube, new Vector3(side * 0.95f, y, z + 0.02f), new Vector3(0.6f, 0.2f, 0.04f), LensRed).Name = "lens";
            tailLamps.Add(Lamp(tail, new Vector3(side * 1.1f, y, z - 0.01f), new Vector3(0.15f, 0.16f, 0.01f), TailRed));
            brakeLamps.Add(Lamp(brake, new Vector3(side * 0.95f, y, z - 0.01f), new Vector3(0.15f, 0.16f, 0.01f), BrakeRed));
        }
        tail.meshRenderers = tailLamps.ToArray();
        brake.meshRenderers = brakeLamps.ToArray();
        left.meshRenderers = [Lamp(left, new Vector3(-0.78f, y, z - 0.01f), new Vector3(0.12f, 0.16f, 0.01f), Amber)];
        right.meshRenderers = [Lamp(right, new Vector3(0.78f, y, z - 0.01f), new Vector3(0.12f, 0.16f, 0.01f), Amber)];
        lights.AddComponent<VehicleLights>();
        lights.SetActive(true);
    }

    private static VehicleLightComponent LightPart(Transform parent, string name, VehicleLightType type)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var part = go.AddComponent<VehicleLightComponent>();
        part.type = type;
        return part;
    }

    private static MeshRenderer Lamp(VehicleLightComponent part, Vector3 at, Vector3 size, Color glow)
    {
        var go = new GameObject("lamp");
        go.Transform.SetParent(part.Transform, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cube;
        renderer.Material = new Material($"Lamp {part.type}", glow) { Unlit = true };
        return renderer;
    }

    private static void BuildAxles(VehicleController vc, TrailerLayout layout)
    {
        var p = vc.Powertrain;
        for (int i = 0; i < layout.Axles; i++)
        {
            p.WheelGroups.Add(new WheelGroup($"axle{i + 1}") { HandbrakeCoefficient = 1f, AntiRollBarStiffness = 120_000f });
            float z = layout.AxleZ(i);
            Wheel(vc, $"axle{i + 1}-left", new Vector3(-TrackHalfWidth, WheelHeight, z), i);
            Wheel(vc, $"axle{i + 1}-right", new Vector3(TrackHalfWidth, WheelHeight, z), i);
        }
    }

    private static void Wheel(VehicleController vc, string name, Vector3 local, int group)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(vc.Transform, false);
        go.Transform.LocalPosition = local;
        var wheel = go.AddComponent<WheelController>();
        wheel.SpringStiffness = WheelStiffness;
        wheel.DamperStiffness = 0.1f * WheelStiffness;
        wheel.MaxSpringLength = WheelTravel;
        wheel.RollingResistance = TruckTemplates.TyreRollingResistance;
        wheel.SlidingGrip = TruckTemplates.TyreSlidingGrip;
        wheel.GroundLayers = VehicleLayers.WheelGroundLayers;
        wheel.Visual = TruckTemplates.RotatingPoint(go);
        vc.Powertrain.AddWheel(wheel, group);
    }

    /// <summary>
    /// One model per model key among the cargos that the freight catalogue loads on this trailer's category, in
    /// catalogue order; each lists the cargos it shows.
    /// </summary>
    private static IEnumerable<CargoMesh> CargoModels(GameObject body, ReboqueDataSO entry, Kind kind, float length, float rearZ)
    {
        var catalogue = Resources.Load<LogisticsData>(LogisticsData.ResourceName);
        if (catalogue is null || entry.cargoCategorySO is null) yield break;
        var byModel = new List<(string model, List<LogisticsCarga> cargas)>();
        foreach (var frete in catalogue.FreteList)
        {
            if (frete.Carga is not { } carga || !frete.carretasAceitas.Any(c => ReferenceEquals(c, entry.cargoCategorySO))) continue;
            int at = byModel.FindIndex(m => m.model == carga.modelKey);
            if (at < 0) byModel.Add((carga.modelKey, new List<LogisticsCarga> { carga }));
            else if (!byModel[at].cargas.Contains(carga)) byModel[at].cargas.Add(carga);
        }
        foreach (var (model, cargas) in byModel)
        {
            var visual = new GameObject("cargo-" + model);
            visual.Transform.SetParent(body.Transform, false);
            CargoModel(visual, model, kind, length, rearZ);
            visual.SetActive(false);
            yield return new CargoMesh { cargasAceitas = cargas, objectVisual = visual };
        }
    }

    private static void CargoModel(GameObject root, string model, Kind kind, float length, float rearZ)
    {
        float floor = kind == Kind.Flatbed || kind == Kind.Grain ? DeckY + 0.2f : DeckY + 0.05f;
        float midZ = rearZ + length / 2f;
        float usable = length - 1f;
        switch (model)
        {
            case "graneis":
            {
                // Filled to the brim and heaped along the middle, so the load shows over the sides from any orbit.
                var grain = new Color(0.85f, 0.7f, 0.3f);
                float brim = GrainSideTop - 0.05f;
                Visual(root, Mesh.Cube, new Vector3(0, (floor + brim) / 2f, midZ), new Vector3(2.36f, brim - floor, usable), grain).Name = "heap";
                Visual(root, Mesh.Cube, new Vector3(0, brim + 0.15f, midZ), new Vector3(1.9f, 0.3f, usable - 1f), grain * 0.95f).Name = "mound";
                Visual(root, Mesh.Cube, new Vector3(0, brim + 0.4f, midZ), new Vector3(1.1f, 0.3f, usable - 2.5f), grain * 0.9f).Name = "ridge";
                break;
            }
            case "liquido":
            {
                // A closed tank shows its load by its dome lids, the walkway over them and the orange hazard panels.
                var panel = new Color(0.95f, 0.5f, 0.05f);
                float top = DeckY + 2.1f;
                Visual(root, Mesh.Cube, new Vector3(0, top + 0.1f, midZ), new Vector3(0.5f, 0.12f, usable), new Color(0.3f, 0.3f, 0.32f)).Name = "walkway";
                for (int i = 0; i < 3; i++)
                    Visual(root, Mesh.Cylinder, new Vector3(0, top + 0.12f, rearZ + 2f + i * (length - 4f) / 2f), new Vector3(0.7f, 0.3f, 0.7f), new Color(0.55f, 0.56f, 0.6f)).Name = "dome";
                Visual(root, Mesh.Cube, new Vector3(0, DeckY + 1.05f, rearZ + 0.28f), new Vector3(0.8f, 0.5f, 0.02f), panel).Name = "hazard-rear";
                foreach (float x in new[] { -1.17f, 1.17f })
                    Visual(root, Mesh.Cube, new Vector3(x, DeckY + 1.05f, midZ), new Vector3(0.02f, 0.5f, 0.8f), panel).Name = "hazard-side";
                break;
            }
            case "conteiner":
                Visual(root, Mesh.Cube, new Vector3(0, floor + 1.3f, midZ), new Vector3(2.44f, 2.6f, MathF.Min(12.2f, usable)), new Color(0.1f, 0.35f, 0.65f)).Name = "container";
                break;
            case "bobinas":
                for (int i = 0; i < 4; i++)
                {
                    var coil = Visual(root, Mesh.Cylinder, new Vector3(0, floor + 0.75f, rearZ + 1.5f + i * usable / 4f), new Vector3(1.5f, 1.8f, 1.5f), new Color(0.6f, 0.62f, 0.66f));
                    coil.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                }
                break;
            case "toras":
                for (int i = 0; i < 6; i++)
                {
                    float x = -0.8f + (i % 3) * 0.8f;
                    float y = floor + 0.35f + (i / 3) * 0.65f;
                    var log = Visual(root, Mesh.Cylinder, new Vector3(x, y, midZ), new Vector3(0.65f, usable, 0.65f), new Color(0.45f, 0.3f, 0.18f));
                    log.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                }
                break;
            case "maquinas":
                Visual(root, Mesh.Cube, new Vector3(0, floor + 0.8f, midZ), new Vector3(2.4f, 1.6f, 5f), new Color(0.95f, 0.75f, 0.1f)).Name = "machine";
                Visual(root, Mesh.Cube, new Vector3(0, floor + 2f, midZ + 1f), new Vector3(1.6f, 0.9f, 1.8f), new Color(0.95f, 0.75f, 0.1f));
                break;
            default:
                var colour = model switch
                {
                    "sacaria" => new Color(0.85f, 0.8f, 0.65f),
                    "fardos" => new Color(0.75f, 0.7f, 0.55f),
                    "caixas_refrigeradas" => new Color(0.7f, 0.8f, 0.9f),
                    _ => new Color(0.6f, 0.45f, 0.28f),
                };
                // Stacked above the sides of an open bed, so the load shows over them.
                float stack = kind == Kind.Grain ? GrainSideTop - floor + 0.5f : 1.6f;
                for (int i = 0; i < 5; i++)
                    Visual(root, Mesh.Cube, new Vector3(0, floor + stack / 2f, rearZ + 0.5f + (i + 0.5f) * usable / 5f), new Vector3(2.3f, stack, usable / 5f - 0.2f), colour);
                break;
        }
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
