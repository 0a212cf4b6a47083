using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Timing;

namespace Kits.VehiclePhysics.Wheels;

/// <summary>
/// A ray-cast wheel on a child object of a vehicle. Its object marks the top of the spring: the wheel hangs
/// below it along the vehicle's down axis, at most <see cref="MaxSpringLength"/>. The spring carries the load;
/// the tyre turns the slip between wheel and ground into forces inside a friction circle, and at walking pace
/// holds like static friction so a braked vehicle stands on a slope. The vehicle controller steps it; while the
/// controller is disabled (a parked truck, an uncoupled trailer) the wheel steps itself with its parking brake on.
/// </summary>
public sealed class WheelController : Component
{
    private const float Gravity = 9.81f;

    /// <summary>Below this speed, m/s, the slip speeds are measured against it so a standing tyre stays calm.</summary>
    private const float MinimumSlipSpeed = 1f;

    /// <summary>Sideways grip hands over to the static hold below this forward speed, m/s.</summary>
    private const float StaticBlendSpeed = 1.5f;

    /// <summary>Stiffness of the static hold, as the natural frequency of the wheel's share of the mass, rad/s.</summary>
    private const float HoldFrequency = 9.4f;

    private const float HoldDamping = 0.7f;

    /// <summary>Newton steps of the implicit spin solution; it brackets the answer, so a few always suffice.</summary>
    private const int SpinIterations = 6;

    private VehicleController? vehicle;
    private float radius = 0.52f;
    private float inertia = 12f;
    private float maxSpringLength = 0.4f;
    private float previousCompression;
    private bool wasGrounded;
    private float holdLongitudinal;
    private float holdLateral;
    private Vector3 contactPoint;
    private Vector3 forward;
    private Vector3 side;
    private Vector3 up;
    private Vector3 normal;
    private Rigidbody? ground;

    /// <summary>Tyre radius, m; more than 0.</summary>
    public float Radius
    {
        get => radius;
        set => radius = Positive(value, radius, nameof(Radius));
    }

    /// <summary>Spin inertia of wheel and tyre, kg·m²; more than 0.</summary>
    public float Inertia
    {
        get => inertia;
        set => inertia = Positive(value, inertia, nameof(Inertia));
    }

    /// <summary>Length of the spring fully extended, m; the wheel hangs this far below its object in the air.</summary>
    public float MaxSpringLength
    {
        get => maxSpringLength;
        set => maxSpringLength = float.IsFinite(value) && value >= 0f ? value : Positive(value, maxSpringLength, nameof(MaxSpringLength));
    }

    public float SpringStiffness { get; set; } = 200_000f;

    public float DamperStiffness { get; set; } = 20_000f;

    /// <summary>Friction coefficient of the tyre on the ground.</summary>
    public float Grip { get; set; } = 0.9f;

    /// <summary>Slip ratio at which the driving and braking force nears its peak.</summary>
    public float PeakSlipRatio { get; set; } = 0.08f;

    /// <summary>A sliding tyre's grip against its peak, 0..1: a locked or spinning wheel grips this much less.</summary>
    public float SlidingGrip { get; set; } = 1f;

    /// <summary>Slip angle, radians, at which the cornering force nears its peak.</summary>
    public float PeakSlipAngle { get; set; } = 0.12f;

    /// <summary>Rolling resistance as a share of the load.</summary>
    public float RollingResistance { get; set; } = 0.007f;

    /// <summary>Brake torque that holds the wheel while its vehicle is switched off, N·m.</summary>
    public float ParkingBrakeTorque { get; set; } = 20_000f;

    /// <summary>Layers the wheel rolls on.</summary>
    public int GroundLayers { get; set; } = Physics.DefaultRaycastLayers;

    /// <summary>The drawn wheel, a child of this object: moved with the spring, turned with the steering and spun.</summary>
    public Transform? Visual { get; set; }

    /// <summary>Whether this wheel may leave skid marks and smoke; a lifted axle switches it off.</summary>
    public bool SkidEffectsEnabled { get; set; } = true;

    /// <summary>Brake torque added for the next physics step only (an engine brake writes it every step), N·m.</summary>
    public float AddedBrakeTorque { get; set; }

    public bool IsGrounded { get; private set; }

    public Vector3 HitPoint => contactPoint;

