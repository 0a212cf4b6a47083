/*
 * Builds the workshop's module panels in code and hands each control to the screen component that
 * drives it. Build makes the seven panels through Screen, adds the shared picker and paint
 * properties after them, then lets one helper per screen fill in the controls. Row, Choice and
 * SliderRow do the repeated layout. Vertical positions count downwards; controls inside a panel
 * are placed from that panel's own top, while the shared widgets sit beside the panels and are
 * placed in the parent's space, so the two sets of offsets have to be kept in step. Each call to
 * Build creates a new set of objects.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Customization.UI;
using Game.Oficina;

namespace Game.Content;

/// <summary>
/// The workshop's seven module screens, each a panel in the left column of the workshop canvas, and the colour
/// picker and paint panel that the body and wheel paint screens share (after the screens, so they draw over them;
/// switched off until a paint screen opens). Build them below the workshop canvas, which finds them when it starts.
/// </summary>
public static class WorkshopModuleScreens
{
    /// <summary>
    /// Position and width of the column in the parent's space. Every panel starts at this same
    /// corner, so the panels lie on top of one another.
    /// </summary>
    private const float ColumnLeft = 20f;
    private const float ColumnTop = 96f;
    private const float ColumnWidth = 520f;
    private const float TitleHeight = 52f;
    private const float RowHeight = 64f;
    /// <summary>
    /// In the parent's space: 96 + 52 = 148, just under a panel's title.
    /// </summary>
    private const float PickerTop = ColumnTop + TitleHeight;
    /// <summary>
    /// Centres a shared widget in the column: (520 - 460) / 2 = 30 on either side. It is readonly,
    /// not const, because it reads a static field.
    /// </summary>
    private static readonly float WidgetInset = (ColumnWidth - WorkshopPaintWidgets.PickerSize.X) / 2f;
    /// <summary>
    /// 148 + 250 + 8 = 406. The 250 repeats the height in PickerSize, as a const cannot read that
    /// field; a change of the picker's height must be made here and in the glass panel's height
    /// too.
    /// </summary>
    private const float PropertiesTop = PickerTop + 250f + 8f;
    /// <summary>
    /// 406 + 150 + 8 = 564, where 150 repeats the height in PropertiesSize. The body paint panel
    /// ends here, and the wheel paint screen puts its material buttons here.
    /// </summary>
    private const float PaintButtonsTop = PropertiesTop + 150f + 8f;

    /// <summary>The screens in the order the canvas tries them; the shared widgets come after them under <paramref name="parent"/>.</summary>
    public static IReadOnlyList<ModuleScreenBase> Build(Transform parent)
    {
        // Subtracting ColumnTop turns a position in the parent's space into a panel height: 564 -
        // 96 = 468, enough to back the title and both shared widgets, which are not its children.
        var bodyPaint = Screen<BodyPaintModuleUI>(parent, "BodyPaintModuleUI", "Oficina.Modulo.Pintura", PaintButtonsTop - ColumnTop);
        // Title, picker and a gap of 8: 52 + 250 + 8 = 310.
        var glass = Screen<SimplePaintModuleUI>(parent, "SimplePaintModuleUI", "Oficina.Modulo.Vidros", TitleHeight + 250f + 8f);
        var skin = Screen<SkinModuleUI>(parent, "SkinModuleUI", "Oficina.Modulo.Skin", TitleHeight + 2 * RowHeight + 16f);
        var part = Screen<PartModuleUI>(parent, "PartModuleUI", "Oficina.Modulo.Pecas", TitleHeight + RowHeight + 16f);
        var suspension = Screen<SuspensionModuleUI>(parent, "SuspensionModuleUI", "Oficina.Modulo.Suspensao", TitleHeight + 2 * RowHeight + 16f);
        var wheels = Screen<WheelModuleUI>(parent, "WheelModuleUI", "Oficina.Modulo.Rodas", TitleHeight + 2 * RowHeight + 16f);
        // The body paint height plus one row for the material buttons: 468 + 64 = 532.
        var wheelPaint = Screen<WheelPaintModuleUI>(parent, "WheelPaintModuleUI", "Oficina.Modulo.PinturaRodas", PaintButtonsTop + RowHeight - ColumnTop);

        // Made after the panels and under the same parent, so it is drawn over whichever paint
        // panel is showing. Both paint screens get this one instance, so hiding a panel does not
        // hide it.
        var picker = WorkshopPaintWidgets.ColorPicker(parent);
        UiFactory.RectOf(picker).Place(Vector2.Zero, WorkshopPaintWidgets.PickerSize, new Vector2(ColumnLeft + WidgetInset, PickerTop));
        picker.GameObject.SetActive(false);
        var properties = WorkshopPaintWidgets.PaintProperties(parent);
        UiFactory.RectOf(properties).Place(Vector2.Zero, WorkshopPaintWidgets.PropertiesSize, new Vector2(ColumnLeft + WidgetInset, PropertiesTop));
        properties.GameObject.SetActive(false);

        (bodyPaint.colorPicker, bodyPaint.vehiclePaintProperties) = (picker, properties);
        (wheelPaint.colorPicker, wheelPaint.vehiclePaintProperties) = (picker, properties);

        // The glass tint has a picker of its own, shown with its screen.
        glass.colorPicker = WorkshopPaintWidgets.ColorPicker(glass.Transform);
        // Being a child of the glass panel, this picker is placed from the panel's corner: 30
        // across and 52 down, the same spot on screen as the shared picker's 50 and 148.
        UiFactory.RectOf(glass.colorPicker).Place(Vector2.Zero, WorkshopPaintWidgets.PickerSize, new Vector2(WidgetInset, TitleHeight));

        BuildSkin(skin);
        BuildPart(part);
        BuildSuspension(suspension);
        BuildWheels(wheels);
        BuildWheelPaint(wheelPaint);
        return [bodyPaint, glass, skin, part, suspension, wheels, wheelPaint];
    }

    /// <summary>One option button of the part screen, its number on it.</summary>
    public static readonly Template PartOptionButton = new("PartOptionButton", go =>
    {
        // The width of 64 is given again as the preferred width below, which the options row goes
        // by because it does not expand its children.
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(64f, 52f);
        var face = go.AddComponent<Image>();
        face.Color = UiTheme.Secondary;
        face.CornerRadius = UiTheme.CornerRadius;
        var button = go.AddComponent<aButton>();
        button.TargetGraphic = face;
        go.AddComponent<SelectabeColor>();
        go.AddComponent<LayoutElement>().PreferredWidth = 64f;
        // Left empty here, since one template serves every option; the text is set on each button
        // made from it.
        var label = UiFactory.Label(go.Transform, "Label", "", UiTheme.BodySize, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiFactory.RectOf(label).Stretch();
    });

    /// <summary>
    /// The base shared by all seven screens: a card at the column's corner with a title across its
    /// top. The screen component is returned with its own control fields still unset, so Build must
    /// fill them in before the screens are used.
    /// </summary>
    private static T Screen<T>(Transform parent, string name, string titleKey, float height) where T : ModuleScreenBase, new()
    {
        var panel = UiFactory.Panel(parent, name, UiTheme.Card, UiTheme.CornerRadius);
        UiFactory.RectOf(panel).Place(Vector2.Zero, new Vector2(ColumnWidth, height), new Vector2(ColumnLeft, ColumnTop));
        // Added ahead of the screen component, so the group is already on the object when the
        // screen arrives.
        panel.GameObject.AddComponent<CanvasGroup>();
        var screen = panel.GameObject.AddComponent<T>();
        var title = UiFactory.LocalizedLabel(panel.Transform, "Title", titleKey, UiTheme.BodySize, TextAnchor.MiddleLeft, FontStyle.Bold);
        title.WrapWords = false;
        Row(title, 0f, TitleHeight);
        return screen;
    }

    private static void BuildSkin(SkinModuleUI screen)
    {
        var t = screen.Transform;
        screen.skinUrlInput = UiFactory.InputField(t, "Skin Code", "Skins.DigiteCodigo");
        Row(screen.skinUrlInput, TitleHeight, RowHeight - 8f);
        var buttons = UiFactory.ButtonRow(t, "Buttons");
        // Starts at 52 + 64 + 4 = 120 and is 56 high, ending at 176 in a panel of 196; the input
        // above it ends at 108.
        Row(buttons, TitleHeight + RowHeight + 4f, RowHeight - 8f);
        screen.applyButton = UiFactory.Button(buttons.Transform, "Apply", "Oficina.Skin.Aplicar", UiTheme.Accent, UiTheme.OnAccent);
        screen.removeButton = UiFactory.Button(buttons.Transform, "Remove", "Oficina.Skin.Remover", UiTheme.Secondary, UiTheme.Text);
    }

    private static void BuildPart(PartModuleUI screen)
    {
        var row = UiFactory.ButtonRow(screen.Transform, "Options", 10f);
        // Left aligned and not expanded, so a few options keep their own width and gather at the
        // left instead of spreading over the row.
        row.ChildAlignment = TextAnchor.MiddleLeft;
        row.ExpandChildWidth = false;
        Row(row, TitleHeight, RowHeight - 8f);
        // The row is left empty: the screen receives it as the container, along with the template
        // for the buttons that go in it.
        screen.buttonsContainer = UiFactory.RectOf(row);
        screen.buttonPrefab = PartOptionButton;
    }

    private static void BuildSuspension(SuspensionModuleUI screen)
    {
        (screen.frontSlider, screen.frontTextValue) = SliderRow(screen.Transform, "Front", "Oficina.Suspensao.Dianteira", TitleHeight);
        (screen.rearSlider, screen.rearTextValue) = SliderRow(screen.Transform, "Rear", "Oficina.Suspensao.Traseira", TitleHeight + RowHeight);
    }

    private static void BuildWheels(WheelModuleUI screen)
    {
        var parts = UiFactory.ButtonRow(screen.Transform, "Parts", 10f);
        Row(parts, TitleHeight, RowHeight - 8f);
        screen.wheelPartButton = Choice(parts.Transform, "Wheel", "Oficina.Rodas.Aro");
        screen.tirePartButton = Choice(parts.Transform, "Tire", "Oficina.Rodas.Pneu");
        screen.capaDePorcaPartButton = Choice(parts.Transform, "CapaDePorca", "Oficina.Rodas.CapaDePorca");

        // A plain element rather than a button row, because the two buttons are pinned to its ends
        // and the reading takes what is left: 488 - 2 × 150 = 188 units.
        var stepper = UiFactory.Element("Stepper", screen.Transform).GetComponent<RectTransform>()!;
        Row(stepper, TitleHeight + RowHeight + 4f, RowHeight - 8f);
        screen.previousButton = UiFactory.Button(stepper.Transform, "Previous", "Garagem.Anterior", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(screen.previousButton).Place(new Vector2(0f, 0.5f), new Vector2(150f, RowHeight - 8f));
        screen.nextButton = UiFactory.Button(stepper.Transform, "Next", "Garagem.Proximo", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(screen.nextButton).Place(new Vector2(1f, 0.5f), new Vector2(150f, RowHeight - 8f));
        screen.currentIndexText = UiFactory.Label(stepper.Transform, "Index", "", UiTheme.BodySize, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiFactory.RectOf(screen.currentIndexText).Stretch(150f, 0f, 150f, 0f);
    }

    private static void BuildWheelPaint(WheelPaintModuleUI screen)
    {
        var row = UiFactory.ButtonRow(screen.Transform, "Materials", 10f);
        // Back from the parent's space to the panel's own: 564 - 96 = 468, below the area the
        // shared widgets cover.
        Row(row, PaintButtonsTop - ColumnTop, RowHeight - 8f);
        screen.primaryMaterialButton = Choice(row.Transform, "Primary", "Oficina.PinturaRodas.Primaria");
        screen.secondaryMaterialButton = Choice(row.Transform, "Secondary", "Oficina.PinturaRodas.Secundaria");
        screen.capaPorcasButton = Choice(row.Transform, "CapaPorcas", "Oficina.PinturaRodas.CapaPorcas");
    }

    /// <summary>One of three choices on a row, its label a size smaller so the longest fits.</summary>
    private static aButton Choice(Transform row, string name, string labelKey)
    {
        var button = UiFactory.OptionButton(row, name, labelKey);
        // Inactive objects are searched too, so the label is found even if the button is not
        // active at this point.
        button.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = UiTheme.SmallSize;
        return button;
    }

    /// <summary>A row of its own (so it can be hidden alone): label, 0..1 slider, reading.</summary>
    private static (Slider slider, Text reading) SliderRow(Transform screen, string name, string labelKey, float top)
    {
        var row = UiFactory.Element(name, screen).GetComponent<RectTransform>()!;
        Row(row, top, RowHeight);
        var label = UiFactory.LocalizedLabel(row.Transform, "Label", labelKey, UiTheme.SmallSize);
        label.WrapWords = false;
        // The right margin is what remains of the row after the label: 520 - 32 - 120 = 368,
        // leaving the label 120 units.
        UiFactory.RectOf(label).Stretch(0f, 0f, ColumnWidth - 32f - 120f, 0f);
        var slider = UiFactory.Slider(row.Transform, "Slider", 0f);
        // Begins where the label ends and stops 90 short of the right edge, 4 clear of the 86 wide
        // reading.
        UiFactory.RectOf(slider).Stretch(120f, 10f, 90f, 10f);
        var reading = UiFactory.Label(row.Transform, "Reading", "", UiTheme.SmallSize, TextAnchor.MiddleRight);
        reading.WrapWords = false;
        UiFactory.RectOf(reading).Place(new Vector2(1f, 0.5f), new Vector2(86f, RowHeight));
        return (slider, reading);
    }

    /// <summary>Spans the panel's width less its margins, <paramref name="top"/> below the panel's top.</summary>
    private static void Row(Component widget, float top, float height)
    {
        // Takes either a bare rect, as the stepper and slider rows pass, or any other widget,
        // whose rect is looked up.
        var rect = widget as RectTransform ?? UiFactory.RectOf(widget);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        // With the anchors on both sides the width is relative to the parent: 520 - 32 = 488, a
        // margin of 16 at each side.
        rect.SizeDelta = new Vector2(-32f, height);
        rect.AnchoredPosition = new Vector2(0f, top);
    }
}
