/*
 * Checks AutoExposure.For under one sun and a fixed three-colour ambient light. At turns the sun
 * to an elevation, sets its intensity and reads the exposure back. The settings are static, so the
 * world has to exist before the constructor writes them.
 */
using Engine.Loop;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Lighting;

public sealed class AutoExposureTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();
    private readonly Light sun;

    public AutoExposureTests()
    {
        sun = new GameObject("Sun").AddComponent<Light>();
        RenderSettings.Sun = sun;
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = new Color(0.55f, 0.6f, 0.65f);
    }

    public void Dispose() => world.Dispose();

    private float At(float elevation, float intensity)
    {
        sun.Transform.Rotation = QuaternionEx.Euler(elevation, 0f, 0f);
        sun.Intensity = intensity;
        return AutoExposure.For(world.Rendering);
    }

    [Fact]
    public void TheNoonSunIsExposedDownToTheKeyLightWhileDuskAndNightAreNeverBrightened()
    {
        float noon = At(80f, 1.05f);
        float morning = At(35f, 1.05f);
        float dusk = At(5f, 0.4f);
        // With the sun's object inactive only the ambient light is left, and the exposure must
        // stay at 1 instead of rising to lift the dark.
        sun.GameObject.SetActive(false);
        float night = AutoExposure.For(world.Rendering);

        Assert.InRange(noon, AutoExposure.MinExposure, 0.8f);
        Assert.True(morning > noon, $"morning {morning}, noon {noon}");
        Assert.Equal(1f, dusk);
        Assert.Equal(1f, night);
    }

    [Fact]
    public void AGlaringLightStopsAtTheLeastExposureAndTheSettingScalesTheResult()
    {
        Assert.Equal(AutoExposure.MinExposure, At(90f, 20f));

        RenderSettings.Exposure = 1.5f;
        // The setting multiplies after the lower limit is applied, so the result is 1.5 times
        // MinExposure, not a value clamped again.
        Assert.Equal(AutoExposure.MinExposure * 1.5f, At(90f, 20f), 5);
    }
}
