using System.Numerics;
using Engine.Objects;
using Engine.Timing;
using Game.Vehicles.Trailer;

namespace Game.Vehicles;

/// <summary>
/// Carries a truck's ride height to the frame its wheel mounts hang from, in the physics step and at a limited
/// speed: lowering the mounts raises the truck on its springs, and a change made at once (a workshop choice, a
/// record arriving, a long first frame) would throw the truck off them. The body-height controller gives the pose
/// (it stays disabled on a truck, so it moves nothing itself).
/// </summary>
public sealed class RideHeightFrame : Component
{
    /// <summary>How fast the frame moves towards its pose, m/s.</summary>
    public const float MaxSpeed = 0.15f;

    /// <summary>How fast the frame tilts towards its pose, degrees/s.</summary>
    public const float MaxTurnSpeed = 3f;

    public BodyHeightController? heights;
    public Transform? frame;

    protected override void FixedUpdate()
    {
        if (heights is null || frame is null) return;
        var (position, rotation) = heights.Target();
        float dt = Time.DeltaTime;
        var current = frame.LocalPosition;
        var step = position - current;
        float distance = step.Length();
        float reach = MaxSpeed * dt;
        frame.LocalPosition = distance <= reach ? position : current + step * (reach / distance);
        var turn = frame.LocalRotation;
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(turn, rotation)), 0f, 1f)) * 180f / MathF.PI;
        float turnReach = MaxTurnSpeed * dt;
        frame.LocalRotation = angle <= turnReach ? rotation : Quaternion.Slerp(turn, rotation, turnReach / angle);
    }
}
