/*
 * Builds the menu scene's UI tree in code and returns the controller at its root. Build makes the
 * canvas and safe area, creates the main menu and game-mode panels under it, then joins them by
 * reference so that each can reach the other. The lobby and hosting screens come last, because
 * their builders take panels made earlier. Each panel builder lays out its widgets first, then
 * adds the panel component and hands it the buttons. The column's button sizes are shared
 * constants, from which the pop-up groups also work out where to stand.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Menus;

namespace Game.Content;

/// <summary>
/// Builds the main menu of the first scene: its <see cref="GameMenuController"/> and, on a canvas of its own
/// under the persistent screens, the main menu panel (a column beside the 3D backdrop, its garage and store groups
/// opening beside their buttons) and the game-mode screen with its online screens. The soft-currency store has a
/// button of its own.
/// </summary>
public static class MainMenuInterface
{
    /// <summary>Under the persistent screens (0), so the settings hub opened from the menu covers it.</summary>
    public const int CanvasOrder = -10;

    /// <summary>
    /// Also sets where the garage and store groups start, 16 to the right of the column. The button
    /// stack is 408 wide, which leaves a margin of 56 on both sides (520 - 2 * 56).
    /// </summary>
    private const float ColumnWidth = 520f;

    /// <summary>
    /// Returns the controller with its main menu panel set; the other screens are reached through
    /// that panel's references. The name prompt is only passed on to the main menu panel, and null
    /// is accepted and stored as it is.
    /// </summary>
    public static GameMenuController Build(InputPopupUI? namePrompt)
    {
        var controller = new GameObject("GameMenuController").AddComponent<GameMenuController>();
        var canvas = UiFactory.Canvas("Menu Canvas", controller.Transform, CanvasOrder);
        var safeArea = UiFactory.Element("Safe Area", canvas.Transform);
        safeArea.AddComponent<SafeArea>();
        safeArea.GetComponent<RectTransform>()!.Stretch();

        var mainMenu = BuildMainMenuPanel(safeArea.Transform, namePrompt);
        var gameMode = BuildGameModePanel(safeArea.Transform);
        // The two panels refer to each other, so both must exist before either link can be set.
        mainMenu.menuScreens.GameMode = gameMode;
        gameMode.mainMenuPanel = mainMenu;
        gameMode.lobbyPanel = LobbyMenuInterface.Build(safeArea.Transform, gameMode);
        // Kept in a local because the hosting screens are built from it before it is handed to the
        // game-mode panel.
        var dedicated = LobbyMenuInterface.BuildMultiplayerGameMode(safeArea.Transform, gameMode);
        HostingMenuInterface.Build(safeArea.Transform, dedicated);
        gameMode.dedicatedPanel = dedicated;
        HostingMenuInterface.BuildPatchNotes(safeArea.Transform);
        HostingMenuInterface.BuildLocalPatchNotes(mainMenu.Transform);
        controller.mainMenuPanel = mainMenu;
        return controller;
    }

    /// <summary>
    /// Lays out the column and the controls outside it, then fills in the panel's references. The
    /// name button and the two groups are children of the root rather than the column, so they are
    /// placed against the whole screen.
    /// </summary>
    public static MainMenuPanel BuildMainMenuPanel(Transform parent, InputPopupUI? namePrompt)
    {
        var root = UiFactory.Element("MainMenuPanel", parent);
        root.GetComponent<RectTransform>()!.Stretch();
        root.AddComponent<CanvasGroup>();
        var column = UiFactory.Panel(root.Transform, "Column", UiTheme.MenuColumn);
        var columnRect = UiFactory.RectOf(column);
        // Anchored to the left edge over the full height: the width comes from SizeDelta, and its
        // zero height adds nothing to the stretch.
        columnRect.AnchorMin = Vector2.Zero;
        columnRect.AnchorMax = new Vector2(0f, 1f);
        columnRect.Pivot = Vector2.Zero;
        columnRect.SizeDelta = new Vector2(ColumnWidth, 0f);
        columnRect.AnchoredPosition = Vector2.Zero;

        var title = UiFactory.Label(column.Transform, "Title", MainGameProject.GameName, 46f, style: FontStyle.Bold);
        // Offsets here run down from the top left: the title covers 60 to 190, and the subtitle
        // starts at 196, just below it.
        UiFactory.RectOf(title).Place(Vector2.Zero, new Vector2(420f, 130f), new Vector2(56f, 60f));
        var subtitle = UiFactory.LocalizedLabel(column.Transform, "Subtitle", "Menu.Subtitulo", UiTheme.BodySize, color: UiTheme.Accent);
        UiFactory.RectOf(subtitle).Place(Vector2.Zero, new Vector2(420f, 40f), new Vector2(56f, 196f));

        var buttons = UiFactory.Column(column.Transform, "Buttons", ButtonGap);
        // Hung from the bottom left, so the negative offset lifts it by 56. The height is five
        // buttons of 60, the quit button of 56 and five gaps of 12: 416 in all. ButtonGroup
        // repeats this sum, so adding, removing or resizing a button means changing both.
        UiFactory.RectOf(buttons).Place(new Vector2(0f, 1f), new Vector2(408f, 5 * ButtonHeight + 56f + 5 * ButtonGap), new Vector2(56f, -ButtonsBottom));
        var start = UiFactory.Height(UiFactory.Button(buttons.Transform, "StartGame", "Menu.Jogar", UiTheme.Accent, UiTheme.OnAccent), ButtonHeight);
        var garage = UiFactory.Height(UiFactory.Button(buttons.Transform, "Garage", "Menu.Garagem", UiTheme.Secondary, UiTheme.Text), ButtonHeight);
        var stores = UiFactory.Height(UiFactory.Button(buttons.Transform, "Stores", "Menu.Lojas", UiTheme.Secondary, UiTheme.Text), ButtonHeight);
        var store = UiFactory.Height(UiFactory.Button(buttons.Transform, "MarvaxsStore", "Loja.Marvaxs", UiTheme.Secondary, UiTheme.Text), ButtonHeight);
        var options = UiFactory.Height(UiFactory.Button(buttons.Transform, "Options", "Menu.Configuracoes", UiTheme.Secondary, UiTheme.Text), ButtonHeight);
        var quit = UiFactory.Height(UiFactory.Button(buttons.Transform, "Quit", "Menu.Sair", UiTheme.Secondary, UiTheme.Text), 56f);

        var changeName = UiFactory.Button(root.Transform, "ChangePlayerName", "Menu.AlterarNome", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(changeName).Place(new Vector2(1f, 0f), new Vector2(240f, 56f), new Vector2(-40f, 36f));

        var panel = root.AddComponent<MainMenuPanel>();
        // Each group opens beside its button, the garage one beside the second button, the store one beside the third.
        panel.garageOptions = ButtonGroup(root.Transform, "GarageOptions", 1);
        panel.storeOptions = ButtonGroup(root.Transform, "StoreOptions", 2);
        panel.menuButtons.garage = garage;
        // The names cross here: this slot takes the button that opens the store group, while the
        // local called store goes to marvaxsStoreButton below.
        panel.menuButtons.store = stores;
        panel.menuButtons.StartGame = start;
        panel.menuButtons.Options = options;
        panel.menuButtons.Quit = quit;
        panel.marvaxsStoreButton = store;
        panel.changePlayerNameButton = changeName;
        panel.inputNamePopup = namePrompt;
        return panel;
    }

    private const float ButtonHeight = 60f;
    private const float ButtonGap = 12f;
    /// <summary>
    /// Distance from the bottom of the screen to the bottom of the button stack.
    /// </summary>
    private const float ButtonsBottom = 56f;

    /// <summary>A card of two buttons, trucks and trailers, beside the column's button at <paramref name="index"/> (0: the top one); hidden.</summary>
    private static MainMenuPanel.GarageOptions ButtonGroup(Transform parent, string name, int index)
    {
        const float pad = 6f;
        // Height of the stack's top edge above the bottom of the screen: 56 + 416 = 472.
        float buttonsTop = ButtonsBottom + 5 * ButtonHeight + 56f + 5 * ButtonGap;
        // Steps down one button and gap per index, then to that button's lower edge, less the
        // padding. For index 1 this gives 472 - 72 - 60 - 6 = 334, so the card covers 334 to 406
        // round a button at 340 to 400. It holds only while the buttons above the chosen one are
        // all ButtonHeight tall.
        float bottom = buttonsTop - index * (ButtonHeight + ButtonGap) - ButtonHeight - pad;
        var card = UiFactory.Panel(parent, name, UiTheme.Card, UiTheme.CornerRadius + 4f);
        // The width fits two buttons of 200, the gap of 10 and the padding on both sides: 422.
        UiFactory.RectOf(card).Place(new Vector2(0f, 1f), new Vector2(2 * 200f + 10f + 2 * pad, ButtonHeight + 2 * pad), new Vector2(ColumnWidth + 16f, -bottom));
        var group = card.GameObject.AddComponent<CanvasGroup>();
        var row = UiFactory.ButtonRow(card.Transform, "Buttons", 10f);
        row.Padding = Padding.All(pad);
        UiFactory.RectOf(row).Stretch();
        var options = new MainMenuPanel.GarageOptions
        {
            canvasGroup = group,
            vehicles = UiFactory.Button(row.Transform, "Vehicles", "Menu.Caminhoes", UiTheme.Accent, UiTheme.OnAccent),
            reboques = UiFactory.Button(row.Transform, "Reboques", "Menu.Reboques", UiTheme.Accent, UiTheme.OnAccent),
        };
        options.SetEnabled(false);
        return options;
    }

    public static GameModeMenuPanel BuildGameModePanel(Transform parent)
    {
        var background = UiFactory.ScreenBackground(parent, "GameModeMenuPanel", UiTheme.MenuShade);
        var title = UiFactory.LocalizedLabel(background.Transform, "Title", "Menu.ModoDeJogo", 40f, style: FontStyle.Bold);
        title.WrapWords = false;
        UiFactory.RectOf(title).Place(Vector2.Zero, new Vector2(900f, 60f), new Vector2(60f, 40f));

        // The card grows with the buttons it shows (the online one only once there is an online screen).
        var card = UiFactory.Panel(background.Transform, "Modes", UiTheme.Card, UiTheme.CornerRadius + 4f);
        // The height of 0 is only a start; the size fitter below sets it from the column's
        // content.
        UiFactory.RectOf(card).Place(new Vector2(0.5f, 0.5f), new Vector2(560f, 0f), new Vector2(0f, -10f));
        var column = card.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 14f;
        column.Padding = Padding.All(28f);
        // Children keep the heights given to them. With all five shown the card comes to 308 of
        // content, 56 of spacing and 56 of padding, 420 in all; hiding one 72 button takes off 86
        // with its gap.
        column.ExpandChildHeight = false;
        card.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var offline = UiFactory.Height(UiFactory.Button(column.Transform, "Offline", "Menu.JogarOffline", UiTheme.Accent, UiTheme.OnAccent), 72f);
        var offlineHint = UiFactory.LocalizedLabel(column.Transform, "OfflineHint", "Menu.OfflineDescricao", UiTheme.SmallSize, TextAnchor.MiddleCenter, color: UiTheme.MutedText);
        UiFactory.Height(offlineHint, 32f);
        var online = UiFactory.Height(UiFactory.Button(column.Transform, "Online", "Menu.JogarOnline", UiTheme.Secondary, UiTheme.Text), 72f);
        var dedicated = UiFactory.Height(UiFactory.Button(column.Transform, "Dedicated", "Menu.ServidoresDedicados", UiTheme.Secondary, UiTheme.Text), 72f);
        var back = UiFactory.Height(UiFactory.Button(column.Transform, "Back", "Texto.Voltar", UiTheme.Secondary, UiTheme.Text), 60f);

        var panel = background.GameObject.AddComponent<GameModeMenuPanel>();
        panel.offlineModeButton = offline;
        panel.onlineModeButton = online;
        panel.dedicatedModeButton = dedicated;
        panel.backToMenuButton = back;
        return panel;
    }
}
