/*
 * Plays whole garage and store visits through the real interface. The constructor starts the game
 * on a temporary data folder and returns once the main menu is up and the save file has loaded.
 * The tests then click buttons, let time pass with ui.Wait, and check the screens, the managers'
 * state in memory and the progress that Written reads back from the save file. Two tests first
 * call Drive, which starts from the main menu and returns when the truck is ready. StepUntil
 * serves wherever the number of steps needed is not known beforehand.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Scenes;
using Game.Content;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Menus;
using Game.Tests.Interface;
using Game.Vehicles.Trailer;
using Kits.CameraRig;

namespace Game.Tests.Garage;

/// <summary>The garages and stores clicked through the real menus: from the main menu, and from the pause menu of an offline drive.</summary>
public sealed class GarageFlowTests : IDisposable
{
    /// <summary>
    /// Must exist before the constructor body hands its path to GameUi, which field initializers
    /// guarantee.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly GameUi ui;

    public GarageFlowTests()
    {
        ui = new GameUi(withMenu: true, dataPath: folder.Path, extraArgs: [MainMenuPanel.NameOption, "Motorista"]);
        // The tests add trucks and money to the loaded progress, so none may begin before the load
        // is done.
        StepUntil(() => GameMenuController.IsMenuInitialized, "the save file's load");
        ui.Wait(4.5f);
    }

    public void Dispose()
    {
        // The game goes first because its data path lies inside the folder.
        ui.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// This and the properties below look their object up at each use, so a test that moves from
    /// the menu into a drive does not hold on to an earlier instance.
    /// </summary>
    private static GameMenuController Menu => GameMenuController.Instance!;

    private static MainMenuPanel Panel => Menu.mainMenuPanel!;

    private static VehicleGarageUI TruckGarageScreen => UIManager.GetScreen<VehicleGarageUI>()!;

    private static TrailerGarageUI TrailerGarageScreen => UIManager.GetScreen<TrailerGarageUI>()!;

    private static VehicleStoreUI TruckStoreScreen => UIManager.GetScreen<VehicleStoreUI>()!;

    private static PauseMenuPanel Pause => UIManager.GetScreen<PauseMenuPanel>()!;

    private static GameState State => GameStateManager.Instance.CurrentState;

    /// <summary>
    /// Returns the very item the inventory holds, so tests can compare it with Assert.Same. The
    /// model must be a key in the vehicle data list.
    /// </summary>
    private static VehicleItemInventory Own(string model) =>
        VehicleInventoryManager.AddVehicleFromScriptable(VehicleDataListSO.GetDataList()!.GetVehicle(model)!);

    /// <summary>The progress as the save file holds it.</summary>
    internal static GameData Written()
    {
        // Loads through the save file and not from CurrentGameData, so a change made in memory but
        // not saved is caught. GarageTests relies on this too.
        var file = Kits.SaveStore.SaveFile.Open(GameDataManager.Settings(GameDataManager.SaveFileName));
        return file.Load<GameData>(GameDataManager.contentKey);
    }

    [Fact]
    public void FromTheMainMenuTheTruckGarageSelectsTheNextTruckAndTheMenuShowsItBehindIt()
    {
        var second = Own("R4406x4");
        Assert.False(Panel.garageOptions.isEnabled);

        // The two option groups exclude each other: opening the garage's closes the store's. The
        // store test clicks them in the opposite order to check the other direction.
        ui.Click(Panel.menuButtons.store!);
        ui.Click(Panel.menuButtons.garage!);
        Assert.True(Panel.garageOptions.isEnabled);
        Assert.False(Panel.storeOptions.isEnabled);
        ui.Click(Panel.garageOptions.vehicles!);
        ui.Wait(0.3f);

        Assert.False(Panel.IsVisible);
        Assert.True(TruckGarageScreen.IsVisible);
        Assert.Equal(MenuBackdrops.GarageKey, MenuScenarioManager.Instance!.currentKey);
        var garage = Menu.vehicleGarage!;
        Assert.Equal("113HFRONTAL", garage.CurrentVehicleData!.scriptableObjectKey);
        // The indicator and the select button are opposites: the selected truck shows the first,
        // another truck the second, and a click on select swaps them.
        Assert.True(TruckGarageScreen.selectedIndicator!.ActiveSelf);
        Assert.False(TruckGarageScreen.selectButton!.GameObject.ActiveSelf);
        Assert.Equal("Vanguarda 113H Frontal", TruckGarageScreen.infoSpecs!.vehicleName!.Content);

        ui.Click(TruckGarageScreen.nextButton!);
        Assert.Same(second, garage.CurrentVehicleData);
        Assert.Equal("Serrana R440 6x4", TruckGarageScreen.infoSpecs.vehicleName.Content);
        Assert.True(TruckGarageScreen.selectButton.GameObject.ActiveSelf);
        Assert.False(TruckGarageScreen.selectedIndicator.ActiveSelf);
        ui.Click(TruckGarageScreen.selectButton);
        Assert.Equal(second.saveKey, VehicleInventoryManager.SelectedVehicleKey);
        Assert.True(TruckGarageScreen.selectedIndicator.ActiveSelf);

        ui.Click(TruckGarageScreen.backButton!);
        ui.Wait(0.3f);
        Assert.False(TruckGarageScreen.IsVisible);
        Assert.True(Panel.IsVisible);
        Assert.Equal(MenuBackdrops.MainMenuKey, MenuScenarioManager.Instance.currentKey);
        // Leaving the garage keeps its truck standing, since the main menu shows that same object
        // behind its panel.
        Assert.Equal("R4406x4", garage.CurrentVehicleData!.scriptableObjectKey);
        Assert.True(garage.currentVehicle.IsAlive() && garage.currentVehicle.ActiveInHierarchy);
        // Two models have been shown by now; a single controller proves that the earlier one was
        // removed when browsing replaced it.
        Assert.Single(EngineObject.FindObjectsOfType<Kits.VehiclePhysics.VehicleController>());
        Assert.Equal(second.saveKey, Written().vehicleInventory.selectedVehicle);
    }

    [Fact]
    public void TheTruckStoreSellsTheShownTruckForMoneyAndTheGarageListsItAtItsNextEntry()
    {
        // A reference to the live progress, so the purchase shows in this same object: 500,000
        // less the price of 340,000 leaves 160,000.
        var user = GameDataManager.CurrentGameData.user;
        user.pMoney = 500_000;
        ui.Click(Panel.menuButtons.garage!);
        ui.Click(Panel.menuButtons.store!);
        Assert.False(Panel.garageOptions.isEnabled);
        ui.Click(Panel.storeOptions.vehicles!);
        ui.Wait(0.3f);
        Assert.True(TruckStoreScreen.IsVisible);
        Assert.Equal(MenuBackdrops.StoreKey, MenuScenarioManager.Instance!.currentKey);
        // Opening the store removes the truck that the garage had on display.
        Assert.False(Menu.vehicleGarage!.currentVehicle.IsAlive());

        ui.Click(TruckStoreScreen.nextButton!);
        var store = Menu.vehicleStore!;
        Assert.Equal("R4406x4", store.CurrentVehicle!.vehicleSOKey);
        Assert.Equal("$ 340.000", TruckStoreScreen.price!.Content);
        // The click on buy opens a question, and the purchase is checked after that is confirmed.
        ui.Click(TruckStoreScreen.buyButton!);
        ui.Wait(0.3f);
        Assert.Equal("Deseja comprar o Serrana R440 6x4?\nPreço: 340.000", ui.Popup.messageText!.Content);
        ui.Click(ui.Popup.confirmButton!);
        ui.Wait(0.3f);

        Assert.Equal(160_000, user.pMoney);
        Assert.True(VehicleInventoryManager.ExistSavedVehicleBySO("R4406x4"));
        var written = Written();
        Assert.Equal(160_000, written.user.pMoney);
        Assert.Contains(written.vehicleInventory.vehicles, v => v.scriptableObjectKey == "R4406x4");
        Assert.Equal("Caminhão comprado com sucesso! Ele já está na sua garagem.", ui.Popup.messageText.Content);
        // The success message is a popup of its own and is closed before the test goes on to the
        // back button.
        ui.Click(ui.Popup.confirmButton!);
        ui.Wait(0.3f);

        ui.Click(TruckStoreScreen.backButton!);
        ui.Wait(0.3f);
        Assert.True(Panel.IsVisible);
        // Buying does not select: the menu still shows the truck selected before.
        Assert.Equal("113HFRONTAL", Menu.vehicleGarage!.CurrentVehicleData!.scriptableObjectKey);
        ui.Click(Panel.menuButtons.garage!);
        ui.Click(Panel.garageOptions.vehicles!);
        ui.Wait(0.3f);
        ui.Click(TruckGarageScreen.nextButton!);
        Assert.Equal("R4406x4", Menu.vehicleGarage.CurrentVehicleData!.scriptableObjectKey);
    }

    [Fact]
    public void DuringADriveTheTrailerGarageFromThePauseMenuRespawnsTheTrailerAndLeavesThePauseMenuPaused()
    {
        // Both trailers are owned before the drive but neither is selected, so the truck starts
        // without one and a trailer that appears later must come from the garage.
        ReboqueInventoryManager.AddReboqueFromScriptable(ReboqueDataListSO.GetDataList()!.GetReboque("CARRETA_BAU_3E")!);
        var sider = ReboqueInventoryManager.AddReboqueFromScriptable(ReboqueDataListSO.GetDataList()!.GetReboque("CARRETA_SIDER_3E")!);
        Drive();
        Assert.Null(GameplayTruckManager.local!.playerTrailer);

        ui.Click(ServiceLocator.Get<GameplayTopBar>().pauseButton!);
        ui.Wait(0.3f);
        var buttons = Pause.GetComponent<PauseMenuButtons>()!;
        ui.Click(buttons.garageSubMenuButton!);
        ui.Wait(0.3f);
        var garages = (GarageOptionsPauseMenu)Pause.GarageSubMenu!;
        Assert.True(garages.IsVisible);
        ui.Click(garages.trailersButton!);
        ui.Wait(0.5f);

        // The garage takes the pause menu's place on screen while the game state stays Paused.
        Assert.Equal(GameState.Paused, State);
        Assert.False(Pause.IsVisible);
        Assert.True(TrailerGarageScreen.IsVisible);
        var controller = GameplayMenuController.Instance!;
        Assert.True(controller.IsMenuSetupActive);
        // The time of day is switched off together with the menu set-up going on, and must be back
        // after the garage closes.
        Assert.False(TimeOfDay.Instance!.GameObject.ActiveSelf);
        var garage = controller.trailerGarage!;
        var preview = garage.currentTrailer!;
        // The preview stands in the pause scene's own world, far from the map, framed by the menu camera.
        var pauseScene = SceneManager.GetSceneByName(PauseScene.Name)!;
        Assert.Same(pauseScene, preview.Scene);
        // Being in the right scene is not enough: the body must also belong to that scene's
        // physics world, or it would be simulated among the map's objects.
        Assert.Same(Physics.GetWorld(pauseScene), preview.GetComponent<Rigidbody>()!.World);
        Assert.True(Vector3.Distance(PauseScene.GaragesOrigin, preview.Transform.Position) < 2f, $"the preview stands at {preview.Transform.Position}");
        Assert.Equal(MenuBackdrops.GarageKey, MenuScenarioManager.Instance!.currentKey);
        Assert.IsType<FreeLookCamera>(VirtualCameraBase.Highest);
        Assert.Same(controller.cameraScene, VirtualCameraBase.Highest!.GameObject);
        // The main camera takes up the highest virtual camera's view during a step, so one step
        // passes before its position is checked.
        ui.Step();
        Assert.True(Vector3.Distance(PauseScene.GaragesOrigin, Engine.Rendering.Camera.Main!.Transform.Position) < 40f);

        ui.Click(TrailerGarageScreen.nextButton!);
        Assert.Same(sider, garage.CurrentTrailerData);
        ui.Click(TrailerGarageScreen.selectButton!);
        Assert.Equal(sider.saveKey, ReboqueInventoryManager.SelectedReboqueKey);
        // The driven truck's trailer is replaced while the garage is still open and the game still
        // paused, after a number of steps that is not fixed.
        StepUntil(() => GameplayTruckManager.local!.playerTrailer?.GetComponent<TrailerInstance>() is { } t && t.trailerInventoryData == sider, "the selected trailer spawned");

        ui.Click(TrailerGarageScreen.backButton!);
        ui.Wait(0.3f);
        Assert.False(TrailerGarageScreen.IsVisible);
        Assert.Equal(GameState.Paused, State);
        Assert.True(Pause.IsVisible && Pause.IsActive);
        Assert.False(controller.IsMenuSetupActive);
        Assert.True(TimeOfDay.Instance.GameObject.ActiveSelf);
        // Unlike in the main menu, the garage's copy is removed on leaving; the trailer behind the
        // driven truck is a separate object.
        Assert.False(garage.currentTrailer.IsAlive());
        Assert.Equal("", MenuScenarioManager.Instance.currentKey);
    }

    [Fact]
    public void DuringADriveSelectingAnotherTruckInTheGarageRespawnsItAsTheNewModelWhereTheOldOneStood()
    {
        var second = Own("R4406x4");
        Drive();
        var manager = GameplayTruckManager.local!;
        var old = manager.playerVehicle!;
        // Kept as an absolute position, because the origin may shift before the new truck appears
        // and plain positions from before and after would then not compare.
        var stood = Game.Multiplayer.OriginShiftManager.AbsoluteOf(old.Transform.Position);

        // Opens the garage by direct calls; the trailer test covers the same way by clicks.
        Pause.Show();
        ui.Wait(0.3f);
        ((GarageOptionsPauseMenu)Pause.GarageSubMenu!).OpenTruckGarage();
        ui.Wait(0.3f);
        Assert.True(TruckGarageScreen.IsVisible);
        ui.Click(TruckGarageScreen.nextButton!);
        ui.Click(TruckGarageScreen.selectButton!);
        // During the swap the player's vehicle may be missing, still the old one or not yet
        // finished, so the condition rules out all three.
        StepUntil(() => manager.playerVehicle is { } t && t != old && !manager.spawningVehicle, "the new truck");

        var driven = manager.playerVehicle!;
        Assert.Equal("R4406x4", driven.vehicleScriptableObject!.vehicleSOKey);
        // The new truck carries the inventory item itself, so the drive and the garage work on one
        // record.
        Assert.Same(second, driven.inventoryData);
        Assert.False(old.IsAlive());
        Assert.True(Vector3.Distance(stood, Game.Multiplayer.OriginShiftManager.AbsoluteOf(driven.Transform.Position)) < 1.5f);
        Assert.Equal(second.saveKey, Written().vehicleInventory.selectedVehicle);
        // The garage's own copy is a display copy in the pause scene, not the driven truck.
        Assert.NotSame(driven.GameObject, GameplayMenuController.Instance!.vehicleGarage!.currentVehicle);
        Assert.Equal(GameState.Paused, State);
    }

    /// <summary>From the main menu into an offline drive.</summary>
    private void Drive()
    {
        Assert.True(OfflineGameMode.StartOfflineGameMode());
        // The pause scene is awaited as well as the gameplay state, since the garages opened
        // during a drive stand in it. Loading and the truck's spawn are then awaited in turn.
        StepUntil(() => State == GameState.Gameplay && SceneManager.GetSceneByName(PauseScene.Name) is { IsLoaded: true }, "the drive");
        StepUntil(() => !ui.Loading.HasActiveOperations(), "the loading done");
        StepUntil(() => GameplayTruckManager.local is { playerVehicle: not null, spawningVehicle: false }, "the truck");
        ui.Wait(1.5f);
    }

    /// <summary>
    /// Returns at once when the condition already holds. The limit of 30 seconds is real time, not
    /// game time, so a stalled load ends with a message naming what was awaited. The condition may
    /// be evaluated twice per round and must therefore have no side effects.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException($"Timed out waiting for: {what}");
            ui.Step();
            // Sleeps just when the step did not help, which gives work on other threads a moment
            // to proceed.
            if (!condition()) Thread.Sleep(1);
        }
    }
}
