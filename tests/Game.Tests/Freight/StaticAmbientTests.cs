/*
 * Checks how StaticAmbient, SetAmbientColor and SetSkybox write the world's skybox, ambient light
 * and fog. Each test gets its own SkyScene, because xUnit builds a new instance of the class per
 * test, and Dispose tears it down. A test sets fields on a component, triggers it by a direct
 * call, by activation or by a scene step, and then reads the outcome through R. The four colours
 * differ from one another, so a swapped sky, equator or ground colour fails the comparison.
 */
using Engine.Objects;
using Engine.Rendering;
using Game.Freight;

namespace Game.Tests.Freight;

public sealed class StaticAmbientTests : IDisposable
{
    private static readonly Color Sky = new(0.1f, 0.2f, 0.3f);
    private static readonly Color Equator = new(0.4f, 0.5f, 0.6f);
    private static readonly Color Ground = new(0.7f, 0.8f, 0.9f);
    private static readonly Color Fog = new(0.3f, 0.3f, 0.35f);

    private readonly SkyScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Reads the settings from the world itself, while some tests write through the static
    /// RenderSettings; both reach the same state.
    /// </summary>
    private RenderRegistry R => scene.Game.World.Rendering;

    [Fact]
    public void SwitchingThePresetOnAppliesItsSkyboxLightAmbientAndFog()
    {
        var preset = Preset();

        preset.SetActive(true);

        Assert.True(preset.IsActive);
        Assert.Same(preset.skyboxMaterial, R.Skybox);
        Assert.True(preset.mainLight!.Enabled);
        Assert.Equal(AmbientMode.Trilight, R.AmbientMode);
        // The intensity multiplies each colour: with 0.8 the sky's 0.1, 0.2, 0.3 become 0.08,
        // 0.16, 0.24.
        Assert.Equal(new AmbientColors(Sky * 0.8f, Equator * 0.8f, Ground * 0.8f), R.Ambient);
        Assert.False(R.Fog);
        Assert.Equal(Fog, R.FogColor);
        Assert.Equal(0.02f, R.FogDensity);
    }

    [Fact]
    public void SwitchingItOffStillSetsItsSkyboxTurnsItsLightOffAndLeavesAmbientAndFog()
    {
        var preset = Preset();
        // Differs from the preset's 0.02, so an overwritten density would show in the last
        // assertion.
        RenderSettings.FogDensity = 0.005f;
        RenderSettings.Skybox = new Material("Sky", Color.Gray);

        preset.SetActive(false);

        Assert.False(preset.IsActive);
        Assert.Same(preset.skyboxMaterial, R.Skybox);
        Assert.False(preset.mainLight!.Enabled);
        Assert.Equal(AmbientMode.Skybox, R.AmbientMode);
        Assert.Equal(0.005f, R.FogDensity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePresetSwitchesItselfOnAtStartOnlyWhenToldTo(bool autoStart)
    {
        var preset = Preset();
        // Can be set after the component is added because the preset reads it during the step, not
        // on creation.
        preset.autoStart = autoStart;

        scene.Step();

        Assert.Equal(autoStart, preset.IsActive);
        Assert.Equal(autoStart ? AmbientMode.Trilight : AmbientMode.Skybox, R.AmbientMode);
    }

    [Fact]
    public void ANewPresetHasTheDefaultsOfTheEditor()
    {
        var preset = new GameObject("Preset").AddComponent<StaticAmbient>();

        // No step runs first, so these are the values the component is created with.
        Assert.Equal(new Color(0f, 1f, 1f), preset.skyColor);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), preset.equatorColor);
        Assert.Equal(new Color(0f, 1f, 0f), preset.groundColor);
        Assert.Equal(1f, preset.ambientIntensity);
        Assert.True(preset.enableFog);
        Assert.Equal(0.003f, preset.fogDensity);
        Assert.False(preset.autoStart);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetAmbientColorSetsThreeColourAmbientWhenEnabledOnlyWhenToldTo(bool updateOnEnable)
    {
        var go = new GameObject("Ambient");
        // The object is off while the component is added and filled in. On an active object the
        // enabling would come before the fields are set.
        go.SetActive(false);
        var ambient = go.AddComponent<SetAmbientColor>();
        ambient.updateOnEnable = updateOnEnable;
        ambient.ambientSkyColor = Sky;
        ambient.ambientEquatorColor = Equator;
        ambient.ambientGroundColor = Ground;
        ambient.ambientIntensity = 2f;

        go.SetActive(true);

        Assert.Equal(updateOnEnable ? AmbientMode.Trilight : AmbientMode.Skybox, R.AmbientMode);
        if (updateOnEnable) Assert.Equal(new AmbientColors(Sky * 2f, Equator * 2f, Ground * 2f), R.Ambient);
    }

    [Fact]
    public void SetSkyboxAppliesItsSkyboxAmbientAndFogAtStartAndLeavesTheAmbientMode()
    {
        var setter = new GameObject("Skybox").AddComponent<SetSkybox>();
        setter.skyboxMaterial = new Material("Sky", Color.Gray);
        setter.ambientSkyColor = Sky;
        setter.enableFog = false;
        setter.fogColor = Fog;

        scene.Step();

        Assert.Same(setter.skyboxMaterial, R.Skybox);
        Assert.Equal(Sky, R.AmbientSkyColor);
        // The sky colour is written, yet the mode stays Skybox; only the colour fields are this
        // component's business.
        Assert.Equal(AmbientMode.Skybox, R.AmbientMode);
        Assert.False(R.Fog);
        Assert.Equal(Fog, R.FogColor);
        // The test sets no density, so 0.01 is the component's own default.
        Assert.Equal(0.01f, R.FogDensity);
    }

    private static StaticAmbient Preset()
    {
        var go = new GameObject("Menu ambient");
        var preset = go.AddComponent<StaticAmbient>();
        preset.skyboxMaterial = new Material("Menu sky", Color.Gray);
        preset.skyColor = Sky;
        preset.equatorColor = Equator;
        preset.groundColor = Ground;
        preset.ambientIntensity = 0.8f;
        preset.enableFog = false;
        preset.fogColor = Fog;
        preset.fogDensity = 0.02f;
        var light = new GameObject("Menu light").AddComponent<Light>();
        // Starts off, so that the test that switches the preset on can see it enable the light.
        light.Enabled = false;
        preset.mainLight = light;
        return preset;
    }
}
