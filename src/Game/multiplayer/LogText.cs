using System.Globalization;
using System.Text;

namespace Game.Multiplayer;

/// <summary>
/// Text that players send, made safe for one log line: control and format characters, line and paragraph
/// separators and lone surrogates become <c>\uXXXX</c> and a backslash is doubled, so a name cannot break a line,
/// forge another or hide what it says. Null stays empty.
/// </summary>
public static class LogText
{
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (!text.Any(NeedsEscape)) return text;
        var escaped = new StringBuilder(text.Length + 8);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (pair && !IsHidden(CharUnicodeInfo.GetUnicodeCategory(text, i)))
            {
                escaped.Append(c).Append(text[++i]);
                continue;
            }
            if (c == '\\') escaped.Append(@"\\");
            else if (pair || NeedsEscape(c)) escaped.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else escaped.Append(c);
        }
        return escaped.ToString();
    }

    private static bool NeedsEscape(char c) => c == '\\' || char.IsSurrogate(c) || IsHidden(CharUnicodeInfo.GetUnicodeCategory(c));

    private static bool IsHidden(UnicodeCategory category) => category is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
