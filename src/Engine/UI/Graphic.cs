using Engine.Objects;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Base of the elements that draw: a colour and whether pointer rays stop on it. Drawn with the alpha of the
/// canvas groups above it multiplied in, and tinted by the widget that uses it as its target graphic. Its material
/// passes through the <see cref="IMaterialModifier"/> components beside it whenever it is rebuilt.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? rect;
    private Material? material;
    private Material? materialForRendering;
    private bool materialDirty = true;

    /// <summary>The material modifiers start from when the graphic has none of its own.</summary>
    public static readonly Material DefaultMaterial = new("UI Default", Color.White);

    public Color Color { get; set; } = Color.White;

    /// <summary>When false, pointer rays pass through this graphic to whatever lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => rect.IsAlive() ? rect : rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The graphic's own material; null for the plain look.</summary>
    public Material? Material
    {
        get => material;
        set
        {
            material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material as drawn: the own one (or <see cref="DefaultMaterial"/>) through every enabled modifier; null when neither exists.</summary>
    public Material? MaterialForRendering
    {
        get
        {
            if (!materialDirty) return materialForRendering;
            materialDirty = false;
            var result = material;
            foreach (var component in GameObject.GetComponents<Component>())
                if (component is IMaterialModifier modifier && component.Enabled) result = modifier.GetModifiedMaterial(result ?? DefaultMaterial);
            return materialForRendering = result;
        }
    }

    /// <summary>Has the drawn material rebuilt (the modifiers asked again) before the graphic is next drawn.</summary>
    public void SetMaterialDirty() => materialDirty = true;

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
