using Engine.UI;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// The graphics-only screen: resolution, quality level, shadows and render distance. A quality button or the
/// shadows toggle writes and saves at once; the sliders only move their labels until the screen closes, which
/// writes and saves them.
/// </summary>
public sealed class GraphicsSettingsPanel : ScreenView
{
    public Slider? resolutionSlider;
    public Text? resolutionText;
    public Button?[] qualityButtons = Array.Empty<Button?>();
    public Toggle? shadowsToggle;
    public Slider? renderDistanceSlider;
    public Text? renderDistanceText;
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

    /// <summary>Writes and saves what the screen shows, then hides; a screen that is already hidden writes nothing.</summary>
    public override void Hide()
    {
        if (IsVisible) UpdateGraphicsSettings();
        base.Hide();
    }

    public void SetupUI()
    {
        if (isInitialized) return;
        if (resolutionSlider is not null)
        {
            resolutionSlider.MinValue = SettingsRanges.GraphicsResolutionMin;
            resolutionSlider.MaxValue = SettingsRanges.ResolutionMax;
            resolutionSlider.OnValueChanged.AddListener(_ => UpdateLabels());
        }
        if (renderDistanceSlider is not null)
        {
            renderDistanceSlider.MinValue = SettingsRanges.RenderDistanceMin;
            renderDistanceSlider.MaxValue = SettingsRanges.RenderDistanceMax;
            renderDistanceSlider.OnValueChanged.AddListener(_ => UpdateLabels());
        }
        for (int i = 0; i < qualityButtons.Length; i++)
        {
            int index = i;
            qualityButtons[i]?.OnClick.AddListener(() => OnQualityButtonClicked(index));
        }
        shadowsToggle?.OnValueChanged.AddListener(_ => UpdateGraphicsSettings());
        isInitialized = true;
    }

    public void LoadCurrentSettings()
    {
        if (Settings is not { } settings) return;
        resolutionSlider?.SetValueWithoutNotify(settings.resolutionScale);
        renderDistanceSlider?.SetValueWithoutNotify(settings.renderDistance);
        shadowsToggle?.SetIsOnWithoutNotify(settings.enableShadows);
        AudioAndVideoSettingsPanel.MarkCurrent(qualityButtons, settings.qualityLevel);
        UpdateLabels();
    }

    public void OnQualityButtonClicked(int index)
    {
        if (Settings is not { } settings) return;
        settings.qualityLevel = index;
        AudioAndVideoSettingsPanel.MarkCurrent(qualityButtons, index);
        UpdateGraphicsSettings();
    }

    /// <summary>Writes resolution, shadows and render distance, then saves and applies the record.</summary>
    public void UpdateGraphicsSettings()
    {
        if (!isInitialized || Settings is not { } settings) return;
        if (resolutionSlider is not null) settings.resolutionScale = resolutionSlider.Value;
        if (shadowsToggle is not null) settings.enableShadows = shadowsToggle.IsOn;
        if (renderDistanceSlider is not null) settings.renderDistance = renderDistanceSlider.Value;
        SettingsManager.Live?.UpdateSettings();
    }

    private void UpdateLabels()
    {
        if (resolutionSlider is not null) SettingsLabels.Write(resolutionText, SettingsLabels.Resolution, resolutionSlider.Value);
        if (renderDistanceSlider is not null) SettingsLabels.Write(renderDistanceText, SettingsLabels.ShortRenderDistance, renderDistanceSlider.Value);
    }
}
