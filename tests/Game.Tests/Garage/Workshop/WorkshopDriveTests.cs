/*
 * Drives the real game UI through an offline drive that starts in a workshop zone and checks the
 * workshop from both its entrances, the zone's panel and the pause menu's garage. Each test calls
 * Drive first, since it builds the UI and waits until the truck stands in the zone; EngineOff then
 * brings up the panel, OpenFromPanel starts a visit and Leave ends it. The screens and live
 * vehicles are read through static lookups, so the helpers share only the UI and its data folder.
 * Edits are checked in the live vehicle's record, in the inventory and in the written save.
 */
using System.Diagnostics;
using Engine.Objects;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Menus;
using Game.Oficina;
using Game.Tests.Interface;
using Game.Vehicles;
using Game.Vehicles.Trailer;

namespace Game.Tests.Garage.Workshop;

/// <summary>
/// The workshop during an offline drive that starts in a workshop zone: the zone's panel after the engine goes off,
/// the visits it opens on the driven truck and the coupled trailer, and what the live vehicles take on leaving.
/// </summary>
public sealed class WorkshopDriveTests : IDisposable
{
    /// <summary>
    /// Turns seconds into a number of Ui.Step calls. The cast to int truncates, so 1.2 seconds
    /// becomes about 72 steps.
    /// </summary>
    private const float Frame = 1f / 60f;
    private const string Zone = "oficina-anhanguera";

    private readonly TempFolder folder = new();
    /// <summary>
    /// Stays null until Drive runs, because the start arguments depend on whether the test wants a
    /// trailer. Dispose therefore has to accept a null here.
    /// </summary>
    private GameUi? ui;

    public void Dispose()
    {
        // The UI goes first because it was given the folder as its data path; the folder is
        // removed once nothing runs on it.
        ui?.Dispose();
        folder.Dispose();
    }

    private GameUi Ui => ui!;

    private static OficinaGameplayMenuPanel Panel => UIManager.GetScreen<OficinaGameplayMenuPanel>()!;

    private static OficinaCanvas Canvas => UIManager.GetScreen<OficinaCanvas>()!;

    private static GameState State => GameStateManager.Instance.CurrentState;

    private static TruckInstance Truck => GameplayTruckManager.local!.playerVehicle!;

    /// <summary>
    /// Null while no trailer is coupled, so only tests that drive with one may dereference it.
    /// </summary>
    private static TrailerInstance? Trailer => GameplayTruckManager.local!.playerTrailer?.GetComponent<TrailerInstance>();

    /// <summary>
    /// Brings the game to a known state in stages, each of which needs the one before: save loaded,
    /// offline mode started, truck spawned, loading finished, trailer attached.
    /// </summary>
    private void Drive(bool withTrailer)
    {
        string[] args = withTrailer
            ? [MainMenuPanel.NameOption, "Motorista", "--start", $"workshop:{Zone}", "--trailer", "CARRETA_BAU_3E"]
            : [MainMenuPanel.NameOption, "Motorista", "--start", $"workshop:{Zone}"];
        ui = new GameUi(withMenu: true, dataPath: folder.Path, extraArgs: args);
        StepUntil(() => GameMenuController.IsMenuInitialized, "the save file's load");
        Ui.Wait(4.5f);
        Assert.True(OfflineGameMode.StartOfflineGameMode());
        // A non-null vehicle is not enough: the spawning flag must also be down before the test
        // touches the truck.
        StepUntil(() => State == GameState.Gameplay && GameplayTruckManager.local is { playerVehicle: not null, spawningVehicle: false }, "the truck");
        StepUntil(() => !Ui.Loading.HasActiveOperations(), "the loading done");
        if (withTrailer) StepUntil(() => Truck.truckSettings!.trailerHitchModule!.Module.Attached, "the trailer coupled");
        Ui.Wait(1.5f);
        // Precondition of every test here: the truck's detector must already hold a workshop
        // trigger. Checking it now makes a bad start position fail here and not later as a missing
        // panel.
        Assert.IsType<OficinaTrigger>(Truck.GetComponent<VehicleTriggerDetector>()!.currentTrigger);
    }

