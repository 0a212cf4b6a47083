/*
 * Checks the truck and trailer panels, which work on a selector handed to them instead of going
 * through the shared selector screen. A test fills the inventory, builds a selector on the rig,
 * passes it to the panel's initialise method and clicks the panel's buttons. Results show in the
 * stored key and in whether the select button or the selected indicator is active, as the shown
 * vehicle is either selectable or already selected.
 */
using Game.Core;
using Game.Garage;
using Game.Menus;

namespace Game.Tests.Garage.Selectors;

public sealed class SelectorPanelTests : IDisposable
{
    private readonly SelectorRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void TheTruckPanelDrivesASelectorWithoutTheSharedScreenAndLeavesOnceToItsReturnScreen()
    {
        SelectorRig.Owned("owned-a", "113HFRONTAL");
        SelectorRig.Owned("owned-b", "R4406x4");
        // The saved key names a truck no longer there: the panel marks no truck as selected.
        GameDataContent.gameData.vehicleInventory.selectedVehicle = "gone";
        // With useSelectorUI off, opening the selector leaves the shared screen hidden, so the
        // panel alone drives it.
        var selector = rig.Selector<VehicleSelector>(s => s.useSelectorUI = false);
        int exits = 0;
        selector.OnExit.AddListener(() => exits++);
        selector.OpenVehicleSelector();
        var panel = UIManager.GetScreen<VehicleSelectorPanel>()!;
        var returnTo = UIManager.GetScreen<PauseMenuPanel>()!;
        // Used for one exit only: leaving shows this screen and sets the property back to null.
        panel.OnExitOpenScreen = returnTo;
        panel.InitializeVehicleSelector(selector);
        panel.Show();
        rig.Settle();

        Assert.False(rig.Screen.IsVisible);
        Assert.True(panel.selectButton!.GameObject.ActiveSelf);
        Assert.False(panel.selectedIndicator!.GameObject.ActiveSelf);

        // The stored key matches no truck, so the selector starts on owned-a and one step reaches
        // owned-b.
        rig.Ui.Click(panel.nextButton!);
        rig.Ui.Click(panel.selectButton);
        Assert.Equal("owned-b", VehicleInventoryManager.SelectedVehicleKey);
        Assert.False(panel.selectButton.GameObject.ActiveSelf);
        Assert.True(panel.selectedIndicator.GameObject.ActiveSelf);
        rig.Ui.Click(panel.prevButton!);
        Assert.True(panel.selectButton.GameObject.ActiveSelf);

        rig.Ui.Click(panel.exitButton!);
        rig.Settle();
        Assert.False(panel.IsVisible);
        Assert.True(returnTo.IsVisible);
        Assert.Null(panel.OnExitOpenScreen);
        Assert.True(rig.Log.Contains(VehicleSelectorPanel.HideLog));
        Assert.True(rig.Log.Contains(VehicleSelectorPanel.ExitLog));
        // Leaving writes both the hide log and the exit log, yet the selector must raise OnExit
        // just once.
        Assert.Equal(1, exits);
        Assert.Null(selector.currentVehicle);
    }

    [Fact]
    public void TheTrailerPanelTellsAPlayerWithoutTrailersThatTheGarageHasNone()
    {
        var selector = rig.Selector<ReboqueSelector>();
        var panel = UIManager.GetScreen<ReboqueSelectorPanel>()!;
        panel.InitializeReboqueSelector(selector);
        rig.Settle();

        Assert.True(rig.PopupOpen);
        // This text key differs from the one the selector uses for an empty inventory, which shows
        // that the popup comes from the panel.
        Assert.Equal(Localization.GetText("Frases.Aviso.NaoPossuiReboquesGaragem"), rig.PopupText);
        Assert.False(panel.selectButton!.GameObject.ActiveSelf);
        Assert.False(panel.selectedIndicator!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheTrailerPanelSelectsTheShownTrailer()
    {
        SelectorRig.Trailer("bau", "CARRETA_BAU_3E");
        SelectorRig.Trailer("sider", "CARRETA_SIDER_3E");
        var selector = rig.Selector<ReboqueSelector>();
        // Started by hand before the panel receives it. With nothing selected yet it begins on the
        // bau, so one step forward shows the sider.
        selector.StartSelector();
        var panel = UIManager.GetScreen<ReboqueSelectorPanel>()!;
        panel.InitializeReboqueSelector(selector);
        panel.Show();
        rig.Settle();
        Assert.True(panel.selectButton!.GameObject.ActiveSelf);

        rig.Ui.Click(panel.nextButton!);
        rig.Ui.Click(panel.selectButton);

        Assert.Equal("sider", ReboqueInventoryManager.SelectedReboqueKey);
        Assert.False(panel.selectButton.GameObject.ActiveSelf);
        Assert.True(panel.selectedIndicator!.GameObject.ActiveSelf);
    }
}
