/*
 * Computes a sky's appearance as a pure function of hour and weather, holding no state beyond
 * constant tables. Evaluate samples the colour tables at the sun's height, then layers clouds and
 * storm over the result, so the order of those blends affects the colours. Sample and SmoothStep
 * do the interpolation, and Luminance supplies the brightness that the weather greys are scaled
 * by.
 */
using Engine.Rendering;

namespace Kits.Sky;

/// <summary>
/// Works out a <see cref="SkyLook"/> from the hour and the weather levels: clear-sky colours by the height of the
/// sun (night, twilight, golden hour, day), the sun by day and the moon by night, then clouds, rain, storm and
/// dust greying, darkening and tinting it. The fog takes the drawn horizon colour, so far ground meets the sky.
/// </summary>
public static class SkyPalette
{
    private const float SunDiscDegrees = 1.8f;
    private const float MoonDiscDegrees = 1.5f;
    private const float MaxSunIntensity = 1.05f;
    private const float MaxMoonIntensity = 0.25f;
    private const float RainFogDensity = 0.0015f;

    /// <summary>
    /// Heights must rise strictly from key to key: Sample stops at the first key not below the
    /// height, and two equal heights would make SmoothStep divide by zero.
    /// </summary>
    private static readonly (float Height, Color Color)[] TopKeys =
    [
        (-0.35f, new Color(0.015f, 0.02f, 0.05f)),
        (-0.12f, new Color(0.04f, 0.05f, 0.12f)),
        (0f, new Color(0.16f, 0.2f, 0.4f)),
        (0.12f, new Color(0.26f, 0.4f, 0.7f)),
        (0.4f, new Color(0.2f, 0.45f, 0.85f)),
        (1f, new Color(0.15f, 0.38f, 0.82f)),
    ];

    private static readonly (float Height, Color Color)[] HorizonKeys =
    [
        (-0.35f, new Color(0.04f, 0.05f, 0.09f)),
        (-0.12f, new Color(0.1f, 0.09f, 0.16f)),
        (0f, new Color(0.8f, 0.42f, 0.24f)),
        (0.12f, new Color(0.92f, 0.7f, 0.5f)),
        (0.4f, new Color(0.68f, 0.8f, 0.93f)),
        (1f, new Color(0.62f, 0.76f, 0.92f)),
    ];

    /// <summary>
    /// Starts at 0 because it is sampled only while the sun is at or above the horizon.
    /// </summary>
    private static readonly (float Height, Color Color)[] SunKeys =
    [
        (0f, new Color(1f, 0.45f, 0.25f)),
        (0.1f, new Color(1f, 0.72f, 0.5f)),
        (0.3f, new Color(1f, 0.93f, 0.84f)),
        (1f, new Color(1f, 0.98f, 0.95f)),
    ];

    private static readonly Color MoonLight = new(0.55f, 0.62f, 0.85f);
    private static readonly Color MoonDisc = new(0.85f, 0.88f, 0.95f);
    private static readonly Color DustTint = new(0.95f, 0.8f, 0.6f);
    private static readonly Color StormGrey = new(0.18f, 0.19f, 0.22f);

    public static SkyLook Evaluate(float hour, WeatherLevels weather)
    {
        var towardsSun = SunPath.TowardsSun(hour);
        float height = towardsSun.Y;
        var top = Sample(TopKeys, height);
        var horizon = Sample(HorizonKeys, height);

        // Rain implies some cloud: full rain under a clear sky still gives a cover of 0.75.
        float cover = Math.Clamp(Math.Max(weather.CloudCover, weather.Precipitation * 0.75f), 0f, 1f);
        float storm = Math.Clamp(weather.Storm, 0f, 1f);
        float dust = Math.Clamp(weather.Dust, 0f, 1f);
        float rain = Math.Clamp(weather.Precipitation, 0f, 1f);

        // Taken from the clear horizon before weather alters it, so clouds darken with the hour:
        // about 0.49 with the sun at height 0, about 0.05 at -0.35 and below.
        float daylight = Luminance(horizon);
        var cloudGrey = new Color(daylight, daylight, daylight * 1.04f);
        top = Color.Lerp(top, cloudGrey * 0.85f, cover * 0.8f);
        horizon = Color.Lerp(horizon, cloudGrey, cover * 0.7f);
        top = Color.Lerp(top, StormGrey * daylight * 1.6f, storm * 0.5f);
        horizon = Color.Lerp(horizon, StormGrey * daylight * 2f, storm * 0.5f);
        var tint = Color.Lerp(Color.White, DustTint, dust);
        // With all three at 1 this bottoms out at 0.25, so the sky does not go black.
        float exposure = 1f - 0.25f * cover - 0.35f * storm - 0.15f * rain;

        // The factors multiply, so the worst weather still passes 0.35 * 0.7 * 0.6, about 0.15 of
        // the light.
        float dim = (1f - 0.65f * cover) * (1f - 0.3f * rain) * (1f - 0.4f * storm);
        bool sunUp = height >= 0f;
        var towardsLight = sunUp ? towardsSun : -towardsSun;
        var lightColor = sunUp ? Sample(SunKeys, height) : MoonLight;
        // The light's direction flips at height 0, where both ramps are low: the sun gives about
        // 0.05 there and the moon starts from 0, which keeps the jump small.
        float lightIntensity = (sunUp ? SmoothStep(-0.03f, 0.2f, height) * MaxSunIntensity : SmoothStep(0f, 0.12f, -height) * MaxMoonIntensity) * dim;

        var discColor = (sunUp ? Sample(SunKeys, height) * 3f : MoonDisc) * Math.Clamp(1f - cover * 1.1f, 0f, 1f);
        // At a cover of 0.9 the disc colour is already down to 0.01 of its strength, so removing
        // the disc there hardly shows.
        float discSize = cover >= 0.9f ? 0f : sunUp ? SunDiscDegrees : MoonDiscDegrees;

        // The gradient colours go out without tint and exposure, which the skybox receives
        // separately; the fog has no such settings, so both are multiplied into its colour.
        return new SkyLook(
            top,
            horizon,
            horizon * 0.45f,
            tint,
            exposure,
            discColor,
            discSize,
            towardsLight,
            lightColor,
            lightIntensity,
            horizon * tint * exposure,
            weather.FogDensity + RainFogDensity * rain,
            rain);
    }

    /// <summary>
    /// Heights outside the table take the nearest end colour. A height of 0.06 between keys 0 and
    /// 0.12 gives an even mix of the two.
    /// </summary>
    private static Color Sample((float Height, Color Color)[] keys, float height)
    {
        if (height <= keys[0].Height) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (height > keys[i].Height) continue;
            var (h0, c0) = keys[i - 1];
            var (h1, c1) = keys[i];
            return Color.Lerp(c0, c1, SmoothStep(h0, h1, height));
        }
        return keys[^1].Color;
    }

    /// <summary>
    /// Needs from below to. The curve is flat at both ends, so colours pass through a key without a
    /// sudden change of pace; a quarter of the way gives about 0.16.
    /// </summary>
    private static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// The weights add up to 1, so a grey yields its own level.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
