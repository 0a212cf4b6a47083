using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Engine.Timing;
using Game.Multiplayer;
using Kits.Traffic;

namespace Game.Freight.Traffic;

/// <summary>
/// A trailer towed by a traffic truck: it hangs on the truck's connector through a configurable joint, is first
/// pulled still onto it (<see cref="AfterJointCreate"/>), then takes drive and brake torque from the truck's inputs
/// and shows its wheels and lights like the truck's, switched off beyond <see cref="OptimizationDistance"/> from the
/// camera. A trailer without its truck (gone, or the joint broken) lets go, drives nothing and holds itself with
/// <see cref="ownBrakeTorque"/>, its lights off, until the truck's spawner removes it. It moves with the floating
/// origin: with its truck while a spawner carries both, on its own otherwise.
/// </summary>
public sealed partial class TrailerTraffic : Component, IOriginShift
{
    /// <summary>Beyond this distance from the camera (metres) the wheel visuals and lights are left as they are.</summary>
    public const float OptimizationDistance = 70f;

    /// <summary>The settling ends once the two coupling points are this close (metres).</summary>
    public const float SettledDistance = 0.05f;

    /// <summary>Settling that has not brought the points together in this long (seconds) ends anyway, so the trailer is never held still for good.</summary>
    public const float SettleTimeout = 2f;

    /// <summary>Stiffness (N/m) and damping (N·s/m) of the joint's linear limit.</summary>
    public const float LinearLimitSpring = 10_000_000f;

    public const float LinearLimitDamper = 1_000_000f;

    /// <summary>The share of the truck's engine torque and of its brake torque that reaches each trailer wheel.</summary>
    public const float MotorTorqueShare = 0.00001f;

    public const float BrakeTorqueShare = 0.1f;

    /// <summary>The trailer's coupling point (set on the template).</summary>
    public Transform? TrailerConnectorPosition;

    /// <summary>The towing traffic truck; set on the template, it is coupled at start.</summary>
    public TrailerTrafficVehicle? trailerTrafficVehicle;

    /// <summary>The towing truck's car controller.</summary>
    public TrafficCarController? carController;

    public bool ApplyMotorTorque = true;
    public bool ApplyBrakeTorque = true;

    /// <summary>The torques (N·m) last given to the wheels.</summary>
    public float m_motorTorque;

    public float m_brakeTorque;

    public ConfigurableJointSettings JointConfig = new();

    /// <summary>The trailer's own body.</summary>
    public Rigidbody? RB;

    /// <summary>The joint to the truck, made on connection.</summary>
    public ConfigurableJoint? ConfigurableJoint;

    /// <summary>The trailer is still being pulled onto the truck's connector, held still.</summary>
    public bool AfterJointCreate;

    /// <summary>The truck's connector the trailer hangs on.</summary>
    public Transform? vehicleTrailerConnectorPosition;

    public List<Wheel> Wheels = new();

    public TrafficCarLight[] lights = [];

    /// <summary>The blinkers' clock, 0..1 s: on in its first half.</summary>
    public float indicatorTimer;

    /// <summary>Switch wheel visuals and lights off far from the camera.</summary>
    public bool optimization = true;

    /// <summary>The brake torque (N·m per wheel) a trailer left without its truck holds itself with (a template value).</summary>
    public float ownBrakeTorque = 20_000f;

    private float settlingTime;
    private TrafficSpawner? spawner;
    private OriginShiftManager? shiftedBy;

    /// <summary>Lights and wheel visuals are updated (the camera is near).</summary>
    public bool lightEnabled { get; private set; } = true;

    public bool wheelEnabled { get; private set; } = true;

    /// <summary>The trailer was towed and its truck has gone: it holds itself.</summary>
    public bool IsLeft { get; private set; }

