/*
 * Follows two purchases made on the real workshop screens through to the driven truck and the save
 * file. The constructor starts the game at a workshop zone and waits until the truck is spawned
 * and the loading has ended. The test then brings up the zone's panel by running and stopping the
 * engine, opens the workshop from it, buys a rim and a suspension setting, and leaves with the
 * back button. Only after the visit has ended does it compare the money, the truck on the road and
 * the written save.
 */
using System.Diagnostics;
using Game.Content;
using Game.Core;
using Game.Customization.UI;
using Game.Freight;
using Game.Garage;
using Game.Menus;
using Game.Oficina;
using Game.Tests.Interface;
using Game.Vehicles;

namespace Game.Tests.Garage.Workshop;

/// <summary>
/// The real module screens on a visit of the driven truck from a workshop zone: a rim bought through the wheel
/// screen's buttons and the suspension raised and bought through its sliders reach the truck on the road and the save.
/// </summary>
public sealed class WorkshopScreensOnTheDriveTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly TempFolder folder = new();
    private readonly GameUi ui;

    public WorkshopScreensOnTheDriveTests()
    {
        // The start option names the workshop zone, so the truck needs no driving before the panel
        // can be used.
        ui = new GameUi(withMenu: true, dataPath: folder.Path, extraArgs: [MainMenuPanel.NameOption, "Motorista", "--start", "workshop:oficina-anhanguera"]);
        StepUntil(() => GameMenuController.IsMenuInitialized, "the save file's load");
        ui.Wait(4.5f);
        Assert.True(OfflineGameMode.StartOfflineGameMode());
        // Gameplay state alone is not enough: Truck dereferences the local manager and its
        // vehicle, so both must exist and the spawn must be over.
        StepUntil(() => GameStateManager.Instance.CurrentState == GameState.Gameplay && GameplayTruckManager.local is { playerVehicle: not null, spawningVehicle: false }, "the truck");
        StepUntil(() => !ui.Loading.HasActiveOperations(), "the loading done");
        ui.Wait(1.5f);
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
    public void ARimAndARaisedSuspensionBoughtOnTheScreensShowOnTheDrivenTruckAndStayInTheSave()
    {
        var engine = Truck.vehicleController!.Powertrain.Engine;
        engine.FlyingStart = true;
        engine.StartEngine();
        ui.Step(10);
        // Stopping a running engine is what brings up the zone's panel, so the engine is started
        // first. The wait of 1.3 / (1/60), about 78 frames, lets the stop take effect before the
        // click.
        engine.StopEngine();
        ui.Step((int)(1.3f / Frame));
        ui.Wait(0.3f);
        ui.Click(Panel.vehicleOficina!);
        StepUntil(() => Canvas.IsVisible && Canvas.oficinaInstance is TruckOficinaInstance { truckCustomizationController: not null }, "the workshop");
        ui.Wait(0.3f);
        var visit = (TruckOficinaInstance)Canvas.oficinaInstance!;
        var user = GameDataManager.CurrentGameData.user;
        // Read before the first purchase, so the final check covers the sum of both prices.
        int money = user.pMoney;

        Canvas.StartModule(visit.GetCurrentModules()[CustomizationTemplateParts.FrontWheelsId]);
        ui.Wait(0.3f);
        var rims = Assert.IsType<WheelModuleUI>(Canvas.currentModuleScreen);
        ui.Click(rims.nextButton!);
        ui.Click(Canvas.store!.buyButton!);
        ui.Click(Canvas.backButton!);
        ui.Wait(0.3f);

        ui.Click(Canvas.mainScreen!.suspensionButton!);
        ui.Wait(0.3f);
        var suspension = Assert.IsType<SuspensionModuleUI>(Canvas.currentModuleScreen);
        // Two different values, so that a mix-up of front and rear would show in the checks below.
        suspension.frontSlider!.Value = 0.9f;
        suspension.rearSlider!.Value = 0.8f;
        ui.Click(Canvas.store.buyButton!);
        ui.Click(Canvas.backButton!);
        ui.Wait(0.3f);
        // The two earlier presses each closed a module screen; with none open, this one ends the
        // visit and brings the zone's panel back.
        ui.Click(Canvas.backButton!);
        ui.Wait(0.8f);

        Assert.True(Panel.IsVisible);
        Assert.Equal(money - 4500 - SuspensionModuleUI.Price, user.pMoney);
        var shown = Truck.truckCustomizationController!;
        // Wheel index 1 goes with WheelItems[0], so the index runs one ahead of the list.
        Assert.Equal(1, shown.frontWheelModule!.currentWheel);
        Assert.Equal("rim-spoked-front", shown.frontWheelModule.WheelItems[0].wheelInstance!.Name);
        // The truck on the road took the record through its network form, which keeps heights to a byte.
        Assert.Equal(0.9f, shown.suspensionModule!.frontHeight, 2);
        Assert.Equal(0.8f, shown.suspensionModule.rearHeight, 2);
        var saved = GarageFlowTests.Written();
        Assert.Equal(user.pMoney, saved.user.pMoney);
        // The driven truck carries the save key of its inventory item, which ties the truck on the
        // road to its saved record.
        var item = saved.vehicleInventory.vehicles.Single(v => v.saveKey == Truck.InventoryIdSync.Value).customizationData;
        Assert.Contains("rodas_dianteiras_wheel_1", item.purchasedItems);
        Assert.Equal(1, item.frontWheelData.wheelIndex);
        // Compared without tolerance, unlike the truck above, because the save keeps the slider
        // values themselves and not the byte form.
        Assert.Equal((0.9f, 0.8f), (item.suspensionData.frontHeight, item.suspensionData.rearHeight));
    }

    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(40)) throw new TimeoutException($"Timed out waiting for: {what}");
            ui.Step();
            if (!condition()) Thread.Sleep(1);
        }
    }
}
