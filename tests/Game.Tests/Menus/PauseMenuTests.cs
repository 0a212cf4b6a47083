/*
 * Exercises the pause menu, its store and trip sub-menus, the key help and the save notice through
 * simulated clicks, key taps and stepped game time. Most tests begin with Drive, which goes
 * through the main menu into an offline drive and only then starts recording state changes in
 * states, so that list begins with the first change the test itself causes. A test then acts
 * through Ui, waits for the screens to settle, and compares the current state, the visible screens
 * and the recorded sequence. The static helper properties look up the live screens at each use, so
 * they need a running world.
 */
using System.Diagnostics;
using Engine.App;
using Engine.Input;
using Engine.Objects;
using Engine.Scenes;
using Game.Content;
using Game.Core;
using Game.Menus;
using Game.Tests.Interface;
using Game.Vehicles;

namespace Game.Tests.Menus;

/// <summary>The pause menu over an offline drive started from the real main menu.</summary>
public sealed class PauseMenuTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Belongs to the test and not to a world, so a test that drives twice keeps the earlier
    /// entries unless it clears them.
    /// </summary>
    private readonly List<GameState> states = new();
    /// <summary>
    /// Stays null until a test or Drive builds the world, because the data folder, the platform and
    /// the moment of creation differ per test.
    /// </summary>
    private GameUi? game;

    public void Dispose()
    {
        // The game goes first because its data path lies inside the folder; the null check covers
        // a test that failed before it had a world.
        game?.Dispose();
        folder.Dispose();
    }

    private GameUi Ui => game!;

    private static GameState State => GameStateManager.Instance.CurrentState;

    private static PauseMenuPanel Pause => UIManager.GetScreen<PauseMenuPanel>()!;

    private static PauseMenuButtons Buttons => Pause.GetComponent<PauseMenuButtons>()!;

    private static StoreOptionsPauseMenu StoreOptions => (StoreOptionsPauseMenu)Pause.StoreSubMenu!;

    private static ViagensOptionsPauseMenu Trips => (ViagensOptionsPauseMenu)Pause.ViagensSubMenu!;

    private static MarvaxStorePanel Store => UIManager.GetScreen<MarvaxStorePanel>()!;

    private static GameplayTopBar TopBar => ServiceLocator.Get<GameplayTopBar>();

    /// <summary>From the main menu into an offline drive, the name already given.</summary>
    private void Drive(RuntimePlatform platform = RuntimePlatform.DesktopClient)
    {
        // The data path is the test's own folder, so saves never mix with those of another test.
        game = new GameUi(withMenu: true, dataPath: folder.Path);
        Ui.World.App.Platform = platform;
        GameDataManager.CurrentGameData.user.UserName = "Motorista";
        // The menu reports itself initialized only after work that takes an unknown number of
        // frames, so this polls instead of waiting a fixed time.
        StepUntil(() => GameMenuController.IsMenuInitialized, "the save file's load");
        Ui.Wait(4.5f);
        Assert.True(OfflineGameMode.StartOfflineGameMode());
        // The state alone is not enough: the helpers above read the pause panel, so the pause
        // scene must have finished loading as well.
        StepUntil(() => State == GameState.Gameplay && SceneManager.GetSceneByName(PauseScene.Name) is { IsLoaded: true }, "the drive");
        StepUntil(() => !Ui.Loading.HasActiveOperations(), "the loading done");
        Ui.Wait(1.5f);
        // Subscribed last, so the changes that lead into the drive are not recorded and the tests
        // can compare the whole list.
        GameStateManager.Instance.OnGameStateChanged += states.Add;
    }

    [Fact]
    public void Pausing_a_drive_opening_the_store_and_leaving_for_the_menu_goes_paused_idle_then_main_menu()
    {
        Drive();
        Assert.True(TopBar.IsAlive());
        Assert.False(Ui.LoadingScreen.IsVisible);

        Ui.Click(TopBar.pauseButton!);
        Ui.Wait(0.3f);
        Assert.Equal(GameState.Paused, State);
        Assert.True(Pause.IsVisible && Pause.IsActive);

        Ui.Click(Buttons.storeSubMenuButton!);
        Ui.Wait(0.3f);
        Assert.True(StoreOptions.IsVisible);
        Ui.Click(StoreOptions.marvaxsStoreButton!);
        Ui.Wait(0.3f);
        // Opening the store closes the sub-menu it was opened from, while the pause panel stays
        // visible underneath.
        Assert.False(StoreOptions.IsVisible);
        Assert.True(Store.IsVisible && Store.IsOpened);
        Assert.True(Pause.IsVisible);
        // The same first shop item is unblocked when the store is opened from the main menu, which
        // the last store test checks.
        Assert.True(((MarvaxAdItem)Store.marvaxShopItems[0]).blockWithMultiplayerRelay!.ActiveSelf, "adverts wait for the main menu");

        Ui.Click(Store.closeButton!);
        Ui.Wait(0.3f);
        Assert.False(Store.IsVisible);
        Assert.Equal(GameState.Paused, State);

        Ui.Click(Buttons.exitToMainMenuButton!);
        Ui.Wait(0.3f);
        Assert.Equal("Deseja sair para o menu inicial? Você será desconectado da partida.", Ui.Popup.messageText!.Content);
        // The handler is attached only around the confirming click, so the count proves that the
        // save happens within that click and exactly once, before the change to the main menu is
        // awaited.
        int saves = 0;
        void Saved() => saves++;
        GameDataManager.OnSaveGame += Saved;
        Ui.Click(Ui.Popup.confirmButton!);
        GameDataManager.OnSaveGame -= Saved;
        // Leaving keeps the drive: the truck's pose and the job's progress are written on the way out.
        Assert.Equal(1, saves);
        StepUntil(() => State == GameState.MainMenu, "the main menu");
        StepUntil(() => !Ui.Loading.HasActiveOperations(), "the loading done");
        Ui.Wait(1.5f);

        // The full list also proves that leaving passes through Idle and that Gameplay is not
        // entered again on the way.
        Assert.Equal(new[] { GameState.Paused, GameState.Idle, GameState.MainMenu }, states);
        Assert.False(Ui.LoadingScreen.IsVisible);
        Assert.False(Pause.IsVisible);
        Assert.False(GameplayManager.IsStartedGameplay);
        Assert.True(GameMenuController.Instance!.mainMenuPanel!.IsVisible);
    }

    [Fact]
    public void Escape_pauses_and_resumes_the_drive_and_the_resume_hides_the_screens_opened_from_the_menu()
    {
        Drive();

        Ui.Tap(KeyCode.Escape);
        Ui.Wait(0.3f);
        Assert.Equal(GameState.Paused, State);
        Assert.True(Pause.IsVisible);
        Assert.False(TopBar.GetComponentInParent<GameplayCanvas>()!.isShowing);

        // Calls the handler directly, so the store opens over the pause panel without a click
        // through the sub-menu first.
        StoreOptions.OnMarvaxsStoreButtonClicked();
        Ui.Wait(0.3f);
        Ui.Tap(KeyCode.Escape);
        Ui.Wait(0.3f);

        Assert.Equal(GameState.Gameplay, State);
        Assert.False(Pause.IsVisible);
        // One Escape closes the whole stack: the store is hidden together with the pause panel,
        // not just the topmost screen.
        Assert.False(Store.IsVisible);
        Assert.True(TopBar.GetComponentInParent<GameplayCanvas>()!.isShowing);
        Assert.Equal(new[] { GameState.Paused, GameState.Gameplay }, states);
    }

    [Fact]
    public void Escape_does_nothing_in_the_main_menu_and_is_not_read_on_phones()
    {
        // Built without Drive in order to stay in the main menu, where Escape must leave the state
        // unchanged.
        game = new GameUi(withMenu: true, dataPath: folder.Path);
        GameDataManager.CurrentGameData.user.UserName = "Motorista";
        StepUntil(() => GameMenuController.IsMenuInitialized, "the save file's load");
        Ui.Step();
        Ui.Tap(KeyCode.Escape);
        Ui.Wait(0.3f);
        Assert.Equal(GameState.MainMenu, State);
        Assert.False(Pause.IsVisible);
        // The first world is ended before Drive builds the second, and the field is cleared so
        // that Dispose cannot reach the ended one if the new world fails to start.
        Ui.Dispose();

        game = null;
        Drive(RuntimePlatform.MobileClient);
        Ui.Tap(KeyCode.Escape);
        Ui.Wait(0.3f);
        Assert.Equal(GameState.Gameplay, State);
        // Recording began at the end of Drive, so an empty list means that the tap caused no
        // change at all, not even a brief pause and resume.
        Assert.Empty(states);
    }

    [Fact]
    public void The_pause_button_works_only_during_the_drive_itself_and_the_save_button_saves_with_the_notice()
    {
        Drive();
        var notice = EngineObject.FindObjectOfType<SaveProgressNotification>()!;
        int saves = 0;
        GameDataManager.OnSaveGame += () => saves++;

        // Showing the panel is enough to enter Paused. The top bar's handler then runs in a state
        // other than Gameplay and must add no second entry to the list.
        Pause.Show();
        Ui.Wait(0.3f);
        TopBar.OnClickPause();
        Assert.Equal(new[] { GameState.Paused }, states);

        Ui.Click(Buttons.saveGameManual!);
        Ui.Wait(0.2f);
        // The notice is checked twice: 0.2 seconds after the click it stands at its on position,
        // fully opaque, and after a further 1.3 seconds, 1.5 in total, it is back at its off
        // position.
        Assert.Equal(1, saves);
        Assert.Equal(notice.onPosition, notice.GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition);
        Assert.Equal(1f, notice.GetComponent<Engine.UI.CanvasGroup>()!.Alpha);
        Ui.Wait(1.3f);
        Assert.Equal(notice.offPosition, notice.GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition);

        Ui.Click(Buttons.backToGameButton!);
        Ui.Wait(0.3f);
        Assert.Equal(GameState.Gameplay, State);
        Assert.False(Pause.IsVisible);
    }

    [Fact]
    public void A_manual_save_that_fails_hides_the_notice_and_shows_the_save_error()
    {
        Drive();
        var notice = EngineObject.FindObjectOfType<SaveProgressNotification>()!;
        Pause.Show();
        Ui.Wait(0.3f);

        // The failing disk lasts only for this block, and the wait sits inside it so that the
        // failure is still in place while the save and its notice run their course.
        using (new FailingSaveDisk())
        {
            Ui.Click(Buttons.saveGameManual!);
            Ui.Wait(0.4f);
        }

        // After 0.4 seconds the notice is already away. In the successful case it is still on show
        // at 0.2 seconds and is checked as gone only at 1.5.
        Assert.Equal(notice.offPosition, notice.GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition);
        Assert.Equal("Erro", Ui.Popup.titleText!.Content);
        Assert.Equal("Não foi possível salvar seu progresso. Ele continua no jogo e será salvo no próximo salvamento.", Ui.Popup.messageText!.Content);
        Assert.Equal(1f, Ui.Popup.canvasGroup!.Alpha);
    }

    [Fact]
    public void The_pause_menu_shows_the_current_jobs_cargo_and_destination_only_while_a_job_is_active()
    {
        Drive();
        var jobs = ServiceLocator.Get<Game.Freight.LogisticJobManager>();
        Pause.Show();
        Ui.Wait(0.3f);
        Assert.False(Pause.currentJob!.ActiveSelf);

        // The job is placed straight into the manager, so no freight has to be accepted and loaded
        // first. The panel must turn the id into the readable cargo and destination checked below.
        jobs.currentJob = new Game.Freight.FreteJobData
        {
            freteScriptableId = "TRANSPAULISTALOGISTICA_AEROTECNICAVALE_ELETRONICOS",
            jobState = Game.Freight.FreteJobState.Transportando,
        };
        // A single frame is enough, so the open panel follows the job without being shown again.
        Ui.Step();
        Assert.True(Pause.currentJob.ActiveSelf);
        Assert.Equal("Eletrônicos", Pause.currentJobCarga!.Content);
        Assert.Equal("São José dos Campos - SP", Pause.currentJobDestiny!.Content);

        // The job object stays in place and only its state changes, which shows that the panel
        // goes by the state and not merely by whether a job exists.
        jobs.currentJob.jobState = Game.Freight.FreteJobState.Completado;
        Ui.Step();
        Assert.False(Pause.currentJob.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_fuel_station_trip_takes_the_truck_there_and_resumes_two_seconds_later_unless_cancelled(bool confirm)
    {
        Drive();
        // The pose read next is the reference for the whole test, so the truck has to be bound
        // before it is taken.
        StepUntil(() => Game.Vehicles.VehiclePlayerController.Instance is { IsInitialized: true }, "the truck bound");
        var from = Game.Freight.GameplayTruckData.lastTruckTransform.lastPosition;
        // The stored pose is absolute while the search works in the local frame, hence the
        // conversion before asking for the nearest station.
        var station = Game.Freight.TruckSpawnerManager.currentTruckSpawner!
            .FindNearestTruckAndTrailerSpawner(Game.Multiplayer.OriginShiftManager.LocalOf(from), Game.Freight.MapSpawnSite.GasStationTag)!;
        Ui.Click(TopBar.pauseButton!);
        Ui.Wait(0.3f);

        Ui.Click(Buttons.viagensSubMenuButton!);
        Ui.Wait(0.3f);
        Ui.Click(Trips.postoDeGasolina!);
        Ui.Wait(0.3f);
        Assert.Equal("", Ui.Popup.titleText!.Content);
        Assert.StartsWith("Deseja viajar até o posto de combustível mais próximo?", Ui.Popup.messageText!.Content);
        Ui.Click(confirm ? Ui.Popup.confirmButton! : Ui.Popup.cancelButton!);
        Ui.Wait(0.3f);

        if (!confirm)
        {
            // Waits past the two seconds after which a confirmed trip resumes the drive, so a
            // cancelled trip that still ran late would show up here.
            Ui.Wait(2f);
            var now = Game.Freight.GameplayTruckData.lastTruckTransform.lastPosition;
            // The tolerance of one allows for slight movement of the truck. The next check makes
            // sure the station is more than five away, so staying put and arriving cannot be
            // mistaken for each other.
            Assert.True(System.Numerics.Vector3.Distance(from, now) < 1f, $"the truck stayed where it was ({from} -> {now})");
            Assert.True(System.Numerics.Vector3.Distance(Game.Multiplayer.OriginShiftManager.AbsoluteOf(station.vehicle!.Position), now) > 5f);
            Assert.Equal(GameState.Paused, State);
            Assert.True(Trips.IsVisible);
            return;
        }
        // Kept poses are absolute; the slot stands in the local frame of the floating origin.
        Assert.Equal(Game.Multiplayer.OriginShiftManager.AbsoluteOf(station.vehicle!.Position), Game.Freight.GameplayTruckData.lastTruckTransform.lastPosition);
        // While the trip is pending the sub-menu takes no input, so a second destination cannot be
        // chosen.
        Assert.False(Trips.canvasGroup!.Interactable);
        Assert.Equal(GameState.Paused, State);
        // The two waits bracket the two-second delay: 0.3 + 1.5 = 1.8 seconds after the confirming
        // click the game is still paused, and at 2.2 seconds it has resumed.
        Ui.Wait(1.5f);
        Assert.Equal(GameState.Paused, State);
        Ui.Wait(0.4f);
        Assert.Equal(GameState.Gameplay, State);
        Assert.False(Trips.IsVisible);
        Assert.False(Pause.IsVisible);
    }

    [Fact]
    public void On_a_phone_the_exit_waits_for_an_interstitial_advert_to_close()
    {
        Drive(RuntimePlatform.MobileClient);
        // Shortens the advert to one second, so the check half a second in falls while it is
        // showing.
        Kits.Ads.AdService.Settings = new Kits.Ads.AdSettings { interstitialSeconds = 1f };
        Pause.Show();
        Ui.Wait(0.3f);

        // Runs the confirmed exit directly, without the popup. The state must stay Paused until
        // the advert closes, and only then pass through Idle to the main menu.
        Buttons.ConfirmExitToMainMenu();
        Ui.Wait(0.5f);
        Assert.True(Kits.Ads.AdService.IsShowing);
        Assert.Equal(GameState.Paused, State);

        StepUntil(() => State == GameState.MainMenu, "the main menu after the advert");
        Assert.Equal(new[] { GameState.Paused, GameState.Idle, GameState.MainMenu }, states);
    }

    [Fact]
    public void The_main_menu_opens_the_store_where_adverts_may_be_watched()
    {
        game = new GameUi(withMenu: true, dataPath: folder.Path);
        GameDataManager.CurrentGameData.user.UserName = "Motorista";
        StepUntil(() => GameMenuController.IsMenuInitialized, "the save file's load");
        Ui.Wait(4.5f);
        var menu = GameMenuController.Instance!.mainMenuPanel!;

        Ui.Click(menu.marvaxsStoreButton!);
        Ui.Wait(0.3f);

        Assert.True(Store.IsVisible && Store.IsOpened);
        var advert = (MarvaxAdItem)Store.marvaxShopItems[0];
        // Opposite of the drive case: the store reached from the main menu leaves the advert item
        // unblocked and its button usable.
        Assert.False(advert.blockWithMultiplayerRelay!.ActiveSelf);
        Assert.True(advert.GetButton!.Interactable);
    }

    private static KeyHelpOverlay KeyHelp => ServiceLocator.Get<KeyHelpOverlay>();

    [Fact]
    public void F1ShowsTheKeyMapOverTheDriveAndF1OrEscapeHidesItWithoutPausing()
    {
        Drive();
        Assert.False(KeyHelp.IsOpen);

        Ui.Tap(KeyCode.F1);
        Assert.True(KeyHelp.IsOpen && KeyHelp.keyMap!.GameObject.ActiveInHierarchy);
        // Compares the sequences, so the overlay must show each binding once and in the order of
        // KeyboardMap.Bindings.
        Assert.Equal(KeyboardMap.Bindings, KeyHelp.keyMap.rows.Select(r => r.Binding));
        Assert.Equal("Freio de mão", KeyHelp.keyMap.rows.Single(r => r.Binding.Action == KeyAction.Handbrake).Description.Content);
        Ui.Tap(KeyCode.F1);
        Assert.False(KeyHelp.IsOpen);

        Ui.Tap(KeyCode.F1);
        // This Escape is used up by closing the overlay. The list compared at the end proves that
        // it did not pause even for a moment.
        Ui.Tap(KeyCode.Escape);
        Ui.Wait(0.3f);
        Assert.False(KeyHelp.IsOpen);
        Assert.Equal(GameState.Gameplay, State);
        Assert.False(Pause.IsVisible);

        Ui.Tap(KeyCode.Escape);
        Ui.Wait(0.3f);
        Assert.Equal(GameState.Paused, State);
        // F1 has no effect while paused. Were the overlay to open here, the next Escape would
        // close it instead of resuming the drive.
        Ui.Tap(KeyCode.F1);
        Assert.False(KeyHelp.IsOpen);
        Ui.Tap(KeyCode.Escape);
        Ui.Wait(0.3f);
        Assert.Equal(new[] { GameState.Paused, GameState.Gameplay }, states);
    }

    [Fact]
    public void EscapeThatClosesTheWorldMapDoesNotPauseAndTheNextOneDoes()
    {
        Drive();
        var map = ServiceLocator.Get<Game.Freight.Gps.WorldMapScreen>();
        // Asks KeyboardMap for the key, so the test still holds if the world map is bound to
        // another one.
        Ui.Tap(KeyboardMap.Key(KeyAction.WorldMap));
        Assert.True(map.IsOpen);

        // The first Escape only closes the map; with nothing left open on top, the second one
        // reaches the pause menu.
        Ui.Tap(KeyCode.Escape);
        Ui.Wait(0.3f);
        Assert.False(map.IsOpen);
        Assert.Equal(GameState.Gameplay, State);
        Assert.False(Pause.IsVisible);

        Ui.Tap(KeyCode.Escape);
        Ui.Wait(0.3f);
        Assert.Equal(GameState.Paused, State);
    }

    [Fact]
    public void TheKeyHelpClosesWhenThePauseButtonPausesTheDriveAndNeverOpensOnAPhone()
    {
        Drive();
        Ui.Tap(KeyCode.F1);
        Assert.True(KeyHelp.IsOpen);
        Ui.Click(TopBar.pauseButton!);
        Ui.Wait(0.3f);
        Assert.Equal(GameState.Paused, State);
        // Pausing through the button does not pass through Escape, so the overlay has to close
        // because of the pause itself.
        Assert.False(KeyHelp.IsOpen);
        Ui.Dispose();

        game = null;
        // The list outlives the first world and would otherwise still hold its Paused entry during
        // the second drive.
        states.Clear();
        Drive(RuntimePlatform.MobileClient);
        Ui.Tap(KeyCode.F1);
        Assert.False(KeyHelp.IsOpen);
    }

    /// <summary>
    /// Steps the game until the condition holds. The condition may be evaluated twice per turn, so
    /// it must have no side effects.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            // The limit is real time from a stopwatch, not stepped game time, so a load that never
            // ends fails with a named reason instead of hanging the run.
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException($"Timed out waiting for: {what}");
            Ui.Step();
            // Gives other threads a moment to progress between frames; the condition is read again
            // so that no sleep follows the step that fulfilled it.
            if (!condition()) Thread.Sleep(1);
        }
    }
}
