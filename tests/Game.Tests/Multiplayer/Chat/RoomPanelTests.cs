/*
 * Puts a server and several clients into one RoomHarness and checks what the game's own client
 * shows, sends and stores through the room panel, the chat panel, the maintenance countdown and
 * the player options. In the first class the tests begin with Panel(), which brings Ana, Bruno and
 * Carla into one scene and shows the panel; they then act on the widgets. The second class lets
 * Ana's process host the room, because kicking goes through HostModeration. Effects that cross the
 * network are awaited with StepUntil before they are asserted.
 */
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Multiplayer;
using MultiplayerVPS;

namespace Game.Tests.Multiplayer.Chat;

/// <summary>The room panel and the player options of the game's own client in a room of three.</summary>
public sealed class RoomPanelTests : IDisposable
{
    private readonly RoomHarness room = new();

    /// <summary>
    /// Null until Panel() has run, so a test that uses Bruno's client has to call Panel() first.
    /// </summary>
    private Net.NetworkManager? bruno;

    public void Dispose() => room.Dispose();

    /// <summary>
    /// Returns the shown panel once Ana's client knows three players and an object for each. The
    /// waits follow the order of admission: connection, player object, scene report, panel, player
    /// list.
    /// </summary>
    private RoomPanel Panel()
    {
        GameDataContent.gameData.user.UserUID = "uid-ana";
        room.StartServer(maxPlayers: 8);
        room.ConnectGameClient("Ana", "uid-ana");
        room.StepUntil(() => RoomHarness.GameClient.ClientManager.Connection is { IsAuthenticated: true, FirstObject: not null }, "Ana admitted");
        // Players see each other in the same gameplay scene.
        bruno = room.Connect("Bruno", "uid-bruno");
        // Carla connects while this array is built, so she joins after Bruno and the loop below
        // reports the scene for the three of them.
        var clients = new[] { RoomHarness.GameClient, bruno, room.Connect("Carla", "uid-carla") };
        foreach (var client in clients)
        {
            // The report is made through a component of the player object, so that object has to
            // exist first.
            room.StepUntil(() => client.ClientManager.Connection!.FirstObject is not null, "the player object");
            client.ClientManager.Connection!.FirstObject!.GetComponent<LocalSceneNetworkManager>()!.Report(RoomHarness.TestScene);
        }
        room.StepUntil(() => ServiceLocator.TryGet(out RoomPanel p) && p.IsAlive(), "the room panel of the pause scene");
        var room3 = RoomMultiplayerManager.Of(RoomHarness.GameClient)!;
        // A connection can be listed before its player object has arrived, so the count alone is
        // not enough to go on.
        room.StepUntil(() => room3.players.Count == 3 && room3.players.Keys.All(c => c.FirstObject is not null), "three players seen by Ana");
        var panel = ServiceLocator.Get<RoomPanel>();
        panel.Show();
        room.StepSeconds(0.3f);
        return panel;
    }

    [Fact]
    public void TheOwnRowIsGreenAndBoldWithoutOptionsAndTheOthersAreWhiteWithOptions()
    {
        var rows = Panel().roomPlayersListPanel!.Items;

        // Sorting the names keeps the order of the rows out of the check.
        Assert.Equal(new[] { "Ana", "Bruno", "Carla" }, rows.Select(r => r.playerNameText!.Content).Order());
        var own = rows.Single(r => r.playerNameText!.Content == "Ana");
        Assert.Equal((RoomPlayersListPanel.OwnNameColor, FontStyle.Bold, false), (own.playerNameText!.Color, own.playerNameText.Style, own.optionsButton!.GameObject.ActiveSelf));
        Assert.All(rows.Where(r => r != own), r => Assert.Equal((Color.White, FontStyle.Regular, true), (r.playerNameText!.Color, r.playerNameText.Style, r.optionsButton!.GameObject.ActiveSelf)));
    }

    [Fact]
    public void TheChatPanelSendsWhatIsTypedToTheRoomAndEmptiesItsInput()
    {
        Panel();
        var chatPanel = EngineObject.FindObjectOfType<MultiplayerChatPanel>()!;
        // This is the chat manager on Bruno's client, so finding the message in it shows that the
        // text left Ana's client and was delivered.
        var brunosChat = MultiplayerChatManager.Of(bruno!)!;
        chatPanel.inputMessage!.Content = "alguém na Dutra?";

        chatPanel.sendMessageButton!.OnClick.Invoke();
        room.StepUntil(() => brunosChat.chatMessages.Any(m => m.message == "alguém na Dutra?"), "Ana's message at Bruno");

        // Single also fails if the message has reached Bruno twice by now.
        var seen = brunosChat.chatMessages.Single(m => m.message == "alguém na Dutra?");
        Assert.Equal(("Ana", "uid-ana"), (seen.userName, seen.userUID));
        Assert.Equal("", chatPanel.inputMessage.Content);
    }

    [Fact]
    public void AMaintenanceWarningFromTheServerStartsTheClientsCountdown()
    {
        Panel();
        var canvas = MultiplayerGameplayCanvas.Instance!;
        Assert.False(canvas.manutencaoContainer!.ActiveSelf);

        room.Room.MaintenceAlertPlayersServer("atualização", 5);
        room.StepUntil(() => GameClientVPS.IsMaintence, "the warning on Ana's client");

        Assert.True(canvas.manutencaoContainer.ActiveSelf);
        // Read as soon as the flag is seen, while the text still shows the 5 seconds passed to the
        // warning.
        Assert.Equal("Os servidores entrarão em manutenção em: 5s.", canvas.manutencaoText!.Content);
        Assert.True(room.Log.Contains("[RoomMultiplayerManager] Recebeu alerta de manutenção: atualização, segundos até manutenção: 5"));
    }

