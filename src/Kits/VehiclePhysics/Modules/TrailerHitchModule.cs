using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Physics;

namespace Kits.VehiclePhysics.Modules;

/// <summary>
/// A towing vehicle's hitch (a fifth wheel or a ball). It couples a trailer whose coupling point lies within
/// <see cref="AttachDistance"/> of <see cref="AttachmentPoint"/>; trailers are found by a trigger or collider on
/// <see cref="AttachmentLayer"/> at their coupling point. Coupled, the two bodies share the coupling point and do
/// not collide. The trailer swings and pitches freely about it, but like a fifth-wheel plate the hitch resists
/// the trailer rolling against the truck (<see cref="RollStiffness"/>), so the truck's springs share the
/// trailer's roll; the plate's hold fades as the trailer swings to the side.
/// </summary>
public sealed class TrailerHitchModule : VehicleModule
{
    /// <summary>The stop starts to push this far before the hitch-angle limit, degrees.</summary>
    private const float LimitContactDegrees = 1.5f;

    /// <summary>Stiffness of the stop, as a natural frequency of the two bodies' yaw, rad/s.</summary>
    private const float LimitFrequency = 25f;

    private readonly Collider[] found = new Collider[16];
    private BallJoint? joint;

    /// <summary>The hitch point; the vehicle's own origin when not set.</summary>
    public Transform? AttachmentPoint { get; set; }

    /// <summary>Layer of the trailers' coupling colliders.</summary>
    public int AttachmentLayer { get; set; }

    /// <summary>Farthest the trailer's coupling point may be from the hitch to couple, m.</summary>
    public float AttachDistance { get; set; } = 0.8f;

    /// <summary>Torque per radian of roll between trailer and truck, N·m/rad; 0 for a ball hitch that lets the trailer roll alone.</summary>
    public float RollStiffness { get; set; } = 3_000_000f;

    /// <summary>Torque per rad/s of roll between them, N·m·s/rad.</summary>
    public float RollDamping { get; set; } = 200_000f;

    /// <summary>Widest the trailer may swing against the vehicle about the vertical, degrees, before it would touch the cab; 180 sets no limit.</summary>
    public float MaxHitchAngle { get; set; } = 180f;

    public bool Attached => AttachedTrailer is not null;

    public TrailerModule? AttachedTrailer { get; private set; }

    public VehicleController? AttachedVehicle => AttachedTrailer?.VehicleController;

    /// <summary>Raised after a trailer was coupled.</summary>
    public event Action<TrailerModule>? OnAttach;

    /// <summary>Raised after a trailer was uncoupled.</summary>
    public event Action<TrailerModule>? OnDetach;

    /// <summary>World position of the hitch point.</summary>
    public Vector3 HitchPosition => (AttachmentPoint ?? Vehicle.Transform).Position;

