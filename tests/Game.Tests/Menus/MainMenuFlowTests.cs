/*
 * Follows the main menu from start-up through the name prompt, game mode screen, adverts and
 * offline start, and back again on a return to idle. Tests that need no special launch arguments
 * call Start, which builds the GameUi and steps it until the save file is loaded. The others build
 * their own world, some of them without the menu. Two clocks are involved: StepUntil is bounded by
 * real time, while Wait and StepSeconds advance game time. The static accessors read whichever
 * menu and state are current, so they work only once a world with a menu is running.
 */
using System.Diagnostics;
using Engine.App;
using Engine.Objects;
using Engine.Timing;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Menus;
using Game.Multiplayer;
using Game.Tests.Interface;
using Kits.Ads;
using Net.Transporting;

namespace Game.Tests.Menus;

public sealed class MainMenuFlowTests : IDisposable
{
    private const string MenuScene = GameplayManager.MenuSceneOperation;

    private readonly TempFolder folder = new();
    /// <summary>
    /// Null until a test builds its world, and for good in tests that use only a GameTestWorld;
    /// Dispose therefore allows for null, while Ui requires a value.
    /// </summary>
    private GameUi? game;

    public void Dispose()
    {
        game?.Dispose();
        folder.Dispose();
    }

    private GameUi Ui => game!;

    private static MainMenuPanel Menu => GameMenuController.Instance!.mainMenuPanel!;

    private static GameModeMenuPanel GameMode => (GameModeMenuPanel)Menu.menuScreens.GameMode!;

    private static GameState State => GameStateManager.Instance.CurrentState;

    /// <summary>
    /// The platform and the name are both set before the first step of the waiting loop. A null
    /// userName leaves the player unnamed, which makes the menu ask for a name. On return the save
    /// file is loaded, but the loading screen is still up for a few seconds of game time.
    /// </summary>
    private GameUi Start(string? userName = null, RuntimePlatform platform = RuntimePlatform.DesktopClient)
    {
        game = new GameUi(withMenu: true, dataPath: folder.Path);
        Ui.World.App.Platform = platform;
        // The progress is there from start-up on; the menu reads the name when the load is announced.
        GameDataManager.CurrentGameData.user.UserName = userName;
        StepUntil(() => GameMenuController.IsMenuInitialized, "the save file's load");
        return Ui;
    }

    /// <summary>
    /// Columns: the name given on the command line, the name kept, whether the prompt still
    /// appears. Outer spaces are trimmed, so "  Zé Carlos " is kept as "Zé Carlos"; the two letters
    /// of "ab" are too short, so the player stays unnamed and is asked.
    /// </summary>
    [Theory]
    [InlineData("Motorista", "Motorista", false)]
    [InlineData("  Zé Carlos ", "Zé Carlos", false)]
    [InlineData("ab", null, true)]
    public void The_name_option_names_a_new_player_as_the_prompt_would(string given, string? kept, bool promptShown)
    {
        game = new GameUi(withMenu: true, dataPath: folder.Path, extraArgs: [MainMenuPanel.NameOption, given]);
        StepUntil(() => GameMenuController.IsMenuInitialized, "the save file's load");
        Ui.Step();

        // Null and empty both mean that there is no name, so they are folded into null before the
        // comparison.
        Assert.Equal(kept, string.IsNullOrEmpty(GameDataManager.CurrentGameData.user.UserName) ? null : GameDataManager.CurrentGameData.user.UserName);
        Assert.Equal(promptShown, Ui.InputPopup.IsVisible);
    }

    [Fact]
    public void The_name_option_leaves_a_named_player_alone()
    {
        game = new GameUi(withMenu: true, dataPath: folder.Path, extraArgs: [MainMenuPanel.NameOption, "Outro"]);
        // Set before the load is announced, so the menu already finds a named player when it looks
        // at the option.
        GameDataManager.CurrentGameData.user.UserName = "Primeiro";
        StepUntil(() => GameMenuController.IsMenuInitialized, "the save file's load");
        Ui.Step();

        Assert.Equal("Primeiro", GameDataManager.CurrentGameData.user.UserName);
        Assert.False(Ui.InputPopup.IsVisible);
    }

