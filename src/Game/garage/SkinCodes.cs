using System.Text;

namespace Game.Garage;

/// <summary>
/// Skin codes: the names under which the skin server keeps its images. On the wire a truck's code travels
/// shortened (the server's prefix as one mark, the image extension dropped); a code is fetched only when it keeps to
/// letters, digits, "_", "." and "-", 1 to 128 characters, with no "..", so it can never reach outside the skin
/// folder or the cache.
/// </summary>
public static class SkinCodes
{
    /// <summary>The skin server's name prefix that the mark "#" stands for.</summary>
    public const string Prefix = "skinsvantorramervik";

    /// <summary>The prefix with its separator, which the mark "!" stands for.</summary>
    public const string PrefixUnderscore = "skinsvantorramervik_";

    /// <summary>The longest code fetched, counted once the prefix is restored.</summary>
    public const int MaxLength = 128;

    private const char UnderscoreMark = '!';
    private const char PlainMark = '#';
    private const int ShownLength = 60;
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>
    /// The code as it travels: a leading prefix becomes its mark and one image extension at the end is dropped.
    /// The prefix or an extension elsewhere in the code stays as it is. Null stays null.
    /// </summary>
    public static string? ToWire(string? code)
    {
        if (code is null) return null;
        if (code.StartsWith(PrefixUnderscore, StringComparison.Ordinal)) code = UnderscoreMark + code[PrefixUnderscore.Length..];
        else if (code.StartsWith(Prefix, StringComparison.Ordinal)) code = PlainMark + code[Prefix.Length..];
        foreach (var extension in ImageExtensions)
            if (code.EndsWith(extension, StringComparison.Ordinal)) return code[..^extension.Length];
        return code;
    }

    /// <summary>The code with a leading mark turned back into its prefix; anything else unchanged. Null stays null.</summary>
    public static string? FromWire(string? wireCode)
    {
        if (string.IsNullOrEmpty(wireCode)) return wireCode;
        return wireCode[0] switch
        {
            UnderscoreMark => PrefixUnderscore + wireCode[1..],
            PlainMark => Prefix + wireCode[1..],
            _ => wireCode,
        };
    }

    /// <summary>Whether a full code (prefix restored) may be fetched: 1 to 128 of A-Z a-z 0-9 _ . - and no "..".</summary>
    public static bool IsValid(string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Length > MaxLength) return false;
        foreach (char c in code)
            if (!IsCodeCharacter(c)) return false;
        return !code.Contains("..", StringComparison.Ordinal);
    }

    /// <summary>Whether a code as it travels is valid once its mark is restored.</summary>
    public static bool IsValidOnWire(string? wireCode) => IsValid(FromWire(wireCode));

    /// <summary>Whether a record's skin entry is acceptable: empty (no skin) or a valid full code.</summary>
    public static bool IsAcceptableEntry(string? code) => string.IsNullOrEmpty(code) || IsValid(code);

    /// <summary>Whether a packed record's skin entry is acceptable: empty (no skin) or valid once its mark is restored.</summary>
    public static bool IsAcceptableWireEntry(string? wireCode) => string.IsNullOrEmpty(wireCode) || IsValidOnWire(wireCode);

    /// <summary>The message that says why a code is refused, with the code shown safely (cut and without control characters).</summary>
    public static string Refusal(string? code) =>
        $"Skin codes: \"{Shown(code)}\" is refused (1 to {MaxLength} letters, digits, '_', '.' or '-', and no \"..\")";

    /// <summary>A code as it may stand in a log line: control characters as '?', cut at 60 characters with its length.</summary>
    public static string Shown(string? code)
    {
        if (code is null) return "(null)";
        var shown = new StringBuilder(Math.Min(code.Length, ShownLength) + 16);
        for (int i = 0; i < code.Length && i < ShownLength; i++) shown.Append(char.IsControl(code[i]) ? '?' : code[i]);
        if (code.Length > ShownLength) shown.Append("... (").Append(code.Length).Append(" characters)");
        return shown.ToString();
    }

    private static bool IsCodeCharacter(char c) =>
        c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '.' or '-';
}
