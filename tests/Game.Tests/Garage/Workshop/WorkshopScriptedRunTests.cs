/*
 * Plays one trip from driving to shopping and back, with a scripted driver in place of the
 * player's controls. The constructor starts the game at a fuel station, waits for the truck, its
 * controller and the loading, and only then adds the driver. The test steers nothing: it sets
 * throttle, brake, gear and engine requests on the driver and steps the game until the truck
 * stands in the zone. In the workshop two fake screens stand in for the rim and suspension
 * screens, and the results are read after the zone's panel is closed.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Objects;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Menus;
using Game.Oficina;
using Game.Tests.Interface;
using Game.Tests.Vehicles;
using Game.Vehicles;

namespace Game.Tests.Garage.Workshop;

/// <summary>
/// A whole run on the map: from a fuel station's pump lane the player drives into the workshop zone ahead, switches
/// the engine off, opens the truck workshop from the zone's panel, buys a rim at the store strip, raises the
/// suspension and leaves, back to the drive.
/// </summary>
public sealed class WorkshopScriptedRunTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly TempFolder folder = new();
    private readonly GameUi ui;
    private readonly ScriptedDriver driver;

    public WorkshopScriptedRunTests()
    {
        ui = new GameUi(withMenu: true, dataPath: folder.Path,
            extraArgs: [MainMenuPanel.NameOption, "Motorista", "--start", "fuel:posto-anhanguera"]);
        StepUntil(() => GameMenuController.IsMenuInitialized, "the save file's load");
        ui.Wait(4.5f);
        Assert.True(OfflineGameMode.StartOfflineGameMode());
        StepUntil(() => GameStateManager.Instance.CurrentState == GameState.Gameplay
            && GameplayTruckManager.local is { playerVehicle: not null, spawningVehicle: false } && VehiclePlayerController.Instance is { IsInitialized: true }, "the truck");
        StepUntil(() => !ui.Loading.HasActiveOperations(), "the loading done");
        var go = new GameObject("scripted driver");
        // Keeps the driver object alive if a scene is loaded during the run.
        EngineObject.DontDestroyOnLoad(go);
        driver = go.AddComponent<ScriptedDriver>();
        ui.Wait(1f);
    }

    public void Dispose()
    {
        ui.Dispose();
        folder.Dispose();
    }

    private static TruckInstance Truck => GameplayTruckManager.local!.playerVehicle!;

    private static OficinaCanvas Canvas => UIManager.GetScreen<OficinaCanvas>()!;

    private static OficinaGameplayMenuPanel Panel => UIManager.GetScreen<OficinaGameplayMenuPanel>()!;

    [Fact]
    public void DrivingIntoTheZoneBuyingARimAndRaisingTheSuspensionShowsBothOnTheDrivenTruckAndSavesThePurchase()
    {
        // Single also fails the test if the map holds no zone of this id or more than one.
        var zone = EngineObject.FindObjectsOfType<MapWorkshopSite>().Single(s => s.data!.id == "oficina-anhanguera");
        var vc = Truck.vehicleController!;
        driver.StartEngine = true;
        driver.HandbrakeAmount = 1f;
        ui.Step();
        driver.HandbrakeAmount = 0f;
        ui.Wait(1.5f);
        driver.Gear = 1;
        ui.Step();
        // The gear request is held for one step and then withdrawn, so first gear is not asked for
        // again on later steps.
        driver.Gear = Kits.VehiclePhysics.Drivetrain.Transmission.NoGearRequest;
        var watch = Stopwatch.StartNew();
        // Drives until the truck is within 1.5 m of the zone's centre on the ground plane. The
        // throttle is 0.4 below a speed of 2.5 and zero from there on, which keeps the truck slow
        // enough to be stopped by the brake below. The limit of 60 seconds is real time, not game
        // time.
        while (Flat(zone.Transform.Position - vc.Transform.Position).Length() > 1.5f)
        {
            driver.ThrottleAmount = vc.Speed < 2.5f ? 0.4f : 0f;
            ui.Step();
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), $"the truck did not reach the zone: {Flat(zone.Transform.Position - vc.Transform.Position).Length():F1} m off");
        }
        driver.ThrottleAmount = 0f;
        driver.BrakeAmount = 1f;
        ui.Wait(1.5f);
        // The truck must have come to rest inside the trigger, or switching the engine off would
        // bring up no workshop panel.
        Assert.IsType<OficinaTrigger>(Truck.GetComponent<VehicleTriggerDetector>()!.currentTrigger);

        // The same request that started the engine now stops it. The brake stays on until the
        // engine is off, so the truck does not roll out of the zone.
        driver.StartEngine = true;
        ui.Wait(1.3f);
        driver.BrakeAmount = 0f;
        Assert.True(Panel.IsVisible, "the zone's panel is up after the engine went off");
        Assert.Equal(GameState.Paused, GameStateManager.Instance.CurrentState);
        ui.Wait(0.3f);
        ui.Click(Panel.vehicleOficina!);
        StepUntil(() => Canvas.IsVisible && Canvas.oficinaInstance is TruckOficinaInstance { truckCustomizationController: not null }, "the workshop");
        // Added once the canvas is up and before a module is opened, so that the canvas can pick
        // them; the Assert.Same checks below prove that it did.
        var rims = FakeRimScreen.AddTo(Canvas);
        var suspensionScreen = FakeModuleScreen.AddTo(Canvas);
        // With state None the strip offers nothing to buy, and applyOnHide makes the screen keep
        // its change when it closes. The suspension therefore reaches height 1 without a purchase,
        // and the money drops by the rim's price alone.
        suspensionScreen.state = OficinaStoreUI.StoreState.None;
        suspensionScreen.applyOnHide = true;
        ui.Wait(0.3f);
        var user = GameDataManager.CurrentGameData.user;
        int money = user.pMoney;

        Canvas.mainScreen!.partsFilterButton!.OnClick.Invoke();
        var wheelIcon = Canvas.selectorsScreen!.iconModuleDict.First(p => p.Value.ModuleId == "rodas_dianteiras").Key;
        // The icon may stand on the far side of the truck from where the camera starts: pressed as a tap would.
        wheelIcon.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
        ui.Wait(0.3f);
        Assert.Same(rims, Canvas.currentModuleScreen);
        // Taken from the screen while the rim is still on offer, and used for both money checks at
        // the end.
        int price = rims.GetPrice();
        Assert.True(price > 0);
        Assert.True(Canvas.store!.buyButton!.GameObject.ActiveSelf);
        ui.Click(Canvas.store.buyButton);
        Assert.False(Canvas.store.buyButton.GameObject.ActiveSelf);
        ui.Click(Canvas.backButton!);
        ui.Wait(0.3f);

        ui.Click(Canvas.mainScreen.suspensionButton!);
        ui.Wait(0.3f);
        Assert.Same(suspensionScreen, Canvas.currentModuleScreen);
        ui.Click(Canvas.backButton!);
        ui.Wait(0.3f);
        // No module screen is open any more, so this press leaves the workshop for the zone's
        // panel.
        ui.Click(Canvas.backButton!);
        ui.Wait(0.5f);

        Assert.True(Panel.IsVisible);
        // The game has been paused since the panel came up; closing the panel is what returns it
        // to Gameplay.
        ui.Click(Panel.closeButton!);
        ui.Wait(0.5f);
        Assert.Equal(GameState.Gameplay, GameStateManager.Instance.CurrentState);
        var shown = Truck.truckCustomizationController!;
        // Checks both the record and the wheel module, since the record could be right while the
        // truck still shows the old rim.
        Assert.Equal(1, shown.customGameData.frontWheelData.wheelIndex);
        Assert.Equal(1, shown.frontWheelModule!.currentWheel);
        Assert.Equal(1f, shown.customGameData.suspensionData.frontHeight, 2);
        Assert.Equal(1f, shown.suspensionModule!.frontHeight, 2);
        Assert.Equal(money - price, user.pMoney);
        var saved = GarageFlowTests.Written();
        Assert.Equal(money - price, saved.user.pMoney);
        var item = saved.vehicleInventory.vehicles.Single(v => v.saveKey == Truck.InventoryIdSync.Value);
        Assert.Contains("rodas_dianteiras_wheel_1", item.customizationData!.purchasedItems);
        Assert.Equal(1, item.customizationData.frontWheelData.wheelIndex);
        Assert.Equal(1f, item.customizationData.suspensionData.frontHeight, 2);
    }

    /// <summary>
    /// Drops the height, so a zone marker above or below the truck adds no distance: a difference
    /// of (3, 1, 4) becomes (3, 4), 5 m long.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            // The limit is real time, so a condition that never comes true fails the test with its
            // name instead of hanging the run.
            if (watch.Elapsed > TimeSpan.FromSeconds(40)) throw new TimeoutException($"Timed out waiting for: {what}");
            ui.Step();
            if (!condition()) Thread.Sleep(1);
        }
    }
}
