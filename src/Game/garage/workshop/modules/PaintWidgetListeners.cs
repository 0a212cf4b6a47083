using Engine.Rendering;

namespace Game.Customization.UI;

/// <summary>
/// One paint screen's handlers on the shared picker and panel, added at most once and removed again, so only the
/// open screen drives the widgets.
/// </summary>
internal sealed class PaintWidgetListeners(Action<Color> color, Action<float>? metallic = null, Action<float>? smoothness = null)
{
    public void Listen(HSVColorPicker? picker, VehiclePaintProperties? properties = null)
    {
        Stop(picker, properties);
        picker?.onColorChanged.AddListener(color);
        if (metallic is not null) properties?.onMetallicChanged.AddListener(metallic);
        if (smoothness is not null) properties?.onSmoothnessChanged.AddListener(smoothness);
    }

    public void Stop(HSVColorPicker? picker, VehiclePaintProperties? properties = null)
    {
        picker?.onColorChanged.RemoveListener(color);
        if (metallic is not null) properties?.onMetallicChanged.RemoveListener(metallic);
        if (smoothness is not null) properties?.onSmoothnessChanged.RemoveListener(smoothness);
    }
}
