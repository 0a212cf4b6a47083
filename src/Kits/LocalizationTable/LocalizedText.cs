using Engine.Objects;
using Engine.UI;

namespace Kits.LocalizationTable;

/// <summary>Keeps the text label on its object showing the text of <see cref="Key"/> in the current language.</summary>
public sealed class LocalizedText : Component
{
    private string key = "";

    public string Key
    {
        get => key;
        set
        {
            key = value ?? "";
            if (IsActiveAndEnabled) Refresh();
        }
    }

    protected override void OnEnable()
    {
        LocalizationReader.LanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => LocalizationReader.LanguageChanged -= Refresh;

    private void Refresh()
    {
        var label = GetComponent<Text>();
        if (label is not null && key.Length > 0) label.Content = LocalizationReader.Localize(key);
    }
}