    /// <summary>The nearest free trailer in range, or null.</summary>
    public TrailerModule? FindTrailerInRange()
    {
        var world = Vehicle.Rigidbody?.World;
        if (world is null) return null;
        int count = world.OverlapSphere(HitchPosition, AttachDistance, found, 1 << AttachmentLayer, QueryTriggerInteraction.Collide);
        TrailerModule? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var vc = found[i].GetComponentInParent<VehicleController>();
            found[i] = null!;
            if (vc is null || vc == Vehicle || vc.Modules.GetModule<TrailerModule>() is not { Attached: false } trailer) continue;
            float d = Vector3.Distance(trailer.CouplingPosition, HitchPosition);
            if (d > AttachDistance || d >= bestDistance) continue;
            best = trailer;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>Couples the nearest trailer in range; false when there is none.</summary>
    public bool TryAttach()
    {
        var trailer = FindTrailerInRange();
        if (trailer is null) return false;
        AttachTrailer(trailer);
        return true;
    }

    /// <summary>
    /// Couples a trailer, in range or not (a coupling placed by code): the joint pulls its coupling point onto the
    /// hitch, so place the trailer there first unless a jolt is wanted.
    /// </summary>
    public void AttachTrailer(TrailerModule trailer)
    {
        var truck = Vehicle;
        if (trailer.VehicleController is not { Rigidbody: { } trailerBody } || truck.Rigidbody is null || trailer.VehicleController == truck)
        {
            Debug.LogError($"TrailerHitchModule of '{truck.Name}': that trailer cannot be coupled (it has no initialized vehicle with a Rigidbody)");
            return;
        }
        if (AttachedTrailer == trailer) return;
        if (Attached) Detach();
        trailer.Hitch?.Detach();
        joint = truck.GameObject.AddComponent<BallJoint>();
        joint.Anchor = truck.Transform.InverseTransformPoint(HitchPosition);
        joint.ConnectedBody = trailerBody;
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedAnchor = trailerBody.Transform.InverseTransformPoint(trailer.CouplingPosition);
        SetCollisions(truck.Rigidbody, trailerBody, ignore: true);
        AttachedTrailer = trailer;
        trailer.Coupled(this);
        OnAttach?.Invoke(trailer);
    }

    public void Detach()
    {
        if (AttachedTrailer is not { } trailer) return;
        if (joint is not null)
        {
            joint.Enabled = false;
            EngineObject.Destroy(joint);
            joint = null;
        }
        if (Vehicle.Rigidbody is { } truckBody && trailer.VehicleController?.Rigidbody is { } trailerBody) SetCollisions(truckBody, trailerBody, ignore: false);
        AttachedTrailer = null;
        trailer.Uncoupled();
        OnDetach?.Invoke(trailer);
    }

    /// <summary>
    /// The plate: a spring and damper on the roll of the trailer against the truck, about the trailer's length;
    /// and the stop at <see cref="MaxHitchAngle"/>.
    /// </summary>
    public override void FixedUpdate()
    {
        if (AttachedTrailer?.VehicleController?.Rigidbody is not { } trailerBody || Vehicle.Rigidbody is not { } truckBody) return;
        LimitHitchAngle(truckBody, trailerBody);
        if (RollStiffness <= 0f) return;
        var truck = truckBody.Transform;
        var trailer = trailerBody.Transform;
        var axis = trailer.Forward;
        float hold = MathF.Abs(Vector3.Dot(axis, truck.Forward));
        var reference = truck.Up - axis * Vector3.Dot(truck.Up, axis);
        if (hold < 0.01f || reference.LengthSquared() < 1e-6f) return;
        reference = Vector3.Normalize(reference);
        float roll = MathF.Atan2(Vector3.Dot(Vector3.Cross(reference, trailer.Up), axis), Vector3.Dot(reference, trailer.Up));
        float rate = Vector3.Dot(trailerBody.AngularVelocity - truckBody.AngularVelocity, axis);
        var torque = axis * (-(RollStiffness * roll + RollDamping * rate) * hold);
        trailerBody.AddTorque(torque);
        truckBody.AddTorque(-torque);
    }

    /// <summary>The hitch angle: the trailer's heading against the vehicle's about the vehicle's up axis, degrees, positive turned to the left.</summary>
    public float HitchAngle
    {
        get
        {
            if (AttachedTrailer?.VehicleController is not { } trailer) return 0f;
            return HitchAngleOf(Vehicle.Transform, trailer.Transform) * 180f / MathF.PI;
        }
    }

    /// <summary>
    /// The stop where trailer and cab would touch: a stiff, damped contact between the two bodies about the
    /// vertical that only ever pushes them apart, from <see cref="LimitContactDegrees"/> before the limit.
    /// </summary>
    private void LimitHitchAngle(Rigidbody truckBody, Rigidbody trailerBody)
    {
        if (MaxHitchAngle >= 180f) return;
        float angle = HitchAngleOf(truckBody.Transform, trailerBody.Transform);
        float excess = MathF.Abs(angle) - (MaxHitchAngle - LimitContactDegrees) * MathF.PI / 180f;
        if (excess <= 0f) return;
        var up = truckBody.Transform.Up;
        float sign = MathF.Sign(angle);
        float opening = Vector3.Dot(trailerBody.AngularVelocity - truckBody.AngularVelocity, up) * sign;
        float a = truckBody.InertiaTensor.Y, b = trailerBody.InertiaTensor.Y;
        float inertia = a * b / MathF.Max(1f, a + b);
        float push = inertia * (LimitFrequency * LimitFrequency * excess + 2f * LimitFrequency * opening);
        if (push <= 0f) return;
        trailerBody.AddTorque(up * (-sign * push));
        truckBody.AddTorque(up * (sign * push));
    }

    /// <summary>Angle of <paramref name="trailer"/>'s heading against <paramref name="truck"/>'s about the truck's up axis, radians.</summary>
    private static float HitchAngleOf(Transform truck, Transform trailer)
    {
        var up = truck.Up;
        var a = truck.Forward - up * Vector3.Dot(truck.Forward, up);
        var b = trailer.Forward - up * Vector3.Dot(trailer.Forward, up);
        return MathF.Atan2(Vector3.Dot(Vector3.Cross(a, b), up), Vector3.Dot(a, b));
    }

    /// <summary>Uncouples a coupled trailer, or couples one in range.</summary>
    public void ToggleAttachDetach()
    {
        if (Attached) Detach();
        else TryAttach();
    }

    private static void SetCollisions(Rigidbody a, Rigidbody b, bool ignore)
    {
        foreach (var ca in a.AttachedColliders)
            foreach (var cb in b.AttachedColliders)
                Physics.IgnoreCollision(ca, cb, ignore);
    }
}
