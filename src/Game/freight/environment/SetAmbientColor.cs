/*
 * Copies its fields into the shared RenderSettings on every enable and restores nothing on
 * disable, so the values last until other code writes them.
 */
using Engine.Objects;
using Engine.Rendering;

namespace Game.Freight;

/// <summary>Sets a three-colour ambient light when enabled, if <see cref="updateOnEnable"/> is on.</summary>
public sealed class SetAmbientColor : Component
{
    public bool updateOnEnable;
    public Color ambientSkyColor = new(0.5f, 0.5f, 0.5f);
    public Color ambientEquatorColor = new(0.5f, 0.5f, 0.5f);
    public Color ambientGroundColor = new(0.5f, 0.5f, 0.5f);
    public float ambientIntensity = 1f;

    protected override void OnEnable()
    {
        // Read only at enabling: turning the flag on later does nothing until the next enable.
        if (!updateOnEnable) return;
        // Selects three-colour mode, since TimeOfDay may have left it on Skybox.
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = ambientSkyColor;
        RenderSettings.AmbientEquatorColor = ambientEquatorColor;
        RenderSettings.AmbientGroundColor = ambientGroundColor;
        RenderSettings.AmbientIntensity = ambientIntensity;
    }
}
