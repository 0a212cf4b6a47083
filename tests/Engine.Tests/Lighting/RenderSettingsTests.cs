/*
 * Checks how the static RenderSettings feed the world's render registry, read here through R.
 * Ambient light comes from a flat colour, from three colours or from a skybox material, and the
 * main light from the chosen sun or a fallback. Gradient builds the skybox material with the Sky,
 * Horizon and Ground colours, and Light makes a light that is directional unless its type is
 * changed.
 */
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Lighting;

public sealed class RenderSettingsTests : IDisposable
{
    private static readonly Color Sky = new(0.2f, 0.4f, 0.8f);
    private static readonly Color Horizon = new(0.6f, 0.7f, 0.8f);
    private static readonly Color Ground = new(0.3f, 0.3f, 0.2f);

    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    private RenderRegistry R => world.Rendering;

    [Fact]
    public void FlatAndThreeColourAmbientLightAreScaledByTheIntensity()
    {
        RenderSettings.AmbientLight = Horizon;
        RenderSettings.AmbientSkyColor = Sky;
        RenderSettings.AmbientEquatorColor = Horizon;
        RenderSettings.AmbientGroundColor = Ground;
        RenderSettings.AmbientIntensity = 0.5f;

        RenderSettings.AmbientMode = AmbientMode.Flat;
        Assert.Equal(AmbientColors.Uniform(Horizon * 0.5f), R.Ambient);

        RenderSettings.AmbientMode = AmbientMode.Trilight;
        Assert.Equal(new AmbientColors(Sky * 0.5f, Horizon * 0.5f, Ground * 0.5f), R.Ambient);
    }

    [Fact]
    public void SkyboxAmbientLightIsTheFlatColourUntilThereIsASkybox()
    {
        Assert.Equal(AmbientMode.Skybox, R.AmbientMode);
        Assert.Equal(AmbientColors.Uniform(R.AmbientLight), R.Ambient);

        RenderSettings.Skybox = Gradient();

        // The ambient sky is halfway between the top and horizon colours, here (0.4, 0.55, 0.8),
        // while equator and ground are taken as they are.
        Assert.Equal(new AmbientColors(Color.Lerp(Sky, Horizon, 0.5f), Horizon, Ground), R.Ambient);
    }

    [Fact]
    public void TheSkyboxsAmbientLightIsCapturedOnlyWhenTheEnvironmentIsUpdated()
    {
        var skybox = Gradient();
        RenderSettings.Skybox = skybox;
        var before = R.Ambient;

        // Changing the material alone leaves the captured ambient light as it was. Code that edits
        // a skybox at run time has to call UpdateEnvironment for the change to show.
        skybox.SetFloat(SkyboxProperties.Exposure, 0.5f);
        Assert.Equal(before, R.Ambient);

        RenderSettings.UpdateEnvironment();
        Assert.Equal(before * 0.5f, R.Ambient);
    }

    [Fact]
    public void ASkyboxGradientTakesItsTintAndExposureAndFallsBackToTheMainColour()
    {
        // This material sets none of the gradient colours, so its main colour fills all three
        // bands.
        var plain = new Material("Plain", Horizon);
        Assert.Equal(AmbientColors.Uniform(Horizon), SkyboxProperties.Gradient(plain));

        var tinted = Gradient();
        tinted.SetColor(SkyboxProperties.Tint, new Color(1f, 0.5f, 0f));
        tinted.SetFloat(SkyboxProperties.Exposure, 2f);
        var gradient = SkyboxProperties.Gradient(tinted);

        // Each channel is colour × tint × exposure: 0.2 × 1 × 2 = 0.4, 0.4 × 0.5 × 2 = 0.4 and 0.8
        // × 0 × 2 = 0. The sky here is the pure top colour; the mix with the horizon belongs to
        // the ambient light.
        Assert.Equal(new Color(0.4f, 0.4f, 0f), gradient.Sky);
        // The red channel, 0.6 × 2 = 1.2, shows that values above 1 are not clamped.
        Assert.Equal(new Color(1.2f, 0.7f, 0f), gradient.Equator);
    }

    [Fact]
    public void TheSunLightsTheWorldWhileItIsOnElseTheFirstDirectionalLight()
    {
        var first = Light("First");
        Light("Lamp").Type = LightType.Point;
        var sun = Light("Sun");
        Assert.Same(first, R.MainLight);

        RenderSettings.Sun = sun;
        Assert.Same(sun, R.MainLight);

        sun.Enabled = false;
        Assert.Same(first, R.MainLight);

        // Only the point lamp is still on, and it does not count as a main light, so the result is
        // null.
        first.GameObject.SetActive(false);
        Assert.Null(R.MainLight);
    }

    private static Light Light(string name) => new GameObject(name).AddComponent<Light>();

    private static Material Gradient()
    {
        // Black differs from the three gradient colours, so a wrong fallback to the main colour
        // would show in the results.
        var m = new Material("Sky", Color.Black);
        m.SetColor(SkyboxProperties.TopColor, Sky);
        m.SetColor(SkyboxProperties.HorizonColor, Horizon);
        m.SetColor(SkyboxProperties.GroundColor, Ground);
        return m;
    }
}
