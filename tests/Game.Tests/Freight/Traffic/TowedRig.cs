/*
 * Builds the scene shared by the trailer tests: a flat ground, a kinematic truck with its towing
 * parts, and a trailer with wheels and lamps. The constructor does the wiring and exposes the
 * parts as properties, so a test can change inputs before it steps the world. Connector and
 * coupling are placed to coincide, which leaves trailerOffset alone to set the starting gap. Drive
 * then advances the truck once per fixed step, and the trailer, whose body is dynamic, has to be
 * pulled along by the joint.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Freight.Traffic;
using Kits.Traffic;

namespace Game.Tests.Freight.Traffic;

/// <summary>
/// A traffic truck (a kinematic box driven along +Z by <see cref="Drive"/>) and a two-axle trailer on wheels with a
/// brake light, a headlight and both blinkers, on a flat ground. The trailer's front rests on the truck through the joint.
/// </summary>
internal sealed class TowedRig
{
    public const float EngineTorque = 2000f;
    public const float BrakeTorque = 5000f;

    /// <summary>Moves a kinematic truck forward at <see cref="Speed"/> m/s, a physics step at a time.</summary>
    internal sealed class Drive : Component
    {
        /// <summary>
        /// Zero by default, so the truck stands still until a test sets it; it may be changed
        /// between steps.
        /// </summary>
        public float Speed;

        protected override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            // Forces do not move a kinematic body, so its position is advanced by hand. At 6 m/s
            // and a step of 0.02 s this is 0.12 m a step.
            body.MovePosition(body.Position + new Vector3(0, 0, Speed * Engine.Timing.Time.FixedDeltaTime));
        }
    }

    public TowedRig(Vector3 trailerOffset = default, bool connect = true)
    {
        Ground = new GameObject("ground");
        Ground.Transform.Position = new Vector3(0, -1, 0);
        Ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 2, 2000);

        Truck = new GameObject("traffic truck");
        Truck.Transform.Position = new Vector3(0, 1.5f, 0);
        Truck.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 2f, 6f);
        TruckBody = Truck.AddComponent<Rigidbody>();
        TruckBody.Mass = 8000;
        TruckBody.IsKinematic = true;
        Car = Truck.AddComponent<TrafficCarController>();
        Car.engineTorque = EngineTorque;
        Car.brakeTorque = BrakeTorque;
        Towing = Truck.AddComponent<TrailerTrafficVehicle>();
        var connector = new GameObject("connector");
        connector.Transform.SetParent(Truck.Transform, false);
        connector.Transform.LocalPosition = new Vector3(0, -0.3f, -2f);
        Towing.connector = connector.Transform;
        Driver = Truck.AddComponent<Drive>();

        TrailerObject = new GameObject("traffic trailer");
        // The coupling lands at z = -7.5 + 5.5 = -2 and y = 1.5 - 0.3 = 1.2, exactly where the
        // truck's connector is, so a zero offset starts with no gap.
        TrailerObject.Transform.Position = new Vector3(0, 1.5f, -7.5f) + trailerOffset;
        TrailerObject.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 1.5f, 12f);
        TrailerBody = TrailerObject.AddComponent<Rigidbody>();
        TrailerBody.Mass = 10000;
        Trailer = TrailerObject.AddComponent<TrailerTraffic>();
        var coupling = new GameObject("coupling");
        coupling.Transform.SetParent(TrailerObject.Transform, false);
        coupling.Transform.LocalPosition = new Vector3(0, -0.3f, 5.5f);
        Trailer.TrailerConnectorPosition = coupling.Transform;
        // Both axles lie behind the trailer's centre, so the wheels alone cannot hold up its
        // front.
        foreach (var (x, z) in new[] { (-1f, -3.5f), (1f, -3.5f), (-1f, -5f), (1f, -5f) })
        {
            var wheel = new GameObject($"wheel {x} {z}");
            wheel.Transform.SetParent(TrailerObject.Transform, false);
            wheel.Transform.LocalPosition = new Vector3(x, -0.5f, z);
            var collider = wheel.AddComponent<WheelCollider>();
            var visual = new GameObject($"visual {x} {z}");
            visual.Transform.SetParent(TrailerObject.Transform, false);
            Trailer.Wheels.Add(new TrailerTraffic.Wheel(collider, visual.Transform));
        }
        Lens = new GameObject("lens").AddComponent<MeshRenderer>();
        Trailer.lights =
        [
            Lamp(CarLightType.Brake, 2f),
            Lamp(CarLightType.Headlight, 1.5f),
            Lamp(CarLightType.Indicator_L, 1f),
            Lamp(CarLightType.Indicator_R, 1f),
        ];
        // Only the first lamp, the brake light, drives the lens material, so the order of the list
        // above matters here.
        Trailer.lights[0].meshRenderer = Lens;
        Trailer.lights[0].colorProperty = "_EmissionColor";
        // With connect false a test can still alter the joint settings or the coupling point, then
        // call ConnectTrailer itself.
        if (connect) Trailer.trailerTrafficVehicle = Towing;
    }

    public GameObject Ground { get; }
    public GameObject Truck { get; }
    public Rigidbody TruckBody { get; }
    public TrafficCarController Car { get; }
    public TrailerTrafficVehicle Towing { get; }
    public Drive Driver { get; }
    public GameObject TrailerObject { get; }
    public Rigidbody TrailerBody { get; }
    public TrailerTraffic Trailer { get; }
    public MeshRenderer Lens { get; }

    /// <summary>
    /// Skips lamps that have no light, since a test puts one at the head of the list; throws if no
    /// lamp of the type has one.
    /// </summary>
    public Light LightOf(CarLightType type) => Trailer.lights.First(l => l.type == type && l.light is not null).light!;

    /// <summary>Distance between the truck's connector and the trailer's coupling point, metres.</summary>
    public float Gap => Vector3.Distance(Towing.connector!.Position, Trailer.TrailerConnectorPosition!.Position);

    private TrafficCarLight Lamp(CarLightType type, float intensity)
    {
        var go = new GameObject($"lamp {type}");
        go.Transform.SetParent(TrailerObject.Transform, false);
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.2f, 0.1f, 1f);
        light.Intensity = 0f;
        go.AddComponent<LensFlare>().Brightness = 0f;
        // A smoothness of 1000 gives 0.02 x 1000 = 20 times the whole way in one step, so a lamp
        // reaches its target at once and tests can compare exact intensities.
        return new TrafficCarLight { light = light, type = type, intensity = intensity, smoothness = 1000f, flareIntensity = 0.5f };
    }
}
