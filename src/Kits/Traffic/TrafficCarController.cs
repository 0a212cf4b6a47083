using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Timing;

namespace Kits.Traffic;

/// <summary>
/// A traffic car: a simple body (one box on two axle rays) driven by throttle and brake inputs through its engine and
/// brake torques, steered along its lane by <see cref="TrafficDriver"/>, with its lamps. The spawner builds it from a
/// <see cref="TrafficCarTemplate"/>; positions are in the local frame of the floating origin.
/// </summary>
public sealed partial class TrafficCarController : Component
{
    /// <summary>Share of the sideways speed the tyres take away each step (the rest is left to the next).</summary>
    private const float LateralGrip = 0.85f;

    /// <summary>Tyre friction against the road.</summary>
    private const float Friction = 1.0f;

    /// <summary>How far above the body's underside the axle rays start, m.</summary>
    private const float RayLift = 0.4f;

    /// <summary>How far the axle hangs below its rest when unloaded, m: beyond it the wheel leaves the road.</summary>
    private const float SuspensionTravel = 0.2f;

    /// <summary>Extra reach of the road ray for an axle on a steeper stretch than the middle, m.</summary>
    private const float SlopeAllowance = 0.6f;

    private readonly float[] lastCompression = new float[2];
    private Vector3 roadPoint, roadNormal;
    private bool roadFound;
    private int roadAge = int.MaxValue;

    /// <summary>Steps a found road plane is used before the ray looks again (the road moves little under a car in that time).</summary>
    private const int RoadRayInterval = 3;

    /// <summary>The road plane under the car: a ray every few steps, the plane it found in between.</summary>
    private bool FindRoad(Rigidbody body, Vector3 origin, Vector3 down, float reach, out Vector3 point, out Vector3 normal)
    {
        if (++roadAge >= RoadRayInterval || !roadFound)
        {
            roadAge = 0;
            roadFound = body.World!.Raycast(origin, down, out var hit, reach, TrafficSpawner.GroundMask, QueryTriggerInteraction.Ignore, body, staticOnly: true);
            if (roadFound)
            {
                roadPoint = hit.Point;
                roadNormal = hit.Normal;
            }
        }
        point = roadPoint;
        normal = roadNormal;
        return roadFound;
    }

    /// <summary>Forgets the road plane, after the car was moved by hand (placed, shifted with the origin).</summary>
    public void ForgetRoad() => roadFound = false;

    /// <summary>The car's body.</summary>
    public Rigidbody? rb;

    /// <summary>Throttle 0..1, set by the driver each step.</summary>
    public float throttleInput;

    /// <summary>Brake 0..1, set by the driver each step.</summary>
    public float brakeInput;

    /// <summary>Drive torque at the wheels at full throttle, N m.</summary>
    public float engineTorque;

    /// <summary>Brake torque at the wheels at full brake, N m.</summary>
    public float brakeTorque;

    /// <summary>Headlights on.</summary>
    public bool isNight;

    /// <summary>The car hit something hard, rolled over or left the road: it stops with its hazard lights on until removed or put back.</summary>
    public bool crashed;

    /// <summary>The route turns left (right) ahead: the indicator blinks.</summary>
    public bool willTurnLeft, willTurnRight;

    /// <summary>The car's lamps.</summary>
    public List<TrafficCarLight> lights = new();

    /// <summary>Steering angle of the front axle, radians (positive to the right).</summary>
    public float steerAngle;

    /// <summary>The kind the car was built from.</summary>
    public TrafficCarTemplate template = new();

    /// <summary>On a truck, the towing point (a child object at the template's connector); null on a car.</summary>
    public Transform? towConnector;

    /// <summary>What this car tows; moved with the origin and removed together with the car.</summary>
    public List<GameObject> towed = new();

    /// <summary>The spawner that placed the car; null for a car set up by hand.</summary>
    public TrafficSpawner? spawner;

    /// <summary>Who drives the car along its lanes; null leaves it to its inputs.</summary>
    public TrafficDriver? driver;

    /// <summary>Whether the axle rays found the road at the last step.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Signed speed along the car's heading, m/s.</summary>
    public float ForwardSpeed => rb is { } body ? Vector3.Dot(body.Velocity, Transform.Forward) : 0f;

    /// <summary>Half the body's length, m.</summary>
    public float HalfLength => template.size.Z / 2f;

    /// <summary>Half the body's width, m.</summary>
    public float HalfWidth => template.size.X / 2f;

    /// <summary>Time the indicator has run in its 1 s cycle, s.</summary>
    public float IndicatorTimer { get; private set; }

