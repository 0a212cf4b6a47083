/*
 * Assembles the main menu's online screens from shared widgets and wires every button, field and
 * label into the panel component that handles it; no room logic runs here. There are two entry
 * points, one for player-hosted rooms and one for dedicated rooms, and each returns its panel. The
 * first adds the panel component, then lets helper methods fill the groups that component already
 * holds and attach the room list, which keeps a reference back to the panel. The row builder is
 * handed to the room list as a function, and the padlock is part of each row. Anchors count from
 * the top left, so negative offsets move left or up from the right or bottom edge.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Menus;
using Game.Multiplayer;

namespace Game.Content;

/// <summary>
/// Builds the online screens of the main menu: the screen of player-hosted rooms with its join-code popup, create
/// panel and password popup, the room list over it (with its <see cref="LobbyRoomList"/>), and the screen of
/// dedicated rooms. All hidden until opened.
/// </summary>
public static class LobbyMenuInterface
{
    /// <summary>
    /// Leaves 8 above and below the 48-high enter button and player count, which are centred in the
    /// row.
    /// </summary>
    private const float RowHeight = 64f;

    public static LobbyMenuPanel Build(Transform parent, ScreenView gameModeScreen)
    {
        var background = UiFactory.ScreenBackground(parent, "LobbyMenuPanel", UiTheme.MenuShade);
        var title = UiFactory.LocalizedLabel(background.Transform, "Title", "Lobby.Titulo", 40f, style: FontStyle.Bold);
        title.WrapWords = false;
        UiFactory.RectOf(title).Place(Vector2.Zero, new Vector2(900f, 60f), new Vector2(60f, 40f));
        var card = UiFactory.Panel(background.Transform, "Actions", UiTheme.Card, UiTheme.CornerRadius + 4f);
        // The height of 0 is only a start: the size fitter below sets it from the content. The
        // four buttons ask for 72 + 72 + 72 + 60 = 276, the three gaps add 42 and the padding 56,
        // which makes 374.
        UiFactory.RectOf(card).Place(new Vector2(0.5f, 0.5f), new Vector2(560f, 0f), new Vector2(0f, -10f));
        var column = card.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 14f;
        column.Padding = Padding.All(28f);
        // Keeps each button at the height given to it instead of stretching it to share spare
        // room.
        column.ExpandChildHeight = false;
        card.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var search = UiFactory.Height(UiFactory.Button(column.Transform, "SearchRoom", "Lobby.ProcurarSala", UiTheme.Accent, UiTheme.OnAccent), 72f);
        var create = UiFactory.Height(UiFactory.Button(column.Transform, "CreateRoom", "Lobby.CriarSala", UiTheme.Secondary, UiTheme.Text), 72f);
        var code = UiFactory.Height(UiFactory.Button(column.Transform, "EnterCodeRoom", "Lobby.EntrarComCodigo", UiTheme.Secondary, UiTheme.Text), 72f);
        var back = UiFactory.Height(UiFactory.Button(column.Transform, "Back", "Texto.Voltar", UiTheme.Secondary, UiTheme.Text), 60f);

        // Added only now because its fields take the buttons built above, and because the helpers
        // below need its groups and the panel itself.
        var panel = background.GameObject.AddComponent<LobbyMenuPanel>();
        panel.searchRoom = search;
        panel.createRoomButton = create;
        panel.enterCodeRoomButton = code;
        panel.backToMenuButton = back;
        panel.gameModeScreen = gameModeScreen;
        // The group objects must already exist on the new component, since the helpers only assign
        // their fields. The order also sets the stacking: the popups come after the room list, so
        // the password popup is drawn over the list rather than behind it.
        BuildCreatePanel(background.Transform, panel.createRoomPanel);
        panel.lobbyRoomList = BuildRoomList(background.Transform, panel);
        BuildEnterCodePopup(background.Transform, panel.popupEnterRoom);
        BuildPasswordPopup(background.Transform, panel.popupRoomPassword);
        return panel;
    }

    /// <summary>The dedicated-room screen with the room-service lobby; each of its buttons shows only once its screen is given.</summary>
    public static MultiplayerGameModePanel BuildMultiplayerGameMode(Transform parent, ScreenView closeTo)
    {
        var background = UiFactory.ScreenBackground(parent, "MultiplayerGameModePanel", UiTheme.MenuShade);
        var card = UiFactory.Panel(background.Transform, "Modes", UiTheme.Card, UiTheme.CornerRadius + 4f);
        // Height 0 again leaves the size to the fitter, so the card follows the buttons that are
        // visible.
        UiFactory.RectOf(card).Place(new Vector2(0.5f, 0.5f), new Vector2(560f, 0f), Vector2.Zero);
        var column = card.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 14f;
        column.Padding = Padding.All(28f);
        column.ExpandChildHeight = false;
        card.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var createServer = UiFactory.Height(UiFactory.Button(column.Transform, "OpenCreateServer", "Lobby.CriarServidor", UiTheme.Accent, UiTheme.OnAccent), 72f);
        var browser = UiFactory.Height(UiFactory.Button(column.Transform, "OpenServerBrowser", "Lobby.ListaServidores", UiTheme.Secondary, UiTheme.Text), 72f);
        var roomService = UiFactory.Height(UiFactory.Button(column.Transform, "OpenRoomServiceLobby", "Vps.Titulo", UiTheme.Secondary, UiTheme.Text), 72f);
        var close = UiFactory.Height(UiFactory.Button(column.Transform, "Close", "Texto.Voltar", UiTheme.Secondary, UiTheme.Text), 60f);
        var panel = background.GameObject.AddComponent<MultiplayerGameModePanel>();
        panel.openRoomServiceLobbyButton = roomService;
        // The room-service screen is built under the same parent, not inside this background, and
        // after it, so it stands over this screen. It receives the panel, which must therefore
        // exist before this call.
        panel.roomServiceLobbyScreen = RoomServiceInterface.Build(parent, panel);
        // Only the button is given here. The create-server and browser buttons get no screen in
        // this method, so by the rule in the summary they stay hidden until one is assigned
        // elsewhere.
        panel.openCreateServerButton = createServer;
        panel.openServerBrowserButton = browser;
        panel.closeButton = close;
        panel.onCloseOpenPanel = closeTo;
        return panel;
    }

    /// <summary>One row of the room list: name, "n / m", a lock for rooms with a password, and the enter button.</summary>
    public static LobbyRoomListItem Row(Transform parent)
    {
        var row = UiFactory.Panel(parent, "LobbyRow", UiTheme.PanelLight, 6f);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var name = UiFactory.Label(row.Transform, "RoomName", "", UiTheme.BodySize);
        name.WrapWords = false;
        // The name gets what the other parts leave. On the left the lock ends at 18 + 28 = 46, so
        // 60 leaves a gap of 14; on the right the enter button covers 12 to 172 and the count 196
        // to 336, so 360 leaves 24. Moving any of them means changing these insets too.
        UiFactory.RectOf(name).Stretch(60f, 0f, 360f, 0f);
        var count = UiFactory.Label(row.Transform, "PlayerCount", "", UiTheme.BodySize, TextAnchor.MiddleRight, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(count).Place(new Vector2(1f, 0.5f), new Vector2(140f, 48f), new Vector2(-196f, 0f));
        var enter = UiFactory.Button(row.Transform, "Enter", "Lobby.Entrar", UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.RectOf(enter).Place(new Vector2(1f, 0.5f), new Vector2(160f, 48f), new Vector2(-12f, 0f));
        var item = row.GameObject.AddComponent<LobbyRoomListItem>();
        item.roomNameText = name;
        item.playerCountText = count;
        // Built for every row, with or without a password; the item component holds the reference
        // so that it can show or hide the icon.
        item.passwordIcon = Lock(row.Transform);
        item.enterLobbyButton = enter;
        return item;
    }

    /// <summary>A padlock drawn from three shapes: the shackle, its opening and the body.</summary>
    public static GameObject Lock(Transform parent, float left = 18f)
    {
        var root = UiFactory.Element("PasswordIcon", parent);
        UiFactory.RectOf(root.AddComponent<Image>()).Place(new Vector2(0f, 0.5f), new Vector2(28f, 34f), new Vector2(left, 0f));
        // Fully transparent, so the image only carries the icon's 28 by 34 area and the three
        // shapes are all that is seen.
        root.GetComponent<Image>()!.Color = new Color(0f, 0f, 0f, 0f);
        var shackle = UiFactory.Panel(root.Transform, "Shackle", UiTheme.Accent, 9f);
        UiFactory.RectOf(shackle).Place(new Vector2(0.5f, 0f), new Vector2(20f, 22f), new Vector2(0f, 0f));
        // Not a real hole but a patch in the colour of a list row. On a background other than
        // PanelLight it would show as a coloured block.
        var opening = UiFactory.Panel(root.Transform, "Opening", UiTheme.PanelLight, 5f);
        UiFactory.RectOf(opening).Place(new Vector2(0.5f, 0f), new Vector2(10f, 14f), new Vector2(0f, 5f));
        // Must come last, to cover the lower part of the other two. It starts at 34 - 20 = 14 from
        // the top, while the shackle reaches 22 and the opening runs from 5 to 19, so 9 units of
        // the opening stay visible.
        var body = UiFactory.Panel(root.Transform, "Body", UiTheme.Accent, 3f);
        UiFactory.RectOf(body).Place(new Vector2(0.5f, 1f), new Vector2(28f, 20f), Vector2.Zero);
        return root;
    }

    private static LobbyRoomListPanel BuildRoomList(Transform parent, LobbyMenuPanel menu)
    {
        // The backdrop, not the dialog, carries the canvas group and both components, so the whole
        // modal is handled as one object.
        var backdrop = UiFactory.ModalBackdrop(parent, "LobbyRoomListPanel");
        var dialog = UiFactory.CentredDialog(backdrop.Transform, new Vector2(900f, 620f));
        var title = UiFactory.LocalizedLabel(dialog.Transform, "Title", "Lobby.SalasAbertas", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(840f, 52f), new Vector2(0f, 16f));
        var filter = UiFactory.InputField(dialog.Transform, "RoomNameFilter", "Lobby.FiltrarNome");
        UiFactory.RectOf(filter).Place(Vector2.Zero, new Vector2(620f, 56f), new Vector2(28f, 80f));
        var searchButton = UiFactory.Button(dialog.Transform, "Search", "Lobby.Buscar", UiTheme.Secondary, UiTheme.Text);
        // The filter covers 28 to 648 of the dialog's 900 and this button 676 to 872, so the two
        // sit side by side with a gap of 28.
        UiFactory.RectOf(searchButton).Place(new Vector2(1f, 0f), new Vector2(196f, 56f), new Vector2(-28f, 80f));
        var list = UiFactory.ScrollList(dialog.Transform, "Rooms");
        // The top inset of 152 clears the filter line, which ends at 80 + 56 = 136, and the bottom
        // one leaves room for the button pair. That leaves 620 - 152 - 108 = 360, or five rows of
        // 64 before any spacing.
        UiFactory.RectOf(list).Stretch(28f, 152f, 28f, 108f);
        var status = UiFactory.Label(dialog.Transform, "Status", "", UiTheme.BodySize, TextAnchor.MiddleCenter, color: UiTheme.MutedText);
        // Lies over the list's own area, 20 further in on each side, so a message appears where
        // the rows would be.
        UiFactory.RectOf(status).Stretch(48f, 172f, 48f, 128f);
        // The pair comes back in the order of its keys, so the first button is refresh and the
        // second close.
        var (refresh, close) = UiFactory.DialogButtonPair(dialog.Transform, "Lobby.Atualizar", "Lobby.Fechar");

        var rooms = backdrop.GameObject.AddComponent<LobbyRoomList>();
        var panel = backdrop.GameObject.AddComponent<LobbyRoomListPanel>();
        panel.canvasGroup = backdrop.GetComponent<CanvasGroup>();
        // Rows are placed under the scroll content, not the list itself. A list without content
        // would throw here.
        panel.content = list.Content!.Transform;
        // Passes the method, not a finished row: the panel calls it with a parent for each row it
        // needs and gets the wired item back.
        panel.itemTemplate = Row;
        panel.lobbyRoomList = rooms;
        panel.refreshButton = refresh;
        panel.closeButton = close;
        panel.roomNameFilterInput = filter;
        panel.searchFilterButton = searchButton;
        panel.lobbyMenuPanel = menu;
        panel.statusText = status;
        // Makes the dialog invisible from the start through the canvas group; this line does not
        // deactivate the object. It relies on the modal backdrop having that group and would throw
        // without it.
        backdrop.GetComponent<CanvasGroup>()!.Alpha = 0f;
        return panel;
    }

    /// <summary>
    /// Fills the group it is given instead of returning one. The rows are placed by hand from the
    /// top, so a new one means moving those below it: the fields end at 140 and 208, the toggle at
    /// 270, the players label at 316 and the count buttons at 378.
    /// </summary>
    private static void BuildCreatePanel(Transform parent, LobbyMenuPanel.CreateRoomPanel group)
    {
        var backdrop = UiFactory.ModalBackdrop(parent, "CreateRoomPanel");
        var dialog = UiFactory.CentredDialog(backdrop.Transform, new Vector2(760f, 560f));
        var title = UiFactory.LocalizedLabel(dialog.Transform, "Title", "Lobby.CriarSala", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(700f, 52f), new Vector2(0f, 16f));
        group.inputRoomName = UiFactory.InputField(dialog.Transform, "RoomName", "Lobby.NomeDaSala");
        UiFactory.RectOf(group.inputRoomName).Place(new Vector2(0.5f, 0f), new Vector2(688f, 56f), new Vector2(0f, 84f));
        group.inputRoomPassword = UiFactory.InputField(dialog.Transform, "RoomPassword", "Lobby.SenhaOpcional");
        // Shows the mask character in place of what is typed; the popup that asks for a room's
        // password uses the same one.
        group.inputRoomPassword.MaskCharacter = UiFactory.PasswordMask;
        UiFactory.RectOf(group.inputRoomPassword).Place(new Vector2(0.5f, 0f), new Vector2(688f, 56f), new Vector2(0f, 152f));
        group.publicRoom = UiFactory.Toggle(dialog.Transform, "PublicRoom", "Lobby.SalaPublica", true);
        UiFactory.RectOf(group.publicRoom).Place(new Vector2(0.5f, 0f), new Vector2(688f, 48f), new Vector2(0f, 222f));
        var playersLabel = UiFactory.LocalizedLabel(dialog.Transform, "PlayersLabel", "Lobby.MaximoJogadores", UiTheme.SmallSize, color: UiTheme.MutedText);
        UiFactory.RectOf(playersLabel).Place(new Vector2(0.5f, 0f), new Vector2(688f, 32f), new Vector2(0f, 284f));
        var counts = UiFactory.ButtonRow(dialog.Transform, "PlayerCounts", 12f);
        UiFactory.RectOf(counts).Place(new Vector2(0.5f, 0f), new Vector2(688f, 56f), new Vector2(0f, 322f));
        // The button carries no number; its size is known only by the field it is stored in.
        // Another room size therefore needs a new field in the group and code that handles it, not
        // just one more button here.
        group.MaxPlayerOption2 = UiFactory.OptionButton(counts.Transform, "MaxPlayerOption2", "Lobby.Jogadores2");
        group.MaxPlayerOption4 = UiFactory.OptionButton(counts.Transform, "MaxPlayerOption4", "Lobby.Jogadores4");
        group.MaxPlayerOption6 = UiFactory.OptionButton(counts.Transform, "MaxPlayerOption6", "Lobby.Jogadores6");
        group.MaxPlayerOption8 = UiFactory.OptionButton(counts.Transform, "MaxPlayerOption8", "Lobby.Jogadores8");
        group.MaxPlayerOption10 = UiFactory.OptionButton(counts.Transform, "MaxPlayerOption10", "Lobby.Jogadores10");
        (group.confirm, group.close) = UiFactory.DialogButtonPair(dialog.Transform, "Lobby.Criar", "Lobby.Fechar");
        // The canvas group of the backdrop stands for the whole panel, so showing or hiding it
        // covers the dialog and the shade together.
        group.panel = backdrop.GetComponent<CanvasGroup>();
    }

    /// <summary>
    /// Uses the popup as it comes, with the code left readable while it is typed.
    /// </summary>
    private static void BuildEnterCodePopup(Transform parent, LobbyMenuPanel.PopupEnterRoom group)
    {
        var (backdrop, input, confirm, close) = EntryPopup(parent, "PopupEnterRoom", "Lobby.EntrarComCodigo", "Lobby.CodigoDaSala");
        group.inputRoomCode = input;
        group.confirm = confirm;
        group.close = close;
        group.panel = backdrop;
    }

    private static void BuildPasswordPopup(Transform parent, LobbyMenuPanel.PopupRoomPassword group)
    {
        var (backdrop, input, confirm, close) = EntryPopup(parent, "PopupRoomPassword", "Lobby.SenhaDaSala", "Lobby.DigiteSenha");
        input.MaskCharacter = UiFactory.PasswordMask;
        // The member is called inputRoomCode in this group as well, but here it holds the password
        // field.
        group.inputRoomCode = input;
        group.confirm = confirm;
        group.close = close;
        group.panel = backdrop;
    }

    /// <summary>
    /// The shared body of the code and password popups, which differ in name, title, placeholder
    /// and masking. It only builds and returns the parts, so each caller must store them in its own
    /// group; the two buttons have the same type, so swapping confirm and close would still
    /// compile.
    /// </summary>
    private static (CanvasGroup backdrop, InputField input, aButton confirm, aButton close) EntryPopup(Transform parent, string name, string titleKey, string placeholderKey)
    {
        var backdrop = UiFactory.ModalBackdrop(parent, name);
        var dialog = UiFactory.CentredDialog(backdrop.Transform, new Vector2(720f, 300f));
        var title = UiFactory.LocalizedLabel(dialog.Transform, "Title", titleKey, UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(660f, 52f), new Vector2(0f, 20f));
        var input = UiFactory.InputField(dialog.Transform, "Input", placeholderKey);
        UiFactory.RectOf(input).Place(new Vector2(0.5f, 0f), new Vector2(648f, 60f), new Vector2(0f, 100f));
        var (confirm, close) = UiFactory.DialogButtonPair(dialog.Transform, "Lobby.Entrar", "Lobby.Fechar");
        return (backdrop.GetComponent<CanvasGroup>()!, input, confirm, close);
    }
}
