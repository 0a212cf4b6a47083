/*
 * Checks that SkyWeather moves its Levels towards the WeatherLevels of the chosen rain, clouds and
 * atmosphere. The first weather counts at once, later changes fade over FadeSeconds, and
 * WeatherLevels.For is also tested alone for odd values and for its order from light to heavy.
 */
using Kits.Sky;

namespace Kits.Tests.Sky;

public sealed class SkyWeatherTests : IDisposable
{
    private readonly SkyWorld sky = new();

    public void Dispose() => sky.Dispose();

    [Fact]
    public void A_sky_starts_in_its_weather_without_a_fade()
    {
        var weather = sky.Sky(12f, RainType.Heavy, CloudType.Overcast, AtmosphereType.Fog).GetComponent<SkyWeather>()!;

        sky.World.Step();

        Assert.Equal(WeatherLevels.For(RainType.Heavy, CloudType.Overcast, AtmosphereType.Fog), weather.Levels);
    }

    [Fact]
    public void A_new_weather_fades_in_over_the_fade_time_and_a_change_midway_fades_on_from_where_it_stands()
    {
        var weather = sky.Sky(12f).GetComponent<SkyWeather>()!;
        weather.FadeSeconds = 10f;
        sky.World.Step();

        // 20 frames of 0.25 s are 5 s, half of the 10 s fade, so precipitation stands at 0.5 on
        // its way from 0 to 1.
        weather.Rain = RainType.Heavy;
        sky.World.StepFrames(20, 0.25f);
        Assert.Equal(0.5f, weather.Levels.Precipitation, 3);

        // The new fade starts at 0.5 and takes the full 10 s again: 0.25 after 5 s and 0 after 10
        // s. Starting from the old target instead would make the rain jump.
        weather.Rain = RainType.None;
        sky.World.StepFrames(20, 0.25f);
        Assert.Equal(0.25f, weather.Levels.Precipitation, 3);
        sky.World.StepFrames(20, 0.25f);
        Assert.Equal(0f, weather.Levels.Precipitation, 3);
    }

    [Fact]
    public void A_weather_value_outside_its_enumeration_shows_as_clear_weather() =>
        Assert.Equal(
            WeatherLevels.For(RainType.None, CloudType.None, AtmosphereType.Clear),
            WeatherLevels.For((RainType)9, (CloudType)(-1), (AtmosphereType)42));

    [Fact]
    public void Heavier_weather_shows_more_rain_cover_and_fog()
    {
        var light = WeatherLevels.For(RainType.Light, CloudType.Scattered, AtmosphereType.Clear);
        var heavy = WeatherLevels.For(RainType.Heavy, CloudType.Overcast, AtmosphereType.Fog);

        Assert.True(heavy.Precipitation > light.Precipitation && light.Precipitation > 0f);
        Assert.True(heavy.CloudCover > light.CloudCover && light.CloudCover > 0f);
        Assert.True(heavy.FogDensity > light.FogDensity);
    }
}