    protected override void Awake() => RB = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        if (OriginShiftManager.Instance is not { } manager) return;
        manager.Register(this);
        shiftedBy = manager;
    }

    protected override void Start()
    {
        // Coupled on the template; a trailer coupled on its way in keeps its joint.
        if (trailerTrafficVehicle.IsAlive() && ConfigurableJoint is null) ConnectVehicle(trailerTrafficVehicle);
    }

    protected override void OnDisable()
    {
        if (shiftedBy.IsAlive()) shiftedBy.Unregister(this);
        shiftedBy = null;
    }

    protected override void FixedUpdate()
    {
        if (ConfigurableJoint is not null && (!TruckPresent || !ConfigurableJoint.IsAlive() || ConfigurableJoint.IsBroken)) LoseTruck();
        if (AfterJointCreate && ConfigurableJoint.IsAlive() && TruckPresent) Settle();
        ApplyTorques();
    }

    protected override void Update()
    {
        UpdateOptimization();
        if (wheelEnabled) UpdateWheelVisuals();
        if (lightEnabled && TruckPresent) UpdateLights(Time.DeltaTime);
        else SwitchLightsOff();
    }

    /// <summary>Couples the trailer to the traffic truck <paramref name="car"/> and starts pulling it onto the connector.</summary>
    public void ConnectVehicle(TrailerTrafficVehicle? car)
    {
        trailerTrafficVehicle = car;
        carController = car.IsAlive() ? car.carController : null;
        if (car.IsAlive()) CreateJoint(car);
    }

    public void ApplyOriginShift(Vector3 delta)
    {
        // A spawner moves its trucks' loads itself, together with the truck.
        if (CarriedBySpawner) return;
        if (RB.IsAlive()) RB.Position -= delta;
        else Transform.Position -= delta;
    }

    private bool CarriedBySpawner => TruckPresent && carController!.spawner.IsAlive() && carController.towed.Contains(GameObject);

    private bool TruckPresent => carController.IsAlive() && carController.IsActiveAndEnabled;

    private void CreateJoint(TrailerTrafficVehicle car)
    {
        vehicleTrailerConnectorPosition = car.connector;
        RB ??= GetComponent<Rigidbody>();
        var truckBody = car.GetComponent<Rigidbody>();
        if (!RB.IsAlive() || !truckBody.IsAlive() || !vehicleTrailerConnectorPosition.IsAlive() || !TrailerConnectorPosition.IsAlive())
        {
            Debug.LogError($"[TrailerTraffic] '{Name}' cannot hang on '{car.Name}': a body or a coupling point is missing");
            // Not hung on it, it takes nothing from it either: it stands on its own brakes.
            carController = null;
            return;
        }
        if (ConfigurableJoint.IsAlive())
        {
            ConfigurableJoint.Enabled = false;
            Destroy(ConfigurableJoint);
        }
        var config = JointConfig;
        var joint = GameObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = truckBody;
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedAnchor = truckBody.Transform.InverseTransformPoint(vehicleTrailerConnectorPosition.Position);
        joint.Anchor = Transform.InverseTransformPoint(TrailerConnectorPosition.Position);
        joint.Axis = config.Axis;
        joint.XMotion = config.XMotion;
        joint.YMotion = config.YMotion;
        joint.ZMotion = config.ZMotion;
        joint.AngularXMotion = config.AngularXMotion;
        joint.AngularYMotion = config.AngularYMotion;
        joint.AngularZMotion = config.AngularZMotion;
        joint.LowAngularXLimit = config.LowAngularXLimit;
        joint.HighAngularXLimit = config.HighAngularXLimit;
        joint.AngularYLimit = config.AngularYLimit;
        joint.AngularZLimit = config.AngularZLimit;
        // The angles count from the trailer standing square behind the truck, whatever its pose now.
        joint.RestRotation = Quaternion.Identity;
        joint.LinearLimit = Vector3.Distance(vehicleTrailerConnectorPosition.Position, TrailerConnectorPosition.Position);
        joint.LinearLimitSpring = LinearLimitSpring;
        joint.LinearLimitDamper = LinearLimitDamper;
        joint.BreakForce = config.BrakeForce;
        joint.BreakTorque = config.BreakTorque;
        joint.EnableCollision = false;
        ConfigurableJoint = joint;
        spawner = car.carController?.spawner;
        indicatorTimer = car.carController?.IndicatorTimer ?? 0f;
        AfterJointCreate = true;
        IsLeft = false;
        settlingTime = 0f;
    }

    /// <summary>
    /// Holds the trailer still against its truck while the joint pulls it onto the connector: a truck placed on its
    /// lane already moving would otherwise yank a trailer held at a standstill.
    /// </summary>
    private void Settle()
    {
        var truckBody = ConfigurableJoint!.ConnectedBody;
        RB!.Velocity = truckBody.IsAlive() ? truckBody.Velocity : Vector3.Zero;
        RB.AngularVelocity = truckBody.IsAlive() ? truckBody.AngularVelocity : Vector3.Zero;
        settlingTime += Time.FixedDeltaTime;
        float gap = Vector3.DistanceSquared(vehicleTrailerConnectorPosition!.Position, TrailerConnectorPosition!.Position);
        if (gap < SettledDistance * SettledDistance)
        {
            AfterJointCreate = false;
            return;
        }
        if (settlingTime < SettleTimeout) return;
        AfterJointCreate = false;
        Debug.LogWarning(FormattableString.Invariant($"[TrailerTraffic] '{Name}' ended its settling {MathF.Sqrt(gap):0.###} m off the connector after {SettleTimeout} s"));
    }

    /// <summary>
    /// The truck went away (or the joint broke): the trailer lets go and stands on its own brakes, and the spawner
    /// that placed the truck removes it with its next pass.
    /// </summary>
    private void LoseTruck()
    {
        if (spawner.IsAlive()) spawner.RemoveWithNextPass(GameObject);
        spawner = null;
        if (ConfigurableJoint.IsAlive())
        {
            ConfigurableJoint.Enabled = false;
            Destroy(ConfigurableJoint);
        }
        ConfigurableJoint = null;
        AfterJointCreate = false;
        carController = null;
        IsLeft = true;
    }

    private void ApplyTorques()
    {
        float motor, brake;
        if (!TruckPresent)
        {
            motor = 0f;
            brake = ownBrakeTorque;
        }
        else
        {
            float throttle = carController!.throttleInput;
            float braking = MathF.Max(0f, carController.brakeInput - throttle);
            motor = ApplyMotorTorque ? throttle * MotorTorqueShare * carController.engineTorque : 0f;
            brake = ApplyBrakeTorque ? braking * carController.brakeTorque * BrakeTorqueShare : 0f;
        }
        foreach (var wheel in Wheels)
        {
            if (!wheel.wheelCollider.IsAlive()) continue;
            wheel.wheelCollider.MotorTorque = motor;
            wheel.wheelCollider.BrakeTorque = brake;
        }
        m_motorTorque = motor;
        m_brakeTorque = brake;
    }

    private void UpdateOptimization()
    {
        if (!optimization)
        {
            lightEnabled = wheelEnabled = true;
            return;
        }
        if (Camera.Main is not { } camera) return;
        bool near = Vector3.DistanceSquared(camera.Transform.Position, Transform.Position) <= OptimizationDistance * OptimizationDistance;
        lightEnabled = wheelEnabled = near;
    }

    private void UpdateWheelVisuals()
    {
        foreach (var wheel in Wheels)
        {
            if (!wheel.wheelCollider.IsAlive() || !wheel.wheelVisual.IsAlive()) continue;
            wheel.wheelCollider.GetWorldPose(out var position, out var rotation);
            wheel.wheelVisual.SetPositionAndRotation(position, rotation);
        }
    }
}
