/*
 * Starts the whole game with a start option naming a selector, then checks that the selector opens
 * from the main menu on the garage backdrop and that its back button brings the menu and its
 * backdrop back. Boot carries the start: it steps until the menu is initialised, runs an optional
 * callback, and waits out the option's delay. Inventory a test needs goes in through that
 * callback, before the selector opens.
 */
using Game.Content;
using Game.Core;
using Game.Devtools;
using Game.Garage;
using Game.Menus;
using Game.Tests.Interface;

namespace Game.Tests.Garage.Selectors;

public sealed class SelectorDevOptionTests : IDisposable
{
    private readonly TempFolder folder = new();
    private GameUi? ui;

    /// <summary>
    /// The game is taken down before the folder its data lives in. It is still null if a test fails
    /// before Boot has built it.
    /// </summary>
    public void Dispose()
    {
        ui?.Dispose();
        folder.Dispose();
    }

    private GameUi Boot(string which, Action? loaded = null)
    {
        ui = new GameUi(withMenu: true, dataPath: folder.Path, extraArgs: [MainMenuPanel.NameOption, "Motorista", ScreenDevOption.Option, which]);
        // Bounded by real time, so a start that never reaches the menu cannot hang the test run.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!GameMenuController.IsMenuInitialized && watch.Elapsed < TimeSpan.FromSeconds(20)) ui.Step();
        loaded?.Invoke();
        // The half second beyond the delay gives the selector time to open.
        ui.Wait(SelectorDevOption.MenuDelaySeconds + 0.5f);
        return ui;
    }

    private static VehicleSelectorUI Screen => UIManager.GetScreen<VehicleSelectorUI>()!;

    private static MainMenuPanel Menu => GameMenuController.Instance!.mainMenuPanel!;

    [Fact]
    public void TheTruckSelectorOpensFromTheMainMenuOnTheGarageBackdropAndItsBackButtonReturnsToTheMenu()
    {
        var game = Boot(SelectorDevOption.TruckSelector);
        var selector = ServiceLocator.Get<VehicleSelectorMenu>();

        Assert.True(Screen.IsVisible);
        Assert.Same(selector, Screen.selector);
        Assert.False(Menu.IsVisible);
        Assert.Equal(MenuBackdrops.GarageKey, selector.menuScenarioSO?.key);
        Assert.Equal(MenuBackdrops.GarageKey, MenuScenarioManager.Instance!.currentKey);
        Assert.NotNull(selector.currentVehicle);
        // The menu's own garage truck is gone while the selector shows its preview, and is
        // expected back once the back button has been clicked.
        Assert.Null(GameMenuController.Instance!.vehicleGarage!.currentVehicle);

        game.Click(Screen.backButton!);
        game.Wait(0.5f);

        Assert.False(Screen.IsVisible);
        Assert.True(Menu.IsVisible);
        Assert.Null(selector.currentVehicle);
        Assert.Equal(MenuBackdrops.MainMenuKey, MenuScenarioManager.Instance.currentKey);
        Assert.NotNull(GameMenuController.Instance.vehicleGarage.currentVehicle);
        Assert.Equal(GameState.MainMenu, GameStateManager.Instance.CurrentState);
    }

    [Fact]
    public void TheTrailerSelectorOpensFromTheMainMenuOnTheSelectedTrailer()
    {
        var game = Boot(SelectorDevOption.TrailerSelector, () =>
        {
            ReboqueInventoryManager.AddReboque(InventoryState.Trailer("bau", "CARRETA_BAU_3E"));
            ReboqueInventoryManager.AddReboque(InventoryState.Trailer("sider", "CARRETA_SIDER_3E"));
            ReboqueInventoryManager.SetPlayerSelectedReboque("sider");
        });
        var selector = ServiceLocator.Get<ReboqueSelectorMenu>();

        Assert.True(Screen.IsVisible);
        Assert.Same(selector, Screen.selector);
        // The callback added the sider second and selected it, so opening on 1 shows that the
        // selector read the inventory after the callback ran.
        Assert.Equal(1, selector.currentIndex);
        Assert.True(Screen.unselect!.GameObject.ActiveSelf);
        Assert.False(Screen.infoSpecs!.GameObject.ActiveSelf);
        Assert.Equal(MenuBackdrops.GarageKey, MenuScenarioManager.Instance!.currentKey);

        game.Click(Screen.backButton!);
        game.Wait(0.5f);
        Assert.True(Menu.IsVisible);
        Assert.Null(selector.currentReboque);
        Assert.Equal(MenuBackdrops.MainMenuKey, MenuScenarioManager.Instance.currentKey);
    }
}
