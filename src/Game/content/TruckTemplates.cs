using System.Globalization;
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
using Game.Vehicles.Trailer;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Modules;
using Kits.VehiclePhysics.Wheels;
using Net.Objects;

namespace Game.Content;

/// <summary>
/// The networked truck templates, one per catalogue entry under the entry's template name, built from the
/// entry's data: its axles from the traction type (4x2; 6x2 with a liftable tag axle; 6x4 with a liftable second
/// driven axle behind the centre differential), its mass, engine torque and tank from its info rows (vehicleInfoSpecs), a
/// fifth wheel on semi trucks and a cargo body on rigid ones, its lamps (<see cref="TruckLightParts"/>) and its zone
/// detector. The truck's origin is on the ground, facing +z.
/// </summary>
public static class TruckTemplates
{
    private const float TrackHalfWidth = 1.05f;
    private const float WheelHeight = 0.82f;
    private const float FrontAxleZ = 2.3f;
    private const float CurveTorque = 2100f;

    /// <summary>Friction torque of the reference engine standing and at its limiter, N·m.</summary>
    private const float EngineFriction = 60f;

    private const float EngineFrictionAtLimiter = 160f;

    /// <summary>Air drag of a cab, half the air density times the drag area (about 7 m²), N/(m/s)².</summary>
    private const float CabDrag = 4.2f;

    /// <summary>
    /// A rigid truck's catalogue weight is its gross weight; empty, with its body, it weighs about this share of it
    /// (a tractor's catalogue weight is its own).
    /// </summary>
    private const float RigidKerbShare = 0.4f;

    /// <summary>A sliding truck tyre's grip against its peak (a locked wheel stops longer and steers less).</summary>
    public const float TyreSlidingGrip = 0.7f;

    /// <summary>Rolling resistance of a truck tyre, as a share of its load.</summary>
    public const float TyreRollingResistance = 0.0055f;

    /// <summary>Deceleration full pedal asks of the brakes, g.</summary>
    private const float FullPedalDeceleration = 0.7f;

    /// <summary>A truck wheel's load, N, at which its load-sensing valve gives full pressure: half a 10 t axle.</summary>
    private const float RatedWheelLoad = 49_000f;

    /// <summary>Share of the full-pedal deceleration the valve gives an unladen truck wheel.</summary>
    private const float EmptyBrakeShare = 0.7f;

    /// <summary>Seconds the hill hold keeps the brakes on after the pedal, without throttle.</summary>
    private const float HillHoldTime = 2f;

    /// <summary>Seconds for the air brakes' pressure to build.</summary>
    private const float BrakeBuildUpTime = 0.4f;

    /// <summary>Trucks are governed at the legal limit for trucks on Brazil's highways unless the catalogue says otherwise, km/h.</summary>
    public const float GovernedKmh = 90f;

    /// <summary>The catalogue's info row that sets a truck's governed speed, km/h.</summary>
    public const string GovernedSpeedRow = "VelocidadeMaxima";

    /// <summary>How far a trailer may swing against a tractor before it touches the sleeper cab, degrees.</summary>
    public const float CabHitchLimit = 90f;

    /// <summary>The bogie name of a 6x4's tandem drive axles.</summary>
    private const string TandemBogie = "tandem";

    public const string CabCameraPointName = "cab-camera-point";

    /// <summary>The front axle on the ground: the cab models' origin.</summary>
    private static readonly Vector3 FrontAxle = new(0f, 0f, FrontAxleZ);

    /// <summary>The cab's solid box.</summary>
    private static readonly Vector3 CabCentre = new(0, 2.0f, 2.3f);
    private static readonly Vector3 CabSize = new(2.5f, 1.6f, 2.0f);

    /// <summary>A rigid truck's cargo body.</summary>
    private static readonly Vector3 CargoBodyCentre = new(0, 2.3f, -1.2f);
    private static readonly Vector3 CargoBodySize = new(2.5f, 2.4f, 4.4f);

    /// <summary>The size the levels of detail judge a truck by, m.</summary>
    private const float TruckLength = 7f;

