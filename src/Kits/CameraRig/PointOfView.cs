using System.Numerics;
using Engine.Maths;

namespace Kits.CameraRig;

/// <summary>
/// An aim stage that looks around by two angles in degrees, relative to the follow target's own frame (the world's
/// without one): <see cref="HorizontalAxis"/> turns right for positive values, <see cref="VerticalAxis"/> looks
/// down for positive values. The axes take their input from the camera's <see cref="IInputAxisProvider"/>
/// (axis 0 and axis 1) and re-centre to straight ahead.
/// </summary>
public sealed class PointOfView : CameraAim
{
    public CameraAxis HorizontalAxis { get; } = new() { MinValue = -180f, MaxValue = 180f, Wrap = true };

    public CameraAxis VerticalAxis { get; } = new() { MinValue = -70f, MaxValue = 70f };

    internal override Quaternion Aim(VirtualCamera camera, Vector3 position, float deltaTime)
    {
        HorizontalAxis.InputAxisValue = camera.ReadInputAxis(0);
        VerticalAxis.InputAxisValue = camera.ReadInputAxis(1);
        HorizontalAxis.Update(deltaTime);
        VerticalAxis.Update(deltaTime);
        var look = QuaternionEx.Euler(VerticalAxis.Value, HorizontalAxis.Value, 0f);
        return camera.Follow is { } follow ? follow.Rotation * look : look;
    }
}
