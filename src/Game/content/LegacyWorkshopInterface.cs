/*
 * Lays out the legacy workshop's whole user interface in code and hands back the component that
 * runs its screen. The one entry point first makes the layer for floating icons, then a root that
 * holds the back button, the purchase strip and one card per kind of module, and stores each
 * widget in the field of the component that drives it. Both the layer and the root stay inactive
 * until their fields are filled. Positions count from the anchor with y growing downward, so an
 * anchor y of 0 is the top edge and 1 the bottom, and offsets from the right or bottom are
 * negative. Icons and skin rows are not built here but given as templates with a method that fills
 * in a new object.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Garage;

namespace Game.Content;

/// <summary>
/// Builds the legacy workshop's interface: the floating-icon layer (under everything else of the workshop), the
/// workshop screen with its back button top left, the buy-and-install strip bottom centre and the four module
/// screens in a column on the right, clear of the vehicle in the middle; and the workshop manager beside them.
/// </summary>
public static class LegacyWorkshopInterface
{
    /// <summary>
    /// Text keys, not display text: the button and localized-label builders look the words up. Back
    /// and buy use shared "Texto." keys instead, so changing one of these does not touch them.
    /// </summary>
    public const string InstallKey = "OficinaLegada.Instalar";
    public const string InstalledKey = "OficinaLegada.Instalado";
    public const string RemoveKey = "OficinaLegada.Remover";
    public const string SkinsTitleKey = "OficinaLegada.Skins";

    private static readonly Vector2 StripSize = new(260f, UiTheme.ButtonHeight);
    /// <summary>
    /// The width holds for all four module cards, but the height only for the skins card; the
    /// others pass their own, lower height.
    /// </summary>
    private static readonly Vector2 ModuleSize = new(500f, 420f);
    private static readonly Vector2 IconSize = new(196f, 40f);
    private const float IconTextSize = 17f;

    public static OficinaManagerUI Build(Transform parent)
    {
        // Goes in before the workshop root so that the later sibling, with its cards and buttons,
        // is drawn over the icons.
        BuildIcons(parent);
        var root = UiFactory.Element("OficinaManagerUI", parent);
        // Kept inactive until every field below is set, so the components never go active with
        // half their references. Anything added to this method belongs before the closing
        // SetActive(true).
        root.SetActive(false);
        UiFactory.RectOf(root.Transform).Stretch();
        root.AddComponent<CanvasGroup>();
        root.AddComponent<OficinaManager>();

        var back = UiFactory.Button(root.Transform, "Back", "Texto.Voltar", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(back).Place(Vector2.Zero, new Vector2(180f, UiTheme.ButtonHeight), new Vector2(24f, 24f));

        var elements = root.AddComponent<OficinaElementsUI>();
        // The strip's widgets hang directly on the root, not on a card, so they keep their place
        // at the bottom whichever module card is showing.
        elements.buyAndInstall = Strip(root.Transform);

        var screen = root.AddComponent<OficinaManagerUI>();
        screen.backButton = back;
        screen.ElementsUI = elements;
        // Each call builds its card under the root and returns its component. The cards share the
        // same top right corner, so two shown at once would overlap.
        screen.moduleUIs = [BodyHeight(root.Transform), Paint(root.Transform), Skins(root.Transform), Parts(root.Transform)];
        root.SetActive(true);
        return screen;
    }

    /// <summary>The layer the floating icons stand on, each a small button naming its module.</summary>
    private static OficinaWorldSpaceCanvas BuildIcons(Transform parent)
    {
        var layer = UiFactory.Element("OficinaWorldSpaceCanvas", parent);
        // Same order as for the workshop root: inactive first, then components and the icon
        // template, and active only when the template is in place.
        layer.SetActive(false);
        UiFactory.RectOf(layer.Transform).Stretch();
        layer.AddComponent<CanvasGroup>();
        var icons = layer.AddComponent<OficinaWorldSpaceCanvas>();
        // Passes the method itself, so each icon is laid out by BuildIcon on an object of its own.
        icons.prefab = new Template("OficinaSelectorIcon", BuildIcon);
        layer.SetActive(true);
        return icons;
    }

    private static void BuildIcon(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = IconSize;
        root.AddComponent<CanvasGroup>();
        var face = root.AddComponent<Image>();
        face.Color = UiTheme.Accent;
        // Half the height of 40 gives a radius of 20, which rounds the ends fully into a pill.
        face.CornerRadius = IconSize.Y / 2f;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        var label = UiFactory.Label(root.Transform, "Label", "", IconTextSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.OnAccent);
        label.WrapWords = false;
        UiFactory.RectOf(label).Stretch(10f, 0f, 10f, 0f);
        var icon = root.AddComponent<OficinaSelectorWorldSpaceCanvas>();
        icon.button = button;
        // The pill's face doubles as the icon image and the button's target graphic, so a change
        // to one's colour or picture shows on the other.
        icon.iconImg = face;
        icon.label = label;
    }

    /// <summary>
    /// Buy, install and installed take the very same rectangle, so only one of them may be visible
    /// at a time. The price has its own line above them and can be shown along with any one.
    /// </summary>
    private static OficinaElementsUI.BuyAndInstall Strip(Transform root)
    {
        var buy = UiFactory.Button(root, "Buy", "Texto.Comprar", UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.RectOf(buy).Place(new Vector2(0.5f, 1f), StripSize, new Vector2(0f, -28f));
        var install = UiFactory.Button(root, "Install", InstallKey, UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.RectOf(install).Place(new Vector2(0.5f, 1f), StripSize, new Vector2(0f, -28f));
        var installed = UiFactory.Panel(root, "Installed", UiTheme.Card, UiTheme.CornerRadius);
        UiFactory.RectOf(installed).Place(new Vector2(0.5f, 1f), StripSize, new Vector2(0f, -28f));
        var mark = UiFactory.LocalizedLabel(installed.Transform, "Label", InstalledKey, UiTheme.BodySize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(mark).Stretch();
        var price = UiFactory.Label(root, "Price", "", UiTheme.BodySize, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Raised by the strip's 28 margin, its button height and a gap of 8, so the price sits
        // just above the buttons.
        UiFactory.RectOf(price).Place(new Vector2(0.5f, 1f), new Vector2(StripSize.X, 40f), new Vector2(0f, -28f - UiTheme.ButtonHeight - 8f));
        // All four start hidden; whoever holds the returned group must switch on what the current
        // item calls for.
        foreach (var widget in new Component[] { buy, install, installed, price }) widget.GameObject.SetActive(false);
        return new OficinaElementsUI.BuyAndInstall { buy = buy, install = install, price = price, installed = installed };
    }

    private static BodyHeightModuleUI BodyHeight(Transform parent)
    {
        var (root, panel) = ModulePanel(parent, "BodyHeightModuleUI", 220f);
        var screen = root.AddComponent<BodyHeightModuleUI>();
        screen.moduleDisplayNameText = Title(panel);
        screen.slider = UiFactory.Slider(panel, "Height", 0f);
        // The slider is 500 - 140 = 360 wide and shifted 40 left of centre, so it runs from 30 to
        // 390 across the card. The label below takes 390 to 480, so widening either one makes them
        // overlap.
        UiFactory.RectOf(screen.slider).Place(new Vector2(0.5f, 0f), new Vector2(ModuleSize.X - 140f, 48f), new Vector2(-40f, 96f));
        screen.heightLabel = UiFactory.Label(panel, "Height Label", "", UiTheme.BodySize, TextAnchor.MiddleRight, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(screen.heightLabel).Place(new Vector2(1f, 0f), new Vector2(90f, 48f), new Vector2(-20f, 96f));
        return screen;
    }

    private static PaintModuleUI Paint(Transform parent)
    {
        var (root, panel) = ModulePanel(parent, "PaintModuleUI", 340f);
        var screen = root.AddComponent<PaintModuleUI>();
        screen.moduleDisplayNameText = Title(panel);
        var picker = WorkshopPaintWidgets.ColorPicker(panel);
        // The title ends at 14 + 56 = 70, so the picker starts 6 below it.
        UiFactory.RectOf(picker).Place(new Vector2(0.5f, 0f), WorkshopPaintWidgets.PickerSize, new Vector2(0f, 76f));
        screen.colorPicker = picker;
        return screen;
    }

    private static SkinsModuleUI Skins(Transform parent)
    {
        var (root, panel) = ModulePanel(parent, "SkinsModuleUI", ModuleSize.Y);
        var screen = root.AddComponent<SkinsModuleUI>();
        // This title is a fixed localized text, so unlike the other three screens no
        // moduleDisplayNameText is set here.
        UiFactory.RectOf(UiFactory.LocalizedLabel(panel, "Title", SkinsTitleKey, UiTheme.TitleSize, TextAnchor.MiddleLeft, FontStyle.Bold))
            .Place(Vector2.Zero, new Vector2(ModuleSize.X - 40f, 56f), new Vector2(20f, 14f));
        var list = UiFactory.ScrollList(panel, "Skins");
        // The top inset of 80 clears the title, which ends at 70; on a card 420 tall that leaves
        // 420 - 80 - 20 = 320 for the list.
        UiFactory.RectOf(list).Stretch(20f, 80f, 20f, 20f);
        screen.content = list.Content;
        screen.itemPrefab = new Template("LegacySkinRow", SkinRow);
        return screen;
    }

    /// <summary>A row that asks for a skin code when pressed, with its remove button on the right.</summary>
    private static void SkinRow(GameObject row)
    {
        row.AddComponent<RectTransform>();
        var face = row.AddComponent<Image>();
        face.Color = UiTheme.PanelLight;
        face.CornerRadius = 6f;
        var button = row.AddComponent<Button>();
        button.TargetGraphic = face;
        // The row's height comes from this layout element, since the method sets no size on the
        // row's own rect.
        row.AddComponent<LayoutElement>().PreferredHeight = UiTheme.ButtonHeight;
        var label = UiFactory.Label(row.Transform, "Label", "", UiTheme.BodySize);
        label.WrapWords = false;
        // The right inset of 170 keeps long names, which do not wrap, off the remove button: that
        // takes 150 plus its 8 margin, leaving a gap of 12.
        UiFactory.RectOf(label).Stretch(16f, 0f, 170f, 0f);
        var remove = UiFactory.Button(row.Transform, "Remove", RemoveKey, UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(remove).Place(new Vector2(1f, 0.5f), new Vector2(150f, 44f), new Vector2(-8f, 0f));
    }

    private static PartInstallModuleUI Parts(Transform parent)
    {
        var (root, panel) = ModulePanel(parent, "PartInstallModuleUI", 220f);
        var screen = root.AddComponent<PartInstallModuleUI>();
        screen.moduleDisplayNameText = Title(panel);
        // The last two arguments belong together: side 0 anchors to the left edge and needs a
        // positive x, side 1 to the right edge and needs a negative one. The arrows then cover 20
        // to 104 and 396 to 480, clear of the index text at 150 to 350.
        screen.previousItemButton = Arrow(panel, "Previous", "<", 0f, new Vector2(20f, 96f));
        screen.nextItemButton = Arrow(panel, "Next", ">", 1f, new Vector2(-20f, 96f));
        screen.itemIndexText = UiFactory.Label(panel, "Index", "", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiFactory.RectOf(screen.itemIndexText).Place(new Vector2(0.5f, 0f), new Vector2(200f, UiTheme.ButtonHeight), new Vector2(0f, 96f));
        return screen;
    }

    /// <summary>A module screen's root (its own canvas group) and its card on the right of the view, <paramref name="height"/> tall.</summary>
    private static (GameObject root, Transform panel) ModulePanel(Transform parent, string name, float height)
    {
        var root = UiFactory.Element(name, parent);
        UiFactory.RectOf(root.Transform).Stretch();
        root.AddComponent<CanvasGroup>();
        var panel = UiFactory.Panel(root.Transform, "Panel", UiTheme.Card, UiTheme.CornerRadius);
        // The height grows downward from a top edge 24 below the view's, so cards of different
        // heights line up at the top.
        UiFactory.RectOf(panel).Place(new Vector2(1f, 0f), new Vector2(ModuleSize.X, height), new Vector2(-24f, 24f));
        return (root, panel.Transform);
    }

    private static Text Title(Transform panel)
    {
        var title = UiFactory.Label(panel, "Title", "", UiTheme.TitleSize, TextAnchor.MiddleLeft, FontStyle.Bold);
        UiFactory.RectOf(title).Place(Vector2.Zero, new Vector2(ModuleSize.X - 40f, 56f), new Vector2(20f, 14f));
        return title;
    }

    private static aButton Arrow(Transform panel, string name, string glyph, float side, Vector2 position)
    {
        var arrow = UiFactory.Button(panel, name, "", UiTheme.Secondary, UiTheme.Text);
        // The button is made with an empty key and its text overwritten here, because the glyph is
        // not a localized word. A button without a text child would throw on this line.
        arrow.GetComponentInChildren<Text>(includeInactive: true)!.Content = glyph;
        UiFactory.RectOf(arrow).Place(new Vector2(side, 0f), new Vector2(84f, UiTheme.ButtonHeight), position);
        return arrow;
    }
}