    /// <summary>The object the wheel mounts hang from (see <see cref="SuspensionFrame"/>).</summary>
    public const string SuspensionFrameName = "suspension";

    /// <summary>How far the suspension lowers and raises the body from its neutral height, m.</summary>
    private const float RideLowest = 0.06f;

    private const float RideHighest = 0.2f;

    /// <summary>The names the rest of the game finds the customized parts by.</summary>
    private static readonly IReadOnlyDictionary<string, string> CabNames = new Dictionary<string, string>
    {
        ["paint"] = "cab", ["glass"] = TruckCameraParts.WindscreenName, ["grille"] = "grille", ["chassis"] = "chassis",
    };

    private static readonly IReadOnlyDictionary<string, string> CargoBodyNames = new Dictionary<string, string> { ["body"] = "cargo-body" };

    /// <summary>The driver's eye: left-hand drive, behind the windscreen.</summary>
    public static readonly Vector3 CabCameraPoint = new(-0.55f, 2.45f, 2.7f);

    /// <summary>Adds one template per catalogue entry, in catalogue order, so ids match on every peer.</summary>
    public static void AddTo(SpawnableTemplates templates, VehicleDataListSO? catalogue)
    {
        if (catalogue is null) return;
        foreach (var entry in catalogue.vehicles)
        {
            if (string.IsNullOrEmpty(entry.prefab) || templates.Get(entry.prefab) is not null) continue;
            templates.Add(entry.prefab, root => Build(root, entry));
        }
    }

