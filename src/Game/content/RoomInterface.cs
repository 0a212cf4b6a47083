/*
 * Assembles the online room's overlay purely in code: each builder creates its visual elements
 * first, then adds the component that drives them and hands it references to those elements.
 * `Build` is the main path; it stacks the panels under one stretched root, connects the chat panel
 * to both the room UI and the top bar, and points two static `ChatScript` hooks at the new
 * objects. `BuildChatButton` and `BuildCornerPing` are separate entry points, because their
 * elements live under the top bar and the clock rather than under that root. Repeated pieces such
 * as chat lines, player rows and notices are passed on as `Template` builders. Positions are plain
 * numbers that depend on each other, so resizing one element usually means recalculating its
 * neighbours.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Devtools;
using Game.Menus;
using Game.Multiplayer;

namespace Game.Content;

/// <summary>
/// The online room's screens over the drive, in the pause scene: the room canvas (shown also while paused) with
/// the chat panel behind the top bar's chat button, the room panel of the pause menu's room button, the player
/// options, the join and leave notices, the compact room line and the maintenance countdown; and the ping beside
/// the clock in the online corner.
/// </summary>
public static class RoomInterface
{
    /// <summary>
    /// Shared top edge of the chat card, the room panel and the notices; the maintenance banner is
    /// derived from it and starts 40 higher, at 90.
    /// </summary>
    public const float PanelTop = 130f;
    /// <summary>
    /// Used by both the chat card and the room panel, so both span 130 to 600 from the top.
    /// </summary>
    public const float PanelHeight = 470f;
    /// <summary>
    /// The message field's width is computed from this, so a narrower card shrinks the field and
    /// leaves the send button at its fixed 100.
    /// </summary>
    public const float ChatWidth = 400f;
    /// <summary>
    /// The room name's label takes this width less 140, which is 250.
    /// </summary>
    public const float RoomWidth = 390f;

    /// <summary>The sprites of the corner's wifi icon, worst signal first.</summary>
    public static readonly string[] WifiSprites = ["ui/ping/wifi_0.png", "ui/ping/wifi_1.png", "ui/ping/wifi_2.png", "ui/ping/wifi_3.png"];

    /// <summary>
    /// Builds every panel under one root and returns the component that holds the three panels
    /// opened on demand. The notices, the compact room line and the maintenance banner are not
    /// referenced from it; their own components carry what they need. The top bar must already
    /// exist, since it receives the chat panel here.
    /// </summary>
    public static MultiplayerRoomUI Build(Transform parent, GameplayTopBar topBar)
    {
        var root = UiFactory.Element("MultiplayerRoomUI", parent);
        // Relies on `UiFactory.Element` having given the object a `RectTransform`; the `!` only
        // silences the compiler.
        root.GetComponent<RectTransform>()!.Stretch();
        root.AddComponent<CanvasGroup>();
        var chat = BuildChat(root.Transform);
        var room = BuildRoomPanel(root.Transform);
        var options = BuildOptions(root.Transform);
        BuildConnectionMessages(root.Transform);
        BuildTinyRoomInfo(root.Transform);
        BuildMaintenance(root.Transform);
        // Added once the panels exist, but its fields are filled after `AddComponent` returns, so
        // code running during the add would still find them unset.
        var ui = root.AddComponent<MultiplayerRoomUI>();
        ui.roomPanel = room;
        ui.playerOptions = options;
        ui.multiplayerChatPanel = chat;
        // The top bar gets the same panel instance as the room UI, so both act on one chat window.
        topBar.multiplayerChatPanel = chat;
        // These hooks are static and assigned with `=`, so a later `Build` replaces them. Until
        // then the lambdas keep this room panel and this top bar referenced.
        ChatScript.OpenRoomPanel = () => room.Show();
        // Chat is opened by changing the top bar's state instead of showing the panel directly, so
        // the bar knows that chat is the open section.
        ChatScript.OpenChatPanel = () => topBar.SetState(GameplayTopBar.TopBarState.Chat);
        return ui;
    }

    /// <summary>The top bar's chat button with its new-message dot, after the photo button.</summary>
    public static void BuildChatButton(Transform bar, GameplayTopBar topBar, float x)
    {
        // The caller chooses `x`, so the button has to be fitted after whatever stands before it
        // in the bar.
        var button = UiFactory.Button(bar, "MultiplayerChat", "Hud.Chat", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(button).Place(Vector2.Zero, new Vector2(110f, 56f), new Vector2(x, 12f));
        var dot = UiFactory.Panel(button.Transform, "NewMessage", UiTheme.Accent, 8f);
        // Keeps the dot from taking the clicks that land on its corner of the button.
        dot.RaycastTarget = false;
        UiFactory.RectOf(dot).Place(new Vector2(1f, 0f), new Vector2(16f, 16f), new Vector2(-6f, 6f));
        // Only the image is disabled and its object stays active, so showing the dot means setting
        // `Enabled` rather than activating the object.
        dot.Enabled = false;
        topBar.multiplayerChatButton = button;
        topBar.newMessageIcon = dot;
    }

    /// <summary>The ping of the online corner, beside its clock.</summary>
    public static MobilePingDisplay BuildCornerPing(GameObject clockAndPing)
    {
        var box = UiFactory.Panel(clockAndPing.Transform, "Ping", UiTheme.Card, 10f);
        // Anchored to the clock's right edge: the box is 124 wide and its right side sits 130
        // beyond that edge, which leaves a gap of 6. `BuildTinyRoomInfo` counts on both numbers.
        UiFactory.RectOf(box).Place(new Vector2(1f, 0.5f), new Vector2(124f, 44f), new Vector2(130f, 0f));
        var group = box.GameObject.AddComponent<CanvasGroup>();
        // The ping is display only, so the whole box lets pointer input through.
        group.BlocksRaycasts = false;
        var icon = UiFactory.Panel(box.Transform, "Wifi", Color.White);
        icon.RaycastTarget = false;
        UiFactory.RectOf(icon).Place(new Vector2(0f, 0.5f), new Vector2(28f, 28f), new Vector2(10f, 0f));
        var text = UiFactory.Label(box.Transform, "PingText", "-- ms", UiTheme.SmallSize, TextAnchor.MiddleLeft, FontStyle.Bold);
        text.WrapWords = false;
        // The left inset of 44 clears the icon, which ends at 10 + 28 = 38.
        UiFactory.RectOf(text).Stretch(44f, 0f, 6f, 0f);
        var ping = box.GameObject.AddComponent<MobilePingDisplay>();
        ping.pingText = text;
        ping.wifiIcon = icon;
        ping.canvasGroup = group;
        // Loading keeps the order of `WifiSprites`, so index 0 is the worst signal and the last
        // index the best; reordering the paths would change what each level shows.
        ping.wifiSprites = WifiSprites.Select(Sprite.Load).ToArray();
        return ping;
    }

    /// <summary>
    /// Builds the chat card, 460 from the left and so 24 clear of the notices column, which ends at
    /// 16 + 420 = 436. The returned panel is already wired to its list, field and buttons.
    /// </summary>
    private static MultiplayerChatPanel BuildChat(Transform parent)
    {
        var card = Card(parent, "MultiplayerChatPanel", new Vector2(0f, 0f), new Vector2(ChatWidth, PanelHeight), new Vector2(460f, PanelTop));
        var title = UiFactory.LocalizedLabel(card.Transform, "Title", "Chat.Titulo", UiTheme.BodySize, style: FontStyle.Bold);
        UiFactory.RectOf(title).Place(Vector2.Zero, new Vector2(240f, 44f), new Vector2(16f, 8f));
        var close = UiFactory.Button(card.Transform, "Close", "", UiTheme.Secondary, UiTheme.Text);
        // The cross is written straight into the label as literal text, so it is the same in every
        // language.
        close.GetComponentInChildren<Text>()!.Content = "X";
        UiFactory.RectOf(close).Place(new Vector2(1f, 0f), new Vector2(44f, 40f), new Vector2(-12f, 10f));

        var scroll = UiFactory.ScrollList(card.Transform, "Messages");
        // The top inset of 60 clears the title, which ends at 8 + 44 = 52. The bottom inset of 72
        // clears the input row, which reaches 12 + 52 = 64 up from the bottom.
        UiFactory.RectOf(scroll).Stretch(12f, 60f, 12f, 72f);
        var input = UiFactory.InputField(card.Transform, "InputMessage", "Chat.Digite");
        // 400 - 24 - 110 = 266, so the field runs from 12 to 278; the send button starts at 400 -
        // 12 - 100 = 288, leaving a gap of 10.
        UiFactory.RectOf(input).Place(new Vector2(0f, 1f), new Vector2(ChatWidth - 24f - 110f, 52f), new Vector2(12f, -12f));
        var send = UiFactory.Button(card.Transform, "Send", "Chat.Enviar", UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.RectOf(send).Place(new Vector2(1f, 1f), new Vector2(100f, 52f), new Vector2(-12f, -12f));

        var panel = card.GameObject.AddComponent<MultiplayerChatPanel>();
        // The line is given as a builder that fills an empty root, so its look is changed in
        // `BuildChatLine` and not in the panel.
        panel.messageLine = new Template("ChatMessageLine", BuildChatLine);
        panel.contentChat = scroll.Content;
        panel.scrollrect = scroll;
        panel.inputMessage = input;
        panel.closeChatButton = close;
        panel.sendMessageButton = send;
        return panel;
    }

    /// <summary>
    /// Fills the root of one chat line. Rich text is on, so markup in the content is rendered as
    /// formatting, and the text takes no pointer input.
    /// </summary>
    private static void BuildChatLine(GameObject root)
    {
        root.AddComponent<RectTransform>();
        var text = root.AddComponent<Text>();
        text.FontSize = UiTheme.SmallSize;
        text.Color = UiTheme.Text;
        text.SupportRichText = true;
        text.RaycastTarget = false;
    }

    /// <summary>
    /// Builds the panel at the right edge. Three components share the work: `RoomPlayersListPanel`
    /// sits on the scroll list, while `RoomInfoUI` and `RoomPanel` sit on the card, with
    /// `RoomPanel` holding the other two.
    /// </summary>
    private static RoomPanel BuildRoomPanel(Transform parent)
    {
        var card = Card(parent, "RoomPanel", new Vector2(1f, 0f), new Vector2(RoomWidth, PanelHeight), new Vector2(-16f, PanelTop));
        var heading = UiFactory.LocalizedLabel(card.Transform, "Heading", "Sala.Titulo", UiTheme.SmallSize, color: UiTheme.MutedText);
        UiFactory.RectOf(heading).Place(Vector2.Zero, new Vector2(200f, 26f), new Vector2(16f, 10f));
        var name = UiFactory.Label(card.Transform, "RoomName", "", UiTheme.BodySize, style: FontStyle.Bold);
        name.WrapWords = false;
        UiFactory.RectOf(name).Place(Vector2.Zero, new Vector2(RoomWidth - 140f, 34f), new Vector2(16f, 36f));
        var close = UiFactory.Button(card.Transform, "Close", "", UiTheme.Secondary, UiTheme.Text);
        close.GetComponentInChildren<Text>()!.Content = "X";
        UiFactory.RectOf(close).Place(new Vector2(1f, 0f), new Vector2(44f, 40f), new Vector2(-12f, 10f));
        // Nothing is returned or passed to `RoomPanel`, because the ping view holds all its own
        // references.
        BuildPingView(card.Transform);

        var scroll = UiFactory.ScrollList(card.Transform, "Players");
        // Starts at 84, just below the room name, which ends at 36 + 34 = 70.
        UiFactory.RectOf(scroll).Stretch(12f, 84f, 12f, 12f);
        var list = scroll.GameObject.AddComponent<RoomPlayersListPanel>();
        list.contentList = scroll.Content;
        list.itemTemplate = new Template("RoomPlayerListItem", BuildPlayerItem);

        var info = card.GameObject.AddComponent<RoomInfoUI>();
        info.roomName = name;
        var panel = card.GameObject.AddComponent<RoomPanel>();
        panel.roomInfoUI = info;
        panel.roomPlayersListPanel = list;
        panel.closeButton = close;
        return panel;
    }

    /// <summary>
    /// Adds the small ping readout to the card's header. Its right edge is 64 from the card's,
    /// which leaves 8 before the close button, whose left edge is at 12 + 44 = 56.
    /// </summary>
    private static void BuildPingView(Transform card)
    {
        var box = UiFactory.Element("PingView", card);
        UiFactory.RectOf(box.Transform).Place(new Vector2(1f, 0f), new Vector2(80f, 30f), new Vector2(-64f, 16f));
        var group = box.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        // A corner radius of 5 on a 10 by 10 square draws a round dot, so the two sizes must
        // change together.
        var icon = UiFactory.Panel(box.Transform, "Icon", PingView.Good, 5f);
        icon.RaycastTarget = false;
        UiFactory.RectOf(icon).Place(new Vector2(0f, 0.5f), new Vector2(10f, 10f));
        var text = UiFactory.Label(box.Transform, "Ping", "", UiTheme.SmallSize, TextAnchor.MiddleRight);
        text.WrapWords = false;
        UiFactory.RectOf(text).Stretch(14f, 0f, 0f, 0f);
        var view = box.AddComponent<PingView>();
        view.canvasGroup = group;
        view.connectionIcon = icon;
        view.pingText = text;
    }

    /// <summary>
    /// Fills the root of one player row. The row states its height through `LayoutElement`, since
    /// the list's layout and not a fixed rectangle places it.
    /// </summary>
    private static void BuildPlayerItem(GameObject root)
    {
        root.AddComponent<RectTransform>();
        var face = root.AddComponent<Image>();
        face.Color = UiTheme.PanelLight;
        face.CornerRadius = 6f;
        root.AddComponent<LayoutElement>().PreferredHeight = 52f;
        var name = UiFactory.Label(root.Transform, "PlayerName", "", UiTheme.BodySize);
        name.WrapWords = false;
        // The right inset of 130 keeps a long name off the options button, which takes 6 + 116 =
        // 122.
        UiFactory.RectOf(name).Stretch(14f, 0f, 130f, 0f);
        var options = UiFactory.Button(root.Transform, "Options", "Sala.Opcoes", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(options).Place(new Vector2(1f, 0.5f), new Vector2(116f, 40f), new Vector2(-6f, 0f));
        var item = root.AddComponent<RoomPlayerListItem>();
        item.playerNameText = name;
        item.optionsButton = options;
    }

    /// <summary>
    /// Builds the centred dialog for one player. The title starts empty because the same dialog is
    /// reused for whichever player is chosen.
    /// </summary>
    private static RoomPlayerOptionsPanel BuildOptions(Transform parent)
    {
        var card = Card(parent, "RoomPlayerOptionsPanel", new Vector2(0.5f, 0.5f), new Vector2(480f, 430f), Vector2.Zero);
        var title = UiFactory.Label(card.Transform, "Title", "", UiTheme.BodySize, style: FontStyle.Bold);
        title.WrapWords = false;
        UiFactory.RectOf(title).Place(Vector2.Zero, new Vector2(400f, 40f), new Vector2(20f, 14f));
        var column = UiFactory.Column(card.Transform, "Toggles", 10f);
        // Room for exactly three toggles of 44 with two gaps of 10, so 152, ending at 218. A
        // fourth toggle would reach 272 and run into the moderation row at 240, so that row would
        // have to move too.
        UiFactory.RectOf(column).Place(Vector2.Zero, new Vector2(440f, 3 * 44f + 20f), new Vector2(20f, 66f));
        var block = UiFactory.Height(UiFactory.Toggle(column.Transform, "BlockMessages", "Sala.SilenciarChat", false), 44f);
        var collisions = UiFactory.Height(UiFactory.Toggle(column.Transform, "DisableCollisions", "Sala.SemColisao", false), 44f);
        var skins = UiFactory.Height(UiFactory.Toggle(column.Transform, "DisableSkins", "Sala.OcultarSkins", false), 44f);
        var moderation = UiFactory.ButtonRow(card.Transform, "Moderation", 10f);
        UiFactory.RectOf(moderation).Place(Vector2.Zero, new Vector2(440f, 52f), new Vector2(20f, 240f));
        // The three moderation buttons are created unconditionally; any choice about who sees them
        // has to be made through the references given to the panel.
        var mute = UiFactory.Button(moderation.Transform, "Mute", "Sala.SilenciarNaSala", UiTheme.Secondary, UiTheme.Text);
        var kick = UiFactory.Button(moderation.Transform, "Kick", "Sala.Expulsar", UiTheme.Secondary, UiTheme.Text);
        var ban = UiFactory.Button(moderation.Transform, "Ban", "Sala.Banir", UiTheme.Secondary, UiTheme.Text);
        var close = UiFactory.Button(card.Transform, "Close", "Texto.Voltar", UiTheme.Accent, UiTheme.OnAccent);
        UiFactory.RectOf(close).Place(new Vector2(0.5f, 1f), new Vector2(220f, 56f), new Vector2(0f, -20f));
        var panel = card.GameObject.AddComponent<RoomPlayerOptionsPanel>();
        panel.titleText = title;
        panel.blockMessages = block;
        panel.disableCollisions = collisions;
        panel.disableSkins = skins;
        panel.muteButton = mute;
        panel.kickButton = kick;
        panel.banButton = ban;
        panel.closeButton = close;
        return panel;
    }

    /// <summary>
    /// Builds the column of join and leave notices on the left. With rows of 32 and gaps of 4, four
    /// notices take 140 of its 160; a fifth would need 176.
    /// </summary>
    private static void BuildConnectionMessages(Transform parent)
    {
        var column = UiFactory.Column(parent, "RoomPlayerConnectionMessages", 4f);
        UiFactory.RectOf(column).Place(Vector2.Zero, new Vector2(420f, 160f), new Vector2(16f, PanelTop));
        column.GameObject.AddComponent<RoomPlayerConnectionMessage>().messageTemplate = new Template("RoomPlayerConnectionMessageItem", root =>
        {
            root.AddComponent<RectTransform>();
            // Sits on the notice's root, so changing its alpha affects the background and the text
            // together.
            root.AddComponent<CanvasGroup>();
            root.AddComponent<LayoutElement>().PreferredHeight = 32f;
            var back = UiFactory.Panel(root.Transform, "Back", UiTheme.Card, 8f);
            back.RaycastTarget = false;
            UiFactory.RectOf(back).Stretch();
            var text = UiFactory.Label(back.Transform, "Text", "", UiTheme.SmallSize);
            text.WrapWords = false;
            text.SupportRichText = true;
            UiFactory.RectOf(text).Stretch(10f, 0f, 10f, 0f);
        });
    }

    /// <summary>
    /// Builds the compact line with the room's name and player count, placed just under the top
    /// bar.
    /// </summary>
    private static void BuildTinyRoomInfo(Transform parent)
    {
        var box = UiFactory.Panel(parent, "TinyRoomInfo", UiTheme.Card, 10f);
        box.RaycastTarget = false;
        // The x adds up what stands to its left: margin 16, clock 110, gap 6, ping box 124, gap 6,
        // so 262. Changing the ping box in `BuildCornerPing` means changing this sum as well.
        UiFactory.RectOf(box).Place(Vector2.Zero, new Vector2(300f, 44f), new Vector2(16f + 110f + 6f + 124f + 6f, PauseScene.TopBarHeight + 2f));
        var name = UiFactory.Label(box.Transform, "RoomName", "", UiTheme.SmallSize, style: FontStyle.Bold);
        name.WrapWords = false;
        UiFactory.RectOf(name).Stretch(12f, 0f, 80f, 0f);
        var count = UiFactory.Label(box.Transform, "PlayersCount", "", UiTheme.SmallSize, TextAnchor.MiddleRight);
        count.WrapWords = false;
        UiFactory.RectOf(count).Place(new Vector2(1f, 0.5f), new Vector2(76f, 40f), new Vector2(-10f, 0f));
        var info = box.GameObject.AddComponent<TinyRoomInfo>();
        info.roomName = name;
        info.playersCount = count;
    }

    /// <summary>
    /// Builds the maintenance banner. Its component goes on the parent's object and not on the
    /// banner, so it stays active while the banner itself is switched off.
    /// </summary>
    private static void BuildMaintenance(Transform parent)
    {
        var holder = parent.GameObject.AddComponent<MultiplayerGameplayCanvas>();
        var container = UiFactory.Panel(parent, "Manutencao", new Color(0.55f, 0.12f, 0.1f, 0.95f), 10f);
        container.RaycastTarget = false;
        UiFactory.RectOf(container).Place(new Vector2(0.5f, 0f), new Vector2(720f, 56f), new Vector2(0f, PanelTop - 40f));
        var text = UiFactory.Label(container.Transform, "Text", "", UiTheme.BodySize, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.WrapWords = false;
        UiFactory.RectOf(text).Stretch(12f, 0f, 12f, 0f);
        holder.manutencaoContainer = container.GameObject;
        holder.manutencaoText = text;
        // Starts hidden; the holder already has the reference it needs to switch it on.
        container.GameObject.SetActive(false);
    }

    /// <summary>
    /// Common base of the chat, room and options panels. The `CanvasGroup` is added before the
    /// caller attaches its panel component, so a component that looks for one on its own object
    /// finds it. The card is returned active; hiding it is left to that component.
    /// </summary>
    private static Image Card(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var card = UiFactory.Panel(parent, name, UiTheme.Panel, UiTheme.CornerRadius);
        UiFactory.RectOf(card).Place(anchor, size, position);
        card.GameObject.AddComponent<CanvasGroup>();
        return card;
    }
}
