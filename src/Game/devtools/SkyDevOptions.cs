using System.Globalization;
using Engine.App;
using Engine.Logging;
using Kits.Sky;

namespace Game.Devtools;

/// <summary>
/// Developer options for looking at the sky: <c>--hour H</c> starts every sky instance at hour H (0 to 24) and
/// <c>--rain Light|Heavy</c> starts it in rain. A value that does not fit is reported and ignored.
/// </summary>
public static class SkyDevOptions
{
    public const string HourOption = "--hour";
    public const string RainOption = "--rain";

    /// <summary>Sets the starting hour and rain the options ask for on a sky being built.</summary>
    public static void Apply(SkyDome dome, SkyWeather weather)
    {
        var options = Application.Options;
        if (options.ValueOf(HourOption) is { } hourText)
        {
            if (float.TryParse(hourText, NumberStyles.Float, CultureInfo.InvariantCulture, out float hour) && hour is >= 0f and <= SunPath.HoursPerDay)
                dome.Hour = hour;
            else
                Debug.LogWarning($"[Sky] {HourOption} needs an hour from 0 to 24, got '{hourText}'; the sky keeps its own");
        }
        if (options.ValueOf(RainOption) is { } rainText)
        {
            if (Enum.GetNames<RainType>().FirstOrDefault(n => string.Equals(n, rainText, StringComparison.OrdinalIgnoreCase)) is { } name)
                weather.Rain = Enum.Parse<RainType>(name);
            else
                Debug.LogWarning($"[Sky] {RainOption} needs None, Light or Heavy, got '{rainText}'; the sky keeps its own");
        }
    }
}