    public static void Build(GameObject root, VehicleDataSO entry)
    {
        root.Name = entry.prefab;
        bool semi = entry.vehicleType == VehicleType.SemiTruck;
        var chassis = root.AddComponent<BoxCollider>();
        chassis.Center = new Vector3(0, 0.9f, 0.3f);
        chassis.Size = new Vector3(2.5f, 0.5f, 6.5f);
        var cabModel = ModelLibrary.Get($"{VehicleModels.TruckFolder}/{entry.vehicleSOKey}.glb");
        var paints = cabModel is null ? PlainBody(root, semi) : ModelBody(root, entry, semi);

        root.AddComponent<Rigidbody>();
        var com = root.AddComponent<VariableCenterOfMass>();
        float weight = InfoValue(entry, "Peso", 9000f);
        com.BaseMass = semi ? weight : weight * RigidKerbShare;
        com.CenterOfMassOffset = new Vector3(0, 1.0f, 0.4f);
        com.Dimensions = new Vector3(2.5f, 3f, 6.5f);
        var vc = root.AddComponent<VehicleController>();
        var liftable = BuildAxles(vc, entry.tractionAxleType);
        float torque = InfoValue(entry, "Torque", CurveTorque);
        float k = torque / CurveTorque;
        SetBrakes(vc.Brakes, BrakeBuildUpTime);
        vc.Brakes.RatedWheelLoad = RatedWheelLoad;
        vc.Brakes.EmptyDecelerationShare = EmptyBrakeShare;
        vc.Powertrain.GovernedSpeed = InfoValue(entry, GovernedSpeedRow, GovernedKmh) / 3.6f;
        vc.Powertrain.TractionControl = true;
        var engine = vc.Powertrain.Engine;
        engine.TorqueCurve = new TorqueCurve((600, 1300 * k), (1000, 2100 * k), (1400, 2100 * k), (1800, 1750 * k), (2100, 1350 * k));
        // Internal friction of a heavy diesel, as much smaller for a smaller engine.
        engine.FrictionTorque = EngineFriction * k;
        engine.FrictionTorqueAtLimiter = EngineFrictionAtLimiter * k;
        vc.AerodynamicDrag = CabDrag;

        var fuel = root.AddComponent<FuelModuleWrapper>().Module;
        fuel.Capacity = InfoValue(entry, "Tanque", 400f);
        fuel.Amount = fuel.Capacity;
        root.AddComponent<CruiseControlModuleWrapper>();
        root.AddComponent<EngineBrakeModuleWrapper>();
        root.AddComponent<EngineBraking>();
        if (liftable is int axle)
            root.AddComponent<PneumaticAxleModuleWrapper>().Module.axles.Add(new PneumaticAxleModule.Axle { axleIndex = axle });
        if (semi)
        {
            var fifthWheel = new GameObject("fifth-wheel");
            fifthWheel.Transform.SetParent(root.Transform, false);
            fifthWheel.Transform.LocalPosition = new Vector3(0, 1.3f, -1.2f);
            if (VehicleModels.Place(fifthWheel, $"{VehicleModels.PartFolder}/fifth-wheel.glb", Vector3.Zero, Vector3.One, VehicleModels.Lod(root, TruckLength), ChassisPaint(paints)) is null)
                Visual(fifthWheel, Mesh.Cylinder, Vector3.Zero, new Vector3(1.2f, 0.1f, 1.2f), TruckColours.Chassis);
            var hitch = root.AddComponent<TrailerHitchModuleWrapper>().Module;
            hitch.AttachmentPoint = fifthWheel.Transform;
            hitch.MaxHitchAngle = CabHitchLimit;
        }
        if (cabModel is not null) RunningGear(root, vc, semi, paints);
        var eye = cabModel is null ? CabCameraPoint : FrontAxle + cabModel.Point("cab-camera", CabCameraPoint - FrontAxle);
        // Before the customization takes its copies of the paints: the cab's paint reflects the cab's probe.
        TruckCabInterior.Build(root, TruckCabInterior.CabFrame.For(eye, FrontAxleZ), semi, fuel.Capacity, paints.Cab);
        var lights = TruckLightParts.Build(root, semi, cabModel is null ? null : CabLamps(cabModel));
        var settings = root.AddComponent<TruckSettings>();
        settings.hitchDynamic = root.Transform.Find("fifth-wheel");
        float rearAxleZ = vc.Powertrain.Wheels.Min(w => w.Wheel.Transform.LocalPosition.Z);
        RideHeight(root, rearAxleZ);
        var cabShape = cabModel is null ? PlainCab : CabShapeOf(cabModel);
        TruckCustomizationTemplate.Build(root, paints, cabShape, FrontAxleZ, rearAxleZ);
        TruckLightParts.ShareInstancer(lights, root);
        root.AddComponent<TruckInstance>().vehicleScriptableObject = entry;
        if (semi) root.AddComponent<VehicleTrailerNetwork>();
        root.AddComponent<VehiclePauseState>();
        root.AddComponent<VehicleTriggerDetector>();
        root.AddComponent<VehicleOriginShift>();
        root.AddComponent<ShiftPlayerObject>();
        root.AddComponent<VehiclePauseHandlerNetwork>();
        // Collision layers are the handler's; the networked vehicle leaves them to it.
        root.AddComponent<VehicleNetworkCollisionHandler>();
        root.AddComponent<VehicleNetworkObject>();
        root.AddComponent<TruckNetwork>().intervalTicks = VehicleSendSettings.TruckIntervalTicks;
        root.AddComponent<VehicleHostInvisible>();
        LegacyCustomizationTemplate.BuildTruck(root, entry, paints, cabShape, FrontAxleZ, rearAxleZ);

        var cabCamera = new GameObject(CabCameraPointName);
        cabCamera.Transform.SetParent(root.Transform, false);
        cabCamera.Transform.LocalPosition = eye;
        TruckCameraParts.Build(root, cabCamera.Transform);
        OnFootTemplates.AddToTruck(root, cabCamera.Transform.LocalPosition, CabCentre, CabSize);
        TruckSoundParts.Build(vc, entry);
    }

    /// <summary>
    /// Air brakes with load sensing and anti-lock, as heavy vehicles have: full pedal asks the same deceleration
    /// of every wheel by the load it carries, after the pressure has built for <paramref name="buildUpTime"/>.
    /// </summary>
    public static void SetBrakes(Brakes brakes, float buildUpTime)
    {
        brakes.FullPedalDeceleration = FullPedalDeceleration;
        brakes.BuildUpTime = buildUpTime;
        brakes.AntiLock = true;
        brakes.HillHoldTime = HillHoldTime;
    }