    [Fact]
    public void A_fresh_start_shows_the_loading_screen_then_the_menu_asks_for_a_name_and_offline_starts_once()
    {
        game = new GameUi(withMenu: true, dataPath: folder.Path);
        Assert.True(Ui.LoadingScreen.IsVisible);
        Assert.True(Ui.Loading.TryGetLoadingOperation(MenuScene, out _));
        // -1 means not loaded yet. The handler notes the game time of the load, from which the
        // moments below are measured.
        double loadedAt = -1;
        GameDataManager.OnLoadGame += () => loadedAt = Time.TimeAsDouble;
        StepUntil(() => loadedAt >= 0, "the save file's load");
        Ui.Step();

        Assert.Equal(GameState.MainMenu, State);
        Assert.True(Menu.IsVisible);
        var prompt = Ui.InputPopup;
        Assert.True(prompt.IsVisible);
        Assert.Equal("Digite seu nome", prompt.title!.Content);
        Assert.False(prompt.cancelButton!.GameObject.ActiveSelf);

        // Each step is the distance from now to a fixed moment after the load, so frame rounding
        // does not add up. With a load at 1.0 and the clock at 1.02, this steps 2.88 seconds. The
        // checks place the end of the operation between 2.9 and 3.05 seconds after the load, and
        // the end of the loading screen between 3.9 and 4.3.
        Ui.World.StepSeconds((float)(loadedAt + 2.9 - Time.TimeAsDouble));
        Assert.True(Ui.Loading.TryGetLoadingOperation(MenuScene, out _));
        Ui.World.StepSeconds((float)(loadedAt + 3.05 - Time.TimeAsDouble));
        Assert.False(Ui.Loading.HasActiveOperations());
        Ui.World.StepSeconds((float)(loadedAt + 3.9 - Time.TimeAsDouble));
        Assert.True(Ui.LoadingScreen.IsVisible);
        Ui.World.StepSeconds((float)(loadedAt + 4.3 - Time.TimeAsDouble));
        Assert.False(Ui.LoadingScreen.IsVisible);

        Ui.Click(prompt.inputBox!);
        Ui.Type("Jo");
        Ui.Click(prompt.confirmButton!);
        Ui.Wait(0.3f);
        Assert.Equal("O texto inserido é muito curto.", Ui.Popup.messageText!.Content);
        Assert.True(string.IsNullOrEmpty(GameDataManager.CurrentGameData.user.UserName));
        Assert.True(prompt.IsVisible);
        Ui.Click(Ui.Popup.confirmButton!);
        Ui.Wait(0.3f);
        // The refused text is still in the box, so typing "ão" after "Jo" gives "João".
        Ui.Click(prompt.inputBox!);
        Ui.Type("ão");
        Ui.Click(prompt.confirmButton!);
        Ui.Wait(0.3f);
        Assert.False(prompt.IsVisible);
        Assert.Equal("João", GameDataManager.CurrentGameData.user.UserName);

        int serverStarts = 0;
        // A start passes through several connection states; counting only Starting adds exactly
        // one per start.
        GameNetwork.Manager!.ServerManager.OnServerConnectionState += s => serverStarts += s == LocalConnectionState.Starting ? 1 : 0;
        Ui.Click(Menu.menuButtons.StartGame!);
        Ui.Wait(0.3f);
        Assert.True(GameMode.IsVisible);
        Assert.False(Menu.IsVisible);
        Assert.True(GameMode.onlineModeButton!.GameObject.ActiveSelf);
        Ui.Click(GameMode.offlineModeButton!);
        // The second click comes before the first start has finished and must not start another
        // server, as the count of 1 below confirms.
        Ui.Click(GameMode.offlineModeButton!);
        StepUntil(() => PlayerClientGameplay.local is not null, "the local player object");

        Assert.Equal(1, serverStarts);
        Assert.True(GameplayManager.IsOfflineHostGameplay);
        Assert.False(GameMode.canvasGroup!.Interactable);
        Assert.NotEqual("Não foi possível iniciar o jogo offline. Tente novamente.", Ui.Popup.messageText!.Content);
        Assert.Null(EngineObject.FindObjectOfType<AdCard>());

        // Replays a restart. The first world is shut down and the statics are reset, so the name
        // can only come from the save file in the same folder. Clearing the field keeps Dispose
        // from disposing the world twice.
        Ui.Dispose();
        game = null;
        GameUi.ResetStatics();
        using var restarted = new GameTestWorld(dataPath: folder.Path).Boot();
        restarted.World.StepSeconds(0.5f);
        Assert.Equal("João", GameDataManager.CurrentGameData.user.UserName);
    }

