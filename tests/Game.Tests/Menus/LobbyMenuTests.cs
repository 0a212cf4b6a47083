/*
 * Drives the lobby, room list and dedicated server screens through a full GameUi whose online
 * profile points at a closed port. The constructor writes that profile, boots the menu and waits
 * until the loading screen is gone, so each test starts on a usable menu. Since no rooms can be
 * fetched, tests put lobby records straight into cachedLobbies. Outcomes are read from the shared
 * popup, from panel visibility and from the lobby states that Record collects. Record has to be
 * called before the action it observes.
 */
using Engine.Storage;
using Game.Core;
using Game.Menus;
using Game.Multiplayer;
using Game.Tests.Interface;
using Kits.CloudServices;

namespace Game.Tests.Menus;

/// <summary>The lobby screens against a cloud service that is down (nothing listens on its port).</summary>
public sealed class LobbyMenuTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly GameUi ui;

    public LobbyMenuTests()
    {
        // Nothing listens at the profile's address.
        var profile = Path.Combine(folder.Path, "online-profile.json");
        // In this raw string only the double braces interpolate; the single ones are literal JSON.
        // The profile has to be on disk before GameUi is built, because its path is passed in as a
        // launch argument.
        File.WriteAllText(profile, $$"""{"serviceUrl":"http://127.0.0.1:{{FreeTcpPort()}}","relayHost":"127.0.0.1","relayPort":9}""");
        ui = new GameUi(withMenu: true, dataPath: folder.Path, extraArgs: [CloudServices.ProfileOption, profile]);
        GameDataManager.CurrentGameData.user.UserName = "Motorista";
        ui.World.StepSeconds(0.5f);
        // The order matters: Lobby is reached through GameMenuController.Instance, so the menu
        // must be initialized first, and the loading screen must then be gone before the tests
        // click on anything.
        ui.StepUntil(() => GameMenuController.IsMenuInitialized, "the menu");
        ui.StepUntil(() => !ui.LoadingScreen.IsVisible, "the menu's loading screen to go");
    }

    public void Dispose()
    {
        // The world goes first because its data path lies inside the temporary folder.
        ui.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Looked up again on each access by way of the game mode screen, which holds the lobby panel
    /// under a more general type, hence the casts. It throws if the menu is not up yet.
    /// </summary>
    private static LobbyMenuPanel Lobby => (LobbyMenuPanel)((GameModeMenuPanel)GameMenuController.Instance!.mainMenuPanel!.menuScreens.GameMode!).lobbyPanel!;

    private string PopupText => ui.Popup.messageText!.Content;

    private bool PopupOpen => ui.Popup.canvasGroup!.Alpha > 0f;

    [Fact]
    public void TheGameModeScreensOnlineButtonOpensTheLobbyScreenAndItsBackButtonReturns()
    {
        var gameMode = (GameModeMenuPanel)GameMenuController.Instance!.mainMenuPanel!.menuScreens.GameMode!;
        gameMode.Show();
        ui.Wait(0.3f);
        Assert.True(gameMode.onlineModeButton!.GameObject.ActiveSelf);

        ui.Click(gameMode.onlineModeButton!);
        ui.Wait(0.3f);
        Assert.True(Lobby.IsVisible);
        Assert.False(gameMode.IsVisible);

        ui.Click(Lobby.backToMenuButton!);
        ui.Wait(0.3f);
        Assert.True(gameMode.IsVisible);
        Assert.False(Lobby.IsVisible);
    }

    // Columns: the typed room name, the warning it gets.
    [Theory]
    [InlineData("", "Nome da sala Inválido")]
    [InlineData("a", "Nome da sala muito curto")]
    [InlineData("ab", "Nome da sala muito curto")]
    public void ShortRoomNamesAreRefusedWithAWarningAndNothingIsCreated(string name, string warning)
    {
        // Marks the update notice as already confirmed, so the popup read below holds the name
        // warning and not the notice.
        Preferences.SetInt(LobbyMenuPanel.UpdateNoticeKey, 1);
        var states = Record();
        Lobby.ShowCreateRoomPanel();
        Lobby.createRoomPanel.inputRoomName!.SetTextWithoutNotify(name);

        ui.Run(() => Lobby.CreateRoom());
        ui.Wait(0.3f);

        Assert.Equal(warning, PopupText);
        Assert.Equal("Aviso", ui.Popup.titleText!.Content);
        // No recorded state means the name was refused before any creation began; the panel stays
        // open so that the player can correct it.
        Assert.Empty(states);
        Assert.True(Lobby.createRoomPanel.IsShown);
    }

    [Fact]
    public void ARoomCreatedWhileTheServiceIsDownEndsInTheErrorPopupWithNoServer()
    {
        Preferences.SetInt(LobbyMenuPanel.UpdateNoticeKey, 1);
        var states = Record();
        Lobby.ShowCreateRoomPanel();
        // Three characters is the shortest name used here that gets past the length check; the
        // two-character "ab" above is refused.
        Lobby.createRoomPanel.inputRoomName!.SetTextWithoutNotify("abc");

        ui.Run(() => Lobby.CreateRoom());
        ui.StepUntil(() => states.Contains(GameLobbyManager.LobbyState.Error), "the failed creation");
        // Waiting on after the error lets a late extra state reach the list, where the exact
        // comparison below would catch it.
        ui.Wait(0.3f);

        Assert.Equal([GameLobbyManager.LobbyState.Creating, GameLobbyManager.LobbyState.Error], states);
        Assert.Equal("Erro ao criar sala, por favor tente novamente", PopupText);
        // A failed creation has to undo everything it began: the creating flag, the server and the
        // loading overlay. Otherwise the player could not try again.
        Assert.False(MultiplayerManager.gameLobbyManager!.creatingLobby);
        Assert.False(GameNetwork.Manager!.IsServerStarted);
        Assert.False(UIManager.GetScreen<OverlayLoadingScreen>()!.IsVisible);
    }

    [Fact]
    public void OpeningTheCreatePanelAlwaysPreselectsFourPlayers()
    {
        Lobby.ShowCreateRoomPanel();
        Lobby.createRoomPanel.MaxPlayerOption8!.OnClick.Invoke();
        Assert.Equal(8, Lobby.createRoomPanel.playerMaxCount);
        // The selected option is the one that cannot be pressed, so Interactable doubles as the
        // selection mark.
        Assert.False(Lobby.createRoomPanel.MaxPlayerOption8.Interactable);
        Lobby.createRoomPanel.close!.OnClick.Invoke();

        // Reopening must discard the earlier choice: the count goes from 8 back to 4, button 4
        // becomes the locked one and button 8 is free again.
        Lobby.ShowCreateRoomPanel();

        Assert.Equal(4, Lobby.createRoomPanel.playerMaxCount);
        Assert.False(Lobby.createRoomPanel.MaxPlayerOption4!.Interactable);
        Assert.All(new[] { Lobby.createRoomPanel.MaxPlayerOption2, Lobby.createRoomPanel.MaxPlayerOption6, Lobby.createRoomPanel.MaxPlayerOption8, Lobby.createRoomPanel.MaxPlayerOption10 },
            b => Assert.True(b!.Interactable));
    }

    [Fact]
    public void TheUpdateNoticeComesBeforeTheFirstCreationCancellingItCreatesNothingAndOnceConfirmedItNeverReturns()
    {
        var states = Record();
        Lobby.ShowCreateRoomPanel();
        Lobby.createRoomPanel.inputRoomName!.SetTextWithoutNotify("Comboio");

        ui.Run(() => Lobby.CreateRoom());
        ui.Wait(0.3f);
        Assert.Equal("Mantenha sempre o jogo atualizao para poder se conectar com outros jogadores! :)", PopupText);
        Assert.True(ui.Popup.cancelButton!.GameObject.ActiveSelf);
        ui.Click(ui.Popup.cancelButton!);
        ui.Wait(0.3f);
        Assert.Empty(states);
        // Cancelling leaves the stored key at 0, which is why the next CreateRoom call shows the
        // notice again.
        Assert.Equal(0, Preferences.GetInt(LobbyMenuPanel.UpdateNoticeKey));

        ui.Run(() => Lobby.CreateRoom());
        ui.Wait(0.3f);
        ui.Click(ui.Popup.confirmButton!);
        // Confirming carries on with the same creation, without a second call to CreateRoom. With
        // the service down, the Error state is the proof that the creation really ran.
        ui.StepUntil(() => states.Contains(GameLobbyManager.LobbyState.Error), "the creation after the notice");
        Assert.Equal(1, Preferences.GetInt(LobbyMenuPanel.UpdateNoticeKey));
        // Dismisses the popup left by the failed creation before the third attempt.
        ui.Click(ui.Popup.confirmButton!);
        ui.Wait(0.3f);

        // Emptying the list makes states[0] the first state of the third attempt. Creating shows
        // up there without any click on the popup, so the notice was skipped.
        states.Clear();
        ui.Run(() => Lobby.CreateRoom());
        ui.Wait(0.1f);
        Assert.Equal(GameLobbyManager.LobbyState.Creating, states[0]);
    }

    [Fact]
    public void TheNoticeAlsoGuardsTheFirstJoinFromTheList()
    {
        var list = Lobby.lobbyRoomList!;
        var lobby = LobbyRecord("l1", "Estrada", password: "");
        // Seeded by hand because the service cannot deliver a list; EnterLobby looks the room up
        // by its id.
        list.lobbyRoomList!.cachedLobbies = [lobby];
        var states = Record();

        ui.Run(() => list.EnterLobby("l1"));
        ui.Wait(0.3f);
        Assert.Equal("Mantenha sempre o jogo atualizado para poder se conectar com outros jogadores! :)", PopupText);
        ui.Click(ui.Popup.cancelButton!);
        ui.Wait(0.3f);

        // Cancelling neither starts a join nor drops the room from the cached list.
        Assert.Empty(states);
        Assert.Single(list.lobbyRoomList.cachedLobbies);
    }

    [Fact]
    public void TheListShowsOnlyPublicLobbiesWithTheirCountAndALockOnRoomsWithAPassword()
    {
        var list = Lobby.lobbyRoomList!;
        // The three records cover an open, a locked and a private room. The private one gets no
        // row and the others keep their order: "l2" with 3 players and a maximum of 6 reads "3 /
        // 6", and its non-empty password entry turns the lock icon on.
        list.lobbyRoomList!.cachedLobbies =
        [
            LobbyRecord("l1", "Aberta", password: "", players: 1, max: 4),
            LobbyRecord("l2", "Trancada", password: LobbyPasswordHash.Create("segredo"), players: 3, max: 6),
            LobbyRecord("l3", "Privada", password: "", isPrivate: true),
        ];

        list.UpdateLobbyList();
        ui.Step();

        var rows = list.content!.GetComponentsInChildren<LobbyRoomListItem>();
        Assert.Equal(["Aberta", "Trancada"], rows.Select(r => r.roomNameText!.Content));
        Assert.Equal(["1 / 4", "3 / 6"], rows.Select(r => r.playerCountText!.Content));
        Assert.Equal([false, true], rows.Select(r => r.passwordIcon!.ActiveSelf));
        // Each row needs a reference back to its panel, since its enter button acts through the
        // list.
        Assert.All(rows, r => Assert.Same(list, r.lobbyRoomListPanel));
    }

    [Fact]
    public void TheEmptyListSaysWhetherNoRoomIsOpenOrTheRoomsCouldNotBeFetched()
    {
        var list = Lobby.lobbyRoomList!;
        list.Show();
        // The fetch fails some steps after Show, so the status line has to be waited for.
        ui.StepUntil(() => list.statusText!.GameObject.ActiveSelf, "the list's status line");
        Assert.Equal(Localization.GetText(LobbyRoomListPanel.ListFailedKey), list.statusText!.Content);

        // A list holding nothing but private rooms counts as empty, yet gets a different text from
        // a failed fetch. One public room is enough to hide the line.
        list.lobbyRoomList!.cachedLobbies = [LobbyRecord("l3", "Privada", password: "", isPrivate: true)];
        list.UpdateLobbyList();
        Assert.Equal(Localization.GetText(LobbyRoomListPanel.NoRoomsKey), list.statusText.Content);

        list.lobbyRoomList.cachedLobbies = [LobbyRecord("l1", "Aberta", password: "")];
        list.UpdateLobbyList();
        Assert.False(list.statusText.GameObject.ActiveSelf);
        list.Close();
    }

    [Fact]
    public void ARowsEnterButtonAsksTheLockedRoomsPassword()
    {
        Preferences.SetInt(LobbyMenuPanel.UpdateNoticeKey, 1);
        var list = Lobby.lobbyRoomList!;
        list.lobbyRoomList!.cachedLobbies = [LobbyRecord("l2", "Trancada", password: LobbyPasswordHash.Create("segredo"))];
        list.UpdateLobbyList();
        ui.Step();

        var row = Assert.Single(list.content!.GetComponentsInChildren<LobbyRoomListItem>());
        // Invokes the button's handler directly, so the test depends on the row's wiring and not
        // on where the row is laid out.
        ui.Run(() => row.enterLobbyButton!.OnClick.Invoke());

        Assert.True(Lobby.popupRoomPassword.IsShown);
    }

    [Fact]
    public void AnEmptyPasswordIsRefusedAndThePopupStaysOpenClosingItUnbindsItsConfirm()
    {
        Preferences.SetInt(LobbyMenuPanel.UpdateNoticeKey, 1);
        var list = Lobby.lobbyRoomList!;
        var locked = LobbyRecord("l2", "Trancada", password: LobbyPasswordHash.Create("segredo"));
        list.lobbyRoomList!.cachedLobbies = [locked];
        var popup = Lobby.popupRoomPassword;

        ui.Run(() => list.EnterLobby("l2"));
        Assert.True(popup.IsShown);
        // Confirms with nothing typed. The popup must survive the refusal so that the password can
        // still be entered.
        ui.Run(() => popup.confirm!.OnClick.Invoke());
        ui.Wait(0.3f);
        Assert.Equal("Senha não pode ficar vazio.", PopupText);
        Assert.Equal("Error", ui.Popup.titleText!.Content);
        Assert.True(popup.IsShown);

        popup.close!.OnClick.Invoke();
        Assert.False(popup.IsShown);
        // Recording starts only now. The right password is typed and confirm is invoked on the
        // closed popup; an empty list shows that closing removed the handler that would have
        // joined "l2".
        var states = Record();
        popup.inputRoomCode!.SetTextWithoutNotify("segredo");
        ui.Run(() => popup.confirm!.OnClick.Invoke());
        ui.Wait(0.3f);
        Assert.Empty(states);
        Assert.False(popup.IsShown);
    }

    [Fact]
    public void AnEmptyJoinCodeIsRefusedAndThePopupStaysOpen()
    {
        var popup = Lobby.popupEnterRoom;
        Lobby.enterCodeRoomButton!.OnClick.Invoke();
        Assert.True(popup.IsShown);
        // Two spaces stand for an empty code: the check must treat blank text as missing, not just
        // text of length zero.
        popup.inputRoomCode!.SetTextWithoutNotify("  ");

        ui.Run(() => popup.confirm!.OnClick.Invoke());
        ui.Wait(0.3f);

        Assert.Equal("Código Inválido", PopupText);
        Assert.True(popup.IsShown);
    }

    [Fact]
    public void TheGameModesDedicatedButtonOpensTheDedicatedRoomScreenWhoseScreensReturnToItAndWhichClosesBackToTheGameMode()
    {
        var gameMode = (GameModeMenuPanel)GameMenuController.Instance!.mainMenuPanel!.menuScreens.GameMode!;
        gameMode.Show();
        ui.Wait(0.3f);
        ui.Click(gameMode.dedicatedModeButton!);
        ui.Wait(0.3f);
        // The dedicated screen sits between the game mode and its two sub-screens. Opening a
        // screen hides its parent and closing it shows the parent again, which is checked at each
        // level. The browser is closed through Close() and the create screen through its button,
        // so both ways back are exercised.
        var screen = (MultiplayerGameModePanel)gameMode.dedicatedPanel!;
        Assert.True(screen.IsVisible);
        Assert.False(gameMode.IsVisible);

        ui.Click(screen.openServerBrowserButton!);
        ui.Wait(0.3f);
        Assert.True(screen.serverBrowserScreen!.IsVisible);
        Assert.False(screen.IsVisible);
        screen.serverBrowserScreen.Close();
        ui.Wait(0.3f);
        Assert.True(screen.IsVisible);

        ui.Click(screen.openCreateServerButton!);
        ui.Wait(0.3f);
        Assert.True(screen.createServerScreen!.IsVisible);
        Assert.False(screen.IsVisible);
        ui.Click(screen.createServerScreen.closeButton!);
        ui.Wait(0.3f);
        Assert.False(screen.createServerScreen.IsVisible);
        Assert.True(screen.IsVisible);

        ui.Click(screen.closeButton!);
        ui.Wait(0.3f);
        Assert.False(screen.IsVisible);
        Assert.True(gameMode.IsVisible);
    }

    /// <summary>
    /// Returns a live list: the static event keeps appending to it after this method returns.
    /// States raised before the call are missing from it.
    /// </summary>
    private static List<GameLobbyManager.LobbyState> Record()
    {
        var states = new List<GameLobbyManager.LobbyState>();
        GameLobbyManager.OnLobbyStateChanged += states.Add;
        return states;
    }

    /// <summary>
    /// Builds a lobby as the service would return it. The password goes in unchanged, so callers
    /// pass an empty string for an open room or a LobbyPasswordHash value for a locked one. The
    /// player ids are generated: players: 3 gives p0, p1 and p2. The version entry is that of the
    /// running application.
    /// </summary>
    private static Kits.CloudServices.Lobby LobbyRecord(string id, string name, string password, int players = 1, int max = 4, bool isPrivate = false) => new()
    {
        Id = id,
        Name = name,
        MaxPlayers = max,
        IsPrivate = isPrivate,
        Players = Enumerable.Range(0, players).Select(i => new LobbyPlayer("p" + i)).ToList(),
        Data = new()
        {
            [LobbyDataKeys.JoinCode] = new("ABC123"),
            [LobbyDataKeys.Password] = new(password),
            [LobbyDataKeys.Version] = new(Engine.App.Application.Version),
        },
    };

    private static int FreeTcpPort()
    {
        // Port 0 lets the system choose a free port. The number must be read before Stop, because
        // an inactive listener reports the requested port 0 again. After Stop nothing of this test
        // listens there, so connections fail.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
