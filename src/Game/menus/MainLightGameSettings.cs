using Engine.Objects;
using Engine.Rendering;

namespace Game.Menus;

/// <summary>
/// Keeps the scene's main light following the settings: soft shadows or none, and whether the vegetation's
/// rendering layer (7) casts shadows besides the default layer (0).
/// </summary>
public sealed class MainLightGameSettings : Component, ISettingsListener
{
    public const uint DefaultShadowLayers = 1;
    public const uint ShadowLayersWithVegetation = 129;

    private Light? lightComponent;

    protected override void Start()
    {
        lightComponent = GetComponent<Light>();
        SettingsListeners.RegisterListener(this);
        if (SettingsManager.CurrentSettings is { } settings) OnSettingsUpdated(settings);
    }

    protected override void OnDestroy() => SettingsListeners.UnregisterListener(this);

    public void OnSettingsUpdated(GameSettings? settings)
    {
        if (settings is null || lightComponent is null) return;
        lightComponent.Shadows = settings.enableShadows ? LightShadows.Soft : LightShadows.None;
        lightComponent.ShadowRenderingLayers = settings.enableVegetationShadows ? ShadowLayersWithVegetation : DefaultShadowLayers;
    }
}
