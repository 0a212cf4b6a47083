/*
 * Moves three volumes between the shared settings record and sliders, with a text label beside
 * each. Enabling the object runs setup, then the load, then the labels. From then on, dragging a
 * slider changes only its label, and the record is written on release, for all three volumes
 * together.
 */
using Engine.UI;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// The sound-only screen: master, effects and music volumes. It sets itself up and loads the record each time
/// its object is enabled; releasing a slider writes the three volumes and saves and applies the record.
/// </summary>
public sealed class AudioSettingsPanel : ScreenView
{
    public Slider? masterVolumeSlider;
    public Text? masterVolumeText;
    public Slider? sfxVolumeSlider;
    public Text? sfxVolumeText;
    public Slider? musicVolumeSlider;
    public Text? musicVolumeText;

    /// <summary>
    /// Guards against wiring twice: the object can be enabled many times, and a second pass would
    /// add every listener again. Sliders must be assigned before the first pass, as later calls
    /// return early.
    /// </summary>
    public bool isInitialized;

    protected override void OnEnable()
    {
        SetupUI();
        LoadCurrentSettings();
        // Needed because the load sets values without notifying, so the label listeners don't run.
        UpdateLabels();
    }

    public void SetupUI()
    {
        if (isInitialized) return;
        Setup(masterVolumeSlider, masterVolumeText, SettingsLabels.ShortMaster);
        Setup(sfxVolumeSlider, sfxVolumeText, SettingsLabels.ShortSfx);
        Setup(musicVolumeSlider, musicVolumeText, SettingsLabels.ShortMusic);
        isInitialized = true;
    }

    public void LoadCurrentSettings()
    {
        // With no record the sliders keep their present values, and the labels then show those.
        if (SettingsManager.CurrentSettings is not { } settings) return;
        masterVolumeSlider?.SetValueWithoutNotify(settings.masterVolume);
        sfxVolumeSlider?.SetValueWithoutNotify(settings.sfxVolume);
        musicVolumeSlider?.SetValueWithoutNotify(settings.musicVolume);
    }

    /// <summary>Writes the three volumes, then saves and applies the record.</summary>
    public void UpdateAudioSettings()
    {
        if (SettingsManager.CurrentSettings is not { } settings) return;
        // A missing slider leaves its stored volume as it was, unlike AudioAndVideoSettingsPanel,
        // which writes 1 for it.
        if (masterVolumeSlider is not null) settings.masterVolume = masterVolumeSlider.Value;
        if (sfxVolumeSlider is not null) settings.sfxVolume = sfxVolumeSlider.Value;
        if (musicVolumeSlider is not null) settings.musicVolume = musicVolumeSlider.Value;
        SettingsManager.Live?.UpdateSettings();
    }

    private void UpdateLabels()
    {
        SettingsLabels.WritePercent(masterVolumeText, SettingsLabels.ShortMaster, masterVolumeSlider);
        SettingsLabels.WritePercent(sfxVolumeText, SettingsLabels.ShortSfx, sfxVolumeSlider);
        SettingsLabels.WritePercent(musicVolumeText, SettingsLabels.ShortMusic, musicVolumeSlider);
    }

    private void Setup(Slider? slider, Text? label, string key)
    {
        if (slider is null) return;
        slider.MinValue = SettingsRanges.VolumeMin;
        slider.MaxValue = SettingsRanges.VolumeMax;
        // The lambda captures this slider, label and key, so one method serves all three volumes.
        slider.OnValueChanged.AddListener(_ => SettingsLabels.WritePercent(label, key, slider));
        UIEventsUtils.SetupSliderReleaseListener(slider, _ =>
        {
            UpdateAudioSettings();
            SettingsLabels.WritePercent(label, key, slider);
        });
    }
}
