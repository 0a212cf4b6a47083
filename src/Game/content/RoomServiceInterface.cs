/*
 * Builds the lobby's object tree and wires its components, leaving behaviour to the components
 * themselves. `Build` creates the main screen and its `LobbyVpsUI` first, then passes that lobby
 * to the room creator and the room list, so the lobby and its two screens refer to each other. The
 * password and loading popups have no component of their own: the lobby receives their objects and
 * controls directly and drives them. `Row` is not called here but handed to the list screen as its
 * item builder, and `BuildReconnectScreen` is an independent entry point that shares nothing with
 * the lobby.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using MultiplayerVPS;

namespace Game.Content;

/// <summary>
/// Builds the room-service lobby of the main menu: the lobby screen with its loading overlay and password popup,
/// the room creator and the paged room list with its row template. All hidden until opened; the lobby's back button
/// returns to the screen given.
/// </summary>
public static class RoomServiceInterface
{
    /// <summary>
    /// Preferred height of a list row; the 44 high count and button inside it are centred, with 8
    /// free above and below.
    /// </summary>
    private const float RowHeight = 60f;

    /// <summary>
    /// Creates the lobby under `parent` and returns its component fully wired. `returnTo` is only
    /// stored, as the screen the lobby goes back to.
    /// </summary>
    public static LobbyVpsUI Build(Transform parent, ScreenView returnTo)
    {
        var background = UiFactory.ScreenBackground(parent, "LobbyVpsUI", UiTheme.MenuShade);
        var title = UiFactory.LocalizedLabel(background.Transform, "Title", "Vps.Titulo", 40f, style: FontStyle.Bold);
        title.WrapWords = false;
        UiFactory.RectOf(title).Place(Vector2.Zero, new Vector2(900f, 60f), new Vector2(60f, 40f));
        var card = UiFactory.Panel(background.Transform, "Actions", UiTheme.Card, UiTheme.CornerRadius + 4f);
        // The height of 0 is a placeholder that the `ContentSizeFitter` below replaces. The
        // content comes to 28 + 72 + 14 + 72 + 14 + 60 + 28 = 288, so adding a button makes the
        // card grow by itself.
        UiFactory.RectOf(card).Place(new Vector2(0.5f, 0.5f), new Vector2(560f, 0f), new Vector2(0f, -10f));
        var column = card.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 14f;
        column.Padding = Padding.All(28f);
        // Keeps the buttons at the heights set below instead of stretching them to fill the
        // column.
        column.ExpandChildHeight = false;
        card.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var list = UiFactory.Height(UiFactory.Button(column.Transform, "OpenRoomList", "Vps.ListaSalas", UiTheme.Accent, UiTheme.OnAccent), 72f);
        var create = UiFactory.Height(UiFactory.Button(column.Transform, "OpenRoomCreator", "Vps.CriarSala", UiTheme.Secondary, UiTheme.Text), 72f);
        var back = UiFactory.Height(UiFactory.Button(column.Transform, "Back", "Texto.Voltar", UiTheme.Secondary, UiTheme.Text), 60f);

        // Must come before the creator and the list are built, because both keep a reference to
        // this component.
        var lobby = background.GameObject.AddComponent<LobbyVpsUI>();
        lobby.openRoomListButton = list;
        lobby.openRoomCreatorButton = create;
        lobby.backButton = back;
        lobby.menuScreenToReturn = returnTo;
        lobby.roomCreatorVpsScreen = BuildCreator(background.Transform, lobby);
        lobby.roomListVpsScreen = BuildRoomList(background.Transform, lobby);
        (lobby.passwordPopup, lobby.passwordInputField, lobby.passwordSubmitButton) = BuildPasswordPopup(background.Transform);
        (lobby.loadingPopup, lobby.loadingText) = BuildLoading(background.Transform);
        return lobby;
    }

    /// <summary>The overlay of a reconnection to a room-service room.</summary>
    public static GameClientReconnectScreen BuildReconnectScreen(Transform parent)
    {
        // The status text is fixed and localized, so the component is added without any references
        // to fill in.
        var backdrop = UiFactory.ModalBackdrop(parent, "GameClientReconnectScreen");
        var status = UiFactory.LocalizedLabel(backdrop.Transform, "Status", "Vps.Reconectando", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiFactory.RectOf(status).Stretch();
        return backdrop.GameObject.AddComponent<GameClientReconnectScreen>();
    }

    /// <summary>One row of the list: the lock, the room's name, "n/m" and the join button.</summary>
    public static RoomListVpsItem Row(Transform parent)
    {
        // Creates a new row under `parent` on each call, with its name and count empty for the
        // caller to fill in.
        var row = UiFactory.Panel(parent, "RoomListVpsItem", UiTheme.PanelLight, 6f);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var name = UiFactory.Label(row.Transform, "RoomName", "", UiTheme.BodySize);
        name.WrapWords = false;
        // The insets leave 60 on the left for the lock and 360 on the right. The count reaches 196
        // + 140 = 336 from the right edge, so a long name stops 24 before it.
        UiFactory.RectOf(name).Stretch(60f, 0f, 360f, 0f);
        var count = UiFactory.Label(row.Transform, "PlayersCount", "", UiTheme.BodySize, TextAnchor.MiddleRight, FontStyle.Bold, UiTheme.Accent);
        // Its right edge is at 196, which leaves 24 before the join button's 12 + 160 = 172.
        UiFactory.RectOf(count).Place(new Vector2(1f, 0.5f), new Vector2(140f, 44f), new Vector2(-196f, 0f));
        var join = UiFactory.Button(row.Transform, "Join", "Lobby.Entrar", UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.RectOf(join).Place(new Vector2(1f, 0.5f), new Vector2(160f, 44f), new Vector2(-12f, 0f));
        var item = row.GameObject.AddComponent<RoomListVpsItem>();
        item.roomNameText = name;
        item.playersCountText = count;
        item.joinButton = join;
        item.passwordIcon = LobbyMenuInterface.Lock(row.Transform);
        return item;
    }

    /// <summary>
    /// Builds the dialog for creating a room. Its rows are placed by hand from the top: name 84 to
    /// 140, password 152 to 208, players label 224 to 256, counter 264 to 324. Inserting a row
    /// means moving those below it, within a dialog 500 high.
    /// </summary>
    private static RoomCreatorVpsScreen BuildCreator(Transform parent, LobbyVpsUI lobby)
    {
        var backdrop = UiFactory.ModalBackdrop(parent, "RoomCreatorVpsScreen");
        var dialog = UiFactory.CentredDialog(backdrop.Transform, new Vector2(760f, 500f));
        var title = UiFactory.LocalizedLabel(dialog.Transform, "Title", "Vps.CriarSala", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(700f, 52f), new Vector2(0f, 16f));
        var name = UiFactory.InputField(dialog.Transform, "RoomName", "Lobby.NomeDaSala");
        UiFactory.RectOf(name).Place(new Vector2(0.5f, 0f), new Vector2(688f, 56f), new Vector2(0f, 84f));
        var password = UiFactory.InputField(dialog.Transform, "RoomPassword", "Lobby.SenhaOpcional");
        UiFactory.RectOf(password).Place(new Vector2(0.5f, 0f), new Vector2(688f, 56f), new Vector2(0f, 152f));
        var playersLabel = UiFactory.LocalizedLabel(dialog.Transform, "PlayersLabel", "Lobby.MaximoJogadores", UiTheme.SmallSize, TextAnchor.MiddleCenter, color: UiTheme.MutedText);
        UiFactory.RectOf(playersLabel).Place(new Vector2(0.5f, 0f), new Vector2(688f, 32f), new Vector2(0f, 224f));
        var decrease = UiFactory.Button(dialog.Transform, "DecreaseMaxPlayers", "Vps.Menos", UiTheme.Secondary, UiTheme.Text);
        // The two buttons are centred 120 to either side of the number. At 72 wide they begin 84
        // from the middle, and the number ends at 60, so 24 stays free on each side.
        UiFactory.RectOf(decrease).Place(new Vector2(0.5f, 0f), new Vector2(72f, 60f), new Vector2(-120f, 264f));
        // The 4 is only the label's starting text; no player limit is passed to the screen here,
        // so the screen's own starting count has to agree with it.
        var count = UiFactory.Label(dialog.Transform, "MaxPlayers", "4", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiFactory.RectOf(count).Place(new Vector2(0.5f, 0f), new Vector2(120f, 60f), new Vector2(0f, 264f));
        var increase = UiFactory.Button(dialog.Transform, "IncreaseMaxPlayers", "Vps.Mais", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(increase).Place(new Vector2(0.5f, 0f), new Vector2(72f, 60f), new Vector2(120f, 264f));
        // The pair comes back in the order of the keys: the first button creates the room and the
        // second closes the dialog.
        var (confirm, close) = UiFactory.DialogButtonPair(dialog.Transform, "Lobby.Criar", "Lobby.Fechar");

        var screen = backdrop.GameObject.AddComponent<RoomCreatorVpsScreen>();
        screen.roomNameInput = name;
        screen.roomPasswordInput = password;
        screen.decreaseMaxPlayersButton = decrease;
        screen.incraseMaxPlayersButton = increase;
        screen.maxPlayersText = count;
        screen.createRoomButton = confirm;
        screen.closeButton = close;
        // The way back to the lobby, which in turn holds this screen in `roomCreatorVpsScreen`.
        screen.lobby = lobby;
        return screen;
    }

    /// <summary>
    /// Builds the paged list dialog: filter and search on top, rows in the middle, page controls
    /// and the button pair below. It only creates and wires the controls; filtering and paging
    /// belong to the screen component.
    /// </summary>
    private static RoomListVpsScreen BuildRoomList(Transform parent, LobbyVpsUI lobby)
    {
        var backdrop = UiFactory.ModalBackdrop(parent, "RoomListVpsScreen");
        var dialog = UiFactory.CentredDialog(backdrop.Transform, new Vector2(900f, 640f));
        var title = UiFactory.LocalizedLabel(dialog.Transform, "Title", "Vps.ListaSalas", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(840f, 52f), new Vector2(0f, 16f));
        var filter = UiFactory.InputField(dialog.Transform, "FilterName", "Lobby.FiltrarNome");
        UiFactory.RectOf(filter).Place(Vector2.Zero, new Vector2(620f, 56f), new Vector2(28f, 80f));
        var search = UiFactory.Button(dialog.Transform, "Search", "Lobby.Buscar", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(search).Place(new Vector2(1f, 0f), new Vector2(196f, 56f), new Vector2(-28f, 80f));
        var list = UiFactory.ScrollList(dialog.Transform, "Rooms");
        // The top inset of 152 is the filter row's end, 80 + 56, plus 16. The bottom inset of 172
        // is the page row's reach, 112 + 48, plus 12. That leaves 316 of the dialog's 640, so at
        // most five full rows of 60 show at once.
        UiFactory.RectOf(list).Stretch(28f, 152f, 28f, 172f);
        var empty = UiFactory.LocalizedLabel(dialog.Transform, "EmptyListMessage", "Vps.NenhumaSala", UiTheme.BodySize, TextAnchor.MiddleCenter, color: UiTheme.MutedText);
        // Lies over the list's area, 20 further in on each side, so it appears where the rows
        // would be.
        UiFactory.RectOf(empty).Stretch(48f, 172f, 48f, 192f);
        var previous = UiFactory.Button(dialog.Transform, "PrevPage", "Vps.PaginaAnterior", UiTheme.Secondary, UiTheme.Text);
        // Centred 160 left of the page number: the button ends 70 from the middle and the number
        // begins at 50, a gap of 20, mirrored by the next button.
        UiFactory.RectOf(previous).Place(new Vector2(0.5f, 1f), new Vector2(180f, 48f), new Vector2(-160f, -112f));
        var page = UiFactory.Label(dialog.Transform, "CurrentPage", "1", UiTheme.BodySize, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiFactory.RectOf(page).Place(new Vector2(0.5f, 1f), new Vector2(100f, 48f), new Vector2(0f, -112f));
        var next = UiFactory.Button(dialog.Transform, "NextPage", "Vps.ProximaPagina", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(next).Place(new Vector2(0.5f, 1f), new Vector2(180f, 48f), new Vector2(160f, -112f));
        var (refresh, close) = UiFactory.DialogButtonPair(dialog.Transform, "Lobby.Atualizar", "Lobby.Fechar");
        // Parented to the dialog, so it covers the dialog and not the whole screen. The text is
        // discarded because its localized message stays the same.
        var (loading, _) = Overlay(dialog.Transform, "LoadingPopup", "Texto.Aguarde");

        var screen = backdrop.GameObject.AddComponent<RoomListVpsScreen>();
        // Relies on `ScrollList` having created its content object; the rows go under that object
        // and not under the scroll view itself.
        screen.roomListContainer = list.Content!.Transform;
        // Passed as a method, so the screen gets a finished `RoomListVpsItem` by calling it with
        // the parent for the row.
        screen.itemTemplate = Row;
        screen.scrollView = list;
        screen.emptyListMessage = empty.GameObject;
        screen.loadingPopup = loading;
        screen.filterNameInput = filter;
        screen.searchButton = search;
        screen.prevPageButton = previous;
        screen.nextPageButton = next;
        screen.currentPageText = page;
        screen.refreshButton = refresh;
        screen.closeButton = close;
        screen.lobby = lobby;
        // `Overlay` returns its object active, so it has to be switched off here.
        loading.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Builds the password prompt and returns the parts the lobby needs. The popup in the result is
    /// the stretched backdrop, so switching that one object shows or hides the shade and the dialog
    /// together.
    /// </summary>
    private static (GameObject popup, InputField input, Button submit) BuildPasswordPopup(Transform parent)
    {
        var backdrop = UiFactory.Panel(parent, "PasswordPopup", UiTheme.Backdrop);
        UiFactory.RectOf(backdrop).Stretch();
        var dialog = UiFactory.CentredDialog(backdrop.Transform, new Vector2(720f, 300f));
        var title = UiFactory.LocalizedLabel(dialog.Transform, "Title", "Lobby.SenhaDaSala", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(660f, 52f), new Vector2(0f, 20f));
        var input = UiFactory.InputField(dialog.Transform, "PasswordInputField", "Lobby.DigiteSenha");
        UiFactory.RectOf(input).Place(new Vector2(0.5f, 0f), new Vector2(648f, 60f), new Vector2(0f, 100f));
        var submit = UiFactory.Button(dialog.Transform, "PasswordSubmitButton", "Lobby.Entrar", UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.RectOf(submit).Place(new Vector2(0.5f, 1f), new Vector2(300f, UiTheme.ButtonHeight), new Vector2(0f, -28f));
        // The popup has no component that hides it, so its starting state is set here.
        backdrop.GameObject.SetActive(false);
        return (backdrop.GameObject, input, submit);
    }

    /// <summary>
    /// Wraps `Overlay` for the lobby: passing no key gives plain text, and the text is returned
    /// along with the popup so it can be rewritten.
    /// </summary>
    private static (GameObject popup, Text text) BuildLoading(Transform parent)
    {
        // The lobby writes its own steps into this text.
        var (popup, text) = Overlay(parent, "LoadingPopup", null);
        popup.SetActive(false);
        return (popup, text);
    }

    /// <summary>
    /// Shared by the lobby's loading popup and the room list's. It covers `parent` with a backdrop
    /// and centres one text on it; the result is active, so each caller switches it off.
    /// </summary>
    private static (GameObject overlay, Text text) Overlay(Transform parent, string name, string? key)
    {
        var backdrop = UiFactory.Panel(parent, name, UiTheme.Backdrop);
        UiFactory.RectOf(backdrop).Stretch();
        // Without a key the label starts empty and its content is up to the caller; with a key,
        // such as the list's `Texto.Aguarde`, it takes the localized text.
        var text = key is null
            ? UiFactory.Label(backdrop.Transform, "LoadingText", "", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold)
            : UiFactory.LocalizedLabel(backdrop.Transform, "LoadingText", key, UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiFactory.RectOf(text).Stretch();
        return (backdrop.GameObject, text);
    }
}
