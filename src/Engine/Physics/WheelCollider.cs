using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Timing;

namespace Engine.Physics;

/// <summary>
/// A wheel on the <see cref="Rigidbody"/> above it: a ray down from this object's position, along the body's down
/// axis, finds the ground within <see cref="SuspensionDistance"/> plus <see cref="Radius"/>; a spring and damper
/// carry the body there, and the tyre pushes along the wheel's forward axis (drive and brake) and holds it
/// sideways, both within <see cref="Grip"/> times the load. Forces go in at every physics step, before the step.
/// </summary>
public sealed class WheelCollider : Component
{
    /// <summary>Below this rolling speed (m/s) a braking tyre holds the wheel still rather than slowing it.</summary>
    private const float HoldSpeed = 0.5f;

    /// <summary>Sideways slip speed (m/s) at which the tyre gives its whole grip; below it the force grows with the slip.</summary>
    private const float FullSlipSpeed = 0.3f;

    /// <summary>Share of the body's speed along the spring that a step's damping may take at most.</summary>
    private const float StableDampingShare = 0.4f;

    private Rigidbody? body;
    private float radius = 0.5f;
    private float suspensionDistance = 0.3f;
    private float previousCompression;
    private int wheelsOnBody;

    /// <summary>Tyre radius, metres (above 0).</summary>
    public float Radius
    {
        get => radius;
        set => radius = Positive(value, radius, nameof(Radius));
    }

    /// <summary>Travel of the suspension, metres (above 0): the wheel hangs this far below its object at full stretch.</summary>
    public float SuspensionDistance
    {
        get => suspensionDistance;
        set => suspensionDistance = Positive(value, suspensionDistance, nameof(SuspensionDistance));
    }

    /// <summary>Spring stiffness, N/m.</summary>
    public float SpringStiffness { get; set; } = 150_000f;

    /// <summary>Spring damping, N·s/m.</summary>
    public float DamperStiffness { get; set; } = 15_000f;

    /// <summary>Friction coefficient of the tyre on the ground.</summary>
    public float Grip { get; set; } = 0.9f;

    /// <summary>Drive torque on the wheel, N·m; positive drives forward.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque on the wheel, N·m (0 or more); it slows the wheel whichever way it rolls and holds it at rest.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Layers the wheel stands on.</summary>
    public int GroundLayers { get; set; } = Physics.DefaultRaycastLayers;

    /// <summary>The ray found ground in the last step.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Weight the wheel carried in the last step, N.</summary>
    public float Load { get; private set; }

    /// <summary>Distance from this object down to the wheel's centre after the last step, metres.</summary>
    public float SuspensionLength { get; private set; }

    /// <summary>Turn of the wheel about its axle, radians, from its rolling.</summary>
    public float SpinAngle { get; private set; }

    /// <summary>The wheel's centre and its rotation (rolling included) in world space, for the visual that stands for it.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var frame = body?.Transform.Rotation ?? Transform.Rotation;
        position = Transform.Position - Vector3.Transform(Vector3.UnitY, frame) * SuspensionLength;
        rotation = Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
    }

    protected internal override void Awake()
    {
        body = GetComponentInParent<Rigidbody>();
        wheelsOnBody = 0;
        SuspensionLength = suspensionDistance;
    }

    protected internal override void FixedUpdate()
    {
        body ??= GetComponentInParent<Rigidbody>();
        if (body?.World is not { } world || body.IsKinematic) return;
        float dt = Time.FixedDeltaTime;
        var up = body.Transform.Up;
        var origin = Transform.Position;
        float reach = suspensionDistance + radius;
        IsGrounded = world.Raycast(origin, -up, out var hit, reach, GroundLayers, QueryTriggerInteraction.Ignore, ignore: body);
        if (!IsGrounded)
        {
            Load = 0f;
            previousCompression = 0f;
            SuspensionLength = suspensionDistance;
            Roll(Vector3.Dot(body.Velocity, Transform.Forward), dt);
            return;
        }
        float compression = reach - hit.Distance;
        SuspensionLength = hit.Distance - radius;
        float load = MathF.Max(0f, SpringStiffness * compression + Damping(body, dt) * (compression - previousCompression) / dt);
        previousCompression = compression;
        Load = load;

        var forward = Vector3.Normalize(Transform.Forward - hit.Normal * Vector3.Dot(Transform.Forward, hit.Normal));
        var side = Vector3.Cross(hit.Normal, forward);
        var velocity = body.GetPointVelocity(hit.Point);
        float along = Vector3.Dot(velocity, forward);
        float across = Vector3.Dot(velocity, side);
        float limit = Grip * load;

        float drive = MotorTorque / radius;
        float brake = MathF.Max(0f, BrakeTorque) / radius;
        // A brake holds a slow wheel still; on a faster one it works against the rolling.
        float braking = MathF.Abs(along) < HoldSpeed ? -brake * along / HoldSpeed : -brake * MathF.Sign(along);
        float longitudinal = Math.Clamp(drive + braking, -limit, limit);
        float lateral = -limit * Math.Clamp(across / FullSlipSpeed, -1f, 1f);
        // The tyre's friction is one circle: what drive and brake take is not left for the sideways hold.
        float total = MathF.Sqrt(longitudinal * longitudinal + lateral * lateral);
        if (total > limit && total > 0f)
        {
            longitudinal *= limit / total;
            lateral *= limit / total;
        }
        body.AddForceAtPosition(hit.Normal * load + forward * longitudinal + side * lateral, hit.Point);
        Roll(along, dt);
    }

    /// <summary>
    /// The damper as set, but never so strong for a light body that in one step it would push back more than it
    /// stops: a damper force taken a step at a time swings from side to side and grows when it overshoots.
    /// </summary>
    private float Damping(Rigidbody on, float dt)
    {
        if (wheelsOnBody == 0) wheelsOnBody = Math.Max(1, on.GetComponentsInChildren<WheelCollider>().Length);
        return MathF.Min(DamperStiffness, StableDampingShare * on.Mass / (wheelsOnBody * dt));
    }

    private void Roll(float speed, float dt)
    {
        SpinAngle = (SpinAngle + speed / radius * dt) % (2f * MathF.PI);
    }

    private float Positive(float value, float kept, string name)
    {
        if (float.IsFinite(value) && value > 0f) return value;
        Debug.LogError($"WheelCollider on '{Name}': {name} must be above 0; kept {kept.ToInvariant()}");
        return kept;
    }
}
