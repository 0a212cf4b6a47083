/*
 * Starts the game with launch options that ask for the legacy workshop, then leaves it through the
 * real buttons. The constructor does the slow part, stepping the interface until the workshop
 * should be open, so the test only asserts and clicks. Its stages run in one fixed order,
 * workshop, confirmation popup, vehicle selector, main menu, and each starts from the state the
 * last one left.
 */
using Engine.Objects;
using Game.Content;
using Game.Core;
using Game.Devtools;
using Game.Garage;
using Game.Menus;
using Game.Tests.Interface;

namespace Game.Tests.Devtools;

public sealed class LegacyWorkshopDevOptionTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly GameUi ui;

    public LegacyWorkshopDevOptionTests()
    {
        ui = new GameUi(withMenu: true, dataPath: folder.Path,
            extraArgs: [MainMenuPanel.NameOption, "Motorista", ScreenDevOption.Option, LegacyWorkshopDevOption.LegacyWorkshop]);
        // The loop is bounded by real time, so a menu that never initializes ends in failed
        // assertions after 20 seconds instead of a hang.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!GameMenuController.IsMenuInitialized && watch.Elapsed < TimeSpan.FromSeconds(20)) ui.Step();
        // The half second on top of the menu delay gives the option time to act once that delay is
        // over.
        ui.Wait(SelectorDevOption.MenuDelaySeconds + 0.5f);
    }

    public void Dispose()
    {
        ui.Dispose();
        folder.Dispose();
    }

    private static OficinaManagerUI Workshop => UIManager.GetScreen<OficinaManagerUI>()!;

    private static VehicleSelectorUI Selector => UIManager.GetScreen<VehicleSelectorUI>()!;

    [Fact]
    public void TheSelectedTruckOpensInTheLegacyWorkshopAndBackLeadsToTheSelectorAndThenTheMainMenu()
    {
        var selector = ServiceLocator.Get<VehicleSelectorMenu>();
        Assert.True(OficinaManager.Instance!.IsOnOficina);
        Assert.True(Workshop.IsShown);
        // Comparing instances proves that the workshop edits the selector's own truck and not a
        // second copy of it.
        Assert.Same(selector.currentVehicle!.GetComponentInChildren<VehicleCustomizationSystem>(), OficinaManager.Instance.customizationSystem);
        Assert.False(Selector.IsVisible);
        Assert.True(CameraOficina.Instance.IsAlive());
        Assert.Equal(MenuBackdrops.GarageKey, MenuScenarioManager.Instance!.currentKey);

        ui.Click(Workshop.backButton!);
        ui.Wait(0.3f);
        ui.Click(ui.Popup.confirmButton!);
        ui.Wait(0.5f);
        Assert.False(OficinaManager.Instance.IsOnOficina);
        Assert.True(Selector.IsVisible);
        Assert.Equal(MenuBackdrops.GarageKey, MenuScenarioManager.Instance.currentKey);

        ui.Click(Selector.backButton!);
        ui.Wait(0.5f);
        Assert.True(GameMenuController.Instance!.mainMenuPanel!.IsVisible);
        Assert.Equal(GameState.MainMenu, GameStateManager.Instance.CurrentState);
    }
}
