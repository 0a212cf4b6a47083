using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Vehicles;
using Kits.LocalizationTable;

namespace Game.Menus;

/// <summary>
/// The keyboard map as rows of labels, one row per line of <see cref="KeyboardMap.Bindings"/>: the keys, then the
/// description. The key names that are words follow the current language, as the descriptions do.
/// </summary>
public sealed class KeyMapList : Component
{
    /// <summary>One row: the binding it shows and its two labels.</summary>
    public sealed class Row
    {
        public required KeyBinding Binding;
        public required Text Keys;
        public required Text Description;
    }

    public readonly List<Row> rows = new();

    protected override void OnEnable()
    {
        LocalizationReader.LanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => LocalizationReader.LanguageChanged -= Refresh;

    /// <summary>The keys of a binding as shown: "W / ▲", "Espaço".</summary>
    public static string KeysText(KeyBinding binding) =>
        string.Join(" / ", binding.Keys.Select(key => KeyboardMap.KeyLabel(key) is var (text, isKey) && isKey ? Localization.GetText(text) : text));

    public void Refresh()
    {
        foreach (var row in rows)
            if (row.Keys.IsAlive()) row.Keys.Content = KeysText(row.Binding);
    }
}
