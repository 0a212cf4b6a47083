using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Lets the two bodies turn about one axis through the anchor, like a door or a wheel on an axle.</summary>
public sealed class HingeJoint : Joint
{
    private Jitter2.Dynamics.Constraints.HingeJoint? hinge;
    private Vector3 axis = Vector3.UnitX;

    /// <summary>The hinge axis in this object's local space.</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            if (!JitterMath.IsFinite(value) || value.LengthSquared() < 1e-12f)
            {
                Logging.Debug.LogError($"HingeJoint on '{Name}': the axis must be a finite, non-zero direction; kept {axis.ToInvariant()}");
                return;
            }
            axis = Vector3.Normalize(value);
            Invalidate();
        }
    }

    private protected override void Create(World physics, RigidBody body, RigidBody other, JVector worldAnchor) =>
        hinge = new Jitter2.Dynamics.Constraints.HingeJoint(physics, body, other, worldAnchor, JitterMath.ToJ(Transform.TransformDirection(axis)), Jitter2.Dynamics.Constraints.JointDrive.None);

    private protected override void Remove(World physics)
    {
        if (hinge is not null && LibraryJoints.AllValid(hinge)) hinge.Remove();
        hinge = null;
    }
}
