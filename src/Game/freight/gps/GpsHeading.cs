using System.Numerics;
using Engine.Maths;
using Engine.Objects;

namespace Game.Freight.Gps;

/// <summary>The turn of a transform about the vertical axis alone, for icons and cameras that follow a heading.</summary>
internal static class GpsHeading
{
    public static float Degrees(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }

    public static Quaternion Of(Transform t) => QuaternionEx.Euler(0f, Degrees(t), 0f);
}
