/*
 * Drives the room-service lobby as a player would, by typing into fields and invoking button
 * clicks, and compares the screens with the requests that a local scriptable service records. The
 * constructor points the online settings at that service, sets the player's name and shows the
 * lobby, so each test begins on an open lobby. A test scripts its answers before it acts, then
 * steps the game until the popup, the list or a request shows the outcome. Where nothing should be
 * sent, it steps a short while and checks that the service stayed unvisited.
 */
using Engine.Assets;
using Engine.Objects;
using Game.Core;
using Game.Hosting;
using Game.Multiplayer;
using Game.Tests.Multiplayer;
using Game.Tests.Support;
using MultiplayerVPS;
using Net;

namespace Game.Tests.RoomService;

/// <summary>The room-service lobby's screens in a booted game, against a scriptable room service.</summary>
public sealed class LobbyVpsScreensTests : IDisposable
{
    private const string Api = "/roomservice/api";
    /// <summary>
    /// The spaces in the last segment are percent-encoded, as they are in a request's path. It has
    /// to match what the list screen asks for, or ShowList would not receive its scripted rooms.
    /// </summary>
    private const string ListPath = Api + "/rooms/list/Vantorra%20Mervik%20Zelano";

    private readonly RoomHarness room = new();
    private readonly ScriptableHttpServer service = ScriptableHttpServer.Start();

    public LobbyVpsScreensTests()
    {
        Resources.RegisterAsset(OnlineSettings.ResourceName, () => new OnlineSettings { roomServiceUrl = service.Url + Api });
        OnlineSettings.ResetForTests();
        // This name comes back as playerName in the join requests that are compared in full below.
        GameDataContent.gameData.user.UserName = "Ana";
        Lobby.Show();
    }

    public void Dispose()
    {
        service.Dispose();
        room.Dispose();
    }

    private static LobbyVpsUI Lobby => LobbyVpsUI.Instance!;

    private static PopupUI Popup => ServiceLocator.Get<PopupUI>();

    private static LoadingSceneManager Loading => ServiceLocator.Get<LoadingSceneManager>();

    /// <summary>
    /// Builds rooms numbered from 1, with i % 4 players, so room 1 shows 1/4 and room 4 shows 0/4.
    /// Names are padded to two digits, which lets a filter tell "Sala 01" from "Sala 10". Rooms are
    /// public unless the predicate says otherwise.
    /// </summary>
    private static string RoomsJson(int count, Func<int, bool>? isPublic = null) =>
        "[" + string.Join(",", Enumerable.Range(1, count).Select(i =>
            $"{{\"id\":\"sala-{i}\",\"roomName\":\"Sala {i:00}\",\"currentPlayers\":{i % 4},\"maxPlayers\":4,\"isPublic\":{((isPublic?.Invoke(i) ?? true) ? "true" : "false")}}}")) + "]";

    /// <summary>
    /// Scripts the answer before showing the screen, since showing it triggers the request. The
    /// wait ends when loadedRooms is set, which also happens for an empty array.
    /// </summary>
    private RoomListVpsScreen ShowList(string json)
    {
        service.On("GET", ListPath, ScriptedAnswer.Text(200, json));
        var list = Lobby.roomListVpsScreen!;
        list.Show();
        room.StepUntil(() => list.loadedRooms is not null, "the room list");
        return list;
    }

