using Engine.Objects;
using Engine.Rendering.PostProcessing;
using Game.Menus;

namespace Game.Freight;

/// <summary>
/// Switches on the one post-processing volume the player chose (the graphics screen's post-processing choice is
/// its index; a choice beyond the volumes switches every one off) and gives every volume's colour adjustment the
/// player's exposure, <see cref="AcesExposureBoost"/> more where the volume maps its tones by ACES, whose curve
/// darkens the middle tones. Follows every settings change.
/// </summary>
public sealed class WorldGraphicsSettings : Component
{
    /// <summary>Stops of exposure added under ACES tone mapping.</summary>
    public const float AcesExposureBoost = 0.3f;

    /// <summary>One volume per post-processing choice, in the order of the choice's index.</summary>
    public Volume?[] postProcessings = [];

    private bool subscribed;

    protected override void Start()
    {
        SettingsManager.OnSettingsChanged += OnSettingsManager;
        subscribed = true;
        OnSettingsManager(SettingsManager.CurrentSettings);
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        SettingsManager.OnSettingsChanged -= OnSettingsManager;
        subscribed = false;
    }

    public void OnSettingsManager(GameSettings? settings)
    {
        if (settings is null) return;
        for (int i = 0; i < postProcessings.Length; i++)
        {
            var volume = postProcessings[i];
            if (!volume.IsAlive()) continue;
            volume.GameObject.SetActive(i == settings.postProcessingType);
            if (volume.Profile is not { } profile || !profile.TryGet<ColorAdjustments>(out var colour)) continue;
            bool aces = profile.TryGet<Tonemapping>(out var tone) && tone.Mode == TonemappingMode.ACES;
            colour.PostExposure = settings.exposureValue + (aces ? AcesExposureBoost : 0f);
        }
    }
}