    public Collider? HitCollider { get; private set; }

    /// <summary>Current spring length, m.</summary>
    public float SpringLength { get; private set; }

    /// <summary>Vertical load on the tyre, N.</summary>
    public float Load { get; private set; }

    /// <summary>Spin, rad/s, positive rolling forward.</summary>
    public float AngularVelocity { get; set; }

    public float Rpm => AngularVelocity * 60f / (2f * MathF.PI);

    /// <summary>Steering angle, degrees, positive to the right.</summary>
    public float SteerAngle { get; private set; }

    /// <summary>Slip ratio of the last step: positive when the tyre spins faster than the ground passes.</summary>
    public float LongitudinalSlip { get; private set; }

    /// <summary>Slip angle of the last step, radians.</summary>
    public float LateralSlip { get; private set; }

    public float LongitudinalForce { get; private set; }

    public float LateralForce { get; private set; }

    /// <summary>Drive torque the powertrain gave the wheel in the last step, N·m.</summary>
    public float MotorTorque { get; internal set; }

    /// <summary>Brake torque applied in the last step, N·m.</summary>
    public float BrakeTorque { get; internal set; }

    /// <summary>The tyre slides or spins enough to mark the road, and its effects are on.</summary>
    public bool IsSkidding => IsGrounded && SkidEffectsEnabled && (MathF.Abs(LongitudinalSlip) > 2.5f * PeakSlipRatio || MathF.Abs(LateralSlip) > 2.5f * PeakSlipAngle);

    /// <summary>A sleeping wheel gives no force and keeps its spin, as while its vehicle is frozen.</summary>
    public bool IsSleeping { get; private set; }

    /// <summary>Turned angle of the drawn wheel, degrees.</summary>
    public float SpinAngle { get; private set; }

    /// <summary>Speed of the ground under the tyre along the wheel's heading, m/s (last step).</summary>
    internal float ForwardSpeed { get; private set; }

    internal float SideSpeed { get; private set; }

    /// <summary>Compression of the spring from full length, m.</summary>
    internal float Compression => IsGrounded ? MaxSpringLength - SpringLength : 0f;

    /// <summary>Torque that rolling resistance takes from the spin, N·m.</summary>
    internal float RollingResistanceTorque => IsGrounded ? RollingResistance * Load * Radius : 0f;

    protected override void Awake() => vehicle = GetComponentInParent<VehicleController>();

    protected override void FixedUpdate()
    {
        if (IsSleeping || vehicle is null || vehicle.StepsWheels) return;
        var body = vehicle.Rigidbody;
        if (body is null || !body.IsActiveAndEnabled || body.IsKinematic) return;
        float dt = Time.DeltaTime;
        BeginStep(body, 0f, dt);
        AngularVelocity = 0f;
        BrakeTorque = ParkingBrakeTorque;
        FinishStep(body, 0f, dt, hold: true, holdTorque: ParkingBrakeTorque);
        AddedBrakeTorque = 0f;
    }

