using Engine.App;
using Engine.Maths;
using Engine.Objects;
using Engine.Rendering;
using Engine.Rendering.PostProcessing;
using Engine.Timing;

namespace Game.Freight;

/// <summary>
/// A self-running day and night for a scene of its own: it turns <see cref="sunLight"/> through a day of
/// <see cref="dayDurationInSeconds"/> and drives the ambient colours, the skybox's tint and exposure, the fog and the
/// reflections from its gradients and curves (<see cref="SetRenderDefaults"/> fills them with a preset). The game's
/// own clock and sky are the room's (<see cref="TimeOfDay"/>); this cycle acts only where a scene holds it.
/// </summary>
public sealed class DayNightCycle : Component
{
    public Light? sunLight;
    public float dayDurationInSeconds = 120f;

    /// <summary>Where in the cycle it stands, 0 to 1 (0.25 is a quarter into the day: morning).</summary>
    public float currentTimeOfDay = 0.25f;

    /// <summary>How steeply the skybox's exposure follows the sun.</summary>
    public float lightTransitionSmoothness = 2f;

    public Curve shadowStrengthCurve = Curve.Smooth();
    public float maxShadowStrength = 0.8f;
    public Color moonlightColor = new(0.4f, 0.4f, 0.8f, 1f);
    public float moonlightIntensity = 0.1f;
    public Gradient sunColor = new();
    public Curve sunIntensity = Curve.Smooth();
    public float maxSunIntensity = 1f;
    public Gradient skyColor = new();
    public Gradient equatorColor = new();
    public Gradient groundColor = new();
    public Material? skyboxMaterial;
    public Gradient skyboxTint = new();
    public float skyboxExposureDay = 1f;
    public float skyboxExposureNight = 0.5f;
    public bool enableFog = true;
    public Gradient fogColor = new();
    public Curve fogDensity = Curve.Smooth();
    public float minFogDensity = 0.001f;
    public float maxFogDensity = 0.02f;
    public Curve reflectionsIntensity = Curve.Smooth();

    /// <summary>The sun curve's value at the current time.</summary>
    public float currentSunIntensity;

    /// <summary>An optional volume whose colour adjustment is looked up (and left as it is).</summary>
    public Volume? volume;
    public VolumeProfile? volumeProfile;
    public ColorAdjustments? colorAdjustments;

    /// <summary>Whether the cycle advances.</summary>
    public bool isPlaying;

    /// <summary>Whether the sun is up.</summary>
    public bool isDayTime;

    protected override void Awake()
    {
        isPlaying = Application.IsPlaying;
        if (volume.IsAlive())
        {
            volumeProfile = volume.Profile;
            if (volumeProfile is not null && volumeProfile.TryGet<ColorAdjustments>(out var adjustments)) colorAdjustments = adjustments;
        }
        if (RenderSettings.Sun is null && sunLight.IsAlive()) RenderSettings.Sun = sunLight;
    }

    protected override void Update()
    {
        if (isPlaying)
        {
            currentTimeOfDay += Time.DeltaTime / dayDurationInSeconds;
            if (currentTimeOfDay >= 1f) currentTimeOfDay = 0f;
        }
        ApplyLighting();
    }

    /// <summary>Applies the lighting of the current time at once.</summary>
    public void ForceLightingUpdate() => ApplyLighting();

