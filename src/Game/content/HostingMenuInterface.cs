/*
 * Builds the dedicated-room screens, the patch notes and the version label as widget trees, and
 * gives each tree to the component that runs it. Apart from Build, the public methods share one
 * path: make widgets with UiFactory, add the controlling component to the root object, then store
 * the widgets in its fields. The class itself keeps no state. Build covers just the creator and
 * the browser; the patch notes and the version label are separate calls. Positions count from the
 * anchor with y growing downwards, so offsets inwards from a right or bottom edge are negative.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Hosting;
using Game.Menus;

namespace Game.Content;

/// <summary>
/// Builds the two screens of dedicated rooms behind the dedicated-room screen: the create-server screen with its
/// loading panel, and the server browser with its rows, password popup and loading panel; the patch notes of the
/// main menu (the backend's notes of a newer version over everything, the app's own notes once per version in a card
/// of the menu); and the version label. All hidden until shown.
/// </summary>
public static class HostingMenuInterface
{
    /// <summary>
    /// Preferred height of a browser entry. The count and the join button are 48 high and centred
    /// in it, which leaves 8 above and below; a smaller value needs smaller controls in Row.
    /// </summary>
    private const float RowHeight = 64f;

    /// <summary>Gives the dedicated-room screen its two screens, built over it.</summary>
    public static void Build(Transform parent, MultiplayerGameModePanel panel)
    {
        // The results leave through the panel's two fields, so the panel must exist before this
        // call. Both screens become children of the same parent, not of the panel.
        panel.createServerScreen = BuildCreator(parent);
        panel.serverBrowserScreen = BuildBrowser(parent);
    }

    /// <summary>
    /// Builds the create-server dialog and its cancellable loading panel under one backdrop, and
    /// returns the component added to that backdrop. Widgets sit in an 820 wide dialog with margins
    /// of 36, hence the 748 wide fields and buttons (820 - 2 * 36).
    /// </summary>
    public static GameServerCreatorUI BuildCreator(Transform parent)
    {
        var backdrop = UiFactory.ModalBackdrop(parent, "GameServerCreatorUI");
        var dialog = UiFactory.CentredDialog(backdrop.Transform, new Vector2(820f, 600f));
        var title = UiFactory.LocalizedLabel(dialog.Transform, "Title", "Lobby.CriarServidor", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(760f, 52f), new Vector2(0f, 16f));
        var name = UiFactory.InputField(dialog.Transform, "ServerName", "Servidores.NomeDoServidor");
        UiFactory.RectOf(name).Place(new Vector2(0.5f, 0f), new Vector2(748f, 56f), new Vector2(0f, 84f));
        var password = UiFactory.InputField(dialog.Transform, "Password", "Lobby.SenhaOpcional");
        // Typed characters are displayed as the mask; the browser's password popup uses the same
        // one.
        password.MaskCharacter = UiFactory.PasswordMask;
        UiFactory.RectOf(password).Place(new Vector2(0.5f, 0f), new Vector2(748f, 56f), new Vector2(0f, 152f));

        var playersLabel = UiFactory.LocalizedLabel(dialog.Transform, "PlayersLabel", "Lobby.MaximoJogadores", UiTheme.BodySize, color: UiTheme.MutedText);
        UiFactory.RectOf(playersLabel).Place(new Vector2(0f, 0f), new Vector2(360f, 56f), new Vector2(36f, 228f));
        var decrease = UiFactory.Button(dialog.Transform, "DecreaseMaxPlayers", "Servidores.Menos", UiTheme.Secondary, UiTheme.Text);
        // The minus button, the count and the plus button all hang from the dialog's right edge,
        // so their x offsets are negative and a wider dialog would move them together, away from
        // the left-hand caption.
        UiFactory.RectOf(decrease).Place(new Vector2(1f, 0f), new Vector2(64f, 56f), new Vector2(-236f, 228f));
        // "4" is just the text the label starts with; the label goes to the screen as
        // maxPlayersText, next to the two buttons that step it.
        var count = UiFactory.Label(dialog.Transform, "MaxPlayers", "4", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(count).Place(new Vector2(1f, 0f), new Vector2(100f, 56f), new Vector2(-124f, 228f));
        var increase = UiFactory.Button(dialog.Transform, "IncreaseMaxPlayers", "Servidores.Mais", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(increase).Place(new Vector2(1f, 0f), new Vector2(64f, 56f), new Vector2(-36f, 228f));

        var free = UiFactory.Button(dialog.Transform, "CreateServer", "Servidores.CriarGratis", UiTheme.Accent, UiTheme.OnAccent);
        // The free, marvaxs and advert buttons share this one spot, y 318 to 382, and none is
        // switched off here. Just one can usefully show at a time, so moving one means moving all
        // three.
        UiFactory.RectOf(free).Place(new Vector2(0.5f, 0f), new Vector2(748f, 64f), new Vector2(0f, 318f));
        var marvaxs = UiFactory.Button(dialog.Transform, "CreateServerMarvaxs", "Servidores.CriarMarvaxs", UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.RectOf(marvaxs).Place(new Vector2(0.5f, 0f), new Vector2(748f, 64f), new Vector2(0f, 318f));
        // The price is a child of the marvaxs button, so it moves and disappears with it. It fills
        // the button with a right inset of 24, which puts the figure at the right-hand end, beside
        // the button's own caption.
        var price = UiFactory.Label(marvaxs.Transform, "Price", "5", UiTheme.BodySize, TextAnchor.MiddleRight, FontStyle.Bold, UiTheme.OnAccent);
        UiFactory.RectOf(price).Stretch(0f, 0f, 24f, 0f);
        var watchAd = UiFactory.Button(dialog.Transform, "CreateServerWatchAd", "Servidores.CriarAnuncio", UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.RectOf(watchAd).Place(new Vector2(0.5f, 0f), new Vector2(748f, 64f), new Vector2(0f, 318f));
        var hint = UiFactory.LocalizedLabel(dialog.Transform, "Hint", "Servidores.DicaCriar", UiTheme.SmallSize, TextAnchor.MiddleCenter, color: UiTheme.MutedText);
        UiFactory.RectOf(hint).Place(new Vector2(0.5f, 0f), new Vector2(748f, 64f), new Vector2(0f, 396f));
        var close = UiFactory.Button(dialog.Transform, "Close", "Lobby.Fechar", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(close).Place(new Vector2(0.5f, 1f), new Vector2(320f, UiTheme.ButtonHeight), new Vector2(0f, -28f));

        // Attached to the backdrop and not to the dialog, so that it covers the whole screen while
        // a request runs. Passing a caption key is what makes the returned cancel button non-null.
        var (loading, loadingText, cancel) = LoadingPanel(backdrop.Transform, "Texto.Cancelar");
        var screen = backdrop.GameObject.AddComponent<GameServerCreatorUI>();
        screen.canvasGroup = backdrop.GetComponent<CanvasGroup>();
        screen.serverNameInput = name;
        screen.passwordInput = password;
        screen.maxPlayersText = count;
        screen.increaseMaxPlayersButton = increase;
        screen.decreaseMaxPlayersButton = decrease;
        screen.createServerButton = free;
        screen.createServerButtonMarvaxs = marvaxs;
        screen.createServerMarvaxsPriceText = price;
        screen.createServerButtonWatchAd = watchAd;
        screen.closeButton = close;
        screen.loadingIndicator = loading;
        screen.loadingText = loadingText;
        screen.cancelLoadingButton = cancel;
        // Starts invisible through the backdrop's CanvasGroup, the same group the screen holds as
        // canvasGroup, so raising that alpha reveals it. The group has to come with ModalBackdrop,
        // as nothing here adds one.
        backdrop.GetComponent<CanvasGroup>()!.Alpha = 0f;
        return screen;
    }

    /// <summary>
    /// Builds the room list with its filter, paging, password popup and loading panel. The rows are
    /// not made here: the screen receives the list's content transform and the Row function, and
    /// can produce entries from those two.
    /// </summary>
    public static GameServerListUI BuildBrowser(Transform parent)
    {
        var backdrop = UiFactory.ModalBackdrop(parent, "GameServerListUI");
        var dialog = UiFactory.CentredDialog(backdrop.Transform, new Vector2(1000f, 660f));
        var title = UiFactory.LocalizedLabel(dialog.Transform, "Title", "Lobby.ListaServidores", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(940f, 52f), new Vector2(0f, 16f));
        var filter = UiFactory.InputField(dialog.Transform, "FilterName", "Lobby.FiltrarNome");
        UiFactory.RectOf(filter).Place(Vector2.Zero, new Vector2(560f, 56f), new Vector2(28f, 80f));
        var search = UiFactory.Button(dialog.Transform, "Search", "Lobby.Buscar", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(search).Place(Vector2.Zero, new Vector2(180f, 56f), new Vector2(604f, 80f));
        var refresh = UiFactory.Button(dialog.Transform, "Refresh", "Lobby.Atualizar", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(refresh).Place(new Vector2(1f, 0f), new Vector2(180f, 56f), new Vector2(-28f, 80f));
        var list = UiFactory.ScrollList(dialog.Transform, "Servers");
        // The insets leave room for the filter line above, which ends at 80 + 56 = 136, 16 short
        // of the list's top at 152, and for the paging buttons below. Change them together with
        // those controls.
        UiFactory.RectOf(list).Stretch(28f, 152f, 28f, 108f);
        var empty = UiFactory.LocalizedLabel(dialog.Transform, "EmptyList", "Servidores.NenhumServidor", UiTheme.BodySize, TextAnchor.MiddleCenter, color: UiTheme.MutedText);
        // The same area as the list, drawn in by 20 on each side (28 to 48, 152 to 172, 108 to
        // 128), so the message appears inside the empty list.
        UiFactory.RectOf(empty).Stretch(48f, 172f, 48f, 128f);

        var previous = UiFactory.Button(dialog.Transform, "PrevPage", "Servidores.Anterior", UiTheme.Secondary, UiTheme.Text);
        // The paging controls run left to right with gaps of 4: previous from 28 to 100, page
        // number from 104 to 168, next from 172 to 244.
        UiFactory.RectOf(previous).Place(new Vector2(0f, 1f), new Vector2(72f, UiTheme.ButtonHeight), new Vector2(28f, -28f));
        var page = UiFactory.Label(dialog.Transform, "CurrentPage", "1", UiTheme.BodySize, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiFactory.RectOf(page).Place(new Vector2(0f, 1f), new Vector2(64f, UiTheme.ButtonHeight), new Vector2(104f, -28f));
        var next = UiFactory.Button(dialog.Transform, "NextPage", "Servidores.Proxima", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(next).Place(new Vector2(0f, 1f), new Vector2(72f, UiTheme.ButtonHeight), new Vector2(172f, -28f));
        var close = UiFactory.Button(dialog.Transform, "Close", "Lobby.Fechar", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(close).Place(new Vector2(1f, 1f), new Vector2(240f, UiTheme.ButtonHeight), new Vector2(-28f, -28f));

        var (popup, passwordInput, submit, cancelPassword) = PasswordPopup(backdrop.Transform);
        // With a null key the panel has no cancel button, so the third result is null and is
        // dropped.
        var (loading, loadingText, _) = LoadingPanel(backdrop.Transform, null);
        var screen = backdrop.GameObject.AddComponent<GameServerListUI>();
        screen.canvasGroup = backdrop.GetComponent<CanvasGroup>();
        screen.closeButton = close;
        // Rows must go under the scroll list's content, not under the list itself, for them to
        // scroll. ScrollList has to have set Content by now.
        screen.contentPanel = list.Content!.Transform;
        // Passes the method itself, not a built row: each call makes a new, separately wired entry
        // under the parent it is given.
        screen.itemTemplate = Row;
        screen.scrollView = list;
        screen.currentPageText = page;
        screen.nextPageButton = next;
        screen.prevPageButton = previous;
        screen.refreshButton = refresh;
        screen.filterNameInput = filter;
        screen.searchButton = search;
        screen.passwordPopup = popup;
        screen.passwordInput = passwordInput;
        screen.submitPasswordButton = submit;
        screen.cancelPasswordButton = cancelPassword;
        screen.loadingIndicator = loading;
        screen.loadingText = loadingText;
        screen.emptyListMessage = empty.GameObject;
        return screen;
    }

    /// <summary>One room of the browser: ping dot, lock, name, "n/m" and the join button.</summary>
    public static GameServerListItem Row(Transform parent)
    {
        var row = UiFactory.Panel(parent, "ServerRow", UiTheme.PanelLight, 6f);
        // Row sets no position or size of its own; it states a preferred height and leaves the
        // placing to the layout of its parent.
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        // A 20 by 20 panel with a corner radius of 10 comes out as a round dot. It starts in the
        // good-ping colour, and the item keeps the image as pingImage so that it can be
        // recoloured.
        var ping = UiFactory.Panel(row.Transform, "Ping", GameServerListItem.GoodPing, 10f);
        UiFactory.RectOf(ping).Place(new Vector2(0f, 0.5f), new Vector2(20f, 20f), new Vector2(18f, 0f));
        var name = UiFactory.Label(row.Transform, "ServerName", "", UiTheme.BodySize);
        // The row has a fixed height, so a long name must stay on one line.
        name.WrapWords = false;
        // The left inset of 100 clears the dot and the lock. On the right, the button takes 12 to
        // 172 from the edge and the count 196 to 336, so 360 leaves a gap of 24 before the count.
        UiFactory.RectOf(name).Stretch(100f, 0f, 360f, 0f);
        var count = UiFactory.Label(row.Transform, "PlayerCount", "", UiTheme.BodySize, TextAnchor.MiddleRight, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(count).Place(new Vector2(1f, 0.5f), new Vector2(140f, 48f), new Vector2(-196f, 0f));
        var enter = UiFactory.Button(row.Transform, "Connect", "Lobby.Entrar", UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.RectOf(enter).Place(new Vector2(1f, 0.5f), new Vector2(160f, 48f), new Vector2(-12f, 0f));
        var item = row.GameObject.AddComponent<GameServerListItem>();
        item.serverName = name;
        item.playerCount = count;
        item.pingImage = ping;
        item.passwordIcon = LobbyMenuInterface.Lock(row.Transform, 54f);
        item.connectServer = enter;
        return item;
    }

    /// <summary>The backend's notes of a newer version, with the store button; hidden.</summary>
    public static PatchNotesManager BuildPatchNotes(Transform parent)
    {
        var (backdrop, dialog, notes) = NotesDialog(parent, "PatchNotesPanel", "PatchNotes.NovaVersao");
        var version = UiFactory.Label(dialog.Transform, "Version", "", UiTheme.BodySize, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiFactory.RectOf(version).Place(new Vector2(0.5f, 0f), new Vector2(700f, 40f), new Vector2(0f, 72f));
        // The pair comes back in the order of the caption keys. Swapping the keys without swapping
        // the names would put the download caption on the button wired as confirm.
        var (download, confirm) = UiFactory.DialogButtonPair(dialog.Transform, "PatchNotes.Baixar", "Texto.Confirmar");
        var manager = backdrop.GameObject.AddComponent<PatchNotesManager>();
        manager.patchNotesPanel = backdrop.GetComponent<CanvasGroup>();
        manager.versionLabel = version;
        manager.patchNotesText = notes;
        manager.confirmButton = confirm;
        manager.downloadNewVersion = download;
        return manager;
    }

    /// <summary>
    /// The app's own notes, once per version: a card in the main menu's free corner, shown with the menu, that
    /// leaves the rest of the menu to be used; hidden.
    /// </summary>
    public static LocalPatchNoteVersion BuildLocalPatchNotes(Transform mainMenu)
    {
        var card = UiFactory.Panel(mainMenu, "LocalPatchNotesPanel", UiTheme.Card, UiTheme.CornerRadius + 4f);
        // Bottom right, under the store options' card: the top right holds the menu's change-name button. Only its
        // button takes the pointer, so dragging over it still turns the backdrop.
        UiFactory.RectOf(card).Place(new Vector2(1f, 1f), new Vector2(460f, 246f), new Vector2(-28f, -10f));
        card.RaycastTarget = false;
        // The card has its own group, so it can be hidden or shown while the menu it belongs to
        // stays visible.
        var group = card.GameObject.AddComponent<CanvasGroup>();
        var title = UiFactory.LocalizedLabel(card.Transform, "Title", "PatchNotes.Novidades", UiTheme.BodySize, TextAnchor.MiddleLeft, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(title).Place(Vector2.Zero, new Vector2(400f, 36f), new Vector2(24f, 14f));
        var notes = UiFactory.Label(card.Transform, "Notes", "", UiTheme.SmallSize, TextAnchor.UpperLeft);
        // The title ends at 14 + 36 = 50 and the button takes the lowest 62, so these insets leave
        // the notes 246 - 50 - 74 = 122 in height.
        UiFactory.RectOf(notes).Stretch(24f, 50f, 24f, 74f);
        var confirm = UiFactory.Button(card.Transform, "Confirm", "Texto.Confirmar", UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.RectOf(confirm).Place(new Vector2(1f, 1f), new Vector2(200f, 50f), new Vector2(-20f, -12f));
        group.Alpha = 0f;
        var local = card.GameObject.AddComponent<LocalPatchNoteVersion>();
        local.patchNotesPanel = group;
        local.patchNotesText = notes;
        local.confirmButton = confirm;
        return local;
    }

    /// <summary>The version label, its object off until gameplay starts.</summary>
    public static GameVersionText BuildVersionLabel(Transform parent)
    {
        var label = UiFactory.Label(parent, "GameVersionText", "", UiTheme.SmallSize, TextAnchor.LowerRight, color: UiTheme.MutedText);
        label.WrapWords = false;
        UiFactory.RectOf(label).Place(new Vector2(1f, 1f), new Vector2(240f, 28f), new Vector2(-12f, -6f));
        var version = label.GameObject.AddComponent<GameVersionText>();
        version.versionText = label;
        // Hidden by switching the object off, not by alpha as with the notes, so showing it takes
        // SetActive(true). The component sits on the label's own object and goes off with it,
        // which is why it is wired first.
        label.GameObject.SetActive(false);
        return version;
    }

    /// <summary>
    /// Builds the shell of a notes dialog: backdrop, title and text area, invisible at first. The
    /// caller adds the buttons and the controlling component. The text starts at 120 so that a
    /// version line, placed by BuildPatchNotes at 72 to 112, fits under the title.
    /// </summary>
    private static (Image backdrop, Image dialog, Text notes) NotesDialog(Transform parent, string name, string titleKey)
    {
        var backdrop = UiFactory.ModalBackdrop(parent, name);
        var dialog = UiFactory.CentredDialog(backdrop.Transform, new Vector2(780f, 520f));
        var title = UiFactory.LocalizedLabel(dialog.Transform, "Title", titleKey, UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(720f, 52f), new Vector2(0f, 16f));
        var notes = UiFactory.Label(dialog.Transform, "Notes", "", UiTheme.BodySize, TextAnchor.UpperLeft);
        UiFactory.RectOf(notes).Stretch(40f, 120f, 40f, 110f);
        backdrop.GetComponent<CanvasGroup>()!.Alpha = 0f;
        return (backdrop, dialog, notes);
    }

    /// <summary>
    /// Builds a message panel over a screen, with a cancel button just when a caption key is given;
    /// otherwise the returned button is null. The dialog grows with the button: 280 - 24 - 100
    /// leaves 156 for the text, against 200 - 24 - 24 = 152 without it.
    /// </summary>
    private static (CanvasGroup panel, Text text, aButton? cancel) LoadingPanel(Transform parent, string? cancelKey)
    {
        var backdrop = UiFactory.ModalBackdrop(parent, "LoadingIndicator");
        var dialog = UiFactory.CentredDialog(backdrop.Transform, new Vector2(680f, cancelKey is null ? 200f : 280f));
        var text = UiFactory.Label(dialog.Transform, "LoadingText", "", UiTheme.BodySize, TextAnchor.MiddleCenter);
        UiFactory.RectOf(text).Stretch(32f, 24f, 32f, cancelKey is null ? 24f : 100f);
        aButton? cancel = null;
        if (cancelKey is not null)
        {
            cancel = UiFactory.Button(dialog.Transform, "CancelLoading", cancelKey, UiTheme.Secondary, UiTheme.Text);
            UiFactory.RectOf(cancel).Place(new Vector2(0.5f, 1f), new Vector2(280f, UiTheme.ButtonHeight), new Vector2(0f, -24f));
        }
        var group = backdrop.GetComponent<CanvasGroup>()!;
        // Returned as a CanvasGroup because the screen shows and hides the panel through it; the
        // object itself is left as ModalBackdrop made it.
        group.Alpha = 0f;
        return (group, text, cancel);
    }

    /// <summary>
    /// Builds the prompt for a room's password, invisible at first. It has no component of its own:
    /// the browser screen receives the group, the field and both buttons and drives them.
    /// </summary>
    private static (CanvasGroup popup, InputField input, aButton submit, aButton cancel) PasswordPopup(Transform parent)
    {
        var backdrop = UiFactory.ModalBackdrop(parent, "PasswordPopup");
        var dialog = UiFactory.CentredDialog(backdrop.Transform, new Vector2(720f, 300f));
        var title = UiFactory.LocalizedLabel(dialog.Transform, "Title", "Lobby.SenhaDaSala", UiTheme.TitleSize, TextAnchor.MiddleCenter, FontStyle.Bold, UiTheme.Accent);
        UiFactory.RectOf(title).Place(new Vector2(0.5f, 0f), new Vector2(660f, 52f), new Vector2(0f, 20f));
        var input = UiFactory.InputField(dialog.Transform, "PasswordInput", "Lobby.DigiteSenha");
        input.MaskCharacter = UiFactory.PasswordMask;
        UiFactory.RectOf(input).Place(new Vector2(0.5f, 0f), new Vector2(648f, 60f), new Vector2(0f, 100f));
        // The first button submits and the second cancels, matching the order of the keys.
        var (submit, cancel) = UiFactory.DialogButtonPair(dialog.Transform, "Lobby.Entrar", "Lobby.Fechar");
        var group = backdrop.GetComponent<CanvasGroup>()!;
        group.Alpha = 0f;
        return (group, input, submit, cancel);
    }
}
