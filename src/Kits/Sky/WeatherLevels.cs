namespace Kits.Sky;

/// <summary>
/// How strongly each weather effect shows: falling rain and cloud cover (0 to 1), the fog's density per metre,
/// and how dusty and how stormy the air is (0 to 1). <see cref="SkyWeather"/> fades these between weathers.
/// </summary>
public readonly record struct WeatherLevels(float Precipitation, float CloudCover, float FogDensity, float Dust, float Storm)
{
    /// <summary>The levels a weather settles at; a value outside its enumeration counts as none, or as clear air.</summary>
    public static WeatherLevels For(RainType rain, CloudType clouds, AtmosphereType atmosphere) => new(
        rain switch
        {
            RainType.Light => 0.35f,
            RainType.Heavy => 1f,
            _ => 0f,
        },
        clouds switch
        {
            CloudType.Few => 0.15f,
            CloudType.Scattered => 0.35f,
            CloudType.Broken => 0.6f,
            CloudType.Overcast => 0.9f,
            _ => 0f,
        },
        atmosphere switch
        {
            AtmosphereType.Storm => 0.0025f,
            AtmosphereType.Dust => 0.004f,
            AtmosphereType.Fog => 0.018f,
            _ => 0.0006f,
        },
        atmosphere == AtmosphereType.Dust ? 1f : 0f,
        atmosphere == AtmosphereType.Storm ? 1f : 0f);

    /// <summary>The levels a fraction <paramref name="t"/> (0 to 1) of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static WeatherLevels Lerp(WeatherLevels a, WeatherLevels b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(
            a.Precipitation + (b.Precipitation - a.Precipitation) * t,
            a.CloudCover + (b.CloudCover - a.CloudCover) * t,
            a.FogDensity + (b.FogDensity - a.FogDensity) * t,
            a.Dust + (b.Dust - a.Dust) * t,
            a.Storm + (b.Storm - a.Storm) * t);
    }
}