    /// <summary>Fills the gradients and curves with the default preset: night at 0 and 1, morning, noon and dusk between.</summary>
    public void SetRenderDefaults()
    {
        skyColor = Preset((0.05f, 0.05f, 0.1f), (0.3f, 0.5f, 0.8f), (0.5f, 0.7f, 1f), (0.4f, 0.3f, 0.2f), (0.05f, 0.05f, 0.1f));
        equatorColor = Preset((0.1f, 0.1f, 0.2f), (0.5f, 0.6f, 0.7f), (0.8f, 0.8f, 0.9f), (0.6f, 0.5f, 0.4f), (0.1f, 0.1f, 0.2f));
        groundColor = Preset((0.05f, 0.05f, 0.1f), (0.3f, 0.25f, 0.2f), (0.4f, 0.4f, 0.3f), (0.2f, 0.15f, 0.1f), (0.05f, 0.05f, 0.1f));
        sunColor = Preset((0.8f, 0.8f, 1f), (1f, 0.95f, 0.9f), (1f, 1f, 1f), (1f, 0.6f, 0.4f), (0.8f, 0.8f, 1f));
        skyboxTint = Preset((0.1f, 0.1f, 0.3f), (0.5f, 0.7f, 1f), (0.8f, 0.9f, 1f), (0.6f, 0.4f, 0.3f), (0.1f, 0.1f, 0.3f));
        fogColor = Preset((0.05f, 0.05f, 0.1f), (0.7f, 0.8f, 0.9f), (0.8f, 0.85f, 0.9f), (0.6f, 0.4f, 0.3f), (0.05f, 0.05f, 0.1f));
        sunIntensity = Curve.Smooth((0f, 0f), (0.25f, 1f), (0.5f, 1f), (0.75f, 0f), (1f, 0f));
        shadowStrengthCurve = Curve.Smooth((0f, 0f), (0.25f, 0.5f), (0.5f, 1f), (0.75f, 0.5f), (1f, 0f));
        fogDensity = Curve.Smooth((0f, 0.8f), (0.25f, 0.3f), (0.5f, 0.1f), (0.75f, 0.4f), (1f, 0.8f));
    }

    private void ApplyLighting()
    {
        float t = currentTimeOfDay;
        // The sun.
        float angle = t * 180f;
        isDayTime = angle > 15f && angle < 170f;
        currentSunIntensity = sunIntensity.Evaluate(t);
        if (sunLight.IsAlive())
        {
            sunLight.Transform.Rotation = QuaternionEx.Euler(angle, -170f, 0f);
            if (isDayTime)
            {
                sunLight.Color = sunColor.Evaluate(t);
                sunLight.Intensity = Mathf.Clamp01(currentSunIntensity) * maxSunIntensity;
                sunLight.ShadowStrength = shadowStrengthCurve.Evaluate(t) * maxShadowStrength;
                sunLight.Shadows = LightShadows.Soft;
            }
            else
            {
                sunLight.Color = moonlightColor;
                sunLight.Intensity = moonlightIntensity;
                sunLight.Shadows = LightShadows.None;
            }
        }
        // The ambient light.
        RenderSettings.AmbientSkyColor = skyColor.Evaluate(t);
        RenderSettings.AmbientEquatorColor = equatorColor.Evaluate(t);
        RenderSettings.AmbientGroundColor = groundColor.Evaluate(t);
        // The skybox.
        if (skyboxMaterial is not null)
        {
            skyboxMaterial.SetColor(SkyboxProperties.Tint, skyboxTint.Evaluate(t));
            float k = isDayTime ? currentSunIntensity : 1f - currentSunIntensity;
            float s = Mathf.Clamp01(k * lightTransitionSmoothness);
            skyboxMaterial.SetFloat(SkyboxProperties.Exposure, skyboxExposureNight + s * (skyboxExposureDay - skyboxExposureNight));
        }
        // The fog.
        RenderSettings.Fog = enableFog;
        RenderSettings.FogColor = fogColor.Evaluate(t);
        RenderSettings.FogDensity = minFogDensity + (maxFogDensity - minFogDensity) * Mathf.Clamp01(fogDensity.Evaluate(t));
        // The reflections.
        RenderSettings.ReflectionIntensity = reflectionsIntensity.Evaluate(t);
    }

    private static Gradient Preset(params (float r, float g, float b)[] colours)
    {
        var keys = new (float, Color)[colours.Length];
        for (int i = 0; i < colours.Length; i++) keys[i] = (i / (float)(colours.Length - 1), new Color(colours[i].r, colours[i].g, colours[i].b, 1f));
        return new Gradient(keys);
    }
}
