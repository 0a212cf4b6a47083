/*
 * Lays out the pause menu, its three sub-menu cards and the soft-currency store from UiFactory
 * pieces at fixed positions, and hands the finished buttons and labels to the components that use
 * them. PersistentInterface calls BuildPauseMenu and BuildStore once each, with the safe area as
 * parent; PauseScene reuses BuildBalances and BalancesWidth for its top bar. Each builder makes
 * its widgets first, then adds a behaviour component and fills its fields, so no click handling is
 * found here. Offsets are measured with y growing downwards, so a negative y lifts something off
 * the bottom edge.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Menus;

namespace Game.Content;

/// <summary>
/// Builds the pause menu (a column over the dimmed drive, with its garage, store and trip sub-menus) and the
/// soft-currency store, both under the interface that survives scene loads so the pause menu and the main menu
/// find them by type.
/// </summary>
public static class PauseMenuInterface
{
    /// <summary>
    /// Also sets where the sub-menu cards begin: SubMenuCard places them at ColumnWidth + 40 = 480
    /// from the left, so a wider column pushes them along with it.
    /// </summary>
    private const float ColumnWidth = 440f;
    /// <summary>
    /// The Button helper gives this height to each button it makes, and the column and card heights
    /// are computed from it, so a button of another height in these columns would break the sums.
    /// </summary>
    private const float ButtonHeight = 50f;
    /// <summary>
    /// The gap in the main pause column only; the sub-menu cards use 14 between their buttons.
    /// </summary>
    private const float ButtonSpacing = 10f;

    /// <summary>
    /// Builds the column first and the sub-menu cards afterwards as children of the background, not
    /// of the column, so they can stand to its right. Both PauseMenuPanel and PauseMenuButtons go
    /// on the background object itself.
    /// </summary>
    public static PauseMenuPanel BuildPauseMenu(Transform parent)
    {
        var background = UiFactory.ScreenBackground(parent, "PauseMenuPanel", UiTheme.Backdrop);
        var column = UiFactory.Panel(background.Transform, "Column", UiTheme.MenuColumn);
        // Anchored to the left edge from top to bottom: the horizontal anchors meet at 0, so
        // SizeDelta.X is the real width of 440, while the vertical ones span the parent, so a
        // SizeDelta.Y of 0 means exactly its full height.
        var columnRect = UiFactory.RectOf(column);
        columnRect.AnchorMin = Vector2.Zero;
        columnRect.AnchorMax = new Vector2(0f, 1f);
        columnRect.Pivot = Vector2.Zero;
        columnRect.SizeDelta = new Vector2(ColumnWidth, 0f);
        columnRect.AnchoredPosition = Vector2.Zero;

        var title = UiFactory.LocalizedLabel(column.Transform, "Title", "Pausa.Titulo", 40f, style: FontStyle.Bold);
        title.WrapWords = false;
        UiFactory.RectOf(title).Place(Vector2.Zero, new Vector2(360f, 60f), new Vector2(44f, 48f));

        // Seven buttons end above the current job's card at the foot of the column, even at 720 pixels high.
        var buttons = UiFactory.Column(column.Transform, "Buttons", ButtonSpacing);
        // 7 * 50 + 6 * 10 = 410 high from 120 down, so the buttons end at 530. With 720 pixels of
        // height the job card starts at 720 - 40 - 120 = 560, which leaves 30 between them. An
        // eighth button would need 60 more and run into the card.
        UiFactory.RectOf(buttons).Place(Vector2.Zero, new Vector2(352f, 7 * ButtonHeight + 6 * ButtonSpacing), new Vector2(44f, 120f));
        var resume = Button(buttons.Transform, "BackToGame", "Pausa.VoltarAoJogo", primary: true);
        var garages = Button(buttons.Transform, "Garages", "Pausa.Garagens");
        var stores = Button(buttons.Transform, "Stores", "Pausa.Lojas");
        var trips = Button(buttons.Transform, "Trips", "Pausa.Viagens");
        var settings = Button(buttons.Transform, "Settings", "Menu.Configuracoes");
        var save = Button(buttons.Transform, "SaveGame", "Pausa.SalvarJogo");
        var exit = Button(buttons.Transform, "ExitToMainMenu", "Pausa.SairParaMenu");

        // The panel has to exist before BuildCurrentJob runs, because that method writes the card
        // and its two texts straight into the panel's fields.
        var panel = background.GameObject.AddComponent<PauseMenuPanel>();
        panel.GarageSubMenu = BuildGarageSubMenu(background.Transform);
        panel.StoreSubMenu = BuildStoreSubMenu(background.Transform);
        panel.ViagensSubMenu = BuildTripsSubMenu(background.Transform);
        var currentJob = BuildCurrentJob(column.Transform, panel);

        // PauseMenuButtons receives the clickable buttons, while PauseMenuPanel holds the
        // sub-menus and the job card. A new button in the column needs a field here as well, or
        // nothing will be connected to it.
        var wiring = background.GameObject.AddComponent<PauseMenuButtons>();
        wiring.backToGameButton = resume;
        wiring.garageSubMenuButton = garages;
        wiring.storeSubMenuButton = stores;
        wiring.viagensSubMenuButton = trips;
        wiring.settingsButton = settings;
        wiring.saveGameManual = save;
        wiring.exitToMainMenuButton = exit;
        wiring.currentJobVieweButton = currentJob;
        return panel;
    }

    /// <summary>The current job's cargo and destination at the foot of the pause column.</summary>
    private static aButton BuildCurrentJob(Transform column, PauseMenuPanel panel)
    {
        var card = UiFactory.Panel(column, "CurrentJob", UiTheme.Card, UiTheme.CornerRadius);
        var rect = UiFactory.RectOf(card);
        // Anchored to the column's bottom-left corner and lifted by 40, so the card stays at the
        // foot whatever the screen height. Inside its 120 the three lines take 10 to 40, 42 to 78
        // and 80 to 112.
        rect.Place(new Vector2(0f, 1f), new Vector2(352f, 120f), new Vector2(44f, -40f));
        var title = UiFactory.LocalizedLabel(card.Transform, "Title", "Pausa.FreteAtual", UiTheme.SmallSize, style: FontStyle.Bold, color: UiTheme.Accent);
        UiFactory.RectOf(title).Place(Vector2.Zero, new Vector2(320f, 30f), new Vector2(16f, 10f));
        // Cargo and destination start empty and on a single line; the panel gets both labels
        // below, so their text is set from there and not by a localization key.
        var carga = UiFactory.Label(card.Transform, "Carga", "", UiTheme.BodySize, style: FontStyle.Bold);
        carga.WrapWords = false;
        UiFactory.RectOf(carga).Place(Vector2.Zero, new Vector2(320f, 36f), new Vector2(16f, 42f));
        var destiny = UiFactory.Label(card.Transform, "Destino", "", UiTheme.SmallSize, color: UiTheme.MutedText);
        destiny.WrapWords = false;
        UiFactory.RectOf(destiny).Place(Vector2.Zero, new Vector2(320f, 32f), new Vector2(16f, 80f));
        // The card opens the current job's screen.
        var open = card.GameObject.AddComponent<aButton>();
        // The card's own image serves as the button's target graphic, which makes the whole card
        // the button instead of a separate child.
        open.TargetGraphic = card;
        // Starts inactive, so no empty card shows before there is a job to display. The button
        // sits on the same object and goes inactive with it.
        card.GameObject.SetActive(false);
        panel.currentJob = card.GameObject;
        panel.currentJobCarga = carga;
        panel.currentJobDestiny = destiny;
        return open;
    }

    /// <summary>A card beside the pause column with the truck and trailer garages.</summary>
    public static GarageOptionsPauseMenu BuildGarageSubMenu(Transform pausePanel)
    {
        // The button count must match the number of Button calls below, since the card's height is
        // worked out from it before the buttons exist.
        var (card, column) = SubMenuCard(pausePanel, "GarageOptionsPauseMenu", "Pausa.Garagens", 130f, buttons: 3);
        var trucks = Button(column.Transform, "Vehicles", "Menu.Caminhoes", primary: true);
        var trailers = Button(column.Transform, "Trailers", "Menu.Reboques", primary: true);
        var close = Button(column.Transform, "Close", "Texto.Voltar");

        var menu = card.GameObject.AddComponent<GarageOptionsPauseMenu>();
        menu.vehiclesButton = trucks;
        menu.trailersButton = trailers;
        menu.closeButton = close;
        return menu;
    }

    /// <summary>A card beside the pause column with the stores: trucks, trailers and the soft-currency store.</summary>
    public static StoreOptionsPauseMenu BuildStoreSubMenu(Transform pausePanel)
    {
        // Four buttons give a card of 126 + 200 + 42 = 368, reaching from 130 down to 498.
        var (card, column) = SubMenuCard(pausePanel, "StoreOptionsPauseMenu", "Pausa.Lojas", 130f, buttons: 4);
        var trucks = Button(column.Transform, "Vehicles", "Menu.Caminhoes", primary: true);
        var trailers = Button(column.Transform, "Trailers", "Menu.Reboques", primary: true);
        var marvaxs = Button(column.Transform, "MarvaxsStore", "Loja.Marvaxs", primary: true);
        var close = Button(column.Transform, "Close", "Texto.Voltar");

        var menu = card.GameObject.AddComponent<StoreOptionsPauseMenu>();
        menu.vehiclesButton = trucks;
        menu.trailersButton = trailers;
        menu.marvaxsStoreButton = marvaxs;
        menu.closeButton = close;
        return menu;
    }

    /// <summary>A card beside the pause column with the trips: for now the one to the nearest fuel station.</summary>
    public static ViagensOptionsPauseMenu BuildTripsSubMenu(Transform pausePanel)
    {
        // Takes the default of two buttons, so the card is 126 + 100 + 14 = 240 high. Adding a
        // trip means passing a higher count too.
        var (card, column) = SubMenuCard(pausePanel, "ViagensOptionsPauseMenu", "Pausa.Viagens", 208f);
        var gasStation = Button(column.Transform, "PostoDeGasolina", "Pausa.PostoDeCombustivel", primary: true);
        var close = Button(column.Transform, "Close", "Texto.Voltar");

        var menu = card.GameObject.AddComponent<ViagensOptionsPauseMenu>();
        menu.postoDeGasolina = gasStation;
        menu.closeButton = close;
        return menu;
    }

    /// <summary>A titled card beside the pause column, <paramref name="top"/> from the top, with a column for its buttons.</summary>
    private static (Image card, VerticalLayoutGroup column) SubMenuCard(Transform pausePanel, string name, string titleKey, float top, int buttons = 2)
    {
        var card = UiFactory.Panel(pausePanel, name, UiTheme.Card, UiTheme.CornerRadius + 4f);
        // The 126 is the 96 above the button column plus 30 below it. With 3 buttons the column is
        // 3 * 50 + 2 * 14 = 178 high and the card 304; the column ends at 96 + 178 = 274, leaving
        // the 30. The gap of 14 is repeated in the card's height, the column's spacing and the
        // column's height, so change all of them together.
        UiFactory.RectOf(card).Place(Vector2.Zero, new Vector2(420f, 126f + buttons * ButtonHeight + (buttons - 1) * 14f), new Vector2(ColumnWidth + 40f, top));
        // Puts a canvas group on the card's root, so the card can be faded or shut off for input
        // as one piece. It keeps the group's default values here.
        card.GameObject.AddComponent<CanvasGroup>();
        var title = UiFactory.LocalizedLabel(card.Transform, "Title", titleKey, UiTheme.TitleSize, style: FontStyle.Bold);
        UiFactory.RectOf(title).Place(Vector2.Zero, new Vector2(360f, 50f), new Vector2(30f, 20f));
        var column = UiFactory.Column(card.Transform, "Buttons", 14f);
        UiFactory.RectOf(column).Place(Vector2.Zero, new Vector2(360f, buttons * ButtonHeight + (buttons - 1) * 14f), new Vector2(30f, 96f));
        return (card, column);
    }

    /// <summary>
    /// Builds the soft-currency store as a full screen of its own: title at the top left, balances
    /// at the top centre, back button at the top right and four item cards in a row. The store
    /// panel is given only the close button; the item cards and the balances carry their own
    /// components.
    /// </summary>
    public static MarvaxStorePanel BuildStore(Transform parent)
    {
        var background = UiFactory.ScreenBackground(parent, "MarvaxStorePanel", UiTheme.SettingsBackground);
        var title = UiFactory.LocalizedLabel(background.Transform, "Title", "Loja.Marvaxs", 40f, style: FontStyle.Bold);
        title.WrapWords = false;
        UiFactory.RectOf(title).Place(Vector2.Zero, new Vector2(600f, 60f), new Vector2(60f, 40f));
        var back = UiFactory.Button(background.Transform, "Back", "Texto.Voltar", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(back).Place(new Vector2(1f, 0f), new Vector2(200f, 56f), new Vector2(-60f, 42f));

        var balances = BuildBalances(background.Transform, withMoney: false);
        // The width has to come from BalancesWidth with the same withMoney value as the row was
        // built with, or the chips would sit off centre in their box.
        UiFactory.RectOf(balances).Place(new Vector2(0.5f, 0f), new Vector2(BalancesWidth(withMoney: false), 56f), new Vector2(0f, 42f));

        var row = UiFactory.ButtonRow(background.Transform, "Items", 24f);
        // Room for four cards of 250 and three gaps of 24, 1072 in all. The positions inside
        // ItemCard and AdItem count on the height of 380, and a fifth card needs both factors
        // raised.
        UiFactory.RectOf(row).Place(new Vector2(0.5f, 0.5f), new Vector2(4 * 250f + 3 * 24f, 380f), new Vector2(0f, 30f));
        // The two ad items differ only in title and numbers: 5 for each ad with 10 ads and 12
        // hours, against 25 for each ad with 3 ads and 24 hours. The numbers are passed on to
        // MarvaxAdItem, which is where they take effect.
        AdItem(row.Transform, "MarvaxAdItem", "Loja.AnuncioTitulo", amount: 5, maxAds: 10, cooldownHours: 12);
        AdItem(row.Transform, "MarvaxGoldAdItem", "Loja.AnuncioGoldTitulo", amount: 25, maxAds: 3, cooldownHours: 24);
        // The pack is priced at five times the single item, 5000 against 1000, and has an amount
        // of 6 with a bonus of 1.
        KmItem(row.Transform, "MarvaxKmItem", amount: 1, kmPrice: 1000, bonus: 0);
        KmItem(row.Transform, "MarvaxKmItemPack", amount: 6, kmPrice: 5000, bonus: 1);

        var store = background.GameObject.AddComponent<MarvaxStorePanel>();
        store.closeButton = back;
        return store;
    }

    /// <summary>The player's balances in a row of chips: money (when asked for), soft currency and km points.</summary>
    public static PlayerInfo BuildBalances(Transform parent, bool withMoney)
    {
        var row = UiFactory.ButtonRow(parent, "PlayerInfo", 8f);
        // Keeps each chip at the preferred width set in Chip. If the row stretched its children,
        // the widths added up in BalancesWidth would no longer describe it.
        row.ExpandChildWidth = false;
        var info = row.GameObject.AddComponent<PlayerInfo>();
        // Without money the playerMoney field is left unassigned, so code that reads it must allow
        // for that. The chip widths here and the spacing of 8 are repeated in BalancesWidth: 96 +
        // 8 + 124 = 228, or 396 with the money chip and its gap.
        if (withMoney) info.playerMoney = Chip(row.Transform, "Money", "", UiTheme.Accent, 160f);
        info.playerMarvax = Chip(row.Transform, "Marvax", "MX", UiTheme.Accent, 96f);
        info.playerKmPoint = Chip(row.Transform, "KmPoints", "KM", UiTheme.Accent, 124f);
        return info;
    }

    /// <summary>The width of the balance row: the chips and the gaps between them.</summary>
    public static float BalancesWidth(bool withMoney) => (withMoney ? 160f + 8f : 0f) + 96f + 8f + 124f;

    /// <summary>
    /// Makes one balance chip and returns only its value label, which the caller stores for later
    /// updates. The optional prefix is a separate label at the left, so updating the number never
    /// has to rebuild the text around it.
    /// </summary>
    private static Text Chip(Transform parent, string name, string prefix, Engine.Rendering.Color accent, float width)
    {
        var chip = UiFactory.Panel(parent, name, UiTheme.Card, 10f);
        chip.GameObject.AddComponent<LayoutElement>().PreferredWidth = width;
        if (prefix.Length > 0)
        {
            var tag = UiFactory.Label(chip.Transform, "Tag", prefix, UiTheme.SmallSize, TextAnchor.MiddleLeft, FontStyle.Bold, accent);
            UiFactory.RectOf(tag).Stretch(14f, 0f, 0f, 0f);
        }
        var value = UiFactory.Label(chip.Transform, "Value", "0", UiTheme.SmallSize, TextAnchor.MiddleRight, FontStyle.Bold);
        value.WrapWords = false;
        // With a prefix the value starts at 52 to stay clear of the tag, otherwise at 14. A chip
        // of 96 with a prefix thus leaves 96 - 52 - 14 = 30 for the figure, and the money chip of
        // 160 without one leaves 132.
        UiFactory.RectOf(value).Stretch(prefix.Length > 0 ? 52f : 14f, 0f, 14f, 0f);
        return value;
    }

    /// <summary>
    /// The frame shared by both kinds of item: title, description and a button at the bottom. An
    /// empty titleKey gives a plain label for the item's component to fill; any other key gives a
    /// localized one. On a card 380 high the title takes 20 to 80, the label 90 to 200 and the
    /// button 296 to 356.
    /// </summary>
    private static (Image Card, Text Title, Text Label, aButton Get, Text GetLabel) ItemCard(Transform parent, string name, string titleKey)
    {
        var card = UiFactory.Panel(parent, name, UiTheme.Card, UiTheme.CornerRadius + 4f);
        var title = titleKey.Length > 0
            ? UiFactory.LocalizedLabel(card.Transform, "Title", titleKey, UiTheme.BodySize, TextAnchor.MiddleCenter, FontStyle.Bold)
            : UiFactory.Label(card.Transform, "Title", "", UiTheme.BodySize, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(230f, 60f), new Vector2(0f, 20f));
        var label = UiFactory.Label(card.Transform, "Label", "", UiTheme.SmallSize, TextAnchor.MiddleCenter, color: UiTheme.MutedText);
        UiFactory.RectOf(label).Place(new Vector2(0.5f, 0f), new Vector2(220f, 110f), new Vector2(0f, 90f));
        var get = UiFactory.Button(card.Transform, "GetButton", "", UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.RectOf(get).Place(new Vector2(0.5f, 1f), new Vector2(210f, 60f), new Vector2(0f, -24f));
        // The button is made with an empty key, so its text is fetched here for the caller to
        // fill. The lookup relies on UiFactory.Button creating a Text below the button.
        var getLabel = get.GetComponentInChildren<Text>()!;
        return (card, title, label, get, getLabel);
    }

    /// <summary>
    /// Adds the ad counter, the waiting timer and a blocking cover to the common card, then passes
    /// all of them to MarvaxAdItem together with the reward settings.
    /// </summary>
    private static void AdItem(Transform parent, string name, string titleKey, int amount, int maxAds, double cooldownHours)
    {
        var (card, title, label, get, getLabel) = ItemCard(parent, name, titleKey);
        label.Content = "+" + amount + " Marvaxs";
        label.FontSize = UiTheme.TitleSize;
        label.Color = UiTheme.Accent;
        // Sets the key on the label's LocalizedText instead of writing the text, so the caption
        // goes through the localization table. This needs that component to be present even on a
        // button made with an empty key.
        getLabel.GetComponent<Kits.LocalizationTable.LocalizedText>()!.Key = "Loja.AssistirAnuncio";

        var count = UiFactory.Label(card.Transform, "AdCount", "", UiTheme.SmallSize, TextAnchor.MiddleCenter, color: UiTheme.MutedText);
        UiFactory.RectOf(count).Place(new Vector2(0.5f, 1f), new Vector2(220f, 36f), new Vector2(0f, -96f));

        var timerBox = UiFactory.Panel(card.Transform, "TimerBox", UiTheme.Field, UiTheme.CornerRadius);
        // Same anchor, size and offset as the button in ItemCard, so the timer can take the
        // button's place without moving anything. Neither is hidden here; MarvaxAdItem holds both
        // objects. If one is moved, move the other.
        UiFactory.RectOf(timerBox).Place(new Vector2(0.5f, 1f), new Vector2(210f, 60f), new Vector2(0f, -24f));
        var timer = UiFactory.Label(timerBox.Transform, "Timer", "", UiTheme.SmallSize, TextAnchor.MiddleCenter, FontStyle.Bold);
        timer.WrapWords = false;
        UiFactory.RectOf(timer).Stretch();

        // Created after the card's other children and stretched over the whole card, so it lies on
        // top of them once it is activated.
        var block = UiFactory.Panel(card.Transform, "BlockInGame", UiTheme.MenuShade, UiTheme.CornerRadius + 4f);
        UiFactory.RectOf(block).Stretch();
        var blockText = UiFactory.LocalizedLabel(block.Transform, "Label", "Loja.AnunciosSoNoMenu", UiTheme.SmallSize, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiFactory.RectOf(blockText).Stretch(20f, 0f, 20f, 0f);
        block.GameObject.SetActive(false);

        var item = card.GameObject.AddComponent<MarvaxAdItem>();
        item.title = title;
        item.label = label;
        item.GetButton = get;
        item.getButtonText = getLabel;
        item.amount = amount;
        item.maxAdsPerCycle = maxAds;
        item.cooldownHours = cooldownHours;
        // The same button is handed over twice: as a component in GetButton, and as an object here
        // so that it can be shown and hidden.
        item.watchAdButton = get.GameObject;
        item.timerBox = timerBox.GameObject;
        item.timerText = timer;
        item.adCount = count;
        item.blockWithMultiplayerRelay = block.GameObject;
    }

    /// <summary>
    /// Passes an empty title key, so title, label and button caption all start blank and are left
    /// to MarvaxKmItem, which gets the labels and the numbers. The extra label sits 96 above the
    /// bottom edge, in the spot the ad cards use for their counter.
    /// </summary>
    private static void KmItem(Transform parent, string name, int amount, int kmPrice, int bonus)
    {
        var (card, title, label, get, getLabel) = ItemCard(parent, name, "");
        var more = UiFactory.Label(card.Transform, "CountMore", "", UiTheme.BodySize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(more).Place(new Vector2(0.5f, 1f), new Vector2(220f, 36f), new Vector2(0f, -96f));

        var item = card.GameObject.AddComponent<MarvaxKmItem>();
        item.title = title;
        item.label = label;
        item.countMore = more;
        item.GetButton = get;
        item.getButtonText = getLabel;
        item.amount = amount;
        item.kmPrice = kmPrice;
        item.bonus = bonus;
    }

    /// <summary>
    /// Used for the buttons in the vertical columns. The primary flag switches background and text
    /// colour together, so the text always gets the colour that belongs to its background.
    /// </summary>
    private static aButton Button(Transform parent, string name, string key, bool primary = false) =>
        UiFactory.Height(UiFactory.Button(parent, name, key, primary ? UiTheme.Accent : UiTheme.Secondary, primary ? UiTheme.OnAccent : UiTheme.Text), ButtonHeight);
}
