using Engine.Objects;
using Engine.Rendering;

namespace Game.Freight;

/// <summary>
/// A fixed lighting preset (skybox, three-colour ambient light, fog and its own main light) that stands in for
/// the sky while the gameplay menus show their own scene. Switching it off leaves the ambient light and fog as
/// they are for the sky to take over.
/// </summary>
public sealed class StaticAmbient : Component
{
    public Material? skyboxMaterial;
    public Color skyColor = new(0f, 1f, 1f);
    public Color equatorColor = new(0.5f, 0.5f, 0.5f);
    public Color groundColor = new(0f, 1f, 0f);
    public float ambientIntensity = 1f;
    public bool enableFog = true;
    public Color fogColor = new(0.5f, 0.5f, 0.5f);
    public float fogDensity = 0.003f;
    public Light? mainLight;
    public bool autoStart;

    public bool IsActive { get; private set; }

    protected override void Start()
    {
        if (autoStart) SetActive(true);
    }

    public void SetActive(bool active)
    {
        IsActive = active;
        if (skyboxMaterial is not null) RenderSettings.Skybox = skyboxMaterial;
        if (mainLight.IsAlive()) mainLight.Enabled = active;
        if (!active) return;
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = skyColor;
        RenderSettings.AmbientEquatorColor = equatorColor;
        RenderSettings.AmbientGroundColor = groundColor;
        RenderSettings.AmbientIntensity = ambientIntensity;
        RenderSettings.Fog = enableFog;
        RenderSettings.FogColor = fogColor;
        RenderSettings.FogDensity = fogDensity;
    }
}
