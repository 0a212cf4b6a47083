using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A ball-and-socket joint: the two bodies share the anchor point and turn freely about it, like a fifth wheel.</summary>
public sealed class BallJoint : Joint
{
    private BallSocket? socket;
    private float softness;

    /// <summary>Give of the joint under load; 0 (the default) keeps the point together exactly.</summary>
    public float Softness
    {
        get => softness;
        set
        {
            softness = float.IsFinite(value) && value >= 0 ? value : 0f;
            if (socket is not null) socket.Softness = softness;
        }
    }

    private protected override void Create(World physics, RigidBody body, RigidBody other, JVector worldAnchor)
    {
        socket = physics.CreateConstraint<BallSocket>(body, other);
        socket.Initialize(worldAnchor);
        socket.Softness = softness;
    }

    private protected override void Remove(World physics)
    {
        if (socket is { IsValid: true }) physics.Remove(socket);
        socket = null;
    }
}