    // Columns: name and password typed into the creator; the key of the refusal's text, or null when the room is asked for.
    [Theory]
    [InlineData("", "", "Erro.CriarSala.ServerNameCurto")]
    [InlineData("ab", "", "Erro.CriarSala.ServerNameCurto")]
    [InlineData("abc", "x", "Erro.CriarSala.ServerPasswordCurto")]
    [InlineData("abc", "xy", "Erro.CriarSala.ServerPasswordCurto")]
    [InlineData("abc", "", null)]
    [InlineData("abc", "xyz", null)]
    public void TheCreatorRefusesShortNamesAndOneOrTwoCharacterPasswords(string name, string password, string? refusal)
    {
        // The service refuses even a valid room, so an accepted form ends in a popup with a known
        // text and no attempt to connect to a game server follows.
        service.On("POST", Api + "/rooms", ScriptedAnswer.Text(409, "{\"status\":409,\"message\":\"Já existe uma sala com esse nome.\",\"timestamp\":\"t\"}"));
        var creator = Lobby.roomCreatorVpsScreen!;
        creator.Show();
        creator.roomNameInput!.Content = name;
        creator.roomPasswordInput!.Content = password;

        creator.createRoomButton!.OnClick.Invoke();
        // A valid form is awaited through the service's message. A refused one has no request to
        // wait for, so the game runs 0.3 seconds to give a wrongly sent request time to arrive.
        if (refusal is null) room.StepUntil(() => Popup.messageText!.Content == "Já existe uma sala com esse nome.", "the service's refusal shown");
        else room.StepSeconds(0.3f);

        if (refusal is null)
        {
            var sent = service.RequestsTo("POST", Api + "/rooms").Single();
            Assert.Contains($"\"roomName\":\"{name}\",\"roomPassword\":\"{password}\"", sent.BodyText);
            Assert.Equal(Localization.GetText("Texto.Erro"), Popup.titleText!.Content);
            Assert.False(Lobby.loadingPopup!.ActiveSelf);
        }
        else
        {
            Assert.Empty(service.Requests);
            Assert.Equal(Localization.GetText(refusal), Popup.messageText!.Content);
            // A lookup that merely handed back its key would pass the line above, so this also
            // demands a real text.
            Assert.NotEqual(refusal, Popup.messageText!.Content);
        }
    }

    /// <summary>
    /// From 2 to 10 there are eight steps, so twelve clicks pass the limit in either direction
    /// whatever the starting value, and the surplus clicks must change nothing.
    /// </summary>
    [Fact]
    public void TheCapacityStaysBetweenTwoAndTen()
    {
        var creator = Lobby.roomCreatorVpsScreen!;
        creator.Show();
        for (int i = 0; i < 12; i++) creator.incraseMaxPlayersButton!.OnClick.Invoke();
        Assert.Equal(("10", 10), (creator.maxPlayersText!.Content, creator.maxPlayers));
        for (int i = 0; i < 12; i++) creator.decreaseMaxPlayersButton!.OnClick.Invoke();
        Assert.Equal(("2", 2), (creator.maxPlayersText.Content, creator.maxPlayers));
    }

    // Columns: the status answers in order (the last one repeats), whether the wait ends running, and how many checks it made.
    [Theory]
    [InlineData("\"STARTING\"|\"STARTING\"|\"RUNNING\"", true, 3)]
    [InlineData("RUNNING", true, 1)]
    [InlineData("\"running\"", false, 15)]
    [InlineData("\"STARTING\"", false, 15)]
    [InlineData("500", false, 15)]
    public void TheWaitAsksAfterThreeSecondsOnceASecondAtMostFifteenTimes(string answers, bool runs, int checks)
    {
        var scripted = answers.Split('|').Select(a => a == "500" ? ScriptedAnswer.Text(500, "") : ScriptedAnswer.Text(200, a)).ToArray();
        service.OnSequence("GET", Api + "/rooms/status/sala-1", scripted);
        bool running = false, timedOut = false;

        Lobby.StartRoutine(Lobby.WaitServerRunning("sala-1", () => running = true, () => timedOut = true));
        // Stops just short of the three-second delay, when no check may have been made yet.
        room.StepSeconds(2.9f);
        Assert.Empty(service.Requests);
        room.StepUntil(() => running || timedOut, "the wait's end");

        // Exactly one of the two callbacks must have run.
        Assert.Equal((runs, !runs), (running, timedOut));
        Assert.Equal(checks, service.RequestsTo("GET", Api + "/rooms/status/sala-1").Count);
        if (runs) Assert.True(room.Log.Contains("Servidor está rodando, conectando..."));
        else Assert.True(room.Log.Contains("Parando a checagem de estado do servidor: timeout excedido"));
    }

