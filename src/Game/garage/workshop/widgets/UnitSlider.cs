using Engine.UI;

namespace Game.Customization.UI;

/// <summary>The 0..1 sliders of the paint widgets: wired once, set with or without notifying.</summary>
internal static class UnitSlider
{
    /// <summary>Ranges the slider 0 to 1 and makes <paramref name="listener"/> its handler, once however often this runs.</summary>
    public static void Wire(Slider? slider, Action<float> listener)
    {
        if (slider is null) return;
        slider.OnValueChanged.RemoveListener(listener);
        // The range first, so clamping a value into it raises nothing.
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.OnValueChanged.AddListener(listener);
    }

    public static void Put(Slider? slider, float value, bool silent)
    {
        if (slider is null) return;
        if (silent) slider.SetValueWithoutNotify(value);
        else slider.Value = value;
    }
}
