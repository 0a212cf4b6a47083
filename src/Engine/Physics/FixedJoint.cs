using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Welds the two bodies together as they stand when the joint is made.</summary>
public sealed class FixedJoint : Joint
{
    private WeldJoint? weld;

    private protected override void Create(World physics, RigidBody body, RigidBody other, JVector worldAnchor) =>
        weld = new WeldJoint(physics, body, other, worldAnchor);

    private protected override void Remove(World physics)
    {
        if (weld is not null && LibraryJoints.AllValid(weld)) weld.Remove();
        weld = null;
    }
}
