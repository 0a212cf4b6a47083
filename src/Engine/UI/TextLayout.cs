/*
 * Greedy line breaking over widths supplied by a measurer. Wrap splits the text at line breaks and
 * hands each paragraph to WrapParagraph, which gathers words until the next would overflow;
 * BreakWord cuts up a word too wide for a line of its own. Finished lines are appended in order to
 * one shared list.
 */
using System.Text;

namespace Engine.UI;

/// <summary>Breaks a text into lines that fit a width: at spaces where it can, inside a word when one word is too wide.</summary>
internal static class TextLayout
{
    public static List<TextLine> Wrap(string text, float fontSize, FontStyle style, float maxWidth, ITextMeasurer measurer)
    {
        var lines = new List<TextLine>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            // The negated test also catches NaN, so a box without a usable width gets unwrapped
            // paragraphs.
            if (!(maxWidth > 0) || float.IsPositiveInfinity(maxWidth))
            {
                lines.Add(new TextLine(paragraph, measurer.MeasureWidth(paragraph, fontSize, style)));
                continue;
            }
            WrapParagraph(paragraph, fontSize, style, maxWidth, measurer, lines);
        }
        return lines;
    }

    private static void WrapParagraph(string paragraph, float size, FontStyle style, float maxWidth, ITextMeasurer m, List<TextLine> lines)
    {
        var current = new StringBuilder();
        foreach (var word in paragraph.Split(' '))
        {
            // A space is added only after existing text, so spaces at the start of a line vanish
            // while inner double spaces survive.
            string candidate = current.Length == 0 ? word : current + " " + word;
            if (m.MeasureWidth(candidate, size, style) <= maxWidth)
            {
                current.Clear().Append(candidate);
                continue;
            }
            if (current.Length > 0)
            {
                Flush(current, size, style, m, lines);
            }
            if (m.MeasureWidth(word, size, style) <= maxWidth)
            {
                current.Append(word);
                continue;
            }
            foreach (var piece in BreakWord(word, size, style, maxWidth, m))
            {
                // The last piece stays in the buffer for following words: at one unit per
                // character and width 5, "abcdefg hi" becomes "abcde" and "fg hi".
                if (current.Length > 0) Flush(current, size, style, m, lines);
                current.Append(piece);
            }
        }
        // Forced, so an empty paragraph still yields a blank line.
        Flush(current, size, style, m, lines, always: true);
    }

    private static IEnumerable<string> BreakWord(string word, float size, FontStyle style, float maxWidth, ITextMeasurer m)
    {
        var piece = new StringBuilder();
        // Stepping by text element keeps surrogate pairs and combining marks whole.
        var elements = System.Globalization.StringInfo.GetTextElementEnumerator(word);
        while (elements.MoveNext())
        {
            var element = (string)elements.Current;
            // A piece takes at least one element, even one wider than the line, so no empty pieces
            // arise.
            if (piece.Length > 0 && m.MeasureWidth(piece + element, size, style) > maxWidth)
            {
                yield return piece.ToString();
                piece.Clear();
            }
            piece.Append(element);
        }
        if (piece.Length > 0) yield return piece.ToString();
    }

    private static void Flush(StringBuilder current, float size, FontStyle style, ITextMeasurer m, List<TextLine> lines, bool always = false)
    {
        if (current.Length == 0 && !always) return;
        var line = current.ToString();
        lines.Add(new TextLine(line, m.MeasureWidth(line, size, style)));
        current.Clear();
    }
}
