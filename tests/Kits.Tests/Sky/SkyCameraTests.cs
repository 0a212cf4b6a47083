/*
 * Checks how a sky camera passes a sky dome's look on to the world's render settings, and which
 * dome it picks. The transfer happens during a world step, so each test changes something, steps
 * the world and then reads the settings. SkyWorld supplies the world, the domes and the cameras,
 * and is disposed after each test.
 */
using Engine.Rendering;
using Kits.Sky;

namespace Kits.Tests.Sky;

public sealed class SkyCameraTests : IDisposable
{
    private readonly SkyWorld sky = new();

    public void Dispose() => sky.Dispose();

    [Fact]
    public void The_camera_makes_its_skys_skybox_light_fog_and_rain_the_worlds()
    {
        var dome = sky.Sky(12f, RainType.Light, atmosphere: AtmosphereType.Fog);
        sky.Camera(dome);

        sky.World.Step();

        var r = sky.Rendering;
        Assert.Same(dome.Skybox, r.Skybox);
        Assert.Same(dome.LightSource, r.Sun);
        Assert.Same(dome.LightSource, r.MainLight);
        Assert.True(r.Fog);
        Assert.Equal(dome.Look.FogColor, r.FogColor);
        Assert.Equal(dome.Look.FogDensity, r.FogDensity);
        // Light rain comes out as 0.35, compared to three decimals because it is a float.
        Assert.Equal(0.35f, r.Precipitation, 3);
    }

    [Fact]
    public void The_ambient_light_follows_the_sky_through_the_day()
    {
        var dome = sky.Sky(12f);
        sky.Camera(dome);
        sky.World.Step();
        var noon = sky.Rendering.Ambient;

        // The hour is set by hand on the same dome, so the difference in ambient light comes from
        // the time of day.
        dome.Hour = 0f;
        sky.World.Step();
        var midnight = sky.Rendering.Ambient;

        Assert.Equal(AmbientMode.Skybox, sky.Rendering.AmbientMode);
        Assert.True(midnight.Sky.G < noon.Sky.G / 4f, $"noon {noon.Sky}, midnight {midnight.Sky}");
    }

    [Fact]
    public void A_sky_switched_off_leaves_the_settings_to_whatever_replaced_it()
    {
        var dome = sky.Sky(12f);
        sky.Camera(dome);
        sky.World.Step();

        // Once the dome is off, the step must not write its values again, or it would overwrite
        // the menu's sky and fog set below.
        dome.Enabled = false;
        var menuSky = new Material("Menu sky", Color.Gray);
        sky.Rendering.Skybox = menuSky;
        sky.Rendering.FogDensity = 0.05f;
        sky.World.Step();
        Assert.Same(menuSky, sky.Rendering.Skybox);
        Assert.Equal(0.05f, sky.Rendering.FogDensity);

        // The component is enabled again but its object is inactive, which must count as switched
        // off too.
        dome.Enabled = true;
        dome.GameObject.SetActive(false);
        sky.World.Step();
        Assert.Same(menuSky, sky.Rendering.Skybox);
    }

    [Fact]
    public void Without_a_sky_of_its_own_the_camera_renders_the_latest_sky_enabled()
    {
        var first = sky.Sky(12f);
        var camera = sky.Camera();
        var second = sky.Sky(20f);
        sky.World.Step();
        // The second dome was enabled later, even after the camera was made, so it wins; when it
        // goes inactive the camera returns to the first.
        Assert.Same(second, camera.Rendered);
        Assert.Same(second.Skybox, sky.Rendering.Skybox);

        second.GameObject.SetActive(false);
        sky.World.Step();
        Assert.Same(first, camera.Rendered);

        camera.Dome = second;
        second.GameObject.SetActive(true);
        // Switching the first dome off and on makes it the latest one enabled. The camera still
        // renders the second, because a dome assigned to it takes precedence over that order.
        first.Enabled = false;
        first.Enabled = true;
        sky.World.Step();
        Assert.Same(second, camera.Rendered);
    }
}
