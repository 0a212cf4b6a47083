using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A label in the interface font (DejaVu Sans, every Portuguese letter included). The text wraps at spaces to
/// its box's width unless <see cref="WrapWords"/> is off, and the block sits in the box by <see cref="Alignment"/>.
/// Sizes are in the canvas's units, so text scales with the window like everything else.
/// </summary>
public sealed class Text : Graphic
{
    private string content = "";

    public string Content
    {
        get => content;
        set => content = value ?? "";
    }

    public float FontSize { get; set; } = 24f;

    public FontStyle Style { get; set; } = FontStyle.Regular;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool WrapWords { get; set; } = true;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Shifts the text left by this many units; an input field scrolls its text with it.</summary>
    internal float ScrollX { get; set; }

    public override float PreferredWidth => Lines(float.PositiveInfinity).Select(l => l.Width).DefaultIfEmpty(0f).Max();

    public override float PreferredHeight(float width) => Lines(width).Count * LineHeight;

    /// <summary>The lines as they are laid out at the box's current width.</summary>
    public IReadOnlyList<TextLine> LayoutLines() => Lines(RectTransform.Size.X);

    /// <summary>Width of the first <paramref name="length"/> characters of a single line of this text's style.</summary>
    public float MeasurePrefix(int length) =>
        Measurer.MeasureWidth(content[..Math.Clamp(length, 0, content.Length)], FontSize, Style);

    internal float LineHeight => Measurer.LineHeight(FontSize) * LineSpacing;

    private ITextMeasurer Measurer => GameObject.world.UI.TextMeasurer;

    internal override void Emit(UIDrawList list, UISpace space, Color color, ITextMeasurer measurer)
    {
        if (content.Length == 0 || color.A <= 0f) return;
        var lines = Lines(space.Size.X);
        float lineHeight = LineHeight;
        float blockHeight = lines.Count * lineHeight;
        float h = Alignment.Horizontal(), v = Alignment.Vertical();
        float top = (space.Size.Y - blockHeight) * v;
        float sx = MathF.Abs(space.Scale.X), sy = MathF.Abs(space.Scale.Y);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Content.Length == 0) continue;
            float x = (space.Size.X - line.Width) * h - ScrollX;
            float y = top + i * lineHeight;
            var rect = new Rect(space.Offset.X + x * sx, space.Offset.Y + y * sy, line.Width * sx, lineHeight * sy);
            list.Add(new UIDrawCommand(UIDrawKind.Text, rect, color, Text: line.Content, FontSize: FontSize * sy, Style: Style));
        }
    }

    private List<TextLine> Lines(float width) =>
        TextLayout.Wrap(content, FontSize, Style, WrapWords ? width : float.PositiveInfinity, Measurer);
}
