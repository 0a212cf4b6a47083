using System.Globalization;
using System.Text;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The markup a <see cref="Text"/> with <see cref="Text.RichText"/> understands: <c>&lt;b&gt;…&lt;/b&gt;</c> for bold
/// and <c>&lt;color=#rrggbb&gt;…&lt;/color&gt;</c> for a colour, nested freely, and the entities <c>&amp;lt;</c> and
/// <c>&amp;amp;</c> for a literal "&lt;" and "&amp;". Anything else that looks like a tag is shown as it stands;
/// a closing tag without its opening one is shown too. Text that comes from outside (a player's name, a chat
/// message) goes through <see cref="Escape"/> first, so it can neither restyle a line nor close its tags.
/// </summary>
public static class RichText
{
    /// <summary>One stretch of text of one style: bold or not, and its colour (null: the label's own).</summary>
    public readonly record struct Run(string Text, bool Bold, Color? Color);

    /// <summary>The text with "&amp;" and "&lt;" written as entities, so it reads literally inside markup.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOfAny(['&', '<']) < 0) return text;
        return text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal);
    }

    /// <summary>The text as it reads once the markup is taken out.</summary>
    public static string Plain(string text)
    {
        var plain = new StringBuilder(text.Length);
        foreach (var run in Parse(text)) plain.Append(run.Text);
        return plain.ToString();
    }

    /// <summary>The runs of <paramref name="text"/> in order; neighbouring runs of one style are merged.</summary>
    public static List<Run> Parse(string text)
    {
        var runs = new List<Run>();
        var current = new StringBuilder();
        int boldDepth = 0;
        var colours = new Stack<Color>();
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '&' && TryEntity(text, i, out char literal, out int entityLength))
            {
                current.Append(literal);
                i += entityLength;
                continue;
            }
            if (c == '<' && TryTag(text, i, boldDepth, colours.Count, out var tag, out int tagLength))
            {
                Flush();
                switch (tag.Kind)
                {
                    case TagKind.BoldOpen: boldDepth++; break;
                    case TagKind.BoldClose: boldDepth--; break;
                    case TagKind.ColorOpen: colours.Push(tag.Color); break;
                    case TagKind.ColorClose: colours.Pop(); break;
                }
                i += tagLength;
                continue;
            }
            current.Append(c);
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            if (current.Length == 0) return;
            var run = new Run(current.ToString(), boldDepth > 0, colours.Count > 0 ? colours.Peek() : null);
            current.Clear();
            if (runs.Count > 0 && runs[^1].Bold == run.Bold && runs[^1].Color == run.Color)
                runs[^1] = runs[^1] with { Text = runs[^1].Text + run.Text };
            else runs.Add(run);
        }
    }

    private enum TagKind { BoldOpen, BoldClose, ColorOpen, ColorClose }

    private readonly record struct Tag(TagKind Kind, Color Color);

    private static bool TryEntity(string text, int at, out char literal, out int length)
    {
        if (string.CompareOrdinal(text, at, "&lt;", 0, 4) == 0) (literal, length) = ('<', 4);
        else if (string.CompareOrdinal(text, at, "&amp;", 0, 5) == 0) (literal, length) = ('&', 5);
        else (literal, length) = ('\0', 0);
        return length > 0;
    }

    private static bool TryTag(string text, int at, int boldDepth, int colourDepth, out Tag tag, out int length)
    {
        tag = default;
        length = 0;
        int end = text.IndexOf('>', at);
        if (end < 0) return false;
        var body = text.AsSpan(at + 1, end - at - 1);
        length = end - at + 1;
        if (body.SequenceEqual("b")) tag = new Tag(TagKind.BoldOpen, default);
        else if (body.SequenceEqual("/b") && boldDepth > 0) tag = new Tag(TagKind.BoldClose, default);
        else if (body.SequenceEqual("/color") && colourDepth > 0) tag = new Tag(TagKind.ColorClose, default);
        else if (body.StartsWith("color=#") && body.Length == 13 && TryHex(body[7..], out var colour)) tag = new Tag(TagKind.ColorOpen, colour);
        else return false;
        return true;
    }

    private static bool TryHex(ReadOnlySpan<char> hex, out Color colour)
    {
        colour = default;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb)) return false;
        colour = new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
        return true;
    }
}