    /// <summary>Runs the engine, then switches it off in the zone and waits <paramref name="seconds"/>.</summary>
    private void EngineOff(float seconds)
    {
        // The ten steps between start and stop let the game see a running engine, so that the stop
        // is a real change. The wait counts only from the stop.
        var engine = Truck.vehicleController!.Powertrain.Engine;
        engine.FlyingStart = true;
        engine.StartEngine();
        Ui.Step(10);
        engine.StopEngine();
        Ui.Step((int)(seconds / Frame));
    }

    private void OpenFromPanel(Engine.UI.Button button)
    {
        Ui.Click(button);
        // Visibility and the visit object are awaited together, because the tests read the visit
        // as soon as this returns.
        StepUntil(() => Canvas.IsVisible && Canvas.oficinaInstance is not null, "the workshop");
        Ui.Wait(0.3f);
    }

    private void Leave()
    {
        Ui.Click(Canvas.backButton!);
        Ui.Wait(0.5f);
    }

    /// <summary>
    /// Brackets the delay from both sides: after 0.9 seconds the panel must still be hidden, and
    /// 0.2 seconds later, at about 1.1, it must be visible with the game paused.
    /// </summary>
    [Fact]
    public void TheZoneBringsUpThePanelASecondAfterTheEngineStopsSavedAndPausedWithoutATrailerButton()
    {
        Drive(withTrailer: false);
        var save = new FileInfo(Path.Combine(folder.Path, GameDataManager.SaveFileName));
        // With no save file yet, the earliest possible date is used, so a first save also counts
        // as newer.
        var before = save.Exists ? save.LastWriteTimeUtc : DateTime.MinValue;
        EngineOff(0.9f);
        Assert.False(Panel.IsVisible);
        Ui.Step((int)(0.2f / Frame));
        Assert.True(Panel.IsVisible);
        Assert.Equal(GameState.Paused, State);
        // FileInfo caches what it has read; without Refresh the old write time would be compared
        // with itself.
        save.Refresh();
        Assert.True(save.LastWriteTimeUtc > before, "the zone saved the game");
        Assert.True(Panel.vehicleOficina!.Interactable);
        Assert.False(Panel.reboqueOficina!.Interactable);

        Ui.Wait(0.3f);
        Ui.Click(Panel.closeButton!);
        Ui.Wait(0.3f);
        Assert.False(Panel.IsVisible);
        Assert.Equal(GameState.Gameplay, State);
    }

