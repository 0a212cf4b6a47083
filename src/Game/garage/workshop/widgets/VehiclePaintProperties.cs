using Engine.Objects;
using Engine.UI;

namespace Game.Customization.UI;

/// <summary>
/// The metallic and smoothness sliders (0 to 1) of a paint. The player's moves raise their events; values given by
/// code do so only when asked. Shared by the paint screens: whichever screen is open listens.
/// </summary>
public sealed class VehiclePaintProperties : Component
{
    public Slider? metallicSlider;
    public Slider? smoothnessSlider;
    public Text? metallicText;
    public Text? smoothnessText;
    public readonly UIEvent<float> onMetallicChanged = new();
    public readonly UIEvent<float> onSmoothnessChanged = new();
    public float currentMetallic;
    public float currentSmoothness = 0.5f;

    private readonly Action<float> metallicListener;
    private readonly Action<float> smoothnessListener;

    public VehiclePaintProperties()
    {
        metallicListener = OnMetallicChanged;
        smoothnessListener = OnSmoothnessChanged;
    }

    protected override void OnEnable()
    {
        UpdateSlidersFromCurrentValues(true);
        UpdateTexts();
    }

    protected override void Start()
    {
        InitializeSliders();
        UpdateTexts();
    }

    /// <summary>Shows both values; unless <paramref name="silent"/> raises both events, metallic first.</summary>
    public void SetValues(float metallic, float smoothness, bool silent)
    {
        currentMetallic = metallic;
        currentSmoothness = smoothness;
        metallicSlider?.SetValueWithoutNotify(metallic);
        smoothnessSlider?.SetValueWithoutNotify(smoothness);
        UpdateTexts();
        if (silent) return;
        onMetallicChanged.Invoke(metallic);
        onSmoothnessChanged.Invoke(smoothness);
    }

    public void SetMetallic(float metallic, bool silent)
    {
        currentMetallic = metallic;
        metallicSlider?.SetValueWithoutNotify(metallic);
        UpdateTexts();
        if (!silent) onMetallicChanged.Invoke(metallic);
    }

    public void SetSmoothness(float smoothness, bool silent)
    {
        currentSmoothness = smoothness;
        smoothnessSlider?.SetValueWithoutNotify(smoothness);
        UpdateTexts();
        if (!silent) onSmoothnessChanged.Invoke(smoothness);
    }

    public float GetMetallic() => currentMetallic;

    public float GetSmoothness() => currentSmoothness;

    /// <summary>The player moved the metallic slider.</summary>
    public void OnMetallicChanged(float value)
    {
        currentMetallic = value;
        UpdateTexts();
        onMetallicChanged.Invoke(value);
    }

    /// <summary>The player moved the smoothness slider.</summary>
    public void OnSmoothnessChanged(float value)
    {
        currentSmoothness = value;
        UpdateTexts();
        onSmoothnessChanged.Invoke(value);
    }

    public void UpdateSlidersFromCurrentValues(bool silent)
    {
        UnitSlider.Put(metallicSlider, currentMetallic, silent);
        UnitSlider.Put(smoothnessSlider, currentSmoothness, silent);
    }

    /// <summary>
    /// Each value in whole per cent as its slider holds it: a value the slider cannot show (the "not set" −1 of a
    /// record) reads as the slider's end, never as a negative percentage.
    /// </summary>
    public void UpdateTexts()
    {
        if (metallicText is not null) metallicText.Content = PercentText.Of(Shown(currentMetallic));
        if (smoothnessText is not null) smoothnessText.Content = PercentText.Of(Shown(currentSmoothness));
    }

    /// <summary>Both sliders 0 to 1, each wired once to its handler however often this runs.</summary>
    public void InitializeSliders()
    {
        UnitSlider.Wire(metallicSlider, metallicListener);
        UnitSlider.Wire(smoothnessSlider, smoothnessListener);
    }

    private static float Shown(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}
