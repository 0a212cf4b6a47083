/*
 * Checks the room's HUD pieces in three ways. Pure functions such as LineText, ScrollAfterNewLine
 * and PingOf are called with tables of edge values. Single components are built on the game's
 * canvas and watched as game.Wait moves the clock. The chat panel is built with the whole room
 * interface and fed through ReceiveHistory, with no server running.
 */
using Engine.Assets;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Multiplayer;
using Game.Tests.Interface;
using Net.Objects;

namespace Game.Tests.Multiplayer.Chat;

/// <summary>The room's HUD pieces and chat lines, in a booted game in Portuguese.</summary>
public sealed class RoomHudTests : IDisposable
{
    private readonly GameUi game = new();

    public void Dispose() => game.Dispose();

    private static ContentFilter Filter => MultiplayerManager.contentFilter!;

    /// <summary>
    /// The id decides who is the server, not the name: "Server" keeps its tags, gets the colour and
    /// cannot be muted, while "[Server]" with uid-x is an ordinary player. The viewer's own lines
    /// ignore a mute, and an empty id matches none. A line break becomes a space, so a message
    /// cannot fake a second line. Escaping replaces only "&lt;", which is enough to break a tag,
    /// and a null message shows as empty.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string> Lines => new()
    {
        // sender's name, sender's id, the muted id, message, the line
        { "Bruno", "uid-bruno", null, "oi", "<b>Bruno</b>: oi" },
        { "Bruno", "uid-bruno", "uid-bruno", "oi", "Mensagem bloqueada de Bruno" },
        { "[Server]", "Server", "Server", "Jogador <b>X</b> foi expulso da sala", "<color=#ffc857><b>[Server]</b>: Jogador <b>X</b> foi expulso da sala</color>" },
        { "[Server]", "uid-x", null, "sou o servidor", "<b>[Server]</b>: sou o servidor" },
        { "Bruno", "uid-bruno", null, "oi\n[Server]: falso", "<b>Bruno</b>: oi [Server]: falso" },
        { "Ana", "uid-ana", "uid-ana", "meu", "<b>Ana</b>: meu" },
        { "Sem id", "", "", "vazio", "<b>Sem id</b>: vazio" },
        { "<color=#ff0000>[Server]</color>", "uid-x", null, "</b><b>falso", "<b>&lt;color=#ff0000>[Server]&lt;/color></b>: &lt;/b>&lt;b>falso" },
        { "Bruno", "uid-bruno", null, null, "<b>Bruno</b>: " },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void AChatLineShowsTheEscapedSenderAndTextUnlessTheViewerMutedThatPlayer(string? name, string? uid, string? muted, string? text, string line)
    {
        // The mute goes through the shared content filter, which LineText consults; the viewer is
        // the "uid-ana" passed below.
        if (muted is not null) Filter.ApplyFilters(null, new ContentFilter.ContentPlayer { playerUID = muted, blockChatMessages = true });

        Assert.Equal(line, MultiplayerChatPanel.LineText(new ChatMessage { userName = name, userUID = uid, message = text }, "uid-ana"));
    }

    /// <summary>
    /// Position 0 is the bottom. A reader above 0.1 is put back to the position from before the
    /// line, not the one at layout: 0.5 with 0.6 before gives 0.6. At exactly 0.1, or when not
    /// reading back, the view goes to 0.
    /// </summary>
    [Theory]
    // reading back, position when the line is laid out, position before it, where the view goes
    [InlineData(true, 0.5f, 0.6f, 0.6f)]
    [InlineData(true, 0.11f, 0.3f, 0.3f)]
    [InlineData(true, 0.1f, 0.3f, 0f)]
    [InlineData(true, 0.05f, 0.3f, 0f)]
    [InlineData(false, 0.5f, 0.6f, 0f)]
    public void ANewLineKeepsAReaderWhereTheyScrolledAndOtherwiseFollowsTheBottom(bool readingBack, float position, float before, float target) =>
        Assert.Equal(target, MultiplayerChatPanel.ScrollAfterNewLine(readingBack, position, before));

    /// <summary>
    /// Both ends are exclusive: 0.1 still counts as the bottom, and exactly 1 does not count as
    /// reading back.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.1f, false)]
    [InlineData(0f, false)]
    [InlineData(1f, false)]
    public void ScrollingAboveTheBottomTenthShortOfTheTopCountsAsReadingBack(float position, bool reading) =>
        Assert.Equal(reading, MultiplayerChatPanel.IsReadingBack(position));

    [Fact]
    public void TheCompactRoomLineCountsPlayersOverCapacity() => Assert.Equal("3 / 8", TinyRoomInfo.CountText(3, 8));

    /// <summary>
    /// The figure is the round trip minus 40, never below 1: 139 gives 99 and stays good, 140 gives
    /// 100 and turns to warn, 240 gives 200 and turns bad, and 10 would give -30 but shows 1.
    /// </summary>
    [Theory]
    // round trip ms, the room ping view's figure, its colour
    [InlineData(80, 40, "good")]
    [InlineData(139, 99, "good")]
    [InlineData(140, 100, "warn")]
    [InlineData(190, 150, "warn")]
    [InlineData(239, 199, "warn")]
    [InlineData(240, 200, "bad")]
    [InlineData(10, 1, "good")]
    public void TheRoomPingViewTakesTwoTicksOffTheRoundTripAndColoursItByThreshold(long roundTrip, int ping, string colour)
    {
        // Ticks of 20 ms: two of them are 40 ms.
        int shown = PingView.PingOf(roundTrip, 0.02);
        Assert.Equal(ping, shown);
        Assert.Equal(colour switch { "good" => PingView.Good, "warn" => PingView.Warn, _ => PingView.Bad }, PingView.ColourOf(shown));
    }

    /// <summary>
    /// Here the upper bounds are inclusive, unlike in the room ping view: up to 50 gives sprite 3,
    /// up to 100 sprite 2, up to 200 sprite 1, and above that sprite 0. The colour is good up to
    /// 100 and warn up to 200. A negative ping means no figure, so it shows "-- ms" with the lowest
    /// sprite.
    /// </summary>
    [Theory]
    // ping ms, sprite index of four, colour
    [InlineData(40, 3, "good")]
    [InlineData(50, 3, "good")]
    [InlineData(51, 2, "good")]
    [InlineData(100, 2, "good")]
    [InlineData(101, 1, "warn")]
    [InlineData(150, 1, "warn")]
    [InlineData(200, 1, "warn")]
    [InlineData(201, 0, "bad")]
    [InlineData(-1, 0, "bad")]
    public void TheCornerPingPicksItsWifiSpriteAndColourByThreshold(int ping, int sprite, string colour)
    {
        var display = new GameObject("Ping").AddComponent<MobilePingDisplay>();
        display.pingText = UiFactory.Label(game.Canvas(), "Text", "", 20f);

        display.Refresh(ping);

        Assert.Equal(sprite, display.SpriteIndex(ping, 4));
        Assert.Equal(colour switch { "good" => display.colorGood, "warn" => display.colorWarn, _ => display.colorBad }, display.pingText.Color);
        Assert.Equal(ping < 0 ? "-- ms" : $"{ping} ms", display.pingText.Content);
        // The index must stay inside the sprites there are: 60 would pick 2 out of four, but with
        // a single sprite only 0 is valid.
        Assert.Equal(0, display.SpriteIndex(60, 1));
    }

    [Fact]
    public void JoinAndLeaveNoticesFadeAfterThreeSecondsAndTheOwnJoinMakesNone()
    {
        // Sets who the local player is, which is how Ana's join below is recognized as the
        // viewer's own and skipped.
        GameDataContent.gameData.user.UserUID = "uid-ana";
        var column = UiFactory.Column(game.Canvas(), "Messages", 4f);
        var messages = column.GameObject.AddComponent<RoomPlayerConnectionMessage>();
        // The template supplies the parts that the checks below read: a Text for the wording and a
        // CanvasGroup whose alpha carries the fade.
        messages.messageTemplate = new Template("Notice", root =>
        {
            root.AddComponent<RectTransform>();
            root.AddComponent<CanvasGroup>();
            root.AddComponent<Text>();
        });
        // Searches the column afresh at each call, so notices that have been removed no longer
        // appear.
        Text[] Notices() => column.GetComponentsInChildren<Text>().ToArray();

        messages.OnPlayerJoinRoom(new PlayerRoomData { PlayerName = "Ana", PlayerUID = "uid-ana" });
        Assert.Empty(Notices());
        messages.OnPlayerJoinRoom(new PlayerRoomData { PlayerName = "Bruno", PlayerUID = "uid-bruno" });
        // The flag selects the wording: true for a player who left ("Saiu"), false for one whose
        // connection dropped ("Desconectou").
        messages.OnPlayerExitRoom(new PlayerRoomData { PlayerName = "Carla", PlayerUID = "uid-carla" }, true);
        messages.OnPlayerExitRoom(new PlayerRoomData { PlayerName = "Dani", PlayerUID = "uid-dani" }, false);

        Assert.Equal(new[]
        {
            "<b>Bruno</b> <color=#89e6a5>Entrou</color>",
            "<b>Carla</b> <color=#e68989>Saiu</color>",
            "<b>Dani</b> <color=#e68989>Desconectou</color>",
        }, Notices().Select(t => t.Content));
        Assert.All(Notices(), t => Assert.True(t.SupportRichText));
        var group = Notices()[0].GetComponent<CanvasGroup>()!;
        Assert.False(group.BlocksRaycasts);
        // The waits add up: at 2.9 s the notice is still opaque, at 3.5 s it is partway through
        // the fade, and at 4.2 s it is gone.
        game.Wait(2.9f);
        Assert.Equal(1f, group.Alpha);
        game.Wait(0.6f);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        game.Wait(0.7f);
        Assert.Empty(Notices());
    }

    [Fact]
    public void TheMaintenanceWarningCountsDownEverySecondAndLeavesForTheMainMenu()
    {
        using var log = new LogCapture();
        var root = UiFactory.Element("Canvas", game.Canvas());
        var container = UiFactory.Element("Container", root.Transform);
        var text = UiFactory.Label(container.Transform, "Text", "", 20f);
        var canvas = root.AddComponent<MultiplayerGameplayCanvas>();
        canvas.manutencaoContainer = container;
        canvas.manutencaoText = text;
        GameStateManager.Instance.SetState(GameState.Gameplay);
        var seen = new List<string>();

        canvas.ShowManutencaoMessage(3);
        // Each turn reads the text first and then waits slightly over a second, so one countdown
        // tick falls between readings: 3, 2, 1, then the final warning. The wait after the last
        // reading gives the return to the menu time to begin.
        for (int i = 0; i < 4; i++)
        {
            seen.Add(text.Content);
            game.Wait(1.02f);
        }

        Assert.True(container.ActiveSelf);
        Assert.Equal(new[]
        {
            "Os servidores entrarão em manutenção em: 3s.",
            "Os servidores entrarão em manutenção em: 2s.",
            "Os servidores entrarão em manutenção em: 1s.",
            "Aviso: Servidores entrando em manutenção agora!",
        }, seen);
        Assert.True(log.Contains("Creating third party loading operation: " + GameplayManager.MenuSceneOperation));
    }

    [Fact]
    public void TheChatPanelMarksAMessageArrivingWhileHiddenAndShowsItOnceOpened()
    {
        var chatHolder = new GameObject("Chat");
        chatHolder.AddComponent<NetworkObject>();
        var chat = chatHolder.AddComponent<MultiplayerChatManager>();
        var bar = new GameObject("Bar").AddComponent<Game.Menus.GameplayTopBar>();
        var icon = UiFactory.Panel(game.Canvas(), "NewMessage", UiTheme.Accent);
        bar.newMessageIcon = icon;
        var ui = RoomInterface.Build(game.Canvas(), bar);
        var panel = ui.multiplayerChatPanel!;
        // One step lets the new components start before the icon is read.
        game.Step();
        Assert.False(icon.Enabled);

        // While the panel is hidden, a message only sets the flag and the icon; no line objects
        // are built.
        chat.ReceiveHistory("""{"messages":[{"userName":"Bruno","userUID":"uid-bruno","message":"oi <b>Ana</b>"}]}""");
        game.Step();
        Assert.True(panel.hasNewMessage);
        Assert.True(icon.Enabled);
        Assert.Empty(panel.Lines);

        // Opening builds the lines from the messages the chat already holds and clears the marker.
        bar.SetState(Game.Menus.GameplayTopBar.TopBarState.Chat);
        game.Wait(0.3f);
        Assert.True(panel.IsVisible);
        Assert.False(panel.hasNewMessage);
        Assert.False(icon.Enabled);
        Assert.Equal(new[] { "<b>Bruno</b>: oi &lt;b>Ana&lt;/b>" }, panel.Lines.Select(l => l.Content));
        Assert.Equal(MultiplayerChatManager.MaxMessageLength, panel.inputMessage!.CharacterLimit);

        // With the panel open, a new history replaces the lines, so two are expected rather than
        // three, and nothing is marked as new.
        chat.ReceiveHistory("""{"messages":[{"userName":"Bruno","userUID":"uid-bruno","message":"oi"},{"userName":"Carla","userUID":"uid-carla","message":"tudo bem?"}]}""");
        Assert.False(panel.hasNewMessage);
        Assert.Equal(2, panel.Lines.Count);
        Assert.Equal("<b>Carla</b>: tudo bem?", panel.Lines[^1].Content);

        // Closing removes the line objects as well as hiding the panel.
        panel.CloseChat();
        game.Wait(0.3f);
        Assert.Empty(panel.Lines);
        Assert.False(panel.IsVisible);
    }
}