    protected override void LateUpdate()
    {
        if (Visual is null) return;
        SpinAngle = (SpinAngle + AngularVelocity * Time.DeltaTime * 180f / MathF.PI) % 360f;
        Visual.LocalPosition = new Vector3(0, -SpringLength, 0);
        Visual.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathF.PI / 180f) *
                               Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle * MathF.PI / 180f);
    }

    public void Sleep() => IsSleeping = true;

    public void WakeUp() => IsSleeping = false;

    /// <summary>Casts the wheel's ray, sets the spring load and the contact frame for this step.</summary>
    internal void BeginStep(Rigidbody body, float steerDegrees, float dt)
    {
        SteerAngle = steerDegrees;
        var rotation = body.Rotation;
        up = Vector3.Transform(Vector3.UnitY, rotation);
        var mount = Transform.Position;
        float reach = MaxSpringLength + Radius;
        var world = body.World;
        if (world is null || !world.Raycast(mount, -up, out var hit, reach, GroundLayers, QueryTriggerInteraction.Ignore, body))
        {
            Airborne();
            return;
        }
        IsGrounded = true;
        HitCollider = hit.Collider;
        contactPoint = hit.Point;
        ground = hit.Rigidbody;
        SpringLength = Math.Clamp(hit.Distance - Radius, 0f, MaxSpringLength);
        float compression = MaxSpringLength - SpringLength;
        if (!wasGrounded) previousCompression = compression;
        float springForce = SpringStiffness * compression + DamperStiffness * (compression - previousCompression) / dt;
        previousCompression = compression;
        wasGrounded = true;
        Load = MathF.Max(0f, springForce);

        var heading = Vector3.Transform(Vector3.UnitZ, rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerDegrees * MathF.PI / 180f));
        // A ray that starts inside the ground (a vehicle on its side) reports no normal: the spring axis stands in.
        normal = hit.Normal.LengthSquared() > 0.25f ? Vector3.Normalize(hit.Normal) : up;
        forward = heading - normal * Vector3.Dot(heading, normal);
        var across = Vector3.Cross(normal, forward);
        if (forward.LengthSquared() < 1e-6f || across.LengthSquared() < 1e-6f)
        {
            Airborne();
            return;
        }
        forward = Vector3.Normalize(forward);
        side = Vector3.Normalize(across);
        var relative = body.GetPointVelocity(contactPoint) - (ground?.GetPointVelocity(contactPoint) ?? Vector3.Zero);
        ForwardSpeed = Vector3.Dot(relative, forward);
        SideSpeed = Vector3.Dot(relative, side);
    }

    internal void AddLoad(float delta)
    {
        if (IsGrounded) Load = MathF.Max(0f, Load + delta);
    }

    /// <summary>
    /// The spin after <paramref name="h"/> seconds of the tyre alone acting on the wheel, solved implicitly: the
    /// tyre pulls the spin towards rolling without slip and never past it, however stiff it is. Returns the new
    /// spin; <paramref name="force"/> is the tyre's force there and <paramref name="slope"/> how fast that force
    /// changes with the spin.
    /// </summary>
    internal float SolveSpin(float spin, float inertia, float h, out float force, out float slope)
    {
        force = TyreForce(spin, out slope);
        if (force == 0f) return spin;
        float rolling = ForwardSpeed / Radius;
        float lo = MathF.Min(spin, rolling), hi = MathF.Max(spin, rolling);
        float x = spin;
        for (int i = 0; i < SpinIterations; i++)
        {
            float f = TyreForce(x, out float gradient);
            float g = inertia * (x - spin) + h * Radius * f;
            if (g > 0f) hi = x; else lo = x;
            float next = x - g / (inertia + h * Radius * gradient);
            x = next > lo && next < hi ? next : 0.5f * (lo + hi);
        }
        force = TyreForce(x, out slope);
        return x;
    }

    /// <summary>Driving or braking force of the tyre at a spin, and how fast it changes with the spin.</summary>
    internal float TyreForce(float spin, out float derivative)
    {
        derivative = 0f;
        if (!IsGrounded || Load <= 0f) return 0f;
        float scale = MathF.Max(MathF.Abs(ForwardSpeed), MinimumSlipSpeed) * PeakSlipRatio;
        float x = (spin * Radius - ForwardSpeed) / scale;
        float t = MathF.Tanh(x);
        float peak = Grip * Load;
        float fade = SlideFactor(MathF.Abs(x), out float fadeSlope);
        derivative = peak * ((1f - t * t) * fade + MathF.Abs(t) * fadeSlope) * Radius / scale;
        return peak * t * fade;
    }

    /// <summary>
    /// The share of the peak grip left at a slip measured in peak slips: 1 up to past the peak, falling towards
    /// <see cref="SlidingGrip"/> as the tyre slides; <paramref name="slope"/> is its change per unit of slip.
    /// </summary>
    internal float SlideFactor(float slip, out float slope)
    {
        const float start = 2f, width = 4f;
        float lost = 1f - Math.Clamp(SlidingGrip, 0f, 1f);
        if (slip <= start || lost <= 0f)
        {
            slope = 0f;
            return 1f;
        }
        float e = MathF.Exp(-(slip - start) / width);
        slope = -lost * e / width;
        return 1f - lost * (1f - e);
    }

    /// <summary>Whether the tyre should hold the ground with its brake this step rather than roll.</summary>
    internal bool ShouldHold(float brakeTorque) =>
        IsGrounded && brakeTorque > 0f && MathF.Abs(ForwardSpeed) < StaticBlendSpeed * 0.5f && MathF.Abs(AngularVelocity * Radius) < StaticBlendSpeed * 0.5f;

    /// <summary>
    /// Adds the sideways force, holds the ground at walking pace, keeps both inside the friction circle and
    /// pushes the vehicle (and a moving ground) at the contact.
    /// </summary>
    internal void FinishStep(Rigidbody body, float longitudinalForce, float dt, bool hold, float holdTorque)
    {
        if (!IsGrounded)
        {
            LongitudinalForce = LateralForce = 0f;
            return;
        }
        float peak = Grip * Load;
        float mass = Load / Gravity;
        float k = mass * HoldFrequency * HoldFrequency;
        float c = 2f * HoldDamping * mass * HoldFrequency;

        float slipAngle = MathF.Atan2(SideSpeed, MathF.Max(MathF.Abs(ForwardSpeed), 0.5f));
        float lateral = -peak * MathF.Tanh(slipAngle / PeakSlipAngle);
        float still = Math.Clamp(1f - MathF.Abs(ForwardSpeed) / StaticBlendSpeed, 0f, 1f);
        if (still > 0f)
        {
            holdLateral += SideSpeed * dt;
            float held = Hold(ref holdLateral, SideSpeed, k, c, peak);
            lateral += (held - lateral) * still;
        }
        else holdLateral = 0f;

        if (hold)
        {
            holdLongitudinal += ForwardSpeed * dt;
            longitudinalForce = Hold(ref holdLongitudinal, ForwardSpeed, k, c, MathF.Min(peak, holdTorque / Radius));
        }
        else holdLongitudinal = 0f;

        // Slip both ways together: the grip that is left falls as the tyre slides, and a wheel that slides along
        // (locked or spinning) has little left for cornering.
        float longitudinalSlip = (AngularVelocity * Radius - ForwardSpeed) / (MathF.Max(MathF.Abs(ForwardSpeed), MinimumSlipSpeed) * PeakSlipRatio);
        float combined = MathF.Sqrt(longitudinalSlip * longitudinalSlip + (slipAngle / PeakSlipAngle) * (slipAngle / PeakSlipAngle));
        float circle = peak * SlideFactor(combined, out _);
        if (!hold && still <= 0f && combined > 1f) lateral *= MathF.Min(1f, MathF.Abs(slipAngle / PeakSlipAngle) / combined);
        float total = MathF.Sqrt(longitudinalForce * longitudinalForce + lateral * lateral);
        if (total > circle && total > 0f)
        {
            float f = circle / total;
            longitudinalForce *= f;
            lateral *= f;
        }
        LongitudinalForce = longitudinalForce;
        LateralForce = lateral;
        LongitudinalSlip = (AngularVelocity * Radius - ForwardSpeed) / MathF.Max(MathF.Abs(ForwardSpeed), MinimumSlipSpeed);
        LateralSlip = slipAngle;

        // The spring pushes along the ground's normal: along the body's tilted up axis it would push a vehicle
        // resting nose-down forwards, and it would drive itself.
        var force = normal * Load + forward * longitudinalForce + side * lateral;
        body.AddForceAtPosition(force, contactPoint);
        if (ground is { IsKinematic: false } g && g != body) g.AddForceAtPosition(-force, contactPoint);
    }

    /// <summary>A spring-damper anchored where the tyre stopped; when it would need more than <paramref name="limit"/> it slides and the anchor follows.</summary>
    private static float Hold(ref float displacement, float speed, float k, float c, float limit)
    {
        float force = -(k * displacement + c * speed);
        if (MathF.Abs(force) <= limit || k <= 0f) return force;
        force = force > 0f ? limit : -limit;
        displacement = -(force + c * speed) / k;
        return force;
    }

    private float Positive(float value, float kept, string what)
    {
        if (float.IsFinite(value) && value > 0f) return value;
        Engine.Logging.Debug.LogError($"WheelController '{Name}': {what} must be a positive number; kept {kept.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return kept;
    }

    private void Airborne()
    {
        IsGrounded = false;
        wasGrounded = false;
        HitCollider = null;
        ground = null;
        SpringLength = MaxSpringLength;
        Load = 0f;
        ForwardSpeed = SideSpeed = 0f;
        holdLongitudinal = holdLateral = 0f;
        LongitudinalSlip = LateralSlip = 0f;
    }
}
