using System.Numerics;

namespace Kits.Sky;

/// <summary>
/// Where the sun stands at an hour of the day: it rises in the east (+x) at 6, passes high in the +z sky at
/// noon and sets in the west at 18; the moon stands opposite. Hours outside 0..24 count as the same hour of
/// another day.
/// </summary>
public static class SunPath
{
    public const float HoursPerDay = 24f;
    public const float SunriseHour = 6f;
    public const float SunsetHour = 18f;

    /// <summary>How far the sun's path leans from the zenith towards +z, in degrees: the noon sun stands 65 degrees high.</summary>
    public const float PathTilt = 25f;

    /// <summary>The hour moved by whole days into 0 (included) to 24 (excluded).</summary>
    public static float WrapHour(float hour) => hour - HoursPerDay * MathF.Floor(hour / HoursPerDay);

    /// <summary>Night from sunset to sunrise.</summary>
    public static bool IsNight(float hour)
    {
        float h = WrapHour(hour);
        return h < SunriseHour || h >= SunsetHour;
    }

    /// <summary>The unit direction from the ground towards the sun.</summary>
    public static Vector3 TowardsSun(float hour)
    {
        float angle = (WrapHour(hour) - SunriseHour) / (SunsetHour - SunriseHour) * MathF.PI;
        float tilt = PathTilt * MathF.PI / 180f;
        float height = MathF.Sin(angle);
        return new Vector3(MathF.Cos(angle), height * MathF.Cos(tilt), height * MathF.Sin(tilt));
    }
}
