/*
 * Checks the pause scene's truck and trailer selectors against one running offline drive, which
 * the class fixture shares between the tests. A test first waits for a bound truck, opens a
 * selector, which pauses the game, then selects or leaves and looks at the driven vehicle, the
 * popup or the saved progress. Because the drive is shared, tests that change the selection or the
 * job put them back in a finally block and return to Gameplay; trucks and trailers they add stay
 * in the inventory.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Scenes;
using Game.Content;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Menus;
using Game.Multiplayer;
using Game.Tests.Freight;
using Game.Tests.Vehicles;
using Game.Vehicles;

namespace Game.Tests.Garage.Selectors;

/// <summary>The in-play selectors during an offline drive: they pause the game, and a selection respawns the driven truck or trailer.</summary>
public sealed class SelectorDriveTests(OfflineDriveFixture play) : IClassFixture<OfflineDriveFixture>
{
    private static GameplayTruckManager Manager => OfflineDriveFixture.Manager;

    private static VehicleSelectorUI Screen => UIManager.GetScreen<VehicleSelectorUI>()!;

    private static PopupUI Popup => ServiceLocator.Get<PopupUI>();

    /// <summary>
    /// Loads the progress through the save store instead of reading the live game data, so a check
    /// on it covers what was saved and not just what is in memory.
    /// </summary>
    private static GameData Saved() =>
        Kits.SaveStore.SaveFile.Open(GameDataManager.Settings(GameDataManager.SaveFileName)).Load<GameData>(GameDataManager.contentKey);

    /// <summary>The pause scene's selector of type <typeparamref name="T"/>, given a scene object of its own for the test.</summary>
    private static T InPauseScene<T>(GameObject sceneObject) where T : Component
    {
        // The assertion below makes sure that the located selector is the pause scene's own. The
        // switch is needed because trucks and trailers keep the scene object under different
        // property names.
        var selector = ServiceLocator.Get<T>();
        Assert.Equal(PauseScene.Name, selector.GameObject.Scene.Name);
        switch (selector)
        {
            case VehicleSelector truck: truck.VehicleSelectorSceneObject = sceneObject; break;
            case ReboqueSelector trailer: trailer.ReboqueSelectorSceneObject = sceneObject; break;
        }
        return selector;
    }

    /// <summary>
    /// Brings the drive back to Gameplay after a test, whether it passed or failed halfway. Exit
    /// may run a second time here, since a test that reached its end has often called it already.
    /// The scene object belonged to the test, so the selector's reference to it is cleared before
    /// the next test.
    /// </summary>
    private void Resume(Component selector)
    {
        Popup.Close();
        Screen.HideWithoutNotify();
        switch (selector)
        {
            case VehicleSelector truck:
                truck.Exit();
                truck.VehicleSelectorSceneObject = null;
                break;
            case ReboqueSelector trailer:
                trailer.Exit();
                trailer.ReboqueSelectorSceneObject = null;
                break;
        }
        GameStateManager.Instance.SetState(GameState.Gameplay);
        play.StepSeconds(0.3f);
    }

    [Fact]
    public void SelectingAnotherTruckRespawnsItWhereTheDrivenOneStoodAndTheSaveNamesIt()
    {
        var truck = play.WaitForNewTruck(null!, "a bound truck");
        play.StepSeconds(1f);
        // Taken as an absolute position, because a shift of the world's origin between the two
        // readings would change the raw transform values without the truck having moved.
        var stood = OriginShiftManager.AbsoluteOf(truck.Transform.Position);
        var previous = VehicleInventoryManager.GetPlayerSelectedVehicle()!;
        // Kept as a reference so that browsing below can stop at this very entry, whatever its
        // index; the shared inventory may hold other trucks too.
        var other = VehicleInventoryManager.AddVehicleFromScriptable(TestTrucks.Entry(TestTrucks.SixByFour));
        var sceneObject = new GameObject("Selector set");
        var selector = InPauseScene<VehicleSelectorGameplay>(sceneObject);
        int exits = 0;
        selector.OnExit.AddListener(() => exits++);
        try
        {
            selector.OpenVehicleSelector();
            Assert.Equal(GameState.Paused, GameStateManager.Instance.CurrentState);
            Assert.True(Screen.IsVisible);
            // The preview has to live in the selector's own scene and not among the objects of the
            // driven world.
            Assert.Equal(selector.GameObject.Scene, selector.currentVehicle!.Scene);
            Assert.Equal(MenuBackdrops.GarageKey, MenuScenarioManager.Instance!.currentKey);

            while (selector.vehicleData != other) selector.Next();
            selector.Select();

            var changed = play.WaitForNewTruck(truck, "the selected truck");
            Assert.Equal(TestTrucks.SixByFour, changed.vehicleScriptableObject!.vehicleSOKey);
            Assert.Same(other, changed.inventoryData);
            Assert.Equal(other.saveKey, Saved().vehicleInventory.selectedVehicle);
            var at = OriginShiftManager.AbsoluteOf(changed.Transform.Position);
            // Only X and Z are compared, since another model can stand higher or lower. Being off
            // by 0.3 on both axes gives about 0.42 and passes; 0.4 on both gives about 0.57 and
            // fails.
            Assert.True(new Vector2(at.X - stood.X, at.Z - stood.Z).Length() < 0.5f, $"it stands at {at}, the old one stood at {stood}");

            selector.Exit();
            Assert.True(sceneObject.ActiveSelf);
            // In play, leaving the truck selector keeps its scene object active and raises no
            // OnExit, whereas the trailer selector's Exit switches its scene object off.
            Assert.Equal(0, exits);
            Assert.Null(selector.currentVehicle);
            Assert.Equal("", MenuScenarioManager.Instance.currentKey);
        }
        finally
        {
            // The stored key goes back before ChangeVehicle, which takes no argument and so has to
            // go by the stored selection. The wait then keeps the next test from starting during
            // the respawn.
            Resume(selector);
            VehicleInventoryManager.SetPlayerSelectedVehicle(previous.saveKey);
            OfflineDriveFixture.Controller.ChangeVehicle();
            play.WaitForNewTruck(Manager.playerVehicle!, "the first truck back");
        }
    }

    [Fact]
    public void DuringAJobNeitherSelectorChangesTheVehicle()
    {
        var truck = play.WaitForNewTruck(null!, "a bound truck");
        var jobs = ServiceLocator.Get<LogisticJobManager>();
        // Kept for the finally block: the job set below would otherwise go on blocking vehicle
        // changes in later tests.
        var job = jobs.currentJob;
        var previous = VehicleInventoryManager.SelectedVehicleKey;
        VehicleInventoryManager.AddVehicleFromScriptable(TestTrucks.Entry(TestTrucks.SixByTwo));
        ReboqueInventoryManager.AddReboque(InventoryState.Trailer(null, "CARRETA_SIDER_3E"));
        var trucks = InPauseScene<VehicleSelectorGameplay>(new GameObject("Truck set"));
        var trailers = InPauseScene<ReboqueSelectorGameplay>(new GameObject("Trailer set"));
        // Read after the trailer was added, so only something done through the selectors can make
        // the later comparison fail.
        var trailerKey = ReboqueInventoryManager.SelectedReboqueKey;
        try
        {
            jobs.currentJob = new FreteJobData { freteScriptableId = "frete-teste", jobState = FreteJobState.Transportando };
            trucks.OpenVehicleSelector();
            trucks.Next();
            trucks.Select();
            play.StepSeconds(0.3f);
            Assert.Equal(Localization.GetText("Loja.Aviso.TrocarDuranteTrabalho"), Popup.messageText!.Content);
            // Select stopped at the notice. Calling the confirm step directly shows that it
            // refuses during a job as well, and does not rely on Select having checked.
            trucks.ConfirmSelectVehicle();
            play.StepSeconds(0.3f);
            Assert.Equal(previous, VehicleInventoryManager.SelectedVehicleKey);

            // Both selectors use the same screen, so the truck selector leaves before the trailer
            // selector opens.
            trucks.Exit();
            trailers.OpenReboqueSelector();
            trailers.Next();
            trailers.Select();
            play.StepSeconds(0.3f);
            Assert.Equal(Localization.GetText("Frases.Aviso.NaoPodeTrocarReboqueEmTrabalho"), Popup.messageText.Content);
            Assert.Equal(trailerKey, ReboqueInventoryManager.SelectedReboqueKey);
            // A respawn would not show at once, so another second passes before checking that the
            // very same truck is still driven.
            play.StepSeconds(1f);
            Assert.Same(truck, Manager.playerVehicle);
        }
        finally
        {
            jobs.currentJob = job;
            Resume(trucks);
            Resume(trailers);
        }
    }

    [Fact]
    public void SelectingATrailerRespawnsItWithANoticeAndUnselectingTakesItAwayWithout()
    {
        play.WaitForNewTruck(null!, "a bound truck");
        var previous = ReboqueInventoryManager.SelectedReboqueKey;
        // No key is passed in, so the checks below go by the saveKey of the item that the manager
        // returns.
        var owned = ReboqueInventoryManager.AddReboque(InventoryState.Trailer(null, "CARRETA_BAU_3E"));
        var sceneObject = new GameObject("Trailer set");
        var selector = InPauseScene<ReboqueSelectorGameplay>(sceneObject);
        try
        {
            selector.OpenReboqueSelector();
            Assert.Equal(GameState.Paused, GameStateManager.Instance.CurrentState);
            while (selector.reboqueData != owned) selector.Next();
            selector.Select();
            play.StepSeconds(0.3f);
            Assert.Equal(Localization.GetText("Frases.Aviso.ReboqueTrocado"), Popup.messageText!.Content);
            // Closed here so that the later check on BlocksRaycasts can only fail because of a
            // popup that Unselect opened.
            Popup.Close();
            // The respawn takes a while, so the test steps until the driven trailer is alive and
            // carries the chosen key; being alive alone would also fit a trailer from before.
            play.Game.StepUntil(() => Manager.playerTrailer is { } t && t.IsAlive() && t.GetComponent<Game.Vehicles.Trailer.TrailerInstance>()?.trailerInventoryData?.saveKey == owned.saveKey, "the selected trailer");

            selector.Unselect();
            play.StepSeconds(0.3f);
            Assert.False(Popup.canvasGroup!.BlocksRaycasts);
            play.Game.StepUntil(() => !Manager.playerTrailer.IsAlive(), "no trailer");
            Assert.Equal("", Saved().vehicleInventory.selectedReboque);

            selector.Exit();
            Assert.False(sceneObject.ActiveSelf);
            Assert.Null(selector.currentReboque);
        }
        finally
        {
            Resume(selector);
            // The earlier key is restored before the respawn, so that the trailer matching it, if
            // there was one, comes back.
            ReboqueInventoryManager.SetPlayerSelectedReboque(previous);
            OfflineDriveFixture.Controller.RespawnTrailer(true);
            play.StepSeconds(1f);
        }
    }

    [Fact]
    public void TheDeveloperOptionOpensTheTrailerSelectorUnderTheMenuCameraAndItsBackButtonReturnsToThePausedMenu()
    {
        play.WaitForNewTruck(null!, "a bound truck");
        var menu = GameplayMenuController.Instance!;
        var selector = ServiceLocator.Get<ReboqueSelectorGameplay>();
        var pause = UIManager.GetScreen<PauseMenuPanel>()!;
        var owner = new GameObject("Opener").AddComponent<Game.Devtools.ScreenDevOption>();
        // The component only serves as the owner passed to OpenInPlay; disabled, it does not run
        // updates of its own in the frames stepped below.
        owner.Enabled = false;
        try
        {
            Game.Devtools.SelectorDevOption.OpenInPlay(owner, Game.Devtools.SelectorDevOption.TrailerSelector);
            play.StepSeconds(0.3f);
            Assert.True(Screen.IsVisible);
            Assert.Same(selector, Screen.selector);
            Assert.True(menu.IsMenuSetupActive);
            Assert.Equal(GameState.Paused, GameStateManager.Instance.CurrentState);

            Screen.OnClick_BackButton();
            play.StepSeconds(0.3f);

            Assert.False(Screen.IsVisible);
            Assert.True(pause.IsVisible);
            Assert.False(menu.IsMenuSetupActive);
            // Back leads to the pause menu and not to the drive, so the state stays Paused until
            // ResumeGame in the finally block.
            Assert.Equal(GameState.Paused, GameStateManager.Instance.CurrentState);
        }
        finally
        {
            pause.ResumeGame();
            EngineObject.Destroy(owner.GameObject);
            play.StepSeconds(0.3f);
        }
    }

    [Fact]
    public void ThePauseKeyResumingTheDriveClosesTheSelectorWithItsPreview()
    {
        play.WaitForNewTruck(null!, "a bound truck");
        var selector = ServiceLocator.Get<VehicleSelectorGameplay>();
        selector.OpenVehicleSelector();
        play.StepSeconds(0.3f);
        Assert.NotNull(selector.currentVehicle);
        var input = play.Game.World.Input;

        // The key is down for a single world step and goes through the game's own input. The test
        // never calls Exit, so the hidden screen, the missing preview and the cleared backdrop
        // must all follow from the resume itself.
        input.SetKey(Engine.Input.KeyCode.Escape, true);
        play.Game.World.Step();
        input.SetKey(Engine.Input.KeyCode.Escape, false);
        play.StepSeconds(0.3f);

        Assert.Equal(GameState.Gameplay, GameStateManager.Instance.CurrentState);
        Assert.False(Screen.IsVisible);
        Assert.Null(selector.currentVehicle);
        Assert.Equal("", MenuScenarioManager.Instance!.currentKey);
    }
}
