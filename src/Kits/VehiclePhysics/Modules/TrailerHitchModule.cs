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

    /// <summary>The plate: a spring and damper on the roll of the trailer against the truck, about the trailer's length.</summary>
    public override void FixedUpdate()
    {
        if (AttachedTrailer?.VehicleController?.Rigidbody is not { } trailerBody || Vehicle.Rigidbody is not { } truckBody || RollStiffness <= 0f) return;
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