    [Fact]
    public void TheOptionsApplyToTheFilterWhenClosedAndNotWhenHiddenWithoutSavingOrOnADisconnection()
    {
        var rows = Panel().roomPlayersListPanel!.Items;
        var bruno = rows.Single(r => r.playerNameText!.Content == "Bruno");
        bruno.OpenOptions();
        var options = EngineObject.FindObjectOfType<RoomPlayerOptionsPanel>()!;
        room.StepSeconds(0.3f);
        Assert.Equal("Bruno - Opções", options.titleText!.Content);
        // A client of a dedicated room has no moderation buttons.
        Assert.False(options.kickButton!.GameObject.ActiveSelf || options.banButton!.GameObject.ActiveSelf);

        options.blockMessages!.IsOn = true;
        options.HideWithoutSave();
        // The ticked box was dropped, and merely opening the options created no entry for Bruno.
        Assert.False(MultiplayerManager.contentFilter!.ContainsPlayer("uid-bruno"));

        // Showing the same player again reloads the boxes from the filter, so the tick abandoned
        // above is gone.
        options.Show(bruno.targetPlayer);
        Assert.False(options.blockMessages.IsOn);
        options.blockMessages.IsOn = true;
        options.disableSkins!.IsOn = true;
        // Hide is the closing that saves: the two boxes ticked above must now be in Bruno's entry,
        // with collisions left off.
        options.Hide();

        var entry = MultiplayerManager.contentFilter!.playersContent["uid-bruno"];
        Assert.Equal((true, false, true), (entry.blockChatMessages, entry.disableCollisions, entry.disableSkins));
        options.Show(bruno.targetPlayer);
        Assert.True(options.blockMessages.IsOn && options.disableSkins.IsOn && !options.disableCollisions!.IsOn);

        // This tick is still unsaved when the connection stops. The panel must close by itself and
        // leave the entry written by Hide as it was, with disableCollisions false.
        options.disableCollisions.IsOn = true;
        RoomHarness.GameClient.ClientManager.StopConnection();
        room.StepSeconds(0.3f);
        Assert.False(options.IsVisible);
        Assert.False(MultiplayerManager.contentFilter!.playersContent["uid-bruno"].disableCollisions);
    }
}

/// <summary>The player options of a host, whose process runs the room's server.</summary>
public sealed class HostModerationTests : IDisposable
{
    private readonly RoomHarness room = new();

    public void Dispose() => room.Dispose();

    [Fact]
    public void AHostKicksAnotherPlayerFromThePlayerOptionsButNeverItself()
    {
        GameDataContent.gameData.user.UserUID = "uid-ana";
        room.StartHost("Ana", "uid-ana", maxPlayers: 8);
        var bruno = room.Connect("Bruno", "uid-bruno");
        foreach (var client in new[] { RoomHarness.GameClient, bruno })
        {
            room.StepUntil(() => client.ClientManager.Connection!.FirstObject is not null, "the player object");
            client.ClientManager.Connection!.FirstObject!.GetComponent<LocalSceneNetworkManager>()!.Report(RoomHarness.TestScene);
        }
        room.StepUntil(() => ServiceLocator.TryGet(out RoomPanel p) && p.IsAlive(), "the room panel of the pause scene");
        var panel = ServiceLocator.Get<RoomPanel>();
        var hostRoom = RoomMultiplayerManager.Of(RoomHarness.GameClient)!;
        // Two players are expected here, because the host counts as a player of its own room.
        room.StepUntil(() => hostRoom.players.Count == 2 && hostRoom.players.Keys.All(c => c.FirstObject is not null), "both players seen by the host");
        panel.Show();
        room.StepSeconds(0.3f);
        var options = EngineObject.FindObjectOfType<RoomPlayerOptionsPanel>()!;

        // Calls the moderation directly with the host's own server-side connection. The refusal is
        // looked for in the log without a step in between, so it has to be written during the
        // call.
        RoomPlayerOptionsPanel.HostModeration!.KickPlayer(room.ServerSideOf(RoomHarness.GameClient));
        Assert.True(room.Log.Contains("O anfitrião não pode expulsar nem banir a si mesmo"));

        panel.roomPlayersListPanel!.Items.Single(r => r.playerNameText!.Content == "Bruno").OpenOptions();
        room.StepSeconds(0.3f);
        Assert.True(options.kickButton!.GameObject.ActiveSelf && options.banButton!.GameObject.ActiveSelf && options.muteButton!.GameObject.ActiveSelf);
        // The kick goes through the button, so it also covers the options panel passing on the
        // player whose row opened it.
        options.kickButton.OnClick.Invoke();
        room.StepUntil(() => bruno.ClientManager.State == Net.Transporting.LocalConnectionState.Stopped, "Bruno kicked");

        // The host's own client stays connected, and the options close because the player they
        // were about has left.
        Assert.Equal(Net.Transporting.LocalConnectionState.Started, RoomHarness.GameClient.ClientManager.State);
        Assert.False(options.IsVisible);
    }
}
