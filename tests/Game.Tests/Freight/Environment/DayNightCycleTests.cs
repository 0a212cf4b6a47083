/*
 * Tests the cycle that drives the sun, ambient light, skybox and fog from one time value between 0
 * and 1. The constructor builds a cycle with its own sun and skybox and switches it on only when
 * both are in place. Tests then either set the time and call ForceLightingUpdate to apply it at
 * once, or step the world to let time run. Results are read from the light, the material and the
 * world's render registry.
 */
using Engine.Objects;
using Engine.Rendering;
using Game.Freight;

namespace Game.Tests.Freight.Environment;

public sealed class DayNightCycleTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameTestWorld game = new();
    private readonly DayNightCycle cycle;
    private readonly Light sun;
    private readonly Material skybox = new("Skybox", Color.White);

    public DayNightCycleTests()
    {
        sun = new GameObject("Sun").AddComponent<Light>();
        var go = new GameObject(nameof(DayNightCycle));
        // The object stays inactive while its fields are filled, so the cycle first wakes with its
        // sun and skybox already assigned.
        go.SetActive(false);
        cycle = go.AddComponent<DayNightCycle>();
        cycle.sunLight = sun;
        cycle.skyboxMaterial = skybox;
        cycle.SetRenderDefaults();
        go.SetActive(true);
    }

    public void Dispose() => game.Dispose();

    private RenderRegistry R => game.World.Rendering;

    [Fact]
    public void TheCycleStartsAQuarterInByDayAndTakesTheSceneWithoutASunAsItsSun()
    {
        Assert.Equal(0.25f, cycle.currentTimeOfDay);
        Assert.True(cycle.isPlaying);
        Assert.Same(sun, R.Sun);

        cycle.ForceLightingUpdate();

        Assert.True(cycle.isDayTime);
        // A quarter of the cycle puts the sun at a pitch of 45 degrees. The angle between
        // rotations is compared because equal rotations can have different components.
        var expected = Engine.Maths.QuaternionEx.Euler(45f, -170f, 0f);
        Assert.True(Engine.Maths.QuaternionEx.Angle(expected, sun.Transform.Rotation) < 0.01f);
        Assert.Equal(LightShadows.Soft, sun.Shadows);
        Assert.Equal(1f, sun.Intensity, 4);
        Assert.Equal(0.5f * 0.8f, sun.ShadowStrength, 4);
        Assert.Equal(new Color(1f, 0.95f, 0.9f), sun.Color);
    }

    [Fact]
    public void ASceneThatHasASunKeepsIt()
    {
        var own = new GameObject("Scene sun").AddComponent<Light>();
        // This replaces the sun that the fixture's cycle registered, so the second cycle finds one
        // present and must leave it in place.
        RenderSettings.Sun = own;

        var other = new GameObject("Second cycle").AddComponent<DayNightCycle>();

        Assert.Same(own, R.Sun);
        Assert.Null(other.sunLight);
    }

    /// <summary>
    /// Starting at 0.25, 89 s lead to 0.25 + 89 / 120 = 0.992. Two more seconds pass the end and
    /// wrap to just above zero, which is night, and 29 s later the time is back near 0.25.
    /// </summary>
    [Fact]
    public void TheCycleWrapsToZeroWhenItEndsAndRepeatsEveryHundredAndTwentySeconds()
    {
        // A quarter in, three quarters of 120 s (90 s) remain.
        game.World.StepFrames(89 * 60, Frame);
        Assert.InRange(cycle.currentTimeOfDay, 0.99f, 1f);

        game.World.StepFrames(2 * 60, Frame);
        Assert.InRange(cycle.currentTimeOfDay, 0f, 2f / 120f);
        Assert.False(cycle.isDayTime);

        game.World.StepFrames(29 * 60, Frame);
        Assert.InRange(cycle.currentTimeOfDay, 0.24f, 0.26f);
        Assert.True(cycle.isDayTime);
    }

    // Columns: the time of the cycle, whether it is day, the sun's intensity, the skybox exposure.
    [Theory]
    [InlineData(0f, false, 0.1f, 1f)]
    [InlineData(0.05f, false, 0.1f, 1f)]
    [InlineData(0.25f, true, 1f, 1f)]
    [InlineData(0.5f, true, 1f, 1f)]
    [InlineData(0.9f, true, 0f, 0.5f)]
    [InlineData(0.95f, false, 0.1f, 1f)]
    public void DayAndNightLightTheWorldByThePreset(float time, bool day, float intensity, float exposure)
    {
        cycle.currentTimeOfDay = time;

        cycle.ForceLightingUpdate();

        Assert.Equal(day, cycle.isDayTime);
        Assert.Equal(intensity, sun.Intensity, 4);
        Assert.Equal(exposure, skybox.GetFloat(SkyboxProperties.Exposure), 4);
        // At night the same light stands in for the moon: it takes the moonlight colour and casts
        // no shadows.
        if (!day)
        {
            Assert.Equal(cycle.moonlightColor, sun.Color);
            Assert.Equal(LightShadows.None, sun.Shadows);
        }
    }

    [Fact]
    public void ThePresetSetsAmbientSkyboxAndFogAtItsKeys()
    {
        cycle.currentTimeOfDay = 0.5f;

        cycle.ForceLightingUpdate();

        Assert.Equal(new Color(0.5f, 0.7f, 1f), R.AmbientSkyColor);
        Assert.Equal(new Color(0.8f, 0.8f, 0.9f), R.AmbientEquatorColor);
        Assert.Equal(new Color(0.4f, 0.4f, 0.3f), R.AmbientGroundColor);
        Assert.Equal(new Color(0.8f, 0.9f, 1f), skybox.GetColor(SkyboxProperties.Tint));
        Assert.True(R.Fog);
        Assert.Equal(new Color(0.8f, 0.85f, 0.9f), R.FogColor);
        // The preset's fog value is mapped onto densities from 0.001 to 0.02: 0.1 at midday gives
        // 0.0029, and 0.8 at time 0 gives 0.0162.
        Assert.Equal(0.001f + 0.019f * 0.1f, R.FogDensity, 5);

        cycle.currentTimeOfDay = 0f;
        // Switching fog off clears only the flag; the density is still written, as the last
        // assertion shows.
        cycle.enableFog = false;
        cycle.ForceLightingUpdate();

        Assert.Equal(new Color(0.05f, 0.05f, 0.1f), R.AmbientSkyColor);
        Assert.Equal(new Color(0.1f, 0.1f, 0.3f), skybox.GetColor(SkyboxProperties.Tint));
        Assert.False(R.Fog);
        Assert.Equal(0.001f + 0.019f * 0.8f, R.FogDensity, 5);
    }

    [Fact]
    public void AStoppedCycleStaysAtItsTimeButKeepsApplyingItsLight()
    {
        cycle.isPlaying = false;
        cycle.currentTimeOfDay = 0.5f;
        // A value the preset never yields, so finding the midday density afterwards proves that
        // the light was applied while time stood still.
        RenderSettings.FogDensity = 0.3f;

        // Two seconds would move a running cycle on by 2 / 120, about 0.017.
        game.World.StepFrames(120, Frame);

        Assert.Equal(0.5f, cycle.currentTimeOfDay);
        Assert.Equal(0.001f + 0.019f * 0.1f, R.FogDensity, 5);
    }

    [Fact]
    public void ACycleWithoutSunOrSkyboxStillDrivesAmbientAndFog()
    {
        // Both references are optional: the update skips what is missing and still writes the
        // ambient and fog colours of time 0.75.
        cycle.sunLight = null;
        cycle.skyboxMaterial = null;
        cycle.currentTimeOfDay = 0.75f;

        cycle.ForceLightingUpdate();

        Assert.Equal(new Color(0.4f, 0.3f, 0.2f), R.AmbientSkyColor);
        Assert.Equal(new Color(0.6f, 0.4f, 0.3f), R.FogColor);
    }
}
