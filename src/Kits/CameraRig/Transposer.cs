using System.Numerics;
using Engine.Objects;

namespace Kits.CameraRig;

/// <summary>A body stage that keeps the camera at <see cref="FollowOffset"/> from the follow target, in the target's own frame.</summary>
public sealed class Transposer : CameraBody
{
    public Vector3 FollowOffset { get; set; } = new(0f, 0f, -10f);

    internal override Vector3 Place(Transform follow) => follow.Position + Vector3.Transform(FollowOffset, follow.Rotation);
}
