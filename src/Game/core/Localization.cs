using Engine.App;
using Engine.Logging;
using Game.Menus;
using Kits.LocalizationTable;

namespace Game.Core;

/// <summary>
/// Start-up hook of the interface texts: loads the text table from the assets and picks the language column: the
/// one stored in the player's settings when the table has it, else the system language's. Texts are asked for by
/// dotted keys ("Texto.Aviso") and always come back as a string.
/// </summary>
public sealed class Localization : GameInitialize
{
    public const string TableFile = "localization/Localization.csv";

    /// <summary>The column a room server writes its notices in.</summary>
    public const string ServerLanguage = "Português";

    public override void OnInitGame()
    {
        LocalizationReader.Read(Path.Combine(Application.AssetsPath, TableFile));
        SetStartLanguage();
    }

    /// <summary>A room server speaks the game's own language in the notices it sends (kick, ban, chat limits).</summary>
    public override void OnInitServer()
    {
        LocalizationReader.Read(Path.Combine(Application.AssetsPath, TableFile));
        SetLanguage(ServerLanguage);
    }

    /// <summary>
    /// The settings' language when the table has that column. Otherwise the system language, which replaces the
    /// stored one in the settings (saved when a record is stored: a first run still writes nothing). Without a
    /// table the stored choice is left alone.
    /// </summary>
    public static void SetStartLanguage()
    {
        var settings = SettingsManager.CurrentSettings;
        if (settings is not null && LocalizationReader.Languages.Contains(settings.language))
        {
            SetLanguage(settings.language);
            return;
        }
        SetAutoLanguage();
        if (settings is null || LocalizationReader.Languages.Count == 0) return;
        var system = SettingsManager.GetSystemLanguageName();
        if (settings.language == system) return;
        Debug.LogWarning($"[Localization] The stored language '{settings.language}' is not in the text table; the system language '{system}' is used");
        settings.language = system;
        SettingsManager.Live?.SaveSettings();
    }

    /// <summary>Sets the language to the column of the system language.</summary>
    public static void SetAutoLanguage() => LocalizationReader.Language = ColumnOf(Application.SystemLanguage);

    public static void SetLanguage(string language) => LocalizationReader.Language = language;

    /// <summary>The key's text in the current language, formatted with <paramref name="args"/> ({0}, {1}, ...).</summary>
    public static string GetText(string key, params object[] args) => LocalizationReader.Localize(key, args);

    /// <summary>The column name of a system language; "Inglês" for every language without a column of its own.</summary>
    public static string ColumnOf(SystemLanguage language) => language switch
    {
        SystemLanguage.Arabic => "Arabe",
        SystemLanguage.Indonesian => "Indonésio",
        SystemLanguage.Portuguese => "Português",
        SystemLanguage.Russian => "Russo",
        SystemLanguage.Spanish => "Espanhol",
        SystemLanguage.Turkish => "Turco",
        SystemLanguage.Hindi => "Indiano",
        _ => "Inglês",
    };
}
