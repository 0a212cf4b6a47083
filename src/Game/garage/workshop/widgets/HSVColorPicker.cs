using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Game.Customization.UI;

/// <summary>
/// A colour picker of three sliders (hue, saturation, value; each 0 to 1) with previews: the hue at full saturation
/// and value, and the hue and saturation at full value. The player's moves raise <see cref="onColorChanged"/>; a
/// colour given by code does so only when asked. Shared by the paint screens: whichever screen is open listens.
/// </summary>
public sealed class HSVColorPicker : Component
{
    public Slider? hueSlider;
    public Slider? saturationSlider;
    public Slider? valueSlider;
    public Image? saturationPreview;
    public Image? valuePreview;
    public Image? colorPreview;
    public Text? hueText;
    public Text? saturationText;
    public Text? valueText;
    public readonly UIEvent<Color> onColorChanged = new();
    public Color currentColor = new(1f, 0f, 0f, 1f);

    private readonly Action<float> hueListener;
    private readonly Action<float> svListener;

    public HSVColorPicker()
    {
        hueListener = OnHueChanged;
        svListener = OnSVChanged;
    }

    protected override void OnEnable()
    {
        UpdateSlidersFromCurrentColor(true);
        UpdateTexts();
        UpdateColor(true);
    }

    protected override void Start()
    {
        InitializeSliders();
        UpdateTexts();
        UpdateColor(true);
    }

    /// <summary>Shows <paramref name="color"/> without raising <see cref="onColorChanged"/>.</summary>
    public void SetColor(Color color)
    {
        currentColor = color;
        UpdateSlidersFromCurrentColor(true);
        UpdateTexts();
        UpdateColor(true);
    }

    /// <summary>Shows <paramref name="color"/>; raises <see cref="onColorChanged"/> once unless <paramref name="silent"/>.</summary>
    public void SetColor(Color color, bool silent)
    {
        var (h, s, v) = HsvColor.ToHsv(color);
        hueSlider?.SetValueWithoutNotify(h);
        saturationSlider?.SetValueWithoutNotify(s);
        valueSlider?.SetValueWithoutNotify(v);
        UpdateTexts();
        UpdateColor(silent);
    }

    public Color GetCurrentColor() => currentColor;

    public void RefreshAllSilently()
    {
        UpdateTexts();
        UpdateColor(true);
    }

    /// <summary>Puts the sliders on the hue, saturation and value of <see cref="currentColor"/>.</summary>
    public void UpdateSlidersFromCurrentColor(bool silent)
    {
        var (h, s, v) = HsvColor.ToHsv(currentColor);
        UnitSlider.Put(hueSlider, h, silent);
        UnitSlider.Put(saturationSlider, s, silent);
        UnitSlider.Put(valueSlider, v, silent);
    }

    /// <summary>Hue in degrees, saturation and value in per cent, each a whole number.</summary>
    public void UpdateTexts()
    {
        if (hueText is not null) hueText.Content = PercentText.Whole(Hue, 360f);
        if (saturationText is not null) saturationText.Content = PercentText.Of(Saturation);
        if (valueText is not null) valueText.Content = PercentText.Of(Value);
    }

    /// <summary>Takes the colour from the sliders (opaque), tints the previews and, unless <paramref name="silent"/>, raises <see cref="onColorChanged"/>.</summary>
    public void UpdateColor(bool silent)
    {
        float h = Hue, s = Saturation;
        currentColor = HsvColor.FromHsv(h, s, Value);
        if (colorPreview is not null) colorPreview.Color = currentColor;
        if (saturationPreview is not null) saturationPreview.Color = HsvColor.FromHsv(h, 1f, 1f);
        if (valuePreview is not null) valuePreview.Color = HsvColor.FromHsv(h, s, 1f);
        if (!silent) onColorChanged.Invoke(currentColor);
    }

    public void OnHueChanged(float value)
    {
        UpdateColor(false);
        UpdateTexts();
    }

    public void OnSVChanged(float value)
    {
        UpdateColor(false);
        UpdateTexts();
    }

    /// <summary>All three sliders 0 to 1, each wired once to its handler however often this runs.</summary>
    public void InitializeSliders()
    {
        UnitSlider.Wire(hueSlider, hueListener);
        UnitSlider.Wire(saturationSlider, svListener);
        UnitSlider.Wire(valueSlider, svListener);
    }

    private float Hue => hueSlider?.Value ?? 0f;

    private float Saturation => saturationSlider?.Value ?? 0f;

    private float Value => valueSlider?.Value ?? 0f;
}
