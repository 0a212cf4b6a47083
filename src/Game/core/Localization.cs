using Engine.App;
using Kits.LocalizationTable;

namespace Game.Core;

/// <summary>
/// Start-up hook of the interface texts: loads the text table from the assets and picks the language column from
/// the system language. Texts are asked for by dotted keys ("Texto.Aviso") and always come back as a string.
/// </summary>
public sealed class Localization : GameInitialize
{
    public const string TableFile = "localization/Localization.csv";

    public override void OnInitGame()
    {
        LocalizationReader.Read(Path.Combine(Application.AssetsPath, TableFile));
        SetAutoLanguage();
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
