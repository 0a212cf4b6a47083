/*
 * Writes its fields into the shared RenderSettings in a single pass; later changes to the fields
 * are not applied, and a running DayNightCycle overwrites the ambient colours and fog on each
 * update.
 */
using Engine.Objects;
using Engine.Rendering;

namespace Game.Freight;

/// <summary>Sets the skybox, ambient colours and fog once, at start; the ambient mode stays as it is.</summary>
public sealed class SetSkybox : Component
{
    public Material? skyboxMaterial;
    public Color ambientSkyColor = new(0.5f, 0.5f, 0.5f);
    public Color ambientEquatorColor = new(0.5f, 0.5f, 0.5f);
    public Color ambientGroundColor = new(0.5f, 0.5f, 0.5f);
    public float ambientIntensity = 1f;
    public bool enableFog = true;
    public Color fogColor = new(0.5f, 0.5f, 0.5f);
    public float fogDensity = 0.01f;

    protected override void Start()
    {
        // Assigned without a null check, so an unset material replaces the current skybox with
        // null, whereas StaticAmbient keeps it.
        RenderSettings.Skybox = skyboxMaterial;
        RenderSettings.AmbientSkyColor = ambientSkyColor;
        RenderSettings.AmbientEquatorColor = ambientEquatorColor;
        RenderSettings.AmbientGroundColor = ambientGroundColor;
        RenderSettings.AmbientIntensity = ambientIntensity;
        RenderSettings.Fog = enableFog;
        RenderSettings.FogColor = fogColor;
        RenderSettings.FogDensity = fogDensity;
    }
}
