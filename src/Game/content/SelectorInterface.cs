/*
 * Builds three selector screens from UiFactory widgets: a VehicleSelectorUI with buying and
 * renting controls, and two plainer panels for vehicles and for trailers. Each builder makes an
 * inactive root, fills it with widgets, adds the screen component, assigns its fields and only
 * then switches the root on. The private helpers hold the layout: positions are offsets from an
 * anchor with y growing downward, so widgets anchored at the bottom take negative y offsets. No
 * state is kept between calls.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Garage;

namespace Game.Content;

/// <summary>
/// Builds the selectors' screens: the shared <see cref="VehicleSelectorUI"/> (the back button top left over the
/// truck's details, browsing arrows in the bottom corners, the select, selected, unselect, buy and rent
/// controls along the bottom, clear of the 3D preview in the middle, the legacy workshop's button left of the
/// selection) and the two plain selector panels with the same workshop button.
/// </summary>
public static class SelectorInterface
{
    public const string WorkshopKey = "Selecionador.Oficina";

    /// <summary>
    /// Arrows and action buttons share one height, so with the same -28 offset they form a single
    /// level row.
    /// </summary>
    private static readonly Vector2 ArrowSize = new(84f, UiTheme.ButtonHeight);
    private static readonly Vector2 ActionSize = new(260f, UiTheme.ButtonHeight);

    /// <summary>
    /// Drops the three returned components, so a caller that needs a reference has to use the
    /// single builders instead.
    /// </summary>
    public static void Build(Transform parent)
    {
        BuildSelectorUI(parent);
        BuildVehiclePanel(parent);
        BuildReboquePanel(parent);
    }

    /// <summary>
    /// Controls share the three bottom slots: Buy and the workshop button at -1, Select, the marker
    /// and BuyMarvaxs at 0, Unselect and Alugar at 1. Their rectangles coincide, so code that shows
    /// one of a slot has to hide the others.
    /// </summary>
    public static VehicleSelectorUI BuildSelectorUI(Transform parent)
    {
        var root = Root(parent, "VehicleSelectorUI");
        var back = Back(root);
        var (previous, next) = Arrows(root);

        var select = Action(root, "Select", "Garagem.Selecionar", 0f, UiTheme.Accent, UiTheme.OnAccent);
        var marker = Marker(root, 0f);
        var unselect = Action(root, "Unselect", "Garagem.DirigirSemReboque", 1f, UiTheme.Secondary, UiTheme.Text);
        var buy = Action(root, "Buy", "Texto.Comprar", -1f, UiTheme.Accent, UiTheme.OnAccent);
        var buyMarvaxs = Action(root, "BuyMarvaxs", "Loja.ComprarComMarvaxs", 0f, UiTheme.Accent, UiTheme.OnAccent);
        var alugar = Action(root, "Alugar", "Loja.Alugar", 1f, UiTheme.Secondary, UiTheme.Text);
        // Each price takes the slot number of its buy button, which keeps it centred above that
        // button; move both together.
        var price = PriceLabel(root, "Price", -1f);
        var priceMarvaxs = PriceLabel(root, "PriceMarvaxs", 0f);
        var details = Details(root);
        var oficina = Workshop(root);

        // Added while the root is inactive, so every field below is set before the screen is first
        // switched on.
        var screen = root.AddComponent<VehicleSelectorUI>();
        screen.customizationButton = oficina;
        screen.infoSpecs = details;
        screen.backButton = back;
        screen.previousButton = previous;
        screen.nextButton = next;
        screen.selectButton = select;
        screen.selectedIndicator = marker;
        screen.unselect = unselect;
        screen.buyButton = buy;
        screen.buyMarvaxsButton = buyMarvaxs;
        screen.alugarButton = alugar;
        screen.price = price;
        screen.priceMarvaxs = priceMarvaxs;
        root.SetActive(true);
        return screen;
    }

    /// <summary>
    /// Has no buying or renting controls, so the workshop button has the left slot to itself.
    /// </summary>
    public static VehicleSelectorPanel BuildVehiclePanel(Transform parent)
    {
        var root = Root(parent, "VehicleSelectorPanel");
        var exit = Back(root);
        var (previous, next) = Arrows(root);
        var select = Action(root, "Select", "Garagem.Selecionar", 0f, UiTheme.Accent, UiTheme.OnAccent);
        var marker = Marker(root, 0f);
        var details = Details(root);
        var panel = root.AddComponent<VehicleSelectorPanel>();
        panel.oficinaButton = Workshop(root);
        panel.vehicleInfoSpecs = details;
        panel.exitButton = exit;
        panel.prevButton = previous;
        panel.nextButton = next;
        panel.selectButton = select;
        // This field takes the marker's Image, where VehicleSelectorUI takes the whole object; the
        // marker is made by UiFactory.Panel, which supplies that Image.
        panel.selectedIndicator = marker.GetComponent<Image>();
        root.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Follows the vehicle panel's steps but adds no details panel, as the component is given none.
    /// </summary>
    public static ReboqueSelectorPanel BuildReboquePanel(Transform parent)
    {
        var root = Root(parent, "ReboqueSelectorPanel");
        var exit = Back(root);
        var (previous, next) = Arrows(root);
        var select = Action(root, "Select", "Garagem.Selecionar", 0f, UiTheme.Accent, UiTheme.OnAccent);
        var marker = Marker(root, 0f);
        var panel = root.AddComponent<ReboqueSelectorPanel>();
        panel.oficinaButton = Workshop(root);
        panel.exitButton = exit;
        panel.prevButton = previous;
        panel.nextButton = next;
        panel.selectButton = select;
        panel.selectedIndicator = marker.GetComponent<Image>();
        root.SetActive(true);
        return panel;
    }

    /// <summary>A full-screen, see-through screen root, kept inactive until its widgets are wired in.</summary>
    private static GameObject Root(Transform parent, string name)
    {
        var root = UiFactory.Element(name, parent);
        root.SetActive(false);
        UiFactory.RectOf(root.Transform).Stretch();
        root.AddComponent<CanvasGroup>();
        return root;
    }

    /// <summary>
    /// Sits 24 units in from the left and top edges.
    /// </summary>
    private static aButton Back(GameObject root)
    {
        var back = UiFactory.Button(root.Transform, "Back", "Texto.Voltar", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(back).Place(Vector2.Zero, new Vector2(180f, UiTheme.ButtonHeight), new Vector2(24f, 24f));
        return back;
    }

    /// <summary>The truck's details panel (the garages' rows and units) under the back button, on a card that comes and goes with it.</summary>
    private static VehicleInfoSpecs Details(GameObject root)
    {
        var details = GarageInterface.Details(root.Transform, 120f);
        var card = UiFactory.Panel(details.Transform, "Card", UiTheme.Card, UiTheme.CornerRadius);
        // Negative insets grow the card past the details by 20 units on the sides and 16 above and
        // below, which gives the text a margin without moving it.
        UiFactory.RectOf(card).Stretch(-20f, -16f, -20f, -16f);
        // The card is only decoration and must not take pointer input meant for what lies around
        // it.
        card.RaycastTarget = false;
        // Siblings are drawn in order, so the card has to come first or it would cover the rows.
        card.Transform.SetAsFirstSibling();
        return details;
    }

    /// <summary>
    /// Mirrors one arrow in each bottom corner; the x offset changes sign because both are measured
    /// inward from their own corner.
    /// </summary>
    private static (aButton previous, aButton next) Arrows(GameObject root)
    {
        var previous = UiFactory.Button(root.Transform, "Previous", "", UiTheme.Secondary, UiTheme.Text);
        // The button is made with an empty text key and the sign is written directly. The root is
        // still inactive here, so the search has to include inactive objects to find the label.
        previous.GetComponentInChildren<Text>(includeInactive: true)!.Content = "<";
        UiFactory.RectOf(previous).Place(new Vector2(0f, 1f), ArrowSize, new Vector2(24f, -28f));
        var next = UiFactory.Button(root.Transform, "Next", "", UiTheme.Secondary, UiTheme.Text);
        next.GetComponentInChildren<Text>(includeInactive: true)!.Content = ">";
        UiFactory.RectOf(next).Place(new Vector2(1f, 1f), ArrowSize, new Vector2(-24f, -28f));
        return (previous, next);
    }

    /// <summary>A button in one of three slots along the bottom: -1 left of centre, 0 centre, 1 right of centre.</summary>
    private static aButton Action(GameObject root, string name, string key, float slot, Color face, Color label)
    {
        var button = UiFactory.Button(root.Transform, name, key, face, label);
        // One slot step is the button width plus a 24-unit gap: 260 + 24 = 284, so slots -1, 0 and
        // 1 are centred at x = -284, 0 and 284.
        UiFactory.RectOf(button).Place(new Vector2(0.5f, 1f), ActionSize, new Vector2(slot * (ActionSize.X + 24f), -28f));
        return button;
    }

    /// <summary>The button that hands the shown vehicle to the legacy workshop, left of the selection.</summary>
    private static aButton Workshop(GameObject root) => Action(root, "Oficina", WorkshopKey, -1f, UiTheme.Secondary, UiTheme.Text);

    /// <summary>
    /// Repeats the size and position formula of Action, so in the same slot the marker takes
    /// exactly the place of the Select button. Change both together.
    /// </summary>
    private static GameObject Marker(GameObject root, float slot)
    {
        var marker = UiFactory.Panel(root.Transform, "Selected", UiTheme.Card, UiTheme.CornerRadius);
        UiFactory.RectOf(marker).Place(new Vector2(0.5f, 1f), ActionSize, new Vector2(slot * (ActionSize.X + 24f), -28f));
        var label = UiFactory.LocalizedLabel(marker.Transform, "Label", "Garagem.Selecionado", UiTheme.BodySize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(label).Stretch();
        return marker.GameObject;
    }

    private static Text PriceLabel(GameObject root, string name, float slot)
    {
        var text = UiFactory.Label(root.Transform, name, "", UiTheme.BodySize, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Starts from the button's -28 offset, then goes up by the button's height and 8 more
        // units, so the 40-unit label ends 8 units above its button.
        UiFactory.RectOf(text).Place(new Vector2(0.5f, 1f), new Vector2(ActionSize.X, 40f), new Vector2(slot * (ActionSize.X + 24f), -28f - UiTheme.ButtonHeight - 8f));
        return text;
    }
}