    /// <summary>Builds the wheel groups and drive; returns the wheel group that can lift, if any.</summary>
    private static int? BuildAxles(VehicleController vc, TractionAxleType traction)
    {
        var p = vc.Powertrain;
        p.WheelGroups.Add(new WheelGroup("front") { SteerCoefficient = 1f, AntiRollBarStiffness = 60_000f });
        Axle(vc, "front", FrontAxleZ, 0, 200_000f);
        p.WheelGroups.Add(new WheelGroup("rear") { HandbrakeCoefficient = 1f, AntiRollBarStiffness = 80_000f });
        switch (traction)
        {
            case TractionAxleType.RWD_6x4 or TractionAxleType.RWD_8x4 or TractionAxleType.AWD_6x6:
            {
                p.WheelGroups.Add(new WheelGroup("rear2") { HandbrakeCoefficient = 1f, AntiRollBarStiffness = 80_000f });
                // The tandem's suspension shares its load between the two drive axles.
                p.WheelGroups[1].Bogie = p.WheelGroups[2].Bogie = TandemBogie;
                var (l1, r1) = Axle(vc, "rear1", -1.0f, 1, 400_000f);
                var (l2, r2) = Axle(vc, "rear2", -2.4f, 2, 400_000f);
                var first = p.AddDifferential("rear1", l1, r1);
                var second = p.AddDifferential("rear2", l2, r2);
                p.Transmission.Output = p.AddDifferential("centre", first, second);
                return 2;
            }
            case TractionAxleType.RWD_6x2 or TractionAxleType.RWD_8x2:
            {
                p.WheelGroups.Add(new WheelGroup("tag") { HandbrakeCoefficient = 1f, AntiRollBarStiffness = 80_000f });
                var (l, r) = Axle(vc, "rear", -1.0f, 1, 400_000f);
                Axle(vc, "tag", -2.4f, 2, 300_000f);
                p.Transmission.Output = p.AddDifferential("rear", l, r);
                return 2;
            }
            default:
            {
                var (l, r) = Axle(vc, "rear", -1.5f, 1, 500_000f);
                p.Transmission.Output = p.AddDifferential("rear", l, r);
                return null;
            }
        }
    }

    private static (WheelComponent left, WheelComponent right) Axle(VehicleController vc, string name, float z, int group, float stiffness) =>
        (Wheel(vc, $"{name}-left", new Vector3(-TrackHalfWidth, WheelHeight, z), group, stiffness),
         Wheel(vc, $"{name}-right", new Vector3(TrackHalfWidth, WheelHeight, z), group, stiffness));

