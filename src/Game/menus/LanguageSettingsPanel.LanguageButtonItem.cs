using Engine.UI;

namespace Game.Menus;

public sealed partial class LanguageSettingsPanel
{
    /// <summary>One language choice: its button and the language key (a column of the text table) it picks.</summary>
    public sealed class LanguageButtonItem
    {
        public Button? buttonItem;
        public string languageKey = "";
    }
}
