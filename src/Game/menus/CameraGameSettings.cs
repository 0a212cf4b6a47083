using Engine.Objects;
using Engine.Rendering;

namespace Game.Menus;

/// <summary>
/// Keeps the camera on its object following the settings: its far clip plane is the render distance (when
/// <see cref="UpdateFarClip"/> is set). Registers as a settings listener when it starts and tells itself at once.
/// </summary>
public class CameraGameSettings : Component, ISettingsListener
{
    public bool UpdateFarClip = true;

    protected Camera? cameraComponent;

    protected override void Awake() => cameraComponent = GetComponent<Camera>();

    protected override void Start()
    {
        SettingsListeners.RegisterListener(this);
        if (SettingsManager.CurrentSettings is { } settings) OnSettingsUpdated(settings);
    }

    protected override void OnDestroy() => SettingsListeners.UnregisterListener(this);

    public virtual void OnSettingsUpdated(GameSettings settings)
    {
        if (UpdateFarClip && cameraComponent is not null) cameraComponent.FarClip = settings.renderDistance;
    }
}