    [Fact]
    public void A_player_with_a_name_can_cancel_the_prompt_and_a_short_name_keeps_the_old_one()
    {
        Start("Motorista");
        // 4.5 seconds outlasts the loading screen, which is gone 4.3 seconds after the load, so
        // the clicks that follow reach the menu.
        Ui.Wait(4.5f);
        Assert.False(Ui.InputPopup.IsVisible);

        Ui.Click(Menu.changePlayerNameButton!);
        Ui.Wait(0.3f);
        var prompt = Ui.InputPopup;
        Assert.True(prompt.cancelButton!.GameObject.ActiveSelf);
        Assert.Equal("Motorista", prompt.inputBox!.Content);

        Menu.ShowPlayerNameInput();
        prompt.inputBox.Content = "Jo";
        prompt.OnClick_Confirm();
        Ui.Wait(0.3f);
        Assert.Equal("Motorista", GameDataManager.CurrentGameData.user.UserName);
        Ui.Click(Ui.Popup.confirmButton!);
        Ui.Wait(0.3f);

        Ui.Click(prompt.cancelButton);
        Ui.Wait(0.3f);
        Assert.False(prompt.IsVisible);
        Assert.Equal("Motorista", GameDataManager.CurrentGameData.user.UserName);
        // Neither the refused name nor the cancel may write a save; the name was set in memory
        // only, so no file exists at all.
        Assert.False(File.Exists(Path.Combine(folder.Path, GameDataManager.SaveFileName)));
    }

    [Fact]
    public void Opening_the_prompt_twice_saves_a_name_once()
    {
        Start("Motorista");
        int saves = 0;
        GameDataManager.OnSaveGame += () => saves++;

        Menu.ShowPlayerNameInput();
        // If each opening added another confirm handler, the single confirm below would save
        // twice.
        Menu.ShowPlayerNameInput();
        Ui.InputPopup.inputBox!.Content = "Caminhoneira";
        Ui.InputPopup.OnClick_Confirm();

        Assert.Equal(1, saves);
        Assert.Equal("Caminhoneira", GameDataManager.CurrentGameData.user.UserName);
    }

    [Fact]
    public void The_options_button_opens_the_settings_hub_and_back_from_the_game_mode_returns_to_the_menu()
    {
        Start("Motorista");
        Ui.Wait(4.5f);

        Ui.Click(Menu.menuButtons.Options!);
        Ui.Wait(0.3f);
        Assert.True(UIManager.GetScreen<SettingsMainMenuPanel>()!.IsVisible);
        UIManager.GetScreen<SettingsMainMenuPanel>()!.Hide();
        Ui.Wait(0.3f);

        Ui.Click(Menu.menuButtons.StartGame!);
        Ui.Wait(0.3f);
        Ui.Click(GameMode.backToMenuButton!);
        Ui.Wait(0.3f);

        Assert.True(Menu.IsVisible);
        Assert.False(GameMode.IsVisible);
    }

    [Fact]
    public void Every_return_to_idle_enters_the_menu_again_and_clears_the_running_game()
    {
        Start("Motorista");
        Ui.Wait(4.5f);
        // Hiding the menu and setting the offline flag by hand create what the return to idle must
        // undo; without them the last two checks would pass on their own.
        Menu.Hide();
        GameStateManager.Instance.SetState(GameState.Gameplay);
        GameplayManager.IsOfflineHostGameplay = true;

        GameStateManager.Instance.SetState(GameState.Paused);
        Assert.Equal(GameState.Paused, State);
        GameStateManager.Instance.SetState(GameState.Idle);
        Ui.Wait(0.3f);

        // Idle was requested, yet MainMenu is read: the menu controller answers Idle by entering
        // the menu state itself.
        Assert.Equal(GameState.MainMenu, State);
        Assert.False(GameplayManager.IsOfflineHostGameplay);
        Assert.True(Menu.IsVisible);
    }

    [Fact]
    public void Coming_back_to_the_menu_later_enters_it_at_once_unless_reconnecting()
    {
        Start("Motorista");
        Ui.Wait(4.5f);
        GameStateManager.Instance.SetState(GameState.Gameplay);
        var first = GameMenuController.Instance!;

        // A second controller in a running game enters the menu within one step, without the
        // three-second delay of the first start, and does not take over Instance.
        var later = new GameObject("Later menu").AddComponent<GameMenuController>();
        Ui.Step();
        Assert.Equal(GameState.MainMenu, State);
        Assert.Same(first, GameMenuController.Instance);

        EngineObject.Destroy(later.GameObject);
        GameStateManager.Instance.SetState(GameState.Reconnecting);
        // Reconnecting is the exception: a new controller must leave that state alone.
        new GameObject("Menu while reconnecting").AddComponent<GameMenuController>();
        Ui.Step();
        Assert.Equal(GameState.Reconnecting, State);
    }

