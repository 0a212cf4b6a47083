/*
 * Boots the game headless and checks what start-up leaves behind: the persistent screens and
 * canvases, the order of the init hooks, the idle state of the interface, the dedicated-server
 * variant and the preview flag. The client tests boot through GameUi and read the result from
 * UIManager, ServiceLocator or the captured log. The server test boots its own world through the
 * nested ServerWorld. Managers and registries are static, so each test has to start from reset
 * statics and leave them reset.
 */
using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Devtools;

namespace Game.Tests.Interface;

public sealed class StartupInterfaceTests : IDisposable
{
    /// <summary>
    /// xUnit creates and disposes one instance per test, so this runs after each test, after the
    /// test's own using variables are gone.
    /// </summary>
    public void Dispose() => GameUi.ResetStatics();

    [Fact]
    public void The_first_scene_builds_the_persistent_interface_in_drawing_order()
    {
        using var game = new GameUi();

        Assert.NotNull(UIManager.GetScreen<LoadingScreenUI>());
        Assert.NotNull(UIManager.GetScreen<OverlayLoadingScreen>());
        Assert.True(game.Popup.IsInitialized);
        var persistent = ServiceLocator.Get<PersistentUI>();
        // The comparison is by position, so adding, removing or moving a screen in the persistent
        // interface means editing this list at the same place.
        Assert.Equal(new[]
        {
            "PauseMenuPanel", "GarageOptionsPauseMenu", "StoreOptionsPauseMenu", "ViagensOptionsPauseMenu", "SettingsMainMenuPanel", "AudioAndVideoSettingsPanel",
            "ControlsSettingsPanel", "LanguageSettingsPanel", "CompletedFreteScreen", "FreteJobListPanel", "SearchFreteEmpresasPanel",
            "FreteJobPreviewJob", "FreteJobVisualizer", "GasStationScreen", "MarvaxStorePanel",
            "VehicleGarageUI", "TrailerGarageUI", "VehicleStoreUI", "ReboqueStoreUI",
            "OficinaCanvas", "OficinaSelectorsScreen", "OficinaMainScreen", "BodyPaintModuleUI", "SimplePaintModuleUI", "SkinModuleUI", "PartModuleUI",
            "SuspensionModuleUI", "WheelModuleUI", "WheelPaintModuleUI", "OficinaStoreUI", "OficinaGameplayMenuPanel", "VehicleSelectorUI", "VehicleSelectorPanel", "ReboqueSelectorPanel",
            "LoadingScreen", "OverlayLoadingScreen", "InputPopup",
        }, persistent.Screens.Select(s => s.GameObject.Name));
        // Sorted by ascending SortOrder, so the expected array fixes the layers: screens lowest,
        // loading above them, popups on top.
        var canvases = EngineObject.FindObjectsOfType<Canvas>().OrderBy(c => c.SortOrder).Select(c => c.Name);
        Assert.Equal(new[] { "Screens", "Loading", "Popups" }, canvases);
        Assert.NotNull(GameObject.FindWithTag(PersistentInterface.SafeAreaTag));
        Assert.Equal(persistent.GameObject.Scene, game.Popup.GameObject.Scene);
        Assert.True(persistent.GameObject.Scene.IsPersistent);
    }

    [Fact]
    public void The_hooks_keep_their_order_with_the_interface_hooks_first()
    {
        // The capture has to exist before GameUi, because the hook lines are logged while its
        // constructor boots the game.
        using var log = new LogCapture();
        using var game = new GameUi();

        // The range slice cuts the prefix off, so "[GameHolder] OnInitGame: PersistentUI" becomes
        // "PersistentUI".
        var hooks = log.Messages.Where(m => m.StartsWith("[GameHolder] OnInitGame: ")).Select(m => m["[GameHolder] OnInitGame: ".Length..]);
        Assert.Equal(new[] { "Localization", "UIAudioManager", "PersistentUI", "MobileAdsManager", "MobileAd", "OfflineGameMode",
            "DedicatedRoom", "ConnectStart", "GameDataManager", "LogisticJobManager", "GameplayTruckSimulator", "TrailerStart",
            "DriveScriptStart", "NetTrace", "OrbitStart" }, hooks);
    }

    [Fact]
    public void Nothing_of_the_interface_shows_or_blocks_the_pointer_at_start()
    {
        using var game = new GameUi();
        game.Step(10);

        // Centred elements cover this point, so a screen left active there and blocking raycasts
        // would be returned instead of null.
        Assert.Null(EventSystem.Raycast(new System.Numerics.Vector2(640, 360)));
        Assert.False(game.LoadingScreen.IsVisible);
    }

    [Fact]
    public void On_the_dedicated_server_the_interface_is_switched_off_and_loading_operations_still_run()
    {
        // ServerWorld does not go through GameUi, so the statics are reset here before it boots.
        GameUi.ResetStatics();
        using var server = new ServerWorld();

        // A null result does not match the pattern either, so this passes when no such object is
        // found as well as when it is inactive.
        Assert.False(GameObject.Find("Interface") is { ActiveInHierarchy: true });
        var operation = LoadingSceneHelper.CreateThirdPartyOperation("networkScene");
        operation.Complete();
        server.World.StepFrames(2);
        Assert.False(ServiceLocator.Get<LoadingSceneManager>().HasActiveOperations());
    }

    [Fact]
    public void The_preview_flag_shows_a_screen_a_loading_bar_and_a_popup_and_confirming_clears_the_loading()
    {
        using var game = new GameUi(extraArgs: new[] { InterfacePreview.Flag });
        // Half a second gives the preview time to bring up its screen, loading bar and popup.
        game.Wait(0.5f);

        Assert.True(EngineObject.FindObjectOfType<InterfacePreview>()!.screen!.IsVisible);
        Assert.True(game.LoadingScreen.IsVisible);
        Assert.Equal(InterfacePreview.ShownProgress, game.Loading.GetOverallProgress());
        Assert.Equal("Esta é uma prévia da interface: botões, campos de texto, listas e a tela de carregamento. Não há nada para salvar aqui.",
            game.Popup.messageText!.Content);

        game.Click(game.Popup.confirmButton!);
        // Confirming ends the loading, but the loading screen needs time to go, hence the longer
        // wait before the check.
        game.Wait(1.5f);

        Assert.False(game.LoadingScreen.IsVisible);
    }

    private sealed class ServerWorld : IDisposable
    {
        public ServerWorld()
        {
            World = Engine.Loop.EngineWorld.CreateForTests(options: new Engine.App.LaunchOptions { Server = true, BatchMode = true });
            // The content is registered before Boot is given the first scene; the step after it
            // runs one frame, so tests see a world that has already ticked.
            GameContent.Register();
            World.Boot(GameContent.FirstScene);
            World.Step();
        }

        public Engine.Loop.EngineWorld World { get; }

        public void Dispose() => World.Dispose();
    }
}
