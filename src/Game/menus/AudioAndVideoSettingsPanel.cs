using Engine.App;
using Engine.UI;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// The complete settings screen: volumes, resolution, quality, post-processing and exposure, shadows, render
/// distance, mirror smoothing and traffic. Showing it loads the controls from the live record without raising
/// their events. A volume slider's release changes the mixer at once but stores nothing; a graphics slider's
/// release, a button or a toggle writes every graphics value and saves and applies the record. Closing the screen
/// writes and saves everything. Any control may be missing: it is skipped, and a fixed value is written for it.
/// </summary>
public sealed class AudioAndVideoSettingsPanel : ScreenView
{
    /// <summary>Values written for controls the screen lacks.</summary>
    public const float MissingVolume = 1f;
    public const float MissingResolution = 0.9f;
    public const float MissingExposure = 0.5f;
    public const float MissingRenderDistance = 150f;
    public const float MissingMirrorSmoothness = 0f;
    public const float MissingTrafficDensity = 5f;

    public Slider? masterVolumeSlider;
    public Text? masterVolumeText;
    public Slider? sfxVolumeSlider;
    public Text? sfxVolumeText;
    public Slider? musicVolumeSlider;
    public Text? musicVolumeText;
    public Slider? resolutionSlider;
    public Text? resolutionText;
    public Button?[] qualityButtons = Array.Empty<Button?>();
    public Button?[] postProcessingOptions = Array.Empty<Button?>();
    public Slider? exposureValue;
    public Toggle? shadowsToggle;
    public Toggle? shadowsVegetationToggle;
    public Slider? renderDistanceSlider;
    public Text? renderDistanceText;
    public Slider? smoothMirrorSlider;
    public Text? smoothMirrorText;
    public Slider? trafficDensity;
    public Text? trafficDensityText;
    public Button? closeButton;

    public bool isInitialized;

    private bool closeBound;

    private static GameSettings? Settings => SettingsManager.CurrentSettings;

    protected override void Awake()
    {
        base.Awake();
        // The creation hook may run twice (the interface prepares sleeping screens itself); bind once.
        if (closeBound || closeButton is null) return;
        closeButton.OnClick.AddListener(Hide);
        closeBound = true;
    }

    public override void Show(object? data = null)
    {
        base.Show(data);
        SetupUI();
        LoadCurrentSettings();
    }

    /// <summary>Writes and saves what the screen shows, when it was showing; a screen that is already hidden writes nothing.</summary>
    public override void Hide()
    {
        bool wasVisible = IsVisible;
        base.Hide();
        if (wasVisible) UpdateSettings();
    }

    public void SetupUI()
    {
        if (isInitialized) return;
        SetupVolumeSlider(masterVolumeSlider);
        SetupVolumeSlider(sfxVolumeSlider);
        SetupVolumeSlider(musicVolumeSlider);
        SetupVideoControls();
        isInitialized = true;
    }

    public void SetupVolumeSlider(Slider? slider)
    {
        if (slider is null) return;
        slider.MinValue = SettingsRanges.VolumeMin;
        slider.MaxValue = SettingsRanges.VolumeMax;
        slider.OnValueChanged.AddListener(_ => UpdateUI());
        UIEventsUtils.SetupSliderReleaseListener(slider, _ => UpdateAudioSettings());
    }

    public void SetupVideoControls()
    {
        GraphicsSlider(resolutionSlider, SettingsRanges.ResolutionMin,
            Application.IsMobilePlatform ? SettingsRanges.ResolutionMaxMobile : SettingsRanges.ResolutionMax);
        GraphicsSlider(smoothMirrorSlider, SettingsRanges.MirrorSmoothMin, SettingsRanges.MirrorSmoothMax);
        if (trafficDensity is not null) trafficDensity.WholeNumbers = true;
        GraphicsSlider(trafficDensity, SettingsRanges.TrafficMin, SettingsRanges.TrafficMax);
        GraphicsSlider(renderDistanceSlider, SettingsRanges.RenderDistanceMin, SettingsRanges.RenderDistanceMax);
        for (int i = 0; i < qualityButtons.Length; i++)
        {
            int index = i;
            qualityButtons[i]?.OnClick.AddListener(() => OnQualityButtonClicked(index));
        }
        for (int i = 0; i < postProcessingOptions.Length; i++)
        {
            int index = i;
            postProcessingOptions[i]?.OnClick.AddListener(() => OnPostProcessingClicked(index));
        }
        shadowsToggle?.OnValueChanged.AddListener(_ => UpdateGraphicsSettings());
        shadowsVegetationToggle?.OnValueChanged.AddListener(_ => UpdateGraphicsSettings());
        if (exposureValue is not null)
        {
            // No listener: the exposure is taken whenever the graphics values are written.
            exposureValue.MinValue = SettingsRanges.ExposureMin;
            exposureValue.MaxValue = SettingsRanges.ExposureMax;
        }
    }

