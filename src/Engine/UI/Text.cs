using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A label in the interface font (DejaVu Sans, every Portuguese letter included). The text wraps at spaces to
/// its box's width unless <see cref="WrapWords"/> is off, and the block sits in the box by <see cref="Alignment"/>.
/// Sizes are in the canvas's units, so text scales with the window like everything else. With
/// <see cref="SupportRichText"/> the content may carry the markup of <see cref="RichText"/>.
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

    /// <summary>Reads <c>&lt;b&gt;</c> and <c>&lt;color=#rrggbb&gt;</c> in the content (see <see cref="RichText"/>); off by default.</summary>
    public bool SupportRichText { get; set; }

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
        if (SupportRichText)
        {
            EmitRich(list, space, color);
            return;
        }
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

    private List<TextLine> Lines(float width)
    {
        if (!SupportRichText) return TextLayout.Wrap(content, FontSize, Style, WrapWords ? width : float.PositiveInfinity, Measurer);
        var runs = RichText.Parse(content);
        // Bold is the wider face: lines broken for it always fit.
        var measureStyle = runs.Any(r => r.Bold) ? FontStyle.Bold : Style;
        return TextLayout.Wrap(string.Concat(runs.Select(r => r.Text)), FontSize, measureStyle, WrapWords ? width : float.PositiveInfinity, Measurer);
    }

    private void EmitRich(UIDrawList list, UISpace space, Color color)
    {
        var runs = RichText.Parse(content);
        string plain = string.Concat(runs.Select(r => r.Text));
        var runStarts = new int[runs.Count];
        for (int r = 1; r < runs.Count; r++) runStarts[r] = runStarts[r - 1] + runs[r - 1].Text.Length;
        var lines = Lines(space.Size.X);
        float lineHeight = LineHeight;
        float h = Alignment.Horizontal(), v = Alignment.Vertical();
        float top = (space.Size.Y - lines.Count * lineHeight) * v;
        float sx = MathF.Abs(space.Scale.X), sy = MathF.Abs(space.Scale.Y);
        var segments = new List<(string Text, FontStyle Style, Color Color, float Width)>();
        int cursor = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i].Content;
            // The layout drops the space or line break where it broke a line.
            while (cursor < plain.Length && !plain.AsSpan(cursor).StartsWith(line, StringComparison.Ordinal)) cursor++;
            segments.Clear();
            float width = 0f;
            int end = cursor + line.Length;
            for (int r = 0; r < runs.Count && cursor < end; r++)
            {
                int runEnd = runStarts[r] + runs[r].Text.Length;
                if (runEnd <= cursor) continue;
                int take = Math.Min(runEnd, end) - cursor;
                var style = runs[r].Bold ? FontStyle.Bold : Style;
                var tint = runs[r].Color is { } c ? c with { A = c.A * color.A } : color;
                string piece = plain.Substring(cursor, take);
                float w = Measurer.MeasureWidth(piece, FontSize, style);
                segments.Add((piece, style, tint, w));
                width += w;
                cursor += take;
            }
            float x = (space.Size.X - width) * h - ScrollX;
            float y = top + i * lineHeight;
            foreach (var segment in segments)
            {
                var rect = new Rect(space.Offset.X + x * sx, space.Offset.Y + y * sy, segment.Width * sx, lineHeight * sy);
                list.Add(new UIDrawCommand(UIDrawKind.Text, rect, segment.Color, Text: segment.Text, FontSize: FontSize * sy, Style: segment.Style));
                x += segment.Width;
            }
        }
    }
}