    /// <summary>
    /// Follows one edit from the panel to the live truck, the inventory and the save file, then
    /// opens a second visit to show that the panel still works and still hands over the driven
    /// truck.
    /// </summary>
    [Fact]
    public void AVisitFromThePanelKeepsThePauseBringsThePanelBackAndTheDrivenTruckTakesTheEditOnce()
    {
        Drive(withTrailer: false);
        EngineOff(1.2f);
        Ui.Wait(0.3f);
        int changes = 0;
        // Only callbacks with asServer false are counted, so a server-side callback for the same
        // edit cannot pass for a second change.
        Truck.CustomizationDataSync.OnChange += (_, _, asServer) => { if (!asServer) changes++; };
        OpenFromPanel(Panel.vehicleOficina!);
        var visit = Assert.IsType<TruckOficinaInstance>(Canvas.oficinaInstance);
        Assert.Same(Truck, visit.originalTruck);
        // Same object, not an equal copy: the visit edits the inventory's own record, which is why
        // an applied edit needs no copying back to the item.
        Assert.Same(Truck.inventoryData!.customizationData, visit.truckCustomizationController!.customGameData);
        Assert.False(Panel.IsVisible);
        Assert.True(Panel.IsInOficina);
        Assert.Equal(GameState.Paused, State);
        Assert.True(GameplayMenuController.Instance!.IsMenuSetupActive);

        var suspension = (SuspensionModule)visit.GetCurrentModules()["suspensao"];
        suspension.frontHeight = 1f;
        suspension.rearHeight = 1f;
        // The heights are set on the module only; ApplyChanges has to come before Leave for them
        // to be kept.
        visit.ApplyChanges();
        Leave();

        Assert.False(Canvas.IsVisible);
        Assert.False(visit.spawnedTruck.IsAlive());
        Assert.False(GameplayMenuController.Instance.IsMenuSetupActive);
        Assert.True(Panel.IsVisible);
        Assert.False(Panel.IsInOficina);
        Assert.Equal(GameState.Paused, State);
        // The panel has now been shown twice. A second listener would mean that one click starts
        // the workshop twice.
        Assert.Equal(1, Panel.vehicleOficina!.OnClick.ListenerCount);
        Ui.Wait(0.3f);
        // Checked after a further wait, so that a late duplicate notification would be counted
        // too.
        Assert.Equal(1, changes);
        Assert.Equal(1f, Truck.truckCustomizationController!.customGameData.suspensionData.frontHeight, 2);
        // Reads the saved game and picks the truck by its save key; Single also fails if the key
        // is missing or occurs twice.
        Assert.Equal(1f, GarageFlowTests.Written().vehicleInventory.vehicles.Single(v => v.saveKey == Truck.inventoryData.saveKey)
            .customizationData!.suspensionData.rearHeight, 2);

        OpenFromPanel(Panel.vehicleOficina);
        Assert.Same(Truck, ((TruckOficinaInstance)Canvas.oficinaInstance!).originalTruck);
        Leave();
        Assert.True(Panel.IsVisible);
    }

    /// <summary>
    /// Two visits with opposite values: the first raises the coupled trailer's rear to 1, the
    /// second lowers another trailer's to 0. If the second edit leaked, the coupled trailer would
    /// no longer read 1.
    /// </summary>
    [Fact]
    public void WithATrailerCoupledThePanelOpensItsWorkshopAndALaterVisitOfAnotherTrailerLeavesItAlone()
    {
        Drive(withTrailer: true);
        EngineOff(1.2f);
        Ui.Wait(0.3f);
        var coupled = Trailer!;
        Assert.True(Panel.reboqueOficina!.Interactable);
        OpenFromPanel(Panel.reboqueOficina);
        var visit = Assert.IsType<TrailerOficinaInstance>(Canvas.oficinaInstance);
        Assert.Same(coupled, visit.originalTrailer);
        Assert.Same(coupled.trailerInventoryData!.customizationData, visit.trailerCustomizationController!.customGameData);
        ((SuspensionModule)visit.GetCurrentModules()["suspensao"]).rearHeight = 1f;
        visit.ApplyChanges();
        Leave();
        Ui.Wait(0.3f);
        Assert.Equal(1f, coupled.trailerCustomizationController!.customGameData.suspensionData.rearHeight, 2);
        Assert.True(Panel.IsVisible);
        Ui.Click(Panel.closeButton!);
        Ui.Wait(0.3f);

        // The second visit edits another owned trailer (now the selected one) and must not reach the coupled one.
        var other = ReboqueInventoryManager.AddReboqueFromScriptable(ReboqueDataListSO.GetDataList()!.GetReboque("CARRETA_SIDER_3E")!);
        // Opening the workshop with two nulls below names no trailer, so the visit falls back on
        // the selected one, which this line sets.
        GameDataManager.CurrentGameData.vehicleInventory.selectedReboque = other.saveKey;
        int changes = 0;
        coupled.CustomizationDataSync.OnChange += (_, _, asServer) => { if (!asServer) changes++; };
        GameplayMenuController.Instance!.OpenTrailerOficina(null, null);
        StepUntil(() => Canvas.IsVisible && Canvas.oficinaInstance is TrailerOficinaInstance { trailerCustomizationController: not null }, "the second visit");
        var second = (TrailerOficinaInstance)Canvas.oficinaInstance!;
        // No live trailer is tied to this visit. Only the inventory key says what is being edited,
        // and it differs from the coupled trailer's.
        Assert.Null(second.originalTrailer);
        Assert.Equal(other.saveKey, second.inventoryId);
        ((SuspensionModule)second.GetCurrentModules()["suspensao"]).rearHeight = 0f;
        second.ApplyChanges();
        Ui.Wait(0.3f);
        Leave();
        Ui.Wait(0.3f);
        // Zero notifications proves more than the unchanged height does: the coupled trailer was
        // not even sent its old values again.
        Assert.Equal(0, changes);
        Assert.Equal(1f, coupled.trailerCustomizationController.customGameData.suspensionData.rearHeight, 2);
        Assert.Equal(0f, other.customizationData!.suspensionData.rearHeight, 2);
    }

