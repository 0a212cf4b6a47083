/*
 * Checks how the hour and the weather turn into what a sky shows. The hour goes through SunPath
 * for the sun's direction, and SkyDome puts the result on its light source and skybox material,
 * which the tests read back. Skies come from a SkyWorld with the clock stopped, so the hour
 * changes only when a test sets it.
 */
using System.Numerics;
using Engine.Rendering;
using Kits.Sky;

namespace Kits.Tests.Sky;

public sealed class SkyDomeTests : IDisposable
{
    private readonly SkyWorld sky = new();

    public void Dispose() => sky.Dispose();

    /// <summary>
    /// Sunrise at 6 belongs to the day and sunset at 18 to the night. Hours outside the day are
    /// wrapped first: 30 counts as 6 and is day, -13 counts as 11 and is day.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(5.99f, true)]
    [InlineData(6f, false)]
    [InlineData(12f, false)]
    [InlineData(17.99f, false)]
    [InlineData(18f, true)]
    [InlineData(23.5f, true)]
    [InlineData(24f, true)]
    [InlineData(30f, false)]
    [InlineData(-1f, true)]
    [InlineData(-13f, false)]
    public void Night_runs_from_sunset_to_sunrise_whatever_day_the_hour_falls_on(float hour, bool night)
    {
        var dome = sky.Sky(hour);

        Assert.Equal(night, dome.IsNight);
        Assert.Equal(!night, dome.IsDay);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(23.75f, 23.75f)]
    [InlineData(24f, 0f)]
    [InlineData(30.5f, 6.5f)]
    [InlineData(-1f, 23f)]
    [InlineData(-48f, 0f)]
    public void An_hour_is_moved_into_one_day_by_whole_days(float hour, float wrapped) =>
        Assert.Equal(wrapped, SunPath.WrapHour(hour), 4);

    [Fact]
    public void The_sun_rises_in_the_east_stands_high_at_noon_and_sets_in_the_west()
    {
        AssertNear(Vector3.UnitX, SunPath.TowardsSun(6f));
        AssertNear(-Vector3.UnitX, SunPath.TowardsSun(18f));
        var noon = SunPath.TowardsSun(12f);
        // The arcsine of Y is the height above the horizon only because the direction has length
        // one; here it is 65 degrees.
        Assert.Equal(65f, MathF.Asin(noon.Y) * 180f / MathF.PI, 2);
        Assert.True(noon.Z > 0f);
        // Midnight is the exact opposite of noon, so the sun is then as far below the horizon as
        // it stood above it.
        AssertNear(-noon, SunPath.TowardsSun(0f));
    }

    [Fact]
    public void By_day_the_light_source_is_the_sun_and_shines_down_from_it_brightest_at_noon()
    {
        var noon = sky.Sky(12f);
        var light = noon.LightSource!;
        AssertNear(-SunPath.TowardsSun(12f), light.Transform.Forward);
        float noonIntensity = light.Intensity;

        noon.Hour = 17.5f;
        // Refresh brings the light up to date with the new hour without stepping the world.
        noon.Refresh();

        AssertNear(-SunPath.TowardsSun(17.5f), light.Transform.Forward);
        Assert.True(light.Intensity < noonIntensity);
        Assert.True(light.Color.B < light.Color.R, "a low sun is warm");
    }

    [Fact]
    public void At_night_the_light_source_is_the_moon_opposite_the_sun_dim_and_blue()
    {
        var night = sky.Sky(23f);
        var light = night.LightSource!;

        // At 23 the direction to the sun points below the horizon. The moon stands opposite, so
        // its light travels along that same direction, without the minus sign used by day.
        AssertNear(SunPath.TowardsSun(23f), light.Transform.Forward);
        Assert.True(light.Transform.Forward.Y < 0f, "the moon shines down");
        Assert.InRange(light.Intensity, 0.05f, 0.3f);
        Assert.True(light.Color.B > light.Color.R);
    }

    [Fact]
    public void The_skybox_carries_the_gradient_the_tint_and_the_exposure()
    {
        var noon = sky.Sky(12f).Skybox;
        var night = sky.Sky(0f).Skybox;

        foreach (var property in new[] { SkyboxProperties.Tint, SkyboxProperties.Exposure, SkyboxProperties.TopColor, SkyboxProperties.HorizonColor, SkyboxProperties.GroundColor })
            Assert.True(noon.HasProperty(property), property);
        // In clear weather the tint is white and the exposure one, so neither alters the gradient
        // colours.
        Assert.Equal(Color.White, noon.GetColor(SkyboxProperties.Tint));
        Assert.Equal(1f, noon.GetFloat(SkyboxProperties.Exposure));
        Assert.True(Brightness(noon.GetColor(SkyboxProperties.HorizonColor)) > 4f * Brightness(night.GetColor(SkyboxProperties.HorizonColor)));
        Assert.True(noon.GetFloat(SkyboxProperties.SunSize) > 0f);
    }

    [Fact]
    public void Weather_greys_darkens_and_tints_the_sky_and_dims_its_light()
    {
        var clear = sky.Sky(12f);
        var overcast = sky.Sky(12f, RainType.Heavy, CloudType.Overcast, AtmosphereType.Storm);
        var dusty = sky.Sky(12f, atmosphere: AtmosphereType.Dust);
        // One step lets the weather components act on their skies before the materials and looks
        // are read.
        sky.World.Step();

        var grey = overcast.Skybox.GetColor(SkyboxProperties.TopColor);
        var blue = clear.Skybox.GetColor(SkyboxProperties.TopColor);
        // The excess of blue over red measures how blue a colour is whatever its brightness level,
        // so a merely darker blue does not have to pass as grey.
        Assert.True(grey.B - grey.R < (blue.B - blue.R) / 3f, "an overcast sky is grey, not blue");
        Assert.True(overcast.Skybox.GetFloat(SkyboxProperties.Exposure) < clear.Skybox.GetFloat(SkyboxProperties.Exposure));
        // A sun size of zero hides the disc behind full cloud; the clear noon sky has a size above
        // zero.
        Assert.Equal(0f, overcast.Skybox.GetFloat(SkyboxProperties.SunSize));
        Assert.True(overcast.LightSource!.Intensity < clear.LightSource!.Intensity / 2f);
        var tint = dusty.Skybox.GetColor(SkyboxProperties.Tint);
        Assert.True(tint.R > tint.B, "dust tints the sky brown");
        Assert.True(overcast.Look.FogDensity > clear.Look.FogDensity);
        Assert.Equal(1f, overcast.Look.Precipitation);
        Assert.Equal(0f, clear.Look.Precipitation);
    }

    /// <summary>
    /// A plain sum of the channels, enough to compare two colours but not weighted for the eye.
    /// </summary>
    private static float Brightness(Color c) => c.R + c.G + c.B;

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