    private static WheelComponent Wheel(VehicleController vc, string name, Vector3 local, int group, float stiffness)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(SuspensionFrame(vc), false);
        go.Transform.LocalPosition = local;
        var wheel = go.AddComponent<WheelController>();
        wheel.SpringStiffness = stiffness;
        wheel.DamperStiffness = 0.1f * stiffness;
        wheel.RollingResistance = TyreRollingResistance;
        wheel.SlidingGrip = TyreSlidingGrip;
        wheel.GroundLayers = VehicleLayers.WheelGroundLayers;
        wheel.Visual = RotatingPoint(go);
        return vc.Powertrain.AddWheel(wheel, group);
    }

    /// <summary>
    /// The wheel's "Rotating" point, which follows the spring, the steering and the spin: the wheel module puts the
    /// chosen rim, tyre and cover on it.
    /// </summary>
    internal static Transform RotatingPoint(GameObject wheel)
    {
        var point = new GameObject(WheelModule.RotatingPointName);
        point.Transform.SetParent(wheel.Transform, false);
        return point.Transform;
    }

    /// <summary>
    /// The frame the wheel mounts hang from, moved to the suspension's heights by <see cref="RideHeightFrame"/>:
    /// lowering the mounts raises the truck on its springs, so a raised truck stands higher on the road as a lifted one does.
    /// </summary>
    private static Transform SuspensionFrame(VehicleController vc)
    {
        if (vc.Transform.Find(SuspensionFrameName) is { } frame) return frame;
        var go = new GameObject(SuspensionFrameName);
        go.Transform.SetParent(vc.Transform, false);
        return go.Transform;
    }

    /// <summary>The body-height controller of the truck's suspension, at its neutral heights.</summary>
    private static void RideHeight(GameObject root, float rearAxleZ)
    {
        var frame = root.Transform.Find(SuspensionFrameName);
        var height = root.AddComponent<BodyHeightController>();
        // The frame follows in the physics step, at a pace the springs take (see RideHeightFrame).
        height.Enabled = false;
        height.body = frame;
        // The frame moves the wheels, so a higher body is a lower frame.
        height.frontLimitHeight = new Vector2(RideLowest, -RideHighest);
        height.rearLimitHeight = new Vector2(RideLowest, -RideHighest);
        height.frontPositionZ = FrontAxleZ;
        height.rearPositionZ = rearAxleZ;
        height.ResetValues();
        var follower = root.AddComponent<RideHeightFrame>();
        follower.heights = height;
        follower.frame = frame;
    }

    /// <summary>The cab, bumper, tanks and the rest of the cab's model at the front axle, and the cargo body's model on a rigid truck.</summary>
    private static TruckCustomizationTemplate.Paints ModelBody(GameObject root, VehicleDataSO entry, bool semi)
    {
        var paints = new TruckCustomizationTemplate.Paints(
            Cab: new Material("cab", TruckColours.Cab),
            Chassis: new Material("chassis", TruckColours.Chassis),
            Glass: new Material("windscreen", TruckColours.Glass),
            Grille: new Material("grille", TruckColours.Grille),
            Body: semi ? null : new Material("cargo-body", TruckColours.Body));
        var lod = VehicleModels.Lod(root, TruckLength);
        VehicleModels.Place(root, $"{VehicleModels.TruckFolder}/{entry.vehicleSOKey}.glb", FrontAxle, Vector3.One, lod, ChassisPaint(paints), CabNames);
        // The solid boxes stay the plain truck's: the vehicle's mass and handling do not change with its looks.
        Collider(root, "cab", new Bounds(CabCentre, CabSize / 2f));
        if (paints.Body is { } body)
        {
            bool grain = entry.cargoCategorySO?.key?.Contains("Graneleira", StringComparison.OrdinalIgnoreCase) == true;
            string file = $"{VehicleModels.PartFolder}/{(grain ? "cargo-grain" : "cargo-box")}.glb";
            if (VehicleModels.Place(root, file, CargoBodyCentre, Vector3.One, lod, c => c == "body" ? body : ChassisPaint(paints)(c), CargoBodyNames) is null)
                Visual(root, Mesh.Cube, CargoBodyCentre, CargoBodySize, TruckColours.Body).GetComponent<MeshRenderer>()!.Material = body;
            Collider(root, "cargo-body", new Bounds(CargoBodyCentre, CargoBodySize / 2f));
        }
        return paints;
    }

    /// <summary>Frame rails from the bumper to the rear end, a fender over each rear wheel pair and mud flaps behind the last.</summary>
    private static void RunningGear(GameObject root, VehicleController vc, bool semi, TruckCustomizationTemplate.Paints paints)
    {
        var lod = VehicleModels.Lod(root, TruckLength);
        var chassisPaint = ChassisPaint(paints);
        VehicleModels.PlaceBetween(root, $"{VehicleModels.PartFolder}/frame.glb", FrontAxle.Z + 1.0f, TruckLightParts.RearZ(semi), Vector3.Zero, lod, chassisPaint);
        var rearAxles = vc.Powertrain.Wheels.Select(w => w.Wheel.Transform.LocalPosition.Z).Where(z => z < FrontAxle.Z - 0.1f)
            .Distinct().OrderByDescending(z => z).ToList();
        if (rearAxles.Count == 0) return;
        float radius = vc.Powertrain.Wheels[0].Wheel.Radius;
        foreach (float z in rearAxles)
            VehicleModels.Place(root, $"{VehicleModels.PartFolder}/rear-fender.glb", new Vector3(0, radius, z), Vector3.One, lod, chassisPaint);
        VehicleModels.Place(root, $"{VehicleModels.PartFolder}/mud-flaps.glb", new Vector3(0, radius, rearAxles[^1] - 0.62f), Vector3.One, lod, chassisPaint);
    }

    /// <summary>The plain cab's roof front and bumper.</summary>
    private static readonly TruckCustomizationTemplate.CabShape PlainCab = new(new Vector3(0, CabCentre.Y + CabSize.Y / 2f, CabCentre.Z + CabSize.Z / 2f - 0.1f), 3.35f);

    /// <summary>The cab model's roof front (its roof markers) and the front of its bumper, in the truck's space.</summary>
    private static TruckCustomizationTemplate.CabShape CabShapeOf(ModelAsset cab) =>
        new(FrontAxle + cab.Point("roof-markers", PlainCab.RoofFront - FrontAxle), FrontAxle.Z + cab.Bounds.Max.Z);

    /// <summary>The cab model's roof markers and running lights, in the truck's space.</summary>
    private static TruckLightParts.CabLamps CabLamps(ModelAsset cab)
    {
        var plain = TruckLightParts.CabLamps.CabOver;
        return new TruckLightParts.CabLamps(FrontAxle + cab.Point("roof-markers", plain.RoofMarkers - FrontAxle), FrontAxle + cab.Point("drl", plain.RunningLights - FrontAxle));
    }

    /// <summary>The customized materials by model channel; null for the channels every truck shares.</summary>
    private static Func<string, Material?> ChassisPaint(TruckCustomizationTemplate.Paints paints) => channel => channel switch
    {
        "paint" => paints.Cab,
        "chassis" => paints.Chassis,
        "glass" => paints.Glass,
        "grille" => paints.Grille,
        _ => null,
    };

    /// <summary>Today's box truck, for when its models cannot be read.</summary>
    private static TruckCustomizationTemplate.Paints PlainBody(GameObject root, bool semi) => new(
        Cab: Part(root, "cab", CabCentre, CabSize, TruckColours.Cab, collide: true),
        Chassis: Part(root, "chassis", new Vector3(0, 0.9f, 0.3f), new Vector3(2.2f, 0.4f, 6.5f), TruckColours.Chassis, collide: false),
        Glass: Part(root, "windscreen", new Vector3(0, 2.3f, 3.31f), new Vector3(2.2f, 0.8f, 0.05f), TruckColours.Glass, collide: false),
        Grille: Part(root, "grille", new Vector3(0, 1.55f, 3.31f), new Vector3(1.6f, 0.6f, 0.04f), TruckColours.Grille, collide: false),
        Body: semi ? null : Part(root, "cargo-body", CargoBodyCentre, CargoBodySize, TruckColours.Body, collide: true));

    private static void Collider(GameObject root, string name, Bounds box)
    {
        var solid = new GameObject($"{name}-collider");
        solid.Transform.SetParent(root.Transform, false);
        var collider = solid.AddComponent<BoxCollider>();
        collider.Center = box.Center;
        collider.Size = box.Size;
    }

    /// <summary>A box of the body; returns its material, which the customization paints.</summary>
    private static Material Part(GameObject root, string name, Vector3 center, Vector3 size, Color colour, bool collide)
    {
        var part = Visual(root, Mesh.Cube, center, size, colour);
        part.Name = name;
        var material = part.GetComponent<MeshRenderer>()!.Material;
        material.Name = name;
        if (collide) Collider(root, name, new Bounds(center, size / 2f));
        return material;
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

    /// <summary>A number from the entry's info rows, or the fallback when the row is missing or not a positive number.</summary>
    private static float InfoValue(VehicleDataSO entry, string key, float fallback)
    {
        var row = entry.vehicleInfoSpecs.Find(s => s.key == key);
        return row is not null && float.TryParse(row.value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v > 0f && float.IsFinite(v) ? v : fallback;
    }
}
