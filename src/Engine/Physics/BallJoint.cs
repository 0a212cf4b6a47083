using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A ball-and-socket joint: the two bodies share the anchor point and turn freely about it. With
/// <see cref="AutoConfigureConnectedAnchor"/> off, the point on the other body is <see cref="ConnectedAnchor"/>,
/// and the joint pulls the two points together.
/// </summary>
public sealed class BallJoint : Joint
{
    private BallSocket? socket;
    private float softness;
    private Vector3 connectedAnchor;
    private bool autoConfigureConnectedAnchor = true;

    /// <summary>The joint's point on the connected body, in that body's local space (world space when there is none).</summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            if (!autoConfigureConnectedAnchor) Invalidate();
        }
    }

    /// <summary>The connected body's point is wherever <see cref="Joint.Anchor"/> is when the joint is made (the default).</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set
        {
            autoConfigureConnectedAnchor = value;
            Invalidate();
        }
    }

    /// <summary>Give of the joint under load; 0 (the default) keeps the points together exactly.</summary>
    public float Softness
    {
        get => softness;
        set
        {
            softness = float.IsFinite(value) && value >= 0 ? value : 0f;
            if (socket is { IsValid: true }) socket.Softness = softness;
        }
    }

    private protected override void Create(World physics, RigidBody body, RigidBody other, JVector worldAnchor)
    {
        socket = physics.CreateConstraint<BallSocket>(body, other);
        socket.Initialize(worldAnchor);
        if (!autoConfigureConnectedAnchor)
            socket.Anchor2 = JitterMath.ToJ(ConnectedBody?.Transform.TransformPoint(connectedAnchor) ?? connectedAnchor);
        socket.Softness = softness;
    }

    private protected override void Remove(World physics)
    {
        if (socket is { IsValid: true }) physics.Remove(socket);
        socket = null;
    }
}
