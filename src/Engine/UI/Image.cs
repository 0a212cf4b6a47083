using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A coloured box, or a sprite tinted by the colour. A <see cref="ImageType.Filled"/> image shows only the part of
/// its box that <see cref="FillAmount"/> gives, which makes progress bars.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.LeftToRight;

    /// <summary>0..1, the part of the box a filled image covers.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Radius of rounded corners in the image's own units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }

    public override float PreferredWidth => Sprite?.Size.X ?? 0f;

    public override float PreferredHeight(float width) => Sprite?.Size.Y ?? 0f;

    internal override void Emit(UIDrawList list, UISpace space, Color color, ITextMeasurer measurer)
    {
        var rect = space.ScreenRect;
        var source = new Rect(0, 0, 1, 1);
        if (Type == ImageType.Filled)
        {
            (rect, source) = Fill(rect);
            if (rect.Width <= 0 || rect.Height <= 0) return;
        }
        if (color.A <= 0f) return;
        float radius = CornerRadius * MathF.Min(MathF.Abs(space.Scale.X), MathF.Abs(space.Scale.Y));
        list.Add(Sprite is null
            ? new UIDrawCommand(UIDrawKind.Rect, rect, color, radius)
            : new UIDrawCommand(UIDrawKind.Sprite, rect, color, Sprite: Sprite, Source: source));
    }

    private (Rect rect, Rect source) Fill(Rect r)
    {
        float f = fillAmount;
        return FillMethod switch
        {
            FillMethod.RightToLeft => (new Rect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height), new Rect(1 - f, 0, f, 1)),
            FillMethod.TopToBottom => (new Rect(r.X, r.Y, r.Width, r.Height * f), new Rect(0, 0, 1, f)),
            FillMethod.BottomToTop => (new Rect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f), new Rect(0, 1 - f, 1, f)),
            _ => (new Rect(r.X, r.Y, r.Width * f, r.Height), new Rect(0, 0, f, 1)),
        };
    }
}