    [Fact]
    public void ARoomThatCannotBeReachedIsTriedOnceMoreThenThePopupAndTheLoadingEnds()
    {
        // Set beforehand so that the next assertion proves ConnectRoom clears a maintenance flag
        // left from an earlier room.
        GameClientVPS.IsMaintence = true;
        // The port is one found to be free, so no server answers there and the connection has to
        // fail.
        Lobby.ConnectRoom("127.0.0.1", OfflineGameMode.FindFreeUdpPort());
        Assert.False(GameClientVPS.IsMaintence);
        Assert.True(Loading.TryGetLoadingOperation(LobbyVpsUI.NetworkSceneOperation, out _));

        room.StepUntil(() => !Lobby.starting, "the lobby gives up");

        // One log line means one retry after the first failure. The counter then returns to 0 and
        // the loading operation is gone, so a later join starts from a fresh state.
        Assert.Equal(1, room.Log.Count("Tentando reconectar..."));
        Assert.Equal(("Erro", "Não foi possível conectar à sala."), (Popup.titleText!.Content, Popup.messageText!.Content));
        Assert.Equal(0, Lobby.attemptCount);
        Assert.False(Loading.TryGetLoadingOperation(LobbyVpsUI.NetworkSceneOperation, out _));
    }

    [Fact]
    public void ThirtyThreeRoomsMakeTwoPagesAndTheFilterKeepsMatchingNamesInAnyCase()
    {
        // With 32 rooms to a page, 33 rooms leave a single one on the second. Even numbers are
        // public, so "Sala 01" carries the password icon and "Sala 02" does not.
        var list = ShowList(RoomsJson(33, i => i % 2 == 0));

        Assert.Equal((1, 2, 32), (list.CurrentPage, list.TotalPages, list.itemsSpawned.Count));
        Assert.False(list.emptyListMessage!.ActiveSelf);
        Assert.False(list.loadingPopup!.ActiveSelf);
        var first = list.itemsSpawned[0];
        Assert.Equal(("Sala 01", "1/4", true), (first.roomNameText!.Content, first.playersCountText!.Content, first.passwordIcon!.ActiveSelf));
        Assert.False(list.itemsSpawned[1].passwordIcon!.ActiveSelf);
        // Previous on the first page and next on the last must leave the page where it is.
        list.prevPageButton!.OnClick.Invoke();
        Assert.Equal(1, list.CurrentPage);
        list.nextPageButton!.OnClick.Invoke();
        Assert.Equal(("2", "Sala 33"), (list.currentPageText!.Content, list.itemsSpawned.Single().roomNameText!.Content));
        list.nextPageButton.OnClick.Invoke();
        Assert.Equal(2, list.CurrentPage);

        // Searched from page 2, so the page must also go back to 1. Upper case still matches, and
        // "Sala 01" is left out because of its padding zero, leaving 10 to 19.
        list.filterNameInput!.Content = "SALA 1";
        list.searchButton!.OnClick.Invoke();
        Assert.Equal((1, 1), (list.CurrentPage, list.TotalPages));
        Assert.Equal(new[] { "Sala 10", "Sala 11", "Sala 12", "Sala 13", "Sala 14", "Sala 15", "Sala 16", "Sala 17", "Sala 18", "Sala 19" },
            list.itemsSpawned.Select(i => i.roomNameText!.Content));
        // A filter without matches still reports page 1 rather than 0, and shows the same message
        // as an empty list.
        list.filterNameInput.Content = "Dutra";
        list.searchButton.OnClick.Invoke();
        Assert.Equal((1, "1", 0), (list.CurrentPage, list.currentPageText.Content, list.itemsSpawned.Count));
        Assert.True(list.emptyListMessage.ActiveSelf);
        // A filter of spaces only counts as no filter, so the full first page returns.
        list.filterNameInput.Content = "   ";
        list.searchButton.OnClick.Invoke();
        Assert.Equal(32, list.itemsSpawned.Count);
    }