    public void LoadCurrentSettings()
    {
        if (Settings is not { } settings) return;
        masterVolumeSlider?.SetValueWithoutNotify(settings.masterVolume);
        sfxVolumeSlider?.SetValueWithoutNotify(settings.sfxVolume);
        musicVolumeSlider?.SetValueWithoutNotify(settings.musicVolume);
        resolutionSlider?.SetValueWithoutNotify(settings.resolutionScale);
        shadowsToggle?.SetIsOnWithoutNotify(settings.enableShadows);
        shadowsVegetationToggle?.SetIsOnWithoutNotify(settings.enableVegetationShadows);
        renderDistanceSlider?.SetValueWithoutNotify(settings.renderDistance);
        smoothMirrorSlider?.SetValueWithoutNotify(settings.mirrorSmoothLevel);
        trafficDensity?.SetValueWithoutNotify(settings.trafficDensity);
        exposureValue?.SetValueWithoutNotify(settings.exposureValue);
        UpdateQualityButtons(settings.qualityLevel);
        UpdatePostProcessingButtons(settings.postProcessingType);
        UpdateUI();
    }

    /// <summary>Audio, then graphics; only once the screen has been set up.</summary>
    public void UpdateSettings()
    {
        if (!isInitialized) return;
        UpdateAudioSettings();
        UpdateGraphicsSettings();
    }

    /// <summary>Every quality button is usable except the current level's.</summary>
    public void UpdateQualityButtons(int activeIndex) => MarkCurrent(qualityButtons, activeIndex);

    public void UpdatePostProcessingButtons(int activeIndex) => MarkCurrent(postProcessingOptions, activeIndex);

    public void UpdateUI()
    {
        SettingsLabels.WritePercent(masterVolumeText, SettingsLabels.MasterVolume, masterVolumeSlider);
        SettingsLabels.WritePercent(sfxVolumeText, SettingsLabels.SfxVolume, sfxVolumeSlider);
        SettingsLabels.WritePercent(musicVolumeText, SettingsLabels.MusicVolume, musicVolumeSlider);
        if (resolutionSlider is not null) SettingsLabels.Write(resolutionText, SettingsLabels.Resolution, resolutionSlider.Value);
        if (renderDistanceSlider is not null) SettingsLabels.Write(renderDistanceText, SettingsLabels.RenderDistance, renderDistanceSlider.Value);
        if (smoothMirrorSlider is not null) SettingsLabels.Write(smoothMirrorText, SettingsLabels.MirrorSmoothness, SettingsLabels.Plain(smoothMirrorSlider.Value));
        if (trafficDensity is not null) SettingsLabels.Write(trafficDensityText, SettingsLabels.TrafficDensity, SettingsLabels.Plain(trafficDensity.Value));
        if (Settings is { } settings)
        {
            UpdateQualityButtons(settings.qualityLevel);
            UpdatePostProcessingButtons(settings.postProcessingType);
        }
    }

    public void OnQualityButtonClicked(int index)
    {
        if (Settings is not { } settings) return;
        settings.qualityLevel = index;
        UpdateUI();
        UpdateGraphicsSettings();
    }

    public void OnPostProcessingClicked(int index)
    {
        if (Settings is not { } settings) return;
        settings.postProcessingType = index;
        UpdateUI();
        UpdateGraphicsSettings();
    }

    /// <summary>Writes every graphics value from the controls, then saves and applies the record.</summary>
    public void UpdateGraphicsSettings()
    {
        if (Settings is not { } settings) return;
        settings.resolutionScale = resolutionSlider?.Value ?? MissingResolution;
        settings.enableShadows = shadowsToggle?.IsOn ?? true;
        settings.enableVegetationShadows = shadowsVegetationToggle?.IsOn ?? false;
        settings.renderDistance = renderDistanceSlider?.Value ?? MissingRenderDistance;
        settings.trafficDensity = trafficDensity?.Value ?? MissingTrafficDensity;
        settings.mirrorSmoothLevel = smoothMirrorSlider?.Value ?? MissingMirrorSmoothness;
        settings.exposureValue = exposureValue?.Value ?? MissingExposure;
        if (SettingsManager.Live is not { } manager) return;
        manager.SaveSettings();
        manager.ApplyAllSettings();
    }

    /// <summary>Writes the three volumes and sets the mixers; they are stored with the next save.</summary>
    public void UpdateAudioSettings()
    {
        if (Settings is not { } settings) return;
        settings.masterVolume = masterVolumeSlider?.Value ?? MissingVolume;
        settings.sfxVolume = sfxVolumeSlider?.Value ?? MissingVolume;
        settings.musicVolume = musicVolumeSlider?.Value ?? MissingVolume;
        SettingsManager.Live?.UpdateAudioMixers();
    }

    internal static void MarkCurrent(Button?[] buttons, int activeIndex)
    {
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] is { } button) button.Interactable = i != activeIndex;
    }

    private void GraphicsSlider(Slider? slider, float min, float max)
    {
        if (slider is null) return;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.OnValueChanged.AddListener(_ => UpdateUI());
        UIEventsUtils.SetupSliderReleaseListener(slider, _ => UpdateGraphicsSettings());
    }
}
