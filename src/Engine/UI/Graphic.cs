using Engine.Objects;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Base of the elements that draw: a colour and whether pointer rays stop on it. Drawn with the alpha of the
/// canvas groups above it multiplied in, and tinted by the widget that uses it as its target graphic.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>When false, pointer rays pass through this graphic to whatever lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => rect.IsAlive() ? rect : rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The widget whose state tints this graphic, if any.</summary>
    internal Selectable? TintSource { get; set; }

    /// <summary>Width this graphic would like in a layout, in its own units.</summary>
    public virtual float PreferredWidth => 0f;

    /// <summary>Height this graphic would like at the given width, in its own units.</summary>
    public virtual float PreferredHeight(float width) => 0f;

    internal Color DrawColor(float groupAlpha)
    {
        var c = TintSource.IsAlive() ? Color * TintSource.CurrentTint : Color;
        return c with { A = c.A * groupAlpha };
    }

    internal abstract void Emit(UIDrawList list, UISpace space, Color color, ITextMeasurer measurer);
}