    [Fact]
    public void AnEmptyListShowsItsMessage()
    {
        var list = ShowList("[]");

        Assert.True(list.emptyListMessage!.ActiveSelf);
        Assert.Empty(list.itemsSpawned);
    }

    [Fact]
    public void OneClickJoinsOnceWithTheTypedPasswordOrAnEmptyOne()
    {
        service.On("POST", Api + "/rooms/join", ScriptedAnswer.Text(404, "{\"status\":404,\"message\":\"Sala não encontrada.\",\"timestamp\":\"t\"}"));
        // Room 1 is public and joins on the click; room 2 is private and first opens the password
        // popup.
        var list = ShowList(RoomsJson(2, i => i == 1));
        var open = list.itemsSpawned[0];
        var locked = list.itemsSpawned[1];

        open.joinButton!.OnClick.Invoke();
        room.StepUntil(() => service.RequestsTo("POST", Api + "/rooms/join").Count == 1, "the open room's join");
        locked.joinButton!.OnClick.Invoke();
        Assert.True(Lobby.passwordPopup!.ActiveSelf);
        Lobby.passwordInputField!.Content = "segredo";
        Lobby.passwordSubmitButton!.OnClick.Invoke();
        // The second click on submit must not send a second join, which is why two requests are
        // expected in total and not three.
        Lobby.passwordSubmitButton.OnClick.Invoke();
        room.StepUntil(() => Popup.messageText!.Content == "Sala não encontrada.", "the refusal shown");
        // Gives a duplicate request time to reach the service before the requests are counted.
        room.StepSeconds(0.5f);

        var joins = service.RequestsTo("POST", Api + "/rooms/join").Select(r => r.BodyText).ToList();
        Assert.Equal(2, joins.Count);
        Assert.Equal("{\"roomId\":\"sala-1\",\"playerName\":\"Ana\",\"roomPassword\":\"\",\"gameVersion\":\"1.0.0\"}", joins[0]);
        Assert.Equal("{\"roomId\":\"sala-2\",\"playerName\":\"Ana\",\"roomPassword\":\"segredo\",\"gameVersion\":\"1.0.0\"}", joins[1]);
        Assert.False(Lobby.passwordPopup.ActiveSelf);
        Assert.True(room.Log.Contains("Erro ao entrar na sala: status= 404 message= Sala não encontrada."));
    }

    [Fact]
    public void AnItemWithoutARoomIdJoinsNothing()
    {
        var item = RoomServiceInterfaceRow();
        // Marked public so that the click takes the direct way to joining, without the password
        // popup, and meets the check for an empty id.
        item.Setup("", "Sem id", 0, 4, true);

        item.joinButton!.OnClick.Invoke();
        room.StepSeconds(0.2f);

        Assert.True(room.Log.Contains("Room ID is null or empty. Cannot join room."));
        Assert.Empty(service.Requests);
    }

    /// <summary>
    /// Enters the lobby through the mode panel's own button, so that the way back leads to the
    /// panel it was opened from.
    /// </summary>
    [Fact]
    public void TheBackButtonReturnsToTheDedicatedRoomScreen()
    {
        var modes = EngineObject.FindObjectOfType<Game.Menus.MultiplayerGameModePanel>()!;
        modes.Show();
        modes.openRoomServiceLobbyButton!.OnClick.Invoke();
        room.StepSeconds(0.3f);
        Assert.True(Lobby.IsVisible);

        Lobby.backButton!.OnClick.Invoke();
        room.StepSeconds(0.3f);

        Assert.False(Lobby.IsVisible);
        Assert.True(modes.IsVisible);
    }

    /// <summary>
    /// Creates a row directly in the list's container, so an item can be set up with values that no
    /// service answer supplied.
    /// </summary>
    private static RoomListVpsItem RoomServiceInterfaceRow() =>
        Game.Content.RoomServiceInterface.Row(Lobby.roomListVpsScreen!.roomListContainer!);
}