    /// <summary>
    /// Enters through the pause menu's garage, where the visit holds no live truck. The driven
    /// truck must still take the edit, matched by inventory key, and leaving must lead back step by
    /// step: workshop, garage, pause menu.
    /// </summary>
    [Fact]
    public void TheGaragesCustomizeDuringADriveReturnsToTheGarageAndTheDrivenTruckTakesTheEditByItsKey()
    {
        Drive(withTrailer: false);
        Ui.Click(ServiceLocator.Get<GameplayTopBar>().pauseButton!);
        Ui.Wait(0.3f);
        var pause = UIManager.GetScreen<PauseMenuPanel>()!;
        Ui.Click(pause.GetComponent<PauseMenuButtons>()!.garageSubMenuButton!);
        Ui.Wait(0.3f);
        Ui.Click(((GarageOptionsPauseMenu)pause.GarageSubMenu!).vehiclesButton!);
        Ui.Wait(0.5f);
        var garage = UIManager.GetScreen<VehicleGarageUI>()!;
        Assert.True(garage.customizationButton!.GameObject.ActiveSelf);
        int changes = 0;
        Truck.CustomizationDataSync.OnChange += (_, _, asServer) => { if (!asServer) changes++; };

        Ui.Click(garage.customizationButton);
        StepUntil(() => Canvas.IsVisible && Canvas.oficinaInstance is TruckOficinaInstance { truckCustomizationController: not null }, "the workshop");
        Ui.Wait(0.3f);
        var controller = GameplayMenuController.Instance!;
        Assert.True(controller.IsMenuSetupActive);
        Assert.False(garage.IsVisible);
        var visit = (TruckOficinaInstance)Canvas.oficinaInstance!;
        Assert.Null(visit.originalTruck);
        // This equality is what links the visit to the driven truck, given that originalTruck is
        // null.
        Assert.Equal(Truck.InventoryIdSync.Value, visit.inventoryId);
        ((SuspensionModule)visit.GetCurrentModules()["suspensao"]).frontHeight = 1f;
        visit.ApplyChanges();
        Leave();

        Assert.True(garage.IsVisible);
        // The menu setup outlasts the workshop here because the garage is still open; it ends only
        // after the garage's own back button below.
        Assert.True(controller.IsMenuSetupActive);
        Assert.Equal(GameState.Paused, State);
        Ui.Wait(0.3f);
        Assert.Equal(1, changes);
        Assert.Equal(1f, Truck.truckCustomizationController!.customGameData.suspensionData.frontHeight, 2);

        Ui.Click(garage.backButton!);
        Ui.Wait(0.5f);
        Assert.False(controller.IsMenuSetupActive);
        Assert.True(pause.IsVisible);
    }

    /// <summary>
    /// Steps the game until the condition holds, limited by 40 seconds of real time and not by a
    /// step count. The condition is tested before the first step and up to twice per round, so it
    /// must have no side effects. The short sleep gives background work time to finish.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(40)) throw new TimeoutException($"Timed out waiting for: {what}");
            Ui.Step();
            if (!condition()) Thread.Sleep(1);
        }
    }
}
