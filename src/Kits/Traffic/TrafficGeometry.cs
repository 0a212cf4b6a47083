using System.Numerics;

namespace Kits.Traffic;

/// <summary>Small ground-plane tests the traffic uses for occupied space.</summary>
public static class TrafficGeometry
{
    /// <summary>Height slack of the box tests, m: a point a little above or below a box still counts.</summary>
    public const float HeightSlack = 1.5f;

    /// <summary>
    /// Whether <paramref name="point"/> is inside a box at <paramref name="position"/> turned by <paramref name="rotation"/>,
    /// its centre <paramref name="center"/> in the box's frame and half sizes <paramref name="half"/>, grown across the
    /// ground by <paramref name="margin"/> and in height by <see cref="HeightSlack"/>.
    /// </summary>
    public static bool InBox(Vector3 point, Vector3 position, Quaternion rotation, Vector3 center, Vector3 half, float margin)
    {
        var local = Vector3.Transform(point - position, Quaternion.Conjugate(rotation)) - center;
        return MathF.Abs(local.X) <= half.X + margin && MathF.Abs(local.Z) <= half.Z + margin && MathF.Abs(local.Y) <= half.Y + HeightSlack;
    }
}
