using Engine.UI;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// The language screen: one button per language. Choosing one switches every text at once, stores the choice in
/// the settings and saves them; the current language's button is the one that cannot be pressed.
/// </summary>
public sealed partial class LanguageSettingsPanel : ScreenView
{
    public List<LanguageButtonItem> languageButtonItems = new();

    /// <summary>Hides the screen; the hub reaches this screen and comes back through it.</summary>
    public Button? closeButton;

    private bool bound;

    protected override void Awake()
    {
        base.Awake();
        // The creation hook may run twice (the interface prepares sleeping screens itself); bind once.
        if (bound) return;
        bound = true;
        foreach (var item in languageButtonItems)
        {
            var key = item.languageKey;
            item.buttonItem?.OnClick.AddListener(() => SetLanguage(key));
        }
        closeButton?.OnClick.AddListener(Hide);
    }

    public override void Show(object? data = null)
    {
        base.Show(data);
        UpdateButtons();
    }

    /// <summary>Each button is usable exactly when its language is not the stored one.</summary>
    public void UpdateButtons()
    {
        var current = SettingsManager.CurrentSettings?.language;
        foreach (var item in languageButtonItems)
            if (item.buttonItem is { } button) button.Interactable = item.languageKey != current;
    }

    public void SetLanguage(string key)
    {
        Localization.SetLanguage(key);
        if (SettingsManager.CurrentSettings is { } settings) settings.language = key;
        SettingsManager.Live?.UpdateSettings();
        UpdateButtons();
    }
}
