using Engine.Objects;
using Engine.Rendering;

namespace Kits.Sky;

/// <summary>
/// Put on a camera to show a sky: every frame, while the camera is on and the sky it renders is enabled, the
/// sky's skybox, light source (as the sun), fog and rain become the world's render settings. Without a sky of
/// its own it renders the most recently enabled one; while that sky is off it leaves the settings alone.
/// </summary>
public sealed class SkyCamera : Component
{
    private Camera? ownCamera;

    /// <summary>The sky this camera renders; null for the most recently enabled one.</summary>
    public SkyDome? Dome { get; set; }

    /// <summary>The sky rendered now.</summary>
    public SkyDome? Rendered => Dome.IsAlive() ? Dome : SkyDome.Latest;

    protected override void Awake() => ownCamera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (ownCamera is not { IsActiveAndEnabled: true } || Rendered is not { IsActiveAndEnabled: true } dome) return;
        var look = dome.Look;
        if (RenderSettings.Skybox != dome.Skybox) RenderSettings.Skybox = dome.Skybox;
        else RenderSettings.UpdateEnvironment();
        RenderSettings.Sun = dome.LightSource;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = look.FogColor;
        RenderSettings.FogDensity = look.FogDensity;
        RenderSettings.Precipitation = look.Precipitation;
    }
}
