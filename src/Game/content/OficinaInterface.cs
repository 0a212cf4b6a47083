/*
 * Assembles two interface trees in code under one parent: the full-window workshop canvas and a
 * centred dialog for choosing between truck and trailer. Each tree's root is switched off, filled
 * with elements and components, has its fields assigned, and is switched on last, so a new
 * reference has to be set before that final activation. The private builders for the icon layer,
 * the filter row and the store strip add their component before assigning its fields, so they rely
 * on being handed a parent that is already inactive. The canvas and its three screens then get
 * references to one another.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Engine.UI;
using Game.Oficina;

namespace Game.Content;

/// <summary>
/// Builds the workshop's screens under the interface that survives scene loads: the workshop canvas (back button
/// and balances along the top, the filter buttons and shortcuts along the foot, the icons over the vehicle, the
/// store strip in the bottom-right corner, and the holder of the module screens) and the workshop zone's panel.
/// The vehicle stands in the middle of the window, where the menu camera frames it.
/// </summary>
public static class OficinaInterface
{
    /// <summary>The name of the object under the canvas whose children are the module screens.</summary>
    public const string ModuleScreensName = "ModuleScreens";

    /// <summary>The side of one icon over a module, in canvas units.</summary>
    public const float IconSize = 52f;

    /// <summary>
    /// Distance kept from the window's edges. It is negated for elements anchored to the right or
    /// the foot, because offsets grow rightwards and downwards.
    /// </summary>
    private const float Inset = 24f;
    private const float FilterWidth = 170f;
    private const float Gap = 12f;

    /// <summary>One icon over a module: a round accent button with a plus sign, centred on its point.</summary>
    public static readonly Template IconTemplate = new("OficinaIcon", BuildIcon);

    public static void Build(Transform parent)
    {
        BuildCanvas(parent);
        BuildGameplayMenuPanel(parent);
    }

    public static OficinaCanvas BuildCanvas(Transform parent)
    {
        var root = UiFactory.Element("OficinaCanvas", parent);
        // Kept inactive while building, so the screens' creation hooks find their buttons wired in.
        root.SetActive(false);
        UiFactory.RectOf(root.Transform).Stretch();
        root.AddComponent<CanvasGroup>();

        var selectors = BuildSelectors(root.Transform);
        var main = BuildMainScreen(root.Transform);
        var modules = UiFactory.Element(ModuleScreensName, root.Transform);
        UiFactory.RectOf(modules.Transform).Stretch();
        // The holder is filled while the canvas is still off, so the module screens wake with
        // everything else at the final activation.
        WorkshopModuleScreens.Build(modules.Transform);
        var store = BuildStore(root.Transform);

        var back = UiFactory.Button(root.Transform, "Back", "Texto.Voltar", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(back).Place(Vector2.Zero, new Vector2(180f, 56f), new Vector2(Inset, Inset));
        var title = UiFactory.LocalizedLabel(root.Transform, "Title", "Oficina.Visita.Titulo", UiTheme.TitleSize, style: FontStyle.Bold);
        title.WrapWords = false;
        // The title starts 20 units past the back button's right edge: 24 + 180 + 20 = 224. The
        // 180 repeats the button's width above, so change both together.
        UiFactory.RectOf(title).Place(Vector2.Zero, new Vector2(360f, 56f), new Vector2(Inset + 180f + 20f, Inset));
        var balances = PauseMenuInterface.BuildBalances(root.Transform, withMoney: true);
        // The extra 6 units centre the 44-high balances on the 56-high back button: 24 + 6 + 22
        // and 24 + 28 both give 52.
        UiFactory.RectOf(balances).Place(new Vector2(1f, 0f), new Vector2(PauseMenuInterface.BalancesWidth(withMoney: true), 44f), new Vector2(-Inset, Inset + 6f));

        // The references run both ways, so they can only be set once the screens and the canvas
        // component all exist, and they must be in place before the root is switched on.
        var canvas = root.AddComponent<OficinaCanvas>();
        canvas.backButton = back;
        canvas.mainScreen = main;
        canvas.selectorsScreen = selectors;
        canvas.store = store;
        main.oficinaCanvas = canvas;
        selectors.oficinaCanvas = canvas;
        store.oficinaCanvas = canvas;
        root.SetActive(true);
        return canvas;
    }

    /// <summary>The holder of the module screens under a built canvas.</summary>
    public static Transform? ModuleScreensOf(OficinaCanvas canvas)
    {
        // Compares direct children only, by exact name, and returns the first match. Moving the
        // holder deeper in the tree would make this return null.
        for (int i = 0; i < canvas.Transform.ChildCount; i++)
            if (canvas.Transform.GetChild(i).GameObject.Name == ModuleScreensName) return canvas.Transform.GetChild(i);
        return null;
    }

    public static OficinaGameplayMenuPanel BuildGameplayMenuPanel(Transform parent)
    {
        var backdrop = UiFactory.Panel(parent, "OficinaGameplayMenuPanel", UiTheme.Backdrop);
        backdrop.GameObject.SetActive(false);
        UiFactory.RectOf(backdrop).Stretch();
        backdrop.GameObject.AddComponent<CanvasGroup>();
        var panel = UiFactory.CentredDialog(backdrop.Transform, new Vector2(560f, 360f));
        var title = UiFactory.LocalizedLabel(panel.Transform, "Title", "Oficina.Visita.Titulo", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(500f, 56f), new Vector2(0f, 24f));
        var truck = UiFactory.Button(panel.Transform, "VehicleOficina", "Oficina.Zona.Caminhao", UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.RectOf(truck).Place(new Vector2(0.5f, 0f), new Vector2(440f, UiTheme.ButtonHeight), new Vector2(0f, 100f));
        var trailer = UiFactory.Button(panel.Transform, "ReboqueOficina", "Oficina.Zona.Reboque", UiTheme.Secondary, UiTheme.Text);
        // Sits 16 units below the truck button. The dialog's height is fixed at 360 while the
        // close button is measured up from the foot, so with a button height H this one ends at
        // 116 + 2H and the close button begins at 336 - H; they would meet once H passes about 73.
        UiFactory.RectOf(trailer).Place(new Vector2(0.5f, 0f), new Vector2(440f, UiTheme.ButtonHeight), new Vector2(0f, 100f + UiTheme.ButtonHeight + 16f));
        var close = UiFactory.Button(panel.Transform, "Close", "Oficina.Zona.Fechar", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(close).Place(new Vector2(0.5f, 1f), new Vector2(240f, UiTheme.ButtonHeight), new Vector2(0f, -24f));

        var view = backdrop.GameObject.AddComponent<OficinaGameplayMenuPanel>();
        view.vehicleOficina = truck;
        view.reboqueOficina = trailer;
        view.closeButton = close;
        backdrop.GameObject.SetActive(true);
        return view;
    }

    private static OficinaSelectorsScreen BuildSelectors(Transform parent)
    {
        var root = UiFactory.Element("OficinaSelectorsScreen", parent);
        UiFactory.RectOf(root.Transform).Stretch();
        root.AddComponent<CanvasGroup>();
        var container = UiFactory.Element("Icons", root.Transform);
        UiFactory.RectOf(container.Transform).Stretch();
        // The icons' holder has a group of its own, so they can be faded or blocked separately
        // from the screen around them.
        var group = container.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<OficinaSelectorsScreen>();
        // The template itself is handed over, not a built button, so the layer starts with no
        // icons in it.
        screen.prefabButton = IconTemplate;
        screen.container = UiFactory.RectOf(container.Transform);
        screen.containerCanvasGroup = group;
        screen.colliderLayerMask = OficinaScene.OccluderMask;
        screen.iconMargin = OficinaScene.IconReach;
        return screen;
    }

    private static OficinaMainScreen BuildMainScreen(Transform parent)
    {
        var root = UiFactory.Element("OficinaMainScreen", parent);
        var rect = UiFactory.RectOf(root.Transform);
        // Five buttons and the four gaps between them: 5 * 170 + 4 * 12 = 898. Adding a filter
        // means changing both counts here as well as giving it a slot.
        float width = 5 * FilterWidth + 4 * Gap;
        rect.Place(new Vector2(0.5f, 1f), new Vector2(width, UiTheme.ButtonHeight), new Vector2(0f, -Inset));
        root.AddComponent<CanvasGroup>();
        // Places a button by its slot from the row's left edge, 182 units per step: slot 2 starts
        // at 364, and slot 4 starts at 728 and ends at 898, the row's full width.
        Game.Core.aButton Filter(string name, string key, int slot)
        {
            var button = UiFactory.Button(root.Transform, name, key, UiTheme.Secondary, UiTheme.Text);
            UiFactory.RectOf(button).Place(Vector2.Zero, new Vector2(FilterWidth, UiTheme.ButtonHeight), new Vector2(slot * (FilterWidth + Gap), 0f));
            return button;
        }
        var screen = root.AddComponent<OficinaMainScreen>();
        screen.bodyPaintFilterButton = Filter("BodyPaintFilter", "Oficina.Visita.Pintura", 0);
        screen.skinFilterButton = Filter("SkinFilter", "Oficina.Visita.Skins", 1);
        screen.partsFilterButton = Filter("PartsFilter", "Oficina.Visita.Pecas", 2);
        screen.glassPaintButton = Filter("GlassPaint", "Oficina.Visita.Vidros", 3);
        screen.suspensionButton = Filter("Suspension", "Oficina.Visita.Suspensao", 4);
        // The shortcuts appear once a vehicle with glass paint or a suspension is shown.
        screen.glassPaintButton.GameObject.SetActive(false);
        // Hiding a shortcut leaves the other slots where they are, so the three filters stay at
        // the row's left instead of being centred again.
        screen.suspensionButton.GameObject.SetActive(false);
        // The same colour the buttons are created with, so they start out looking switched off.
        screen.offColor = UiTheme.Secondary;
        screen.onColor = UiTheme.Accent;
        return screen;
    }

    private static OficinaStoreUI BuildStore(Transform parent)
    {
        var root = UiFactory.Panel(parent, "OficinaStoreUI", UiTheme.Card, UiTheme.CornerRadius);
        UiFactory.RectOf(root).Place(new Vector2(1f, 1f), new Vector2(420f, 84f), new Vector2(-Inset, -Inset));
        root.GameObject.AddComponent<CanvasGroup>();
        var price = UiFactory.Label(root.Transform, "Price", "", UiTheme.TitleSize, TextAnchor.MiddleLeft, FontStyle.Bold, UiTheme.Accent);
        price.WrapWords = false;
        UiFactory.RectOf(price).Place(new Vector2(0f, 0.5f), new Vector2(200f, 56f), new Vector2(20f, 0f));
        var buy = UiFactory.Button(root.Transform, "Buy", "Texto.Comprar", UiTheme.Accent, UiTheme.OnAccent);
        // In the 420-wide strip the price label covers 20 to 220 and this button 228 to 408, so
        // widening either one uses up the 8 units between them.
        UiFactory.RectOf(buy).Place(new Vector2(1f, 0.5f), new Vector2(180f, 60f), new Vector2(-12f, 0f));
        var store = root.GameObject.AddComponent<OficinaStoreUI>();
        store.priceText = price;
        store.buyButton = buy;
        return store;
    }

    private static void BuildIcon(GameObject go)
    {
        var rect = go.AddComponent<RectTransform>();
        // Both anchors lie on the container's top-left corner and the pivot is the icon's middle,
        // so its anchored position is the offset of its centre from that corner, whatever the
        // icon's size.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(IconSize, IconSize);
        var ring = go.AddComponent<Image>();
        ring.Color = UiTheme.Text;
        // Half the side, 26 of 52, rounds the square into a full circle.
        ring.CornerRadius = IconSize / 2f;
        var button = go.AddComponent<Game.Core.aButton>();
        // The face is inset by 4 on each side and its radius shrinks by the same 4, giving a
        // 44-wide circle of radius 22 with the ring showing as an even rim. Change all the 4s
        // together.
        var face = UiFactory.Panel(go.Transform, "Face", UiTheme.Accent, IconSize / 2f - 4f);
        UiFactory.RectOf(face).Stretch(4f, 4f, 4f, 4f);
        // The face covers most of the ring, so it lets pointer hits through to the ring, which is
        // the button's target graphic.
        face.RaycastTarget = false;
        button.TargetGraphic = ring;
        var plus = UiFactory.Label(go.Transform, "Plus", "+", 34f, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.OnAccent);
        UiFactory.RectOf(plus).Stretch();
    }
}
