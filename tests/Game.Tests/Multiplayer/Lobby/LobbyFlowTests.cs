/*
 * Takes the game through creating, joining, listing and leaving online rooms against a service
 * process started for each test. Start launches the service, then a headless game pointed at it,
 * and finally records every lobby state change in a list the tests compare. Actions go through the
 * menu or the lobby manager, and the game is stepped until a state or value appears. Separate
 * clients signed in to the same service act as other players and show what the service itself
 * holds. Each test calls Start first, because the game and service properties have no value before
 * it.
 */
using Engine.App;
using Engine.Logging;
using Engine.Storage;
using Game.Core;
using Game.Menus;
using Game.Multiplayer;
using Game.Tests.Interface;
using Kits.CloudServices;
using State = Game.Multiplayer.GameLobbyManager.LobbyState;

namespace Game.Tests.Multiplayer.Lobby;

/// <summary>
/// The lobby managers of a headless game with its menu, against our real online service started for the test and
/// found through <c>--online-profile</c>. Rooms the game only joins are made by a client of the test's own.
/// </summary>
public sealed class LobbyFlowTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LogCapture log = new();
    private readonly List<State> states = new();
    private OnlineServiceProcess? service;
    private GameUi? ui;

    /// <summary>
    /// The game goes before the service it talks to, and the folder last, since the game keeps its
    /// data there. The null checks cover a Start that failed partway.
    /// </summary>
    public void Dispose()
    {
        ui?.Dispose();
        log.Dispose();
        service?.Dispose();
        folder.Dispose();
    }

    private GameUi Ui => ui!;

    private OnlineServiceProcess Service => service!;

    private static GameLobbyManager Lobbies => MultiplayerManager.gameLobbyManager!;

    /// <summary>
    /// Reachable only once the menu is initialised, which Start waits for; the casts fail if the
    /// main menu holds other panels.
    /// </summary>
    private static LobbyMenuPanel Menu => (LobbyMenuPanel)((GameModeMenuPanel)GameMenuController.Instance!.mainMenuPanel!.menuScreens.GameMode!).lobbyPanel!;

    private string PopupText => Ui.Popup.messageText!.Content;

    private void Start(params string[] serviceArgs)
    {
        service = new OnlineServiceProcess(serviceArgs);
        // The service has to run first, because its profile path is passed to the game as an
        // argument.
        ui = new GameUi(withMenu: true, dataPath: folder.Path, extraArgs: [CloudServices.ProfileOption, Service.ProfilePath]);
        GameDataManager.CurrentGameData.user.UserName = "Anfitriã";
        Ui.StepUntil(() => GameMenuController.IsMenuInitialized, "the menu");
        Ui.StepUntil(() => !Ui.LoadingScreen.IsVisible, "the menu's loading screen to go");
        Preferences.SetInt(LobbyMenuPanel.UpdateNoticeKey, 1);
        // Subscribing last keeps start-up changes out of the list, so the tests can compare the
        // full sequence their own action causes.
        GameLobbyManager.OnLobbyStateChanged += states.Add;
    }

    [Fact]
    public void CreatingARoomAdvertisesItsLobbyAndHostsItThroughTheRelayUntilTheHostLeaves()
    {
        Start();
        // Signing in goes on after the menu is up, and creating a room needs a signed-in player.
        Ui.StepUntil(() => GameAuthManager.PlayerId is not null, "the start-up sign-in");
        Menu.ShowCreateRoomPanel();
        Menu.createRoomPanel.MaxPlayerOption6!.OnClick.Invoke();
        Menu.createRoomPanel.inputRoomName!.SetTextWithoutNotify("Comboio da Dutra");
        Menu.createRoomPanel.inputRoomPassword!.SetTextWithoutNotify("segredo");

        Ui.Run(() => Menu.CreateRoom());
        Ui.StepUntil(() => GameNetwork.Manager!.IsClientStarted, "the host's own client");

        Assert.Equal([State.Creating, State.Connected], states);
        // Six players need five relay connections, since the host itself takes none.
        Assert.True(log.Contains("[GameRelayManager] Pedindo alocação do relay para 5 conexões"));
        Assert.True(log.Contains("[RelayConnector] Conectado via UDP"));
        // The first connection type must succeed; a failure line would mean that the connector had
        // fallen back to another.
        Assert.False(log.Contains("[RelayConnector] Falha ao usar "));
        var hosted = Lobbies.currentLobby!;
        Assert.Equal(hosted.Id, Lobbies.hostedLobbyId);
        Assert.Equal(("Comboio da Dutra", 6), (Lobbies.currentRoomName, Lobbies.currentRoomMaxPlayers));
        Assert.Equal(("Comboio da Dutra", 6), (RoomMultiplayerManager.RoomName, RoomMultiplayerManager.MaxPlayers));
        // The authenticator keeps the password as typed, to check joining players against, while
        // the lobby publishes only a hash of it.
        Assert.Equal("segredo", GameNetwork.Manager!.GetComponent<GameAuthenticator>()!._serverPassword);
        Assert.True(GameNetwork.Manager.IsServerStarted);
        Assert.True(GameNetwork.Manager.Transport.UsesRelay);
        Assert.True(GameplayManager.IsLobbyHostGameplay);
        Assert.Equal(GameRelayManager.ConnectionTimeout, GameNetwork.Manager.Transport.ServerTimeout);

        // This second player is not a member of the lobby, so what it reads is what the service
        // shows to anyone.
        using var other = Done(Service.SignedInClientAsync());
        var seen = Done(other.GetLobbyAsync(hosted.Id));
        Assert.Equal(("Comboio da Dutra", 6, false), (seen.Name, seen.MaxPlayers, seen.IsPrivate));
        Assert.Equal(["joinCode", "password", "version"], seen.Data!.Keys.Order());
        Assert.All(seen.Data.Values, v => Assert.Equal(DataObject.Public, v.Visibility));
        Assert.Equal(Lobbies.currentRoomJoinCode, seen.Data["joinCode"].Value);
        Assert.Equal(Application.Version, seen.Data["version"].Value);
        Assert.NotEqual("segredo", seen.Data["password"].Value);
        // Comparing through Matches shows that the published value still lets a joiner verify the
        // password, although it differs from the text itself.
        Assert.True(LobbyPasswordHash.Matches(seen.Data["password"].Value, "segredo"));
        Assert.DoesNotContain(log.Messages, m => m.Contains("segredo"));

        Ui.StepUntil(() => GameStateManager.Instance.CurrentState == GameState.Gameplay, "the host's gameplay");
        Assert.True(GameplayManager.IsOnline);
        Ui.Run(() => GameplayManager.ExitToMainMenu());
        // Server and client stop first and the lobby is left after that, so the two are awaited
        // separately.
        Ui.StepUntil(() => !GameNetwork.Manager.IsServerStarted && !GameNetwork.Manager.IsClientStarted, "the room to end");
        Ui.StepUntil(() => Lobbies.currentLobby is null, "the lobby to be left");

        // Asking the service itself proves that the lobby was removed there and not merely
        // forgotten by the game.
        var gone = Done(Assert.ThrowsAsync<LobbyServiceException>(() => other.GetLobbyAsync(hosted.Id)));
        Assert.Equal(404, gone.Status);
        Assert.Equal("", Lobbies.hostedLobbyId);
        Assert.Equal(State.Disconnected, states[^1]);
    }

    [Fact]
    public void AHostWithNoUsableRelayTypeStartsNoServerAndLeavesItsLobby()
    {
        // With this option the service makes every relay type fail, so the lobby is created but
        // the hosting step cannot succeed.
        Start("--relay-withhold-udp");
        Menu.ShowCreateRoomPanel();
        Menu.createRoomPanel.inputRoomName!.SetTextWithoutNotify("Sem saída");

        Ui.Run(() => Menu.CreateRoom());
        Ui.StepUntil(() => states.Contains(State.Error), "the failed creation");
        // The error comes before the lobby is left, so waiting for the state alone would check too
        // early. The short wait after it would let an unwanted further state show up.
        Ui.StepUntil(() => Lobbies.currentLobby is null, "the lobby to be left");
        Ui.Wait(0.3f);

        // Connected stands for the lobby, which did exist for a moment. Error stays last, so
        // leaving the lobby afterwards must not add Disconnected.
        Assert.Equal([State.Creating, State.Connected, State.Error], states);
        // One line for each relay type tried: three attempts, then the creation is given up.
        Assert.Equal(3, log.Count("[RelayConnector] Falha ao usar "));
        Assert.Equal("Erro ao criar sala, por favor tente novamente", PopupText);
        Assert.False(GameNetwork.Manager!.IsServerStarted);
        Assert.False(GameNetwork.Manager.IsClientStarted);
        Assert.False(GameplayManager.IsLobbyHostGameplay);
        Assert.False(UIManager.GetScreen<OverlayLoadingScreen>()!.IsVisible);
        using var other = Done(Service.SignedInClientAsync());
        // The search by name returns nothing, so no abandoned room is left for other players to
        // find.
        Assert.Empty(Done(other.QueryLobbiesAsync(LobbyRoomList.QueryFor("Sem saída"))));
    }

    // Columns: the lobby's "version" (null: none), the popup the joiner gets.
    [Theory]
    [InlineData(null, "Você não pode se conectar a esta sala, a sala foi criada usando uma versão antiga do app.")]
    [InlineData("0.0.1", "Esta sala foi criada usando uma versão antiga do jogo, você precisa ter a mesma versão do app para se conectar nesta sala.\n app - version: 0.0.1")]
    [InlineData("999.0", "Esta sala foi criada usando uma versão mais nova do jogo, você precisa atualizar o jogo para se conectar nesta sala.\n app - version: 999.0")]
    [InlineData("versão-de-teste", "Você não pode se conectar a esta sala, a sala foi criada usando uma versão antiga do app.")]
    public void ALobbyOfAnotherVersionIsRefusedWithItsPopupAndNotJoined(string? version, string popup)
    {
        Start();
        using var host = Done(Service.SignedInClientAsync());
        // The empty password keeps the version as the only possible reason for a refusal. A null
        // version leaves the entry out, and a text that is no version number is answered like a
        // missing one.
        var lobby = CreateLobby(host, "Outra versão", password: "", version: version);

        Ui.Run(() => Lobbies.JoinLobby(lobby.Id, ""));
        Ui.StepUntil(() => states.Contains(State.Error), "the refusal");
        Ui.Wait(0.3f);

        // Connected is absent, so the refusal came before the lobby was joined; the single
        // remaining player, the host, confirms it on the service's side.
        Assert.Equal([State.Connecting, State.Error], states);
        Assert.Equal(popup, PopupText);
        Assert.Equal("Aviso", Ui.Popup.titleText!.Content);
        Assert.Single(Done(host.GetLobbyAsync(lobby.Id)).Players);
    }

    [Fact]
    public void AWrongPasswordIsRefusedOnTheJoiningSideWithoutJoiningTheLobby()
    {
        Start();
        using var host = Done(Service.SignedInClientAsync());
        var lobby = CreateLobby(host, "Trancada", password: LobbyPasswordHash.Create("segredo"));

        // Differs from the right password only in the capital letter, so the comparison must
        // respect case.
        Ui.Run(() => Lobbies.JoinLobby(lobby.Id, "Segredo"));
        Ui.StepUntil(() => states.Contains(State.Error), "the refusal");
        Ui.Wait(0.3f);

        Assert.Equal("Senha incorreta.", PopupText);
        Assert.Equal("Erro", Ui.Popup.titleText!.Content);
        Assert.True(log.Contains("Senha incorreta!"));
        Assert.Null(Lobbies.currentLobby);
        // The host is still alone in the lobby: the password was judged from the published data,
        // without becoming a member first.
        Assert.Single(Done(host.GetLobbyAsync(lobby.Id)).Players);
        Assert.False(UIManager.GetScreen<OverlayLoadingScreen>()!.IsVisible);
    }

    // Columns: the lobby's published password, what the player types.
    [Theory]
    [InlineData("segredo", "segredo")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void AJoinerWithTheRightPasswordJoinsTheLobbyHandsTheTypedPasswordToAdmissionAndLeavesWhenItsClientStops(string? password, string typed)
    {
        Start();
        using var host = Done(Service.SignedInClientAsync());
        // A null password leaves the entry out of the lobby's data altogether; otherwise the hash
        // is published, as a hosting game would do it.
        var lobby = CreateLobby(host, "Aberta", password: password is null ? null : LobbyPasswordHash.Create(password));

        Ui.Run(() => Lobbies.JoinLobby(lobby.Id, typed));
        Ui.StepUntil(() => states.Contains(State.Connected), "the lobby join");

        Assert.Equal(2, Done(host.GetLobbyAsync(lobby.Id)).Players.Count);
        // The text the player typed is handed on, not the hash from the lobby, because the host's
        // admission check needs the password itself.
        Assert.Equal(typed, GameNetwork.Manager!.GetComponent<GameAuthenticator>()!._serverPassword);
        Assert.Equal(("Aberta", 4), (Lobbies.currentRoomName, Lobbies.currentRoomMaxPlayers));
        Assert.Equal(lobby.Data!["joinCode"].Value, Lobbies.currentRoomJoinCode);
        // A joiner hosts nothing, so the hosted id stays empty although there is a current lobby.
        Assert.Equal("", Lobbies.hostedLobbyId);

        // Nobody hosts the allocation: the relay refuses the joiner and its client stops.
        Ui.StepUntil(() => Lobbies.currentLobby is null, "the lobby to be left");
        Assert.Single(Done(host.GetLobbyAsync(lobby.Id)).Players);
        // Either state is accepted, as the client's stop may be reported as a disconnection or as
        // an error.
        Assert.Contains(states, s => s is State.Disconnected or State.Error);
    }

    [Fact]
    public void ThePasswordPromptJoinsOnlyTheRoomItWasLastOpenedFor()
    {
        Start();
        using var first = Done(Service.SignedInClientAsync());
        using var second = Done(Service.SignedInClientAsync());
        var a = CreateLobby(first, "Primeira", password: LobbyPasswordHash.Create("um"));
        var b = CreateLobby(second, "Segunda", password: LobbyPasswordHash.Create("dois"));
        var list = Menu.lobbyRoomList!;
        var popup = Menu.popupRoomPassword;

        Ui.Run(() => list.StartLobby(a));
        Assert.True(popup.IsShown);
        // Closing the prompt must also drop the first room. Were it kept, the confirmation below
        // would act on that room as well.
        Ui.Run(() => popup.close!.OnClick.Invoke());
        Ui.Run(() => list.StartLobby(b));
        popup.inputRoomCode!.SetTextWithoutNotify("dois");
        Ui.Run(() => popup.confirm!.OnClick.Invoke());
        Ui.StepUntil(() => states.Contains(State.Connected), "the join");

        Assert.False(popup.IsShown);
        // The player is in the second room, and the first still holds only its host, so one
        // confirmation led to one join.
        Assert.Equal(b.Id, Lobbies.currentLobby!.Id);
        Assert.Equal(2, Done(second.GetLobbyAsync(b.Id)).Players.Count);
        Assert.Single(Done(first.GetLobbyAsync(a.Id)).Players);
    }

    [Fact]
    public void ALobbyJoinWhenTheRelayManagerIsMissingEndsAsAFailedJoin()
    {
        Start();
        using var host = Done(Service.SignedInClientAsync());
        var lobby = CreateLobby(host, "Sem relay", password: "");
        // Removed at once and not at the end of a frame, so the join started next already finds no
        // relay manager. The lobby itself can still be joined, which leaves a membership to undo.
        Engine.Objects.EngineObject.DestroyImmediate(MultiplayerManager.gameRelayManager!);

        Ui.Run(() => Lobbies.JoinLobby(lobby.Id, ""));
        Ui.StepUntil(() => states.Contains(State.Error), "the failed join");
        Ui.StepUntil(() => Lobbies.currentLobby is null, "the lobby to be left");
        Ui.Wait(0.3f);

        Assert.True(log.Contains("GameRelayManager não está inicializado."));
        Assert.Equal("Não foi possível entrar na sala, tente novamente", PopupText);
        // The lobby has been left by now, yet Error is still the last state, so the player sees a
        // failure and not an ordinary leave.
        Assert.Equal(State.Error, states[^1]);
        Assert.Single(Done(host.GetLobbyAsync(lobby.Id)).Players);
        Assert.False(UIManager.GetScreen<OverlayLoadingScreen>()!.IsVisible);
    }

    [Fact]
    public void LeavingWhileTheServiceIsDownStillClearsTheLobbySoHeartbeatsStop()
    {
        Start();
        using var host = Done(Service.SignedInClientAsync());
        var lobby = CreateLobby(host, "Queda", password: "");
        // Puts the game in the position of a host by hand, without a relay or server, as only the
        // leaving is under test.
        Lobbies.currentLobby = lobby;
        Lobbies.hostedLobbyId = lobby.Id;
        // The process is stopped before the leave, so the request must fail. Teardown disposes it
        // a second time.
        Service.Dispose();

        Ui.Run(() => Lobbies.LeaveLobby());
        Ui.StepUntil(() => states.Contains(State.Disconnected), "the leave");

        // Both values are cleared although the service never confirmed the leave.
        Assert.Null(Lobbies.currentLobby);
        Assert.Equal("", Lobbies.hostedLobbyId);
    }

    [Fact]
    public void AJoinByCodeWithNoUsableRelayTypeFailsAsARelayErrorAndStartsNoClient()
    {
        Start("--relay-withhold-udp");
        using var host = Done(Service.SignedInClientAsync());
        // A bare allocation without a lobby: the player enters by its join code, and no lobby data
        // or password is involved.
        var allocation = Done(host.CreateAllocationAsync(3));
        var code = Done(host.GetJoinCodeAsync(allocation.AllocationId));
        Menu.popupEnterRoom.SetEnabled(true);
        Menu.popupEnterRoom.inputRoomCode!.SetTextWithoutNotify(code);

        Ui.Run(() => Menu.popupEnterRoom.confirm!.OnClick.Invoke());
        Ui.StepUntil(() => states.Contains(State.Error), "the failed join");
        Ui.Wait(0.3f);

        // The joining side also tries three relay types and logs each failure once before it
        // reports the error.
        Assert.Equal(3, log.Count("[RelayConnector] Falha ao entrar com "));
        Assert.True(log.Contains("Erro ao entrar no relay: "));
        Assert.Equal("Não foi possível entrar na sala, tente novamente", PopupText);
        Assert.Equal(code, Lobbies.currentRoomJoinCode);
        // A join by code carries no password, so the authenticator must hold an empty one and not
        // a leftover.
        Assert.Equal("", GameNetwork.Manager!.GetComponent<GameAuthenticator>()!._serverPassword);
        Assert.False(GameNetwork.Manager.IsClientStarted);
        Assert.False(GameNetwork.Manager.Transport.UsesRelay);
    }

    [Fact]
    public void ThePlayerKeepsItsIdAcrossRunsThroughTheSessionTokenKeptInThePreferencesNeverInTheLog()
    {
        Start();
        Ui.StepUntil(() => GameAuthManager.PlayerId is not null, "the start-up sign-in");
        string first = GameAuthManager.PlayerId!;
        string token = Preferences.GetString(GameAuthManager.SessionTokenKey);
        Assert.NotEmpty(token);
        // Ends the first run. Clearing the field keeps teardown from disposing it again if the
        // second start fails.
        Ui.Dispose();
        ui = null;

        // The same data folder brings the stored preferences back, and with them the session token
        // the sign-in reuses.
        ui = new GameUi(withMenu: true, dataPath: folder.Path, extraArgs: [CloudServices.ProfileOption, Service.ProfilePath]);
        Ui.StepUntil(() => GameAuthManager.PlayerId is not null, "the second run's sign-in");

        Assert.Equal(first, GameAuthManager.PlayerId);
        var logFile = Path.Combine(folder.Path, "Player.log");
        // The file may not exist, so it is searched only when present; the captured messages are
        // searched in either case.
        if (File.Exists(logFile)) Assert.DoesNotContain(token, File.ReadAllText(logFile));
        Assert.DoesNotContain(log.Messages, m => m.Contains(token));
    }

    [Fact]
    public void TheRoomListShowsTheServicesPublicLobbiesNewestFirstAndItsDetailRefreshFollowsThem()
    {
        Start();
        using var host = Done(Service.SignedInClientAsync());
        using var joiner = Done(Service.SignedInClientAsync());
        // The order of creation matters, as the list is expected newest first. The private lobby
        // in between must not appear at all.
        var older = CreateLobby(host, "Rota do Café", password: "");
        using var second = Done(Service.SignedInClientAsync());
        CreateLobby(second, "Rota Privada", password: "", isPrivate: true);
        using var third = Done(Service.SignedInClientAsync());
        var newer = CreateLobby(third, "Rota do Sal", password: LobbyPasswordHash.Create("sal"));
        var list = Menu.lobbyRoomList!;

        Ui.Run(() => list.Show());
        Ui.StepUntil(() => Rows(list).Count == 2, "the rows");

        Assert.Equal(["Rota do Sal", "Rota do Café"], Rows(list).Select(r => r.roomNameText!.Content));
        // The icon follows the published password: the room protected with one shows it, the room
        // made with an empty one does not.
        Assert.Equal([true, false], Rows(list).Select(r => r.passwordIcon!.ActiveSelf));

        // Two changes behind the list's back: the older room gains a second player, and the newer
        // one loses its only member and disappears. No new listing is requested, so only the
        // detail refresh can bring them in.
        Done(joiner.JoinLobbyByIdAsync(older.Id));
        Done(third.RemovePlayerAsync(newer.Id, third.PlayerId!));
        // 3 s pause, then one lobby every 2.5 s: both are fetched again within 8 s of the list.
        Ui.Wait(8.2f);
        Ui.StepUntil(() => Rows(list) is [{ playerCountText.Content: "2 / 4" }], "the vanished lobby's row to go and the other's count to follow");

        var row = Assert.Single(Rows(list));
        Assert.Equal(("Rota do Café", "2 / 4"), (row.roomNameText!.Content, row.playerCountText!.Content));

        // The one room with this text in its name is gone, so the filtered search must come back
        // empty.
        list.roomNameFilterInput!.SetTextWithoutNotify("sal");
        Ui.Run(() => list.Search());
        Ui.StepUntil(() => Rows(list).Count == 0, "the filtered list");
        list.Close();
        Assert.Empty(list.lobbyRoomList!.cachedLobbies);
    }

    [Fact]
    public void TheDetailRefreshFetchesOneLobbyEveryTwoAndAHalfSecondsWithAPauseAfterEachPass()
    {
        Start();
        var clients = Enumerable.Range(0, 3).Select(_ => Done(Service.SignedInClientAsync())).ToList();
        // Created in the order 0, 1, 2 and reversed, because the refresh follows the list, which
        // puts the newest first.
        var ids = clients.Select((c, i) => CreateLobby(c, "Ritmo " + i, password: "").Id).Reverse().ToList();
        var rooms = Menu.lobbyRoomList!.lobbyRoomList!;
        double listedAt = -1;
        var fetched = new List<(string Id, double At)>();
        // Keeps the time of the first listing only, with -1 meaning not yet. The fetch times are
        // measured from it, so it must not move when the cache is updated again.
        rooms.onCacheLobbyUpdated += () => listedAt = listedAt < 0 ? Engine.Timing.Time.TimeAsDouble : listedAt;
        LobbyRoomList.onUpdateLobby += l => fetched.Add((l.Id, Engine.Timing.Time.TimeAsDouble - listedAt));

        Ui.Run(() => rooms.RefreshLobbies("Ritmo"));
        Ui.StepUntil(() => fetched.Count == 4, "four detail fetches");

        // The fourth fetch starts over with the first room. A pause of 3 s and 2.5 s per room give
        // 5.5, 8 and 10.5; after the pass another 3 + 2.5 lead to 16.
        Assert.Equal([ids[0], ids[1], ids[2], ids[0]], fetched.Select(f => f.Id));
        // Each fetch waits for its answer before the next wait starts, so the times may run a little late.
        Assert.All(fetched.Zip([5.5, 8.0, 10.5, 16.0]), f => Assert.InRange(f.First.At, f.Second, f.Second + 0.5));
        foreach (var client in clients) client.Dispose();
    }

    /// <summary>The test thread steps the game, so the service calls of the test's own clients are waited for here.</summary>
    private static T Done<T>(Task<T> task) => task.GetAwaiter().GetResult();

    /// <summary>
    /// Blocks until the task ends and rethrows its own exception, not one wrapped in an
    /// AggregateException, so a failed service call shows its real cause.
    /// </summary>
    private static void Done(Task task) => task.GetAwaiter().GetResult();

    /// <summary>
    /// Reads the rows from the content's children, so the ordering check sees what the panel built
    /// and not the cached data.
    /// </summary>
    private static List<LobbyRoomListItem> Rows(LobbyRoomListPanel list) =>
        list.content!.GetComponentsInChildren<LobbyRoomListItem>().ToList();

    /// <summary>
    /// Creates a lobby for four with a real allocation for the three besides its host. The password
    /// is published as given, so callers hash it themselves. An empty version stands for the
    /// running game's own, which a joiner accepts; null for password or version leaves that entry
    /// out.
    /// </summary>
    private Kits.CloudServices.Lobby CreateLobby(CloudServicesClient client, string name, string? password, string? version = "", bool isPrivate = false)
    {
        var allocation = Done(client.CreateAllocationAsync(3));
        var code = Done(client.GetJoinCodeAsync(allocation.AllocationId));
        var data = new Dictionary<string, DataObject> { ["joinCode"] = new(code) };
        if (password is not null) data["password"] = new(password);
        if (version is not null) data["version"] = new(version.Length == 0 ? Application.Version : version);
        return Done(client.CreateLobbyAsync(name, 4, isPrivate, data));
    }
}
