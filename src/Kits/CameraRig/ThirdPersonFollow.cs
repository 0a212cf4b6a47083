using System.Numerics;
using Engine.Objects;

namespace Kits.CameraRig;

/// <summary>
/// A body stage that puts the camera on a shoulder of the follow target, in the target's own frame:
/// <see cref="ShoulderOffset"/> from the target, its x mirrored by <see cref="CameraSide"/> (0 the left shoulder,
/// 0.5 the middle, 1 the right), then <see cref="CameraDistance"/> back along the target's forward. With a
/// distance of 0 it is a head: a first-person eye.
/// </summary>
public sealed class ThirdPersonFollow : CameraBody
{
    public Vector3 ShoulderOffset { get; set; } = new(0.5f, -0.4f, 0f);

    public float CameraSide { get; set; } = 1f;

    public float CameraDistance { get; set; } = 2f;

    internal override Vector3 Place(Transform follow)
    {
        var shoulder = new Vector3(ShoulderOffset.X * (2f * CameraSide - 1f), ShoulderOffset.Y, ShoulderOffset.Z - CameraDistance);
        return follow.Position + Vector3.Transform(shoulder, follow.Rotation);
    }
}
