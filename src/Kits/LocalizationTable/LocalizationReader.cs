using System.Globalization;
using Engine.Logging;

namespace Kits.LocalizationTable;

/// <summary>
/// The game's text table and current language. <see cref="Localize"/> always returns a string: the key's text in
/// the current language, else in <see cref="FallbackLanguage"/>, else in any language, else the key itself; a
/// text whose placeholders do not match the arguments comes back unformatted. Each such problem is logged once.
/// </summary>
public static class LocalizationReader
{
    public const string DefaultFallbackLanguage = "Inglês";

    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private static TextTable table = TextTable.Empty;
    private static string language = "";

    /// <summary>Raised after the current language or the table changed; labels refresh on it.</summary>
    public static event Action? LanguageChanged;

    public static TextTable Table => table;

    public static IReadOnlyList<string> Languages => table.Languages;

    public static string FallbackLanguage { get; set; } = DefaultFallbackLanguage;

    /// <summary>The column texts come from. A name the table lacks is kept (texts then fall back), with a warning.</summary>
    public static string Language
    {
        get => language;
        set
        {
            value ??= "";
            if (table.Count > 0 && !table.Languages.Contains(value))
                Debug.LogWarning($"[Localization] The text table has no column '{value}'; texts fall back to '{FallbackLanguage}'");
            if (value == language) return;
            language = value;
            RaiseChanged();
        }
    }

    /// <summary>Reads the table from a CSV file; false (logged) when the file cannot be read. Problems in it are logged as warnings.</summary>
    public static bool Read(string path)
    {
        string csv;
        try
        {
            csv = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[Localization] The text table '{path}' could not be read ({e.Message}); texts show their keys");
            Load(TextTable.Empty);
            return false;
        }
        var parsed = TextTable.Parse(csv);
        foreach (var problem in parsed.Problems) Debug.LogWarning($"[Localization] {Path.GetFileName(path)}: {problem}");
        Load(parsed);
        return true;
    }

    public static void Load(TextTable newTable)
    {
        table = newTable;
        reported.Clear();
        RaiseChanged();
    }

    public static bool HasKey(string key) => table.Contains(key);

    /// <summary>The key's text in the current language, with no formatting.</summary>
    public static string GetText(string key)
    {
        if (table.TryGet(key, language, out var text)) return text;
        if (table.TryGet(key, FallbackLanguage, out text) || table.TryGetAny(key, out text)) return text;
        ReportOnce("missing:" + key, $"[Localization] No text for key '{key}'");
        return key;
    }

    /// <summary>The key's text formatted with <paramref name="args"/> ({0}, {1}, ... in the invariant culture).</summary>
    public static string Localize(string key, params object?[] args)
    {
        var text = GetText(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args ?? Array.Empty<object?>());
        }
        catch (FormatException)
        {
            ReportOnce("format:" + key + ":" + (args?.Length ?? 0),
                $"[Localization] The text of '{key}' does not fit {args?.Length ?? 0} argument(s); it is shown unformatted: \"{text}\"");
            return text;
        }
    }

    private static void ReportOnce(string id, string message)
    {
        if (reported.Add(id)) Debug.LogWarning(message);
    }

    private static void RaiseChanged()
    {
        foreach (var handler in LanguageChanged?.GetInvocationList() ?? Array.Empty<Delegate>())
        {
            try { ((Action)handler)(); }
            catch (Exception e) { Debug.LogException(e, "language change listener"); }
        }
    }
}
