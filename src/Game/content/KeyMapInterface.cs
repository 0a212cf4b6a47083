using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Menus;
using Game.Vehicles;

namespace Game.Content;

/// <summary>
/// Builds the keyboard map list (the controls screen's card and the key help over a drive): one row per line of
/// <see cref="KeyboardMap.Bindings"/>, in its order, filling columns top to bottom.
/// </summary>
public static class KeyMapInterface
{
    public const float RowHeight = 34f;

    /// <summary>The list in a <paramref name="size"/> area under <paramref name="parent"/>, placed by the caller.</summary>
    public static KeyMapList BuildList(Transform parent, Vector2 size, int columns, float keysWidth, float fontSize)
    {
        var area = UiFactory.Element("KeyMap", parent);
        UiFactory.RectOf(area.Transform).SizeDelta = size;
        var list = area.AddComponent<KeyMapList>();
        var bindings = KeyboardMap.Bindings;
        int perColumn = (bindings.Count + columns - 1) / columns;
        float columnWidth = size.X / columns;
        for (int i = 0; i < bindings.Count; i++)
        {
            var at = new Vector2(i / perColumn * columnWidth, i % perColumn * RowHeight);
            var keys = UiFactory.Label(area.Transform, "Keys " + bindings[i].Action, "", fontSize, style: FontStyle.Bold, color: UiTheme.Accent);
            keys.WrapWords = false;
            UiFactory.RectOf(keys).Place(Vector2.Zero, new Vector2(keysWidth - 10f, RowHeight), at);
            var description = UiFactory.LocalizedLabel(area.Transform, "Description " + bindings[i].Action, bindings[i].DescriptionKey, fontSize);
            description.WrapWords = false;
            UiFactory.RectOf(description).Place(Vector2.Zero, new Vector2(columnWidth - keysWidth - 12f, RowHeight), at + new Vector2(keysWidth, 0f));
            list.rows.Add(new KeyMapList.Row { Binding = bindings[i], Keys = keys, Description = description });
        }
        return list;
    }

    /// <summary>The height of a list of <paramref name="columns"/> columns.</summary>
    public static float ListHeight(int columns) => (KeyboardMap.Bindings.Count + columns - 1) / columns * RowHeight;

    /// <summary>The key help over a drive: a dimmed window with a card holding the title, the list and how to close it.</summary>
    public static KeyHelpOverlay BuildOverlay(Transform parent)
    {
        var holder = UiFactory.Element("KeyHelp", parent);
        UiFactory.RectOf(holder.Transform).Stretch();
        var overlay = holder.AddComponent<KeyHelpOverlay>();
        // The help only shows: clicks go through it to the drive's own buttons.
        var shade = UiFactory.Panel(holder.Transform, "Panel", UiTheme.Backdrop);
        shade.RaycastTarget = false;
        UiFactory.RectOf(shade).Stretch();
        const float width = 1000f;
        float listHeight = ListHeight(2);
        var card = UiFactory.Panel(shade.Transform, "Card", UiTheme.Panel, UiTheme.CornerRadius + 4f);
        card.RaycastTarget = false;
        UiFactory.RectOf(card).Place(new Vector2(0.5f, 0.5f), new Vector2(width, listHeight + 150f));
        var title = UiFactory.LocalizedLabel(card.Transform, "Title", "Teclas.Titulo", UiTheme.TitleSize, style: FontStyle.Bold, color: UiTheme.Accent);
        title.WrapWords = false;
        UiFactory.RectOf(title).Place(Vector2.Zero, new Vector2(width - 60f, 48f), new Vector2(30f, 20f));
        var list = BuildList(card.Transform, new Vector2(width - 60f, listHeight), 2, 170f, UiTheme.SmallSize);
        UiFactory.RectOf(list).Place(Vector2.Zero, new Vector2(width - 60f, listHeight), new Vector2(30f, 80f));
        var close = UiFactory.LocalizedLabel(card.Transform, "Close", "Teclas.FecharAjuda", UiTheme.SmallSize, TextAnchor.MiddleCenter, color: UiTheme.MutedText);
        UiFactory.RectOf(close).Place(new Vector2(0f, 1f), new Vector2(width, 40f), new Vector2(0f, -20f));
        overlay.panel = shade.GameObject;
        overlay.keyMap = list;
        return overlay;
    }
}
