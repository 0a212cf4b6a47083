/*
 * Starts the game at its main menu and checks the workshop without a drive: one test clicks
 * through the garage and back, the other enters a visit directly with an owned truck's inventory
 * item. The constructor waits for the save file's load, so both tests begin with a ready menu and
 * inventory. The visit edits the item's own customization record, and the tests compare that
 * record with the modules and the written save.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Objects;
using Game.Content;
using Game.Core;
using Game.Garage;
using Game.Menus;
using Game.Oficina;
using Game.Tests.Interface;

namespace Game.Tests.Garage.Workshop;

/// <summary>The workshop entered from the main menu's truck garage and driven through its own buttons.</summary>
public sealed class WorkshopMenuTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly GameUi ui;

    /// <summary>
    /// Runs before each test, as xUnit creates a new instance per test; each one so starts from its
    /// own folder and a freshly started menu.
    /// </summary>
    public WorkshopMenuTests()
    {
        ui = new GameUi(withMenu: true, dataPath: folder.Path, extraArgs: [MainMenuPanel.NameOption, "Motorista"]);
        StepUntil(() => GameMenuController.IsMenuInitialized, "the save file's load");
        ui.Wait(4.5f);
    }

    public void Dispose()
    {
        // The UI runs on the folder's path, so it is shut down before the folder is removed.
        ui.Dispose();
        folder.Dispose();
    }

    private static GameMenuController Menu => GameMenuController.Instance!;

    private static OficinaCanvas Canvas => UIManager.GetScreen<OficinaCanvas>()!;

    private static VehicleGarageUI TruckGarageScreen => UIManager.GetScreen<VehicleGarageUI>()!;

    /// <summary>
    /// Takes the player's route by real clicks. The customize button is checked before the click,
    /// so a hidden button fails here and not as a timeout.
    /// </summary>
    private void OpenFromTheGarage()
    {
        ui.Click(Menu.mainMenuPanel!.menuButtons.garage!);
        ui.Click(Menu.mainMenuPanel.garageOptions.vehicles!);
        ui.Wait(0.3f);
        Assert.True(TruckGarageScreen.customizationButton!.GameObject.ActiveSelf);
        ui.Click(TruckGarageScreen.customizationButton);
        StepUntil(() => Canvas.IsVisible && Canvas.oficinaInstance is not null, "the workshop");
        ui.Wait(0.3f);
    }

    /// <summary>
    /// Checks the way in, the overview's first state and the way out. The display trucks change
    /// places: the garage's is gone while the workshop's stands, and the reverse after leaving.
    /// </summary>
    [Fact]
    public void TheGaragesCustomizeButtonOpensTheWorkshopOnTheSelectedTruckAndBackReturnsThroughTheGarageToTheMenu()
    {
        OpenFromTheGarage();
        var visit = Assert.IsType<TruckOficinaInstance>(Canvas.oficinaInstance);
        Assert.Equal(VehicleInventoryManager.SelectedVehicleKey, visit.inventoryId);
        // The same object as the selected truck's record, so edits in the visit are edits of the
        // owned item.
        Assert.Same(VehicleInventoryManager.GetPlayerSelectedVehicle()!.customizationData, visit.truckCustomizationController!.customGameData);
        Assert.False(TruckGarageScreen.IsVisible);
        Assert.False(Menu.vehicleGarage!.currentVehicle.IsAlive());
        Assert.Equal(MenuBackdrops.GarageKey, MenuScenarioManager.Instance!.currentKey);
        var main = Canvas.mainScreen!;
        Assert.True(main.bodyPaintFilterButton!.Interactable && main.skinFilterButton!.Interactable && main.partsFilterButton!.Interactable);
        Assert.True(main.glassPaintButton!.GameObject.ActiveSelf);
        Assert.True(main.suspensionButton!.GameObject.ActiveSelf);
        Assert.Equal(OficinaSelectorsScreen.Filter.BodyPaint, Canvas.selectorsScreen!.currentFilter);
        var icons = Canvas.selectorsScreen.iconModuleDict;
        // The overview opens on the body paint filter, so each icon present must belong to a paint
        // module.
        Assert.All(icons.Values, m => Assert.True(OficinaSelectorsScreen.IsPaintModule(m)));
        // The camera starts on the truck's left, where the cab's paint shows; round on the right the cab hides it.
        var camera = Engine.Rendering.Camera.Main!.Transform;
        Assert.True(camera.Position.X < 0f, $"the camera stands at {camera.Position}");
        Assert.True(icons.Single(p => p.Value.ModuleId == "paint").Key.GameObject.ActiveSelf);
        ui.Click(main.skinFilterButton);
        Assert.True(Canvas.selectorsScreen.iconModuleDict.Single(p => p.Value.ModuleId == "skin_cabine").Key.GameObject.ActiveSelf);
        var brain = camera.GetComponent<Kits.CameraRig.CameraBrain>();
        // The brain steers the camera and would override the position set by hand below during the
        // next step. It may be absent, hence the null checks, and it is switched on again before
        // leaving.
        if (brain is not null) brain.Enabled = false;
        var truck = visit.spawnedTruck!.Transform.Position;
        // Moves to the truck's other side: X was negative at the start and is now 11 to the
        // positive side of the truck. The camera looks at a point 1.2 above the truck's origin, so
        // the icon is lost to the cab and not to the view direction.
        camera.Position = truck + new Vector3(11f, 2.6f, 0f);
        camera.LookAt(truck + new Vector3(0f, 1.2f, 0f), Vector3.UnitY);
        ui.Step();
        Assert.False(Canvas.selectorsScreen.iconModuleDict.Single(p => p.Value.ModuleId == "skin_cabine").Key.GameObject.ActiveSelf);
        if (brain is not null) brain.Enabled = true;

        ui.Click(Canvas.backButton!);
        ui.Wait(0.5f);
        Assert.False(Canvas.IsVisible);
        Assert.True(TruckGarageScreen.IsVisible);
        Assert.Equal(MenuBackdrops.GarageKey, MenuScenarioManager.Instance.currentKey);
        Assert.False(visit.spawnedTruck.IsAlive());
        // Alive again after the return, though it was gone during the visit: the garage puts up
        // its truck anew.
        Assert.True(Menu.vehicleGarage.currentVehicle.IsAlive());

        ui.Click(TruckGarageScreen.backButton!);
        ui.Wait(0.5f);
        Assert.True(Menu.mainMenuPanel!.IsVisible);
        Assert.Equal(MenuBackdrops.MainMenuKey, MenuScenarioManager.Instance.currentKey);
    }

    /// <summary>
    /// Edits a truck that is not the selected one, to show that the visit follows the item it was
    /// given and not the selection.
    /// </summary>
    [Fact]
    public void AVisitOfAnOwnedTrucksItemEditsThatItemInPlaceAndAReloadDropsWhatWasNotApplied()
    {
        var second = VehicleInventoryManager.AddVehicleFromScriptable(VehicleDataListSO.GetDataList()!.GetVehicle("R4406x4")!);
        var selected = VehicleInventoryManager.GetPlayerSelectedVehicle()!;
        var visit = Menu.truckOficinaInstance!;
        // Given an inventory item and not a live vehicle, the visit has a key and a display copy
        // but no original truck.
        visit.EnterOficina(second);
        // The modules are read right after this, so the controller must be initialized and not
        // merely present.
        StepUntil(() => Canvas.IsVisible && visit.truckCustomizationController is { Initialized: true }, "the workshop");
        Assert.Equal(second.saveKey, visit.inventoryId);
        Assert.Null(visit.originalTruck);
        Assert.Same(second.customizationData, visit.truckCustomizationController!.customGameData);
        Assert.Equal("R4406x4", visit.spawnedTruck!.inventoryData!.scriptableObjectKey);

        var suspension = (SuspensionModule)visit.GetCurrentModules()["suspensao"];
        suspension.rearHeight = 1f;
        visit.ApplyChanges();
        Assert.Equal(1f, second.customizationData!.suspensionData.rearHeight, 3);
        // Guards against the edit landing on the selected truck, or on a record shared by both.
        Assert.NotEqual(1f, selected.customizationData!.suspensionData.rearHeight, 3);
        Assert.Equal(1f, GarageFlowTests.Written().vehicleInventory.vehicles.Single(v => v.saveKey == second.saveKey).customizationData!.suspensionData.rearHeight, 3);

        // Changes the module without applying. The reload must bring back the last applied value,
        // so the height goes 1, 0.25, 1.
        suspension.rearHeight = 0.25f;
        visit.ReloadChanges();
        Assert.Equal(1f, suspension.rearHeight, 3);
        visit.PurchaseItem("suspensao_2");
        Assert.True(visit.HasPurchasedItem("suspensao_2"));
        // Purchase ids are compared with regard to case: the same id with a capital letter does
        // not count as bought.
        Assert.False(visit.HasPurchasedItem("Suspensao_2"));
        Assert.Contains("suspensao_2", second.customizationData.purchasedItems);
    }

    /// <summary>
    /// The limit is 30 seconds of real time, as loading does not depend on steps alone. The
    /// condition runs up to twice per round and must not change anything.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException($"Timed out waiting for: {what}");
            ui.Step();
            if (!condition()) Thread.Sleep(1);
        }
    }
}