    protected override void Awake() => rb ??= GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (rb is null || rb.IsKinematic) return;
        float dt = Time.FixedDeltaTime;
        driver?.Drive(this, dt);
        if (crashed)
        {
            throttleInput = 0f;
            brakeInput = 1f;
        }
        ApplyForces(dt);
    }

    protected override void Update()
    {
        UpdateLights(Time.DeltaTime);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // A hard knock by another body takes the car out of traffic. The fixed world is left to the lane and tilt
        // checks: a body scraping the road at speed is no crash.
        if (collision.Rigidbody is null) return;
        float knock = collision.RelativeVelocity.Length();
        if (knock > CrashSpeed) Crash($"hit {collision.GameObject.Name} at {knock:F1} m/s");
    }

    /// <summary>Why the car crashed, for the log; empty while it has not.</summary>
    public string CrashCause { get; private set; } = "";

    /// <summary>Takes the car out of traffic: it stops with its hazard lights on.</summary>
    public void Crash(string cause)
    {
        if (crashed) return;
        crashed = true;
        CrashCause = cause;
    }

    /// <summary>Relative speed of a contact that counts as a crash, m/s.</summary>
    public const float CrashSpeed = 4f;

    private void ApplyForces(float dt)
    {
        var body = rb!;
        var t = Transform;
        var up = t.Up;
        var forward = t.Forward;
        float mass = template.mass;
        // Each axle carries half the weight at its rest, the body's underside at the template's clearance.
        float spring = mass * 9.81f / 2f / SuspensionTravel;
        float damper = 2f * 0.8f * MathF.Sqrt(spring * mass / 2f);
        float rayStart = template.groundClearance + RayLift;
        float reach = rayStart + SuspensionTravel;
        float half = template.wheelbase / 2f;
        int grounded = 0;
        float support = 0f;
        // One ray under the middle finds the road; each axle rides on the plane it hit.
        var middle = t.Position + up * rayStart;
        var normal = Vector3.Zero;
        bool found = FindRoad(body, middle, -up, reach + SlopeAllowance, out var roadPoint, out var roadNormal);

        if (found)
        {
            var hit = (Point: roadPoint, Normal: roadNormal);
            normal = hit.Normal;
            float facing = Vector3.Dot(up, normal);
            for (int axle = 0; axle < 2 && facing > 0.3f; axle++)
            {
                var origin = middle + forward * (axle == 0 ? half : -half);
                float distance = Vector3.Dot(origin - hit.Point, normal) / facing;
                float compression = reach - distance;
                if (compression <= 0f)
                {
                    lastCompression[axle] = 0f;
                    continue;
                }
                float rate = (compression - lastCompression[axle]) / dt;
                lastCompression[axle] = compression;
                float force = MathF.Max(0f, spring * compression + damper * rate);
                body.AddForceAtPosition(up * force, origin - up * distance);
                support += force;
                grounded++;
            }
        }
        else lastCompression[0] = lastCompression[1] = 0f;
        IsGrounded = grounded > 0;
        if (!IsGrounded) return;

        // Keep the body square to the road: roll and pitch follow the ground under it.
        var av = body.AngularVelocity;
        var tilt = Vector3.Cross(up, normal);
        var yawAxis = up * Vector3.Dot(av, up);
        body.AddTorque(tilt * 40f - (av - yawAxis) * 6f, ForceMode.Acceleration);

        var velocity = body.Velocity;
        var flatForward = Vector3.Normalize(forward - normal * Vector3.Dot(forward, normal));
        var right = Vector3.Cross(normal, flatForward) * -1f;
        float vLong = Vector3.Dot(velocity, flatForward);
        float vLat = Vector3.Dot(velocity, right);
        float grip = Friction * MathF.Max(support, mass * 9.81f * 0.5f);

        float drive = Math.Clamp(throttleInput, 0f, 1f) * engineTorque / template.wheelRadius;
        float brakeForce = Math.Clamp(brakeInput, 0f, 1f) * brakeTorque / template.wheelRadius;
        // Brakes stop the car; they never push it backwards.
        float brake = MathF.Min(brakeForce, MathF.Abs(vLong) * mass / dt) * MathF.Sign(vLong);
        float longitudinal = Math.Clamp(drive - brake, -grip, grip);
        float lateral = Math.Clamp(-vLat * mass / dt * LateralGrip, -grip, grip);
        body.AddForce(flatForward * longitudinal + right * lateral);

        // The front axle turns the body as a bicycle would; a crashed car only rolls where it was going.
        float yawRate = crashed ? 0f : vLong * MathF.Tan(steerAngle) / template.wheelbase;
        float currentYaw = Vector3.Dot(av, normal);
        body.AddTorque(normal * ((yawRate - currentYaw) * MathF.Min(1f, dt * 20f) / dt), ForceMode.Acceleration);
    }
}
