/*
 * Assembles four left-hand columns of garage and store controls and connects them to the screen
 * components that run them. Each public builder calls Screen for the root and titled column, fills
 * the column from two ends, then adds its component to the root and assigns the widgets. Names,
 * details and prices are placed by their distance from the top, while buttons are placed by slots
 * counted up from the foot. The two ends know nothing of each other, so a short window or an extra
 * slot can make them meet. Text that depends on the shown model starts empty.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Garage;

namespace Game.Content;

/// <summary>
/// Builds the screens of the truck and trailer garages and stores under the interface that survives scene loads,
/// so the garages of the main menu and of the pause scene find them by type. Each is a column down the left side
/// (the vehicle stands to its right, where the menu camera frames it): title, balances, the shown model's name
/// and details, its price, browsing and the actions, back at the foot.
/// </summary>
public static class GarageInterface
{
    private const float ColumnWidth = 460f;
    private const float Inset = 40f;
    /// <summary>
    /// 460 - 2 * 40 = 380, the width shared by the title, names, prices, details and full-width
    /// buttons.
    /// </summary>
    private const float InnerWidth = ColumnWidth - 2 * Inset;
    private const float ButtonHeight = 58f;
    /// <summary>
    /// Separates buttons both ways. With ButtonHeight it makes the slot step 58 + 12 = 70, so slots
    /// 0 to 3 have their lower edges 40, 110, 180 and 250 above the column's foot.
    /// </summary>
    private const float Gap = 12f;

    /// <summary>The rows of the truck details panel: the catalogue's key, its unit and its label's text key.</summary>
    private static readonly (string Key, VehicleInfoSpecs.VehicleInfoItem.Type Type, string Label)[] DetailRows =
    [
        ("Potencia", VehicleInfoSpecs.VehicleInfoItem.Type.Potencia, "Garagem.Ficha.Potencia"),
        ("Torque", VehicleInfoSpecs.VehicleInfoItem.Type.Torque, "Garagem.Ficha.Torque"),
        ("Tanque", VehicleInfoSpecs.VehicleInfoItem.Type.Litros, "Garagem.Ficha.Tanque"),
        ("Peso", VehicleInfoSpecs.VehicleInfoItem.Type.Peso, "Garagem.Ficha.Peso"),
    ];

    /// <summary>
    /// The four builders do not depend on one another and need only a parent, so each can also be
    /// called alone. The screens they return are not kept here.
    /// </summary>
    public static void Build(Transform parent)
    {
        BuildVehicleGarage(parent);
        BuildTrailerGarage(parent);
        BuildVehicleStore(parent);
        BuildReboqueStore(parent);
    }

    public static VehicleGarageUI BuildVehicleGarage(Transform parent)
    {
        var (root, column) = Screen(parent, "VehicleGarageUI", "Garagem.Caminhoes");
        var details = Details(column, 160f);
        var selected = UiFactory.Panel(column, "SelectedIndicator", UiTheme.Card, UiTheme.CornerRadius);
        // The same place as Action gives slot 2, 40 + 2 * 70 = 180 above the foot, because the
        // indicator and the select button share one spot. The formula is repeated here, so a
        // change to the slot layout in Action has to be made here too.
        UiFactory.RectOf(selected).Place(new Vector2(0f, 1f), new Vector2(InnerWidth, ButtonHeight), new Vector2(Inset, -(Inset + 2 * (ButtonHeight + Gap))));
        var selectedLabel = UiFactory.LocalizedLabel(selected.Transform, "Label", "Garagem.Selecionado", UiTheme.BodySize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(selectedLabel).Stretch();
        var select = Action(column, "Select", "Garagem.Selecionar", 2, primary: true);
        var customize = Action(column, "Customize", "Garagem.Personalizar", 3);
        var (previous, next) = Browse(column, 1);
        var back = Action(column, "Back", "Texto.Voltar", 0);

        // The component goes on the root, so its game object covers the whole screen and not just
        // the column. Its fields are filled after AddComponent returns and are not yet there for
        // code that runs while it is being added.
        var screen = root.GameObject.AddComponent<VehicleGarageUI>();
        screen.customizationButton = customize;
        screen.infoSpecs = details;
        screen.selectedIndicator = selected.GameObject;
        screen.selectButton = select;
        screen.previousButton = previous;
        screen.nextButton = next;
        screen.backButton = back;
        return screen;
    }

    public static TrailerGarageUI BuildTrailerGarage(Transform parent)
    {
        var (root, column) = Screen(parent, "TrailerGarageUI", "Garagem.Reboques");
        var name = ModelName(column, 168f);
        var select = Action(column, "Select", "Garagem.Selecionar", 2, primary: true);
        // Shares slot 2 with the select button, so the two lie exactly on top of each other. The
        // screen receives both, and only one of them should be shown at a time.
        var unselect = Action(column, "Unselect", "Garagem.DirigirSemReboque", 2);
        var customize = Action(column, "Customize", "Garagem.Personalizar", 3);
        var (previous, next) = Browse(column, 1);
        var back = Action(column, "Back", "Texto.Voltar", 0);

        var screen = root.GameObject.AddComponent<TrailerGarageUI>();
        screen.customizationButton = customize;
        screen.trailerName = name;
        screen.selectButton = select;
        screen.unselectButton = unselect;
        screen.previousButton = previous;
        screen.nextButton = next;
        screen.backButton = back;
        return screen;
    }

    public static VehicleStoreUI BuildVehicleStore(Transform parent)
    {
        var (root, column) = Screen(parent, "VehicleStoreUI", "Loja.Caminhoes");
        var details = Details(column, 160f);
        // Sits 4 below the details panel: 160 + 204 + 4 = 368, ending at 416. With the buttons of
        // slot 3 reaching 250 + 58 = 308 up from the foot, the column needs a height of at least
        // 724 to keep them apart.
        var price = Price(column, "Price", 160f + DetailsHeight + 4f, UiTheme.TitleSize);
        var (buy, marvaxs) = Pair(column, "Buy", "Texto.Comprar", "BuyMarvaxs", "Loja.ComprarComMarvaxs", 3);
        // Fetches the caption the button was built with. This is done before the price label is
        // added to the same button, so the search cannot return the price instead.
        var marvaxsLabel = marvaxs.GetComponentInChildren<Text>()!;
        marvaxsLabel.FontSize = UiTheme.SmallSize;
        // Caption and price share the button's height of 58. The caption is kept 29 from one edge
        // and the price 25 from the other, so their bands are 29 and 33 high and overlap by 4,
        // which leaves the larger price text a little more room.
        UiFactory.RectOf(marvaxsLabel).Stretch(8f, 0f, 8f, ButtonHeight / 2f);
        var marvaxsPrice = UiFactory.Label(marvaxs.Transform, "Price", "", UiTheme.BodySize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(marvaxsPrice).Stretch(8f, ButtonHeight / 2f - 4f, 8f, 0f);
        var rent = Action(column, "Alugar", "Loja.Alugar", 2);
        var (previous, next) = Browse(column, 1);
        var back = Action(column, "Back", "Texto.Voltar", 0);

        var screen = root.GameObject.AddComponent<VehicleStoreUI>();
        screen.infoSpecs = details;
        screen.price = price;
        screen.priceMarvaxs = marvaxsPrice;
        screen.buyButton = buy;
        screen.buyMarvaxsButton = marvaxs;
        screen.alugarButton = rent;
        screen.previousButton = previous;
        screen.nextButton = next;
        screen.backButton = back;
        return screen;
    }

    public static ReboqueStoreUI BuildReboqueStore(Transform parent)
    {
        var (root, column) = Screen(parent, "ReboqueStoreUI", "Loja.Reboques");
        var name = ModelName(column, 168f);
        // There is no details panel here, so the price follows the name directly: the name takes
        // 168 to 212 and the price starts at 220.
        var price = Price(column, "Price", 220f, UiTheme.TitleSize);
        var buy = Action(column, "Buy", "Texto.Comprar", 2, primary: true);
        var (previous, next) = Browse(column, 1);
        var back = Action(column, "Back", "Texto.Voltar", 0);

        var screen = root.GameObject.AddComponent<ReboqueStoreUI>();
        screen.trailerName = name;
        screen.price = price;
        screen.buyButton = buy;
        screen.previousButton = previous;
        screen.nextButton = next;
        screen.backButton = back;
        return screen;
    }

    /// <summary>A screen over the whole window (catching no pointer outside its column) with its titled column and the balances.</summary>
    private static (RectTransform Root, Transform Column) Screen(Transform parent, string name, string titleKey)
    {
        var root = UiFactory.Element(name, parent);
        var rect = root.GetComponent<RectTransform>()!;
        rect.Stretch();
        root.AddComponent<CanvasGroup>();
        var column = UiFactory.Panel(root.Transform, "Column", UiTheme.MenuColumn);
        var columnRect = UiFactory.RectOf(column);
        // Anchored along the parent's whole left edge, so the column follows the window's height.
        // The height of 0 in SizeDelta is then added to that stretch, while the width is a plain
        // 460.
        columnRect.AnchorMin = Vector2.Zero;
        columnRect.AnchorMax = new Vector2(0f, 1f);
        columnRect.Pivot = Vector2.Zero;
        columnRect.SizeDelta = new Vector2(ColumnWidth, 0f);
        columnRect.AnchoredPosition = Vector2.Zero;

        var title = UiFactory.LocalizedLabel(column.Transform, "Title", titleKey, 38f, style: FontStyle.Bold);
        title.WrapWords = false;
        UiFactory.RectOf(title).Place(Vector2.Zero, new Vector2(InnerWidth, 56f), new Vector2(Inset, 36f));
        var balances = PauseMenuInterface.BuildBalances(column.Transform, withMoney: true);
        // Uses the same withMoney value as the call that builds the balances, so the width fits
        // what was built. The strip ends at y 144, and the builders start their own content at 160
        // or lower.
        UiFactory.RectOf(balances).Place(Vector2.Zero, new Vector2(PauseMenuInterface.BalancesWidth(withMoney: true), 44f), new Vector2(Inset, 100f));
        return (rect, column.Transform);
    }

    /// <summary>
    /// The left edge is fixed at Inset, which suits a direct child of the column. A parent that is
    /// already inset has to place the label again, as Details does.
    /// </summary>
    private static Text ModelName(Transform column, float top)
    {
        var name = UiFactory.Label(column, "Name", "", 30f, style: FontStyle.Bold);
        name.WrapWords = false;
        UiFactory.RectOf(name).Place(Vector2.Zero, new Vector2(InnerWidth, 44f), new Vector2(Inset, top));
        return name;
    }

    private static Text Price(Transform column, string name, float top, float size)
    {
        var price = UiFactory.Label(column, name, "", size, style: FontStyle.Bold, color: UiTheme.Accent);
        price.WrapWords = false;
        UiFactory.RectOf(price).Place(Vector2.Zero, new Vector2(InnerWidth, 48f), new Vector2(Inset, top));
        return price;
    }

    private const float DetailRowHeight = 30f;
    /// <summary>
    /// 84 for the name and traction lines plus four rows of 30 gives 204. The 4 has to match the
    /// number of entries in DetailRows: a fifth row would end at 234, beyond the panel and over the
    /// store's price, which is placed from this height.
    /// </summary>
    private const float DetailsHeight = 84f + 4 * DetailRowHeight;

    /// <summary>The details panel: the model's name, its traction and one row per known detail.</summary>
    internal static VehicleInfoSpecs Details(Transform column, float top)
    {
        var panel = UiFactory.Element("VehicleInfoSpecs", column);
        UiFactory.RectOf(panel.Transform).Place(Vector2.Zero, new Vector2(InnerWidth, DetailsHeight), new Vector2(Inset, top));
        var details = panel.AddComponent<VehicleInfoSpecs>();
        details.vehicleName = ModelName(panel.Transform, 0f);
        // Replaces the position ModelName gave. The panel already stands 40 in from the column's
        // edge, so keeping the label's own 40 would push it past the panel's right side.
        UiFactory.RectOf(details.vehicleName).Place(Vector2.Zero, new Vector2(InnerWidth, 44f), Vector2.Zero);
        var tractionLabel = UiFactory.LocalizedLabel(panel.Transform, "TractionLabel", "Garagem.Ficha.Tracao", UiTheme.SmallSize, color: UiTheme.MutedText);
        UiFactory.RectOf(tractionLabel).Place(Vector2.Zero, new Vector2(InnerWidth / 2f, 32f), new Vector2(0f, 48f));
        details.traction = UiFactory.Label(panel.Transform, "Traction", "", UiTheme.SmallSize, TextAnchor.MiddleRight, FontStyle.Bold);
        UiFactory.RectOf(details.traction).Place(Vector2.Zero, new Vector2(InnerWidth / 2f, 32f), new Vector2(InnerWidth / 2f, 48f));
        // The order of DetailRows is the order on screen, with tops at 84, 114, 144 and 174.
        // Select is lazy and its lambda creates the widgets, so ToArray is what builds the rows,
        // once and at this point.
        details.vehicleInfoItems = DetailRows.Select((row, i) => DetailRow(panel.Transform, row.Key, row.Type, row.Label, 84f + i * DetailRowHeight)).ToArray();
        return details;
    }

    /// <summary>
    /// Groups the label and value under one element, so that the item's content can be handled as a
    /// whole. Both are placed relative to that element, each taking half of the width, 190.
    /// </summary>
    private static VehicleInfoSpecs.VehicleInfoItem DetailRow(Transform panel, string key, VehicleInfoSpecs.VehicleInfoItem.Type type, string labelKey, float top)
    {
        var row = UiFactory.Element($"Detail {key}", panel);
        UiFactory.RectOf(row.Transform).Place(Vector2.Zero, new Vector2(InnerWidth, DetailRowHeight), new Vector2(0f, top));
        var label = UiFactory.LocalizedLabel(row.Transform, "Label", labelKey, UiTheme.SmallSize, color: UiTheme.MutedText);
        UiFactory.RectOf(label).Place(Vector2.Zero, new Vector2(InnerWidth / 2f, DetailRowHeight));
        var value = UiFactory.Label(row.Transform, "Value", "", UiTheme.SmallSize, TextAnchor.MiddleRight, FontStyle.Bold);
        value.WrapWords = false;
        UiFactory.RectOf(value).Place(Vector2.Zero, new Vector2(InnerWidth / 2f, DetailRowHeight), new Vector2(InnerWidth / 2f, 0f));
        return new VehicleInfoSpecs.VehicleInfoItem { key = key, type = type, content = row, label = label, value = value };
    }

    /// <summary>A full-width button, <paramref name="slot"/> places up from the column's foot (0: the foot).</summary>
    private static aButton Action(Transform column, string name, string key, int slot, bool primary = false)
    {
        var button = UiFactory.Button(column, name, key, primary ? UiTheme.Accent : UiTheme.Secondary, primary ? UiTheme.OnAccent : UiTheme.Text);
        // The point (0, 1) is the column's lower left corner, and y grows downwards, so the offset
        // is negative to lift the button. Slot 3 gives -(40 + 3 * 70) = -250.
        UiFactory.RectOf(button).Place(new Vector2(0f, 1f), new Vector2(InnerWidth, ButtonHeight), new Vector2(Inset, -(Inset + slot * (ButtonHeight + Gap))));
        return button;
    }

    /// <summary>The previous and next buttons side by side at <paramref name="slot"/>.</summary>
    private static (aButton Previous, aButton Next) Browse(Transform column, int slot) =>
        Pair(column, "Previous", "Garagem.Anterior", "Next", "Garagem.Proximo", slot, primaryLeft: false);

    /// <summary>Two buttons side by side at <paramref name="slot"/>, the left one in the accent colour when asked.</summary>
    private static (aButton Left, aButton Right) Pair(Transform column, string leftName, string leftKey, string rightName, string rightKey, int slot,
        bool primaryLeft = true)
    {
        // Each button gets (380 - 12) / 2 = 184. The right one starts at 40 + 184 + 12 = 236 and
        // ends at 420, in line with the right edge of the full-width buttons.
        float width = (InnerWidth - Gap) / 2f;
        // The same height formula as in Action, so a pair and a single button given the same slot
        // line up, and would cover each other.
        float y = -(Inset + slot * (ButtonHeight + Gap));
        var left = UiFactory.Button(column, leftName, leftKey, primaryLeft ? UiTheme.Accent : UiTheme.Secondary, primaryLeft ? UiTheme.OnAccent : UiTheme.Text);
        UiFactory.RectOf(left).Place(new Vector2(0f, 1f), new Vector2(width, ButtonHeight), new Vector2(Inset, y));
        var right = UiFactory.Button(column, rightName, rightKey, UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(right).Place(new Vector2(0f, 1f), new Vector2(width, ButtonHeight), new Vector2(Inset + width + Gap, y));
        return (left, right);
    }
}
