using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Kits.LocalizationTable;

namespace Game.Content;

/// <summary>
/// Builds interface objects in code the way the scenes need them: each call makes a named child with a rect
/// transform under <c>parent</c> and returns its main component; callers then place it.
/// </summary>
public static class UiFactory
{
    public static GameObject Element(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    public static RectTransform RectOf(Component component) => component.GetComponent<RectTransform>()!;

    public static Canvas Canvas(string name, Transform parent, int sortOrder)
    {
        var go = Element(name, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static Image Panel(Transform parent, string name, Color color, float cornerRadius = 0f)
    {
        var image = Element(name, parent).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Text Label(Transform parent, string name, string content, float size, TextAnchor alignment = TextAnchor.MiddleLeft,
        FontStyle style = FontStyle.Regular, Color? color = null)
    {
        var text = Element(name, parent).AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Style = style;
        text.Color = color ?? UiTheme.Text;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A label that shows the text of <paramref name="key"/> and follows language changes.</summary>
    public static Text LocalizedLabel(Transform parent, string name, string key, float size, TextAnchor alignment = TextAnchor.MiddleLeft,
        FontStyle style = FontStyle.Regular, Color? color = null)
    {
        var text = Label(parent, name, "", size, alignment, style, color);
        text.GameObject.AddComponent<LocalizedText>().Key = key;
        return text;
    }

    /// <summary>An <see cref="aButton"/> with a rounded face (drawn apart when pressed or disabled) and a centred, localized label.</summary>
    public static aButton Button(Transform parent, string name, string labelKey, Color face, Color labelColor) =>
        Button(parent, name, labelKey, face, labelColor, shadeStates: true);

    private static aButton Button(Transform parent, string name, string labelKey, Color face, Color labelColor, bool shadeStates)
    {
        var go = Element(name, parent);
        var image = go.AddComponent<Image>();
        image.Color = face;
        image.CornerRadius = UiTheme.CornerRadius;
        var button = go.AddComponent<aButton>();
        button.TargetGraphic = image;
        if (shadeStates) go.AddComponent<SelectabeColor>();
        var label = LocalizedLabel(go.Transform, "Label", labelKey, UiTheme.BodySize, TextAnchor.MiddleCenter, FontStyle.Bold, labelColor);
        label.WrapWords = false;
        RectOf(label).Stretch(8f, 0f, 8f, 0f);
        return button;
    }

    /// <summary>What a password field shows for each character typed.</summary>
    public const char PasswordMask = '*';

    /// <summary>A one-line input box with a localized placeholder and a blinking caret.</summary>
    public static InputField InputField(Transform parent, string name, string placeholderKey)
    {
        var go = Element(name, parent);
        var face = go.AddComponent<Image>();
        face.Color = UiTheme.Field;
        face.CornerRadius = 8f;
        var field = go.AddComponent<Engine.UI.InputField>();
        field.TargetGraphic = face;

        var area = Element("Text Area", go.Transform);
        area.GetComponent<RectTransform>()!.Stretch(16f, 6f, 16f, 6f);
        area.AddComponent<RectMask>();

        var placeholder = LocalizedLabel(area.Transform, "Placeholder", placeholderKey, UiTheme.BodySize, color: UiTheme.MutedText);
        placeholder.WrapWords = false;
        RectOf(placeholder).Stretch();

        var text = Label(area.Transform, "Text", "", UiTheme.BodySize);
        text.WrapWords = false;
        RectOf(text).Stretch();

        var caret = Panel(text.Transform, "Caret", UiTheme.Text);
        caret.RaycastTarget = false;
        var caretRect = RectOf(caret);
        caretRect.AnchorMin = new Vector2(0f, 0.15f);
        caretRect.AnchorMax = new Vector2(0f, 0.85f);
        caretRect.Pivot = new Vector2(0f, 0.5f);
        caretRect.SizeDelta = new Vector2(2f, 0f);
        caret.Enabled = false;

        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.Caret = caret;
        return field;
    }

    /// <summary>A check box with a localized label on its right.</summary>
    public static Toggle Toggle(Transform parent, string name, string labelKey, bool isOn)
    {
        var go = Element(name, parent);
        var toggle = go.AddComponent<Toggle>();
        var box = Panel(go.Transform, "Box", UiTheme.Field, 6f);
        RectOf(box).Place(new Vector2(0f, 0.5f), new Vector2(36f, 36f));
        var check = Panel(box.Transform, "Checkmark", UiTheme.Accent, 4f);
        check.RaycastTarget = false;
        RectOf(check).Stretch(7f, 7f, 7f, 7f);
        var label = LocalizedLabel(go.Transform, "Label", labelKey, UiTheme.BodySize);
        label.RaycastTarget = true;
        RectOf(label).Stretch(50f, 0f, 0f, 0f);
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider with a filled track and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, float value)
    {
        var go = Element(name, parent);
        var slider = go.AddComponent<Slider>();
        var track = Panel(go.Transform, "Background", UiTheme.Field, 6f);
        RectOf(track).Stretch(0f, 14f, 0f, 14f);
        var fillArea = Element("Fill Area", go.Transform);
        fillArea.GetComponent<RectTransform>()!.Stretch(0f, 14f, 0f, 14f);
        var fill = Panel(fillArea.Transform, "Fill", UiTheme.Accent, 6f);
        fill.RaycastTarget = false;
        var handleArea = Element("Handle Slide Area", go.Transform);
        handleArea.GetComponent<RectTransform>()!.Stretch(12f, 0f, 12f, 0f);
        var handle = Panel(handleArea.Transform, "Handle", UiTheme.Text, 14f);
        RectOf(handle).SizeDelta = new Vector2(28f, -8f);
        slider.TargetGraphic = handle;
        slider.FillRect = RectOf(fill);
        slider.HandleRect = RectOf(handle);
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A dropdown showing the chosen option, with an arrow on its right.</summary>
    public static Dropdown Dropdown(Transform parent, string name, IEnumerable<string> options)
    {
        var go = Element(name, parent);
        var face = go.AddComponent<Image>();
        face.Color = UiTheme.Field;
        face.CornerRadius = 8f;
        var dropdown = go.AddComponent<Dropdown>();
        dropdown.TargetGraphic = face;
        dropdown.Options.AddRange(options);
        var caption = Label(go.Transform, "Label", "", UiTheme.BodySize);
        caption.WrapWords = false;
        RectOf(caption).Stretch(16f, 0f, 44f, 0f);
        var arrow = Label(go.Transform, "Arrow", "▼", UiTheme.SmallSize, TextAnchor.MiddleCenter, color: UiTheme.MutedText);
        RectOf(arrow).Place(new Vector2(1f, 0.5f), new Vector2(40f, 40f), new Vector2(-6f, 0f));
        dropdown.CaptionText = caption;
        dropdown.ItemFontSize = UiTheme.SmallSize;
        dropdown.RefreshShownValue();
        return dropdown;
    }

    /// <summary>A vertical scroll view whose content column grows with its rows; returns the view (rows go under its content).</summary>
    public static ScrollRect ScrollList(Transform parent, string name)
    {
        var go = Element(name, parent);
        var background = go.AddComponent<Image>();
        background.Color = UiTheme.Field;
        background.CornerRadius = 8f;
        go.AddComponent<RectMask>();
        var scroll = go.AddComponent<ScrollRect>();
        scroll.Horizontal = false;

        var content = Element("Content", go.Transform).GetComponent<RectTransform>()!;
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1f, 0f);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = Padding.All(8f);
        column.Spacing = 6f;
        column.ExpandChildHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>One row of a scroll list.</summary>
    public static Text ListRow(ScrollRect list, string content, float height = 44f)
    {
        var row = Panel(list.Content!.Transform, "Row", UiTheme.PanelLight, 6f);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;
        var label = Label(row.Transform, "Label", content, UiTheme.SmallSize);
        label.WrapWords = false;
        RectOf(label).Stretch(14f, 0f, 14f, 0f);
        return label;
    }

    /// <summary>A row of buttons that share the width evenly.</summary>
    public static HorizontalLayoutGroup ButtonRow(Transform parent, string name, float spacing = 20f)
    {
        var row = Element(name, parent).AddComponent<HorizontalLayoutGroup>();
        row.Spacing = spacing;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        return row;
    }

    /// <summary>
    /// One of a set of choices (quality levels, steering modes, languages): grey while it can be picked, lit in the
    /// accent colour while it is the current one (the current choice's button is the one that is not interactable).
    /// </summary>
    public static aButton OptionButton(Transform parent, string name, string labelKey)
    {
        // Not interactable means chosen here, so the disabled shading would hide the choice.
        var button = Button(parent, name, labelKey, Color.White, UiTheme.Text, shadeStates: false);
        button.Colors = new ColorBlock(UiTheme.Secondary, UiTheme.SecondaryHighlighted, UiTheme.SecondaryPressed, UiTheme.Secondary, UiTheme.Accent);
        return button;
    }

    /// <summary>A full-window screen: a background with its canvas group, hidden until the screen shows it.</summary>
    public static Image ScreenBackground(Transform parent, string name, Color color)
    {
        var background = Panel(parent, name, color);
        RectOf(background).Stretch();
        background.GameObject.AddComponent<CanvasGroup>();
        return background;
    }

    /// <summary>Gives a widget in a layout group its height.</summary>
    public static T Height<T>(T widget, float height) where T : Component
    {
        var element = widget.GetComponent<LayoutElement>() ?? widget.GameObject.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        return widget;
    }

    /// <summary>A column that stacks its children at their own heights, filling its width.</summary>
    public static VerticalLayoutGroup Column(Transform parent, string name, float spacing, Padding padding = default)
    {
        var column = Element(name, parent).AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.Padding = padding;
        column.ExpandChildHeight = false;
        return column;
    }

    /// <summary>A full-window dimmed layer with a canvas group of its own, for a modal screen's dialog.</summary>
    public static Image ModalBackdrop(Transform parent, string name)
    {
        var image = Panel(parent, name, UiTheme.Backdrop);
        RectOf(image).Stretch();
        image.GameObject.AddComponent<CanvasGroup>();
        return image;
    }

    /// <summary>A rounded dialog panel of <paramref name="size"/> in the middle of its parent.</summary>
    public static Image CentredDialog(Transform parent, Vector2 size)
    {
        var panel = Panel(parent, "Panel", UiTheme.Panel, UiTheme.CornerRadius + 4f);
        RectOf(panel).Place(new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        return panel;
    }

    /// <summary>A dialog's bottom row: an accented first button beside a plain second one.</summary>
    public static (aButton first, aButton second) DialogButtonPair(Transform panel, string firstKey, string secondKey)
    {
        var row = ButtonRow(panel, "Buttons");
        var rect = RectOf(row);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(-72f, UiTheme.ButtonHeight);
        rect.AnchoredPosition = new Vector2(0f, -28f);
        var first = Button(row.Transform, "Primary", firstKey, UiTheme.Accent, UiTheme.OnAccent);
        var second = Button(row.Transform, "Secondary", secondKey, UiTheme.Secondary, UiTheme.Text);
        return (first, second);
    }
}
