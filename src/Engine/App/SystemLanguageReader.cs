/*
 * Picks the first variable that names a locale and maps its language code to the enum, with
 * Unknown for no locale or an unlisted code.
 */
namespace Engine.App;

/// <summary>Reads the user's language from the POSIX locale variables (LC_ALL, LC_MESSAGES, LANG).</summary>
public static class SystemLanguageReader
{
    public static SystemLanguage Read(Func<string, string?> getVariable)
    {
        // POSIX precedence: LC_ALL overrides LC_MESSAGES, which overrides LANG.
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = getVariable(name);
            // The first usable value ends the search even if it maps to Unknown: LC_ALL=nl_NL
            // hides LANG=en_US.
            if (!string.IsNullOrWhiteSpace(value) && value != "C" && value != "POSIX") return FromLocale(value);
        }
        return SystemLanguage.Unknown;
    }

    public static SystemLanguage FromLocale(string locale)
    {
        // "pt_BR.UTF-8" yields "pt"; invariant lower-casing keeps "ID" matching "id" under a
        // Turkish culture.
        var code = locale.Split('_', '.', '-', '@')[0].ToLowerInvariant();
        return code switch
        {
            "pt" => SystemLanguage.Portuguese,
            "en" => SystemLanguage.English,
            "es" => SystemLanguage.Spanish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "it" => SystemLanguage.Italian,
            "ru" => SystemLanguage.Russian,
            "tr" => SystemLanguage.Turkish,
            "id" => SystemLanguage.Indonesian,
            "zh" => SystemLanguage.Chinese,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "ar" => SystemLanguage.Arabic,
            "hi" => SystemLanguage.Hindi,
            _ => SystemLanguage.Unknown,
        };
    }
}