    [Fact]
    public void A_controller_removed_within_the_three_seconds_completes_no_operation()
    {
        game = new GameUi(withMenu: true, dataPath: folder.Path);
        StepUntil(() => GameMenuController.IsMenuInitialized, "the save file's load");

        EngineObject.Destroy(GameMenuController.Instance!.GameObject);
        // Five seconds is past the moment when the operation and the loading screen would normally
        // have ended, so finding both still there shows that the pending completion went away with
        // its controller.
        Ui.Wait(5f);

        Assert.True(Ui.Loading.TryGetLoadingOperation(MenuScene, out _));
        Assert.True(Ui.LoadingScreen.IsVisible);
    }

    [Fact]
    public void In_batch_mode_the_menu_opens_no_operation_and_follows_nothing()
    {
        using var batch = new GameTestWorld().Boot();
        // Longer than the three-second delay, so an operation or state change that was merely late
        // would have shown up by now.
        batch.World.StepSeconds(4f);

        Assert.Equal(GameState.Idle, GameStateManager.Instance.CurrentState);
        Assert.False(GameMenuController.IsMenuInitialized);
        Assert.False(ServiceLocator.Get<LoadingSceneManager>().HasActiveOperations());
    }

    [Fact]
    public void The_light_menu_enters_the_menu_state_once_and_completes_the_operations()
    {
        game = new GameUi(dataPath: folder.Path);
        // This GameUi is built without the menu, so the network operation is opened by hand to
        // give the light menu something to complete.
        LoadingSceneHelper.CreateThirdPartyOperation(GameMenuController.NetworkSceneOperation);
        MainMenuUI? menu = null;
        GameUi.Tree("Light menu", root =>
        {
            menu = root.AddComponent<MainMenuUI>();
            MainMenuInterface.BuildMainMenuPanel(UiFactory.Canvas("Light Canvas", root.Transform, -10).Transform, null);
        });
        Ui.Step();
        Assert.Equal(GameState.MainMenu, State);
        Assert.True(menu!.startedMenuState);
        Assert.True(menu.GetComponentInChildren<MainMenuPanel>()!.IsVisible);

        Ui.Wait(3.1f);
        Assert.False(Ui.Loading.TryGetLoadingOperation(GameMenuController.NetworkSceneOperation, out _));
        GameStateManager.Instance.SetState(GameState.Gameplay);
        // Unlike GameMenuController, the light menu does not answer a later Idle, so the state
        // stays Idle.
        GameStateManager.Instance.SetState(GameState.Idle);
        Assert.Equal(GameState.Idle, State);
    }

    [Fact]
    public void A_failed_offline_start_leaves_the_screen_usable_again()
    {
        Start("Motorista");
        Ui.Wait(4.5f);
        // Without the network manager the offline start cannot succeed. The checks follow the
        // click with no step between, so the request flag and the screen must be restored within
        // the click itself.
        EngineObject.DestroyImmediate(GameNetwork.Manager!.GameObject);
        Ui.Click(Menu.menuButtons.StartGame!);
        Ui.Wait(0.3f);

        Ui.Click(GameMode.offlineModeButton!);

        Assert.False(GameMode.IsOfflineRequested);
        Assert.True(GameMode.canvasGroup!.Interactable);
        Assert.False(GameplayManager.IsOfflineHostGameplay);
    }

