using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Kits.CameraRig;

/// <summary>
/// An aim stage that keeps the look-at target at a screen position: (0.5, 0.5) is the centre, x from the left and
/// y from the top. The aimed point is the target's position plus <see cref="TrackedObjectOffset"/> in the target's
/// own frame; turning toward it is damped by <see cref="HorizontalDamping"/> and <see cref="VerticalDamping"/>.
/// </summary>
public sealed class Composer
{
    public Vector3 TrackedObjectOffset { get; set; }

    public float HorizontalDamping { get; set; } = 0.5f;

    public float VerticalDamping { get; set; } = 0.5f;

    public float ScreenX { get; set; } = 0.5f;

    public float ScreenY { get; set; } = 0.5f;

    /// <summary>The yaw and pitch (degrees, pitch positive downwards) that put the aimed point at the screen position.</summary>
    internal static (float yaw, float pitch) Aim(Vector3 from, Vector3 point, float screenX, float screenY, float fieldOfView)
    {
        var d = point - from;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        float pitch = -MathF.Atan2(d.Y, flat) * Mathf.Rad2Deg;
        float halfTan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = ScreenAspect();
        yaw -= MathF.Atan((screenX - 0.5f) * 2f * halfTan * aspect) * Mathf.Rad2Deg;
        pitch -= MathF.Atan((screenY - 0.5f) * 2f * halfTan) * Mathf.Rad2Deg;
        return (yaw, pitch);
    }

    private static float ScreenAspect()
    {
        int h = Screen.Height;
        return h > 0 ? (float)Screen.Width / h : 16f / 9f;
    }
}
