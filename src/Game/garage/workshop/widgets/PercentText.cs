using System.Globalization;

namespace Game.Customization.UI;

/// <summary>The workshop widgets' whole-number readings: a half goes to the even neighbour, digits never follow the machine's culture.</summary>
public static class PercentText
{
    /// <summary><paramref name="value"/> times <paramref name="scale"/> to the nearest whole number (0 for a value that is not a number).</summary>
    public static string Whole(float value, float scale) =>
        float.IsFinite(value) ? ((long)Math.Round((double)(value * scale), MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) : "0";

    /// <summary>A 0..1 value as a percentage, "12%" for 0.125.</summary>
    public static string Of(float value) => Whole(value, 100f) + "%";
}