    /// <summary>
    /// Columns: the platform, whether adverts are allowed, whether one is shown. Only the phone
    /// with adverts allowed gets a card; the other two rows start the server at once.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.MobileClient, true, true)]
    [InlineData(RuntimePlatform.MobileClient, false, false)]
    [InlineData(RuntimePlatform.DesktopClient, true, false)]
    public void On_a_phone_an_interstitial_runs_before_offline_play_when_adverts_allow_one(RuntimePlatform platform, bool adverts, bool advertShown)
    {
        Start("Motorista", platform);
        AdService.Settings = new AdSettings { canShowAds = adverts, interstitialSeconds = 2f };
        Ui.Wait(4.5f);
        int serverStarts = 0;
        GameNetwork.Manager!.ServerManager.OnServerConnectionState += s => serverStarts += s == LocalConnectionState.Starting ? 1 : 0;
        Ui.Click(Menu.menuButtons.StartGame!);
        Ui.Wait(0.3f);

        Ui.Click(GameMode.offlineModeButton!);

        var card = EngineObject.FindObjectOfType<AdCard>();
        Assert.Equal(advertShown, card is not null);
        // The advert holds the start back: no server start while the card is up, one straight away
        // without it. The screen is locked in both cases.
        Assert.Equal(advertShown ? 0 : 1, serverStarts);
        Assert.False(GameMode.canvasGroup!.Interactable);
        // The rest applies only to the row that shows an advert.
        if (card is null) return;
        // A second click while the card is up must not queue another start; closing the card then
        // starts the server exactly once.
        Ui.Click(GameMode.offlineModeButton!);
        Ui.Click(card.CloseButton!);
        Assert.Equal(1, serverStarts);
        // Outlasts the 2 seconds set in interstitialSeconds, so an advert that also ended by time
        // would show up as a second start.
        Ui.Wait(3f);
        Assert.Equal(1, serverStarts);
    }

    [Fact]
    public void The_garage_groups_start_hidden_whenever_the_panel_shows_and_reveal_when_asked()
    {
        Start("Motorista");
        var group = HiddenGroup();
        // Swaps in a bare group so that the reset done by Show can be watched. It is enabled
        // first, since a group that was already off would prove nothing.
        Menu.garageOptions = group;
        group.SetEnabled(true);
        Assert.True(group.isEnabled);
        Assert.True(group.canvasGroup!.BlocksRaycasts);

        Menu.Show();

        Assert.False(group.isEnabled);
        Assert.False(group.canvasGroup.BlocksRaycasts);
        // Hiding works through the canvas group and its raycast flag; the object itself stays
        // active.
        Assert.True(group.canvasGroup.GameObject.ActiveSelf);
    }

    [Fact]
    public void On_the_dedicated_server_the_main_menu_panel_removes_itself()
    {
        using var server = new GameTestWorld(new LaunchOptions { Server = true, BatchMode = true }).Boot();
        server.World.Step();

        // Inactive objects are searched too, so a panel that was merely hidden would fail the
        // test.
        Assert.Null(EngineObject.FindObjectOfType<MainMenuPanel>(includeInactive: true));
        Assert.Null(SettingsManager.CurrentSettings);
    }

    [Fact]
    public void TheQuitButtonOfTheDesktopMenuEndsTheApplication()
    {
        Start("Motorista");
        StepUntil(() => Menu.IsVisible && !Ui.LoadingScreen.IsVisible, "the main menu with the loading screen gone");
        var quit = Menu.menuButtons.Quit!;
        Assert.True(quit.GameObject.ActiveInHierarchy);
        Assert.Equal("Sair do jogo", quit.GetComponentInChildren<Text>()!.Content);
        Assert.True(Application.IsPlaying);

        Ui.Click(quit);

        Assert.False(Application.IsPlaying);
    }

    [Fact]
    public void OnAPhoneTheMenuHasNoQuitButtonAndQuittingFromItDoesNothing()
    {
        Start("Motorista", RuntimePlatform.MobileClient);
        StepUntil(() => Menu.IsVisible, "the main menu");

        Assert.False(Menu.menuButtons.Quit!.GameObject.ActiveInHierarchy);
        // The hidden button cannot be clicked, so the handler is called directly to show that it
        // checks the platform itself.
        Menu.OnClick_Quit();
        Assert.True(Application.IsPlaying);
    }

    private static MainMenuPanel.GarageOptions HiddenGroup()
    {
        var go = new GameObject("Garage group");
        go.AddComponent<RectTransform>();
        return new MainMenuPanel.GarageOptions { canvasGroup = go.AddComponent<CanvasGroup>() };
    }

    /// <summary>
    /// Checks the condition before stepping, so a condition that already holds costs no frame. The
    /// limit is 20 seconds of real time, whatever the game clock says. The condition can run twice
    /// per round and must therefore have no side effects.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException($"Timed out waiting for: {what}");
            Ui.Step();
            // The short sleep gives work on other threads time to finish between frames; it is
            // skipped when the step has already met the condition.
            if (!condition()) Thread.Sleep(1);
        }
    }
}
