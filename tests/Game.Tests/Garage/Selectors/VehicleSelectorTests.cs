/*
 * Exercises the truck selector from inventory to preview: list order, stepping, selecting, and the
 * cases where nothing may change. Tests seed trucks through SelectorRig, create a
 * VehicleSelectorMenu, then open it either by OpenSelectorOnStart or by calling StartSelector
 * directly. Input goes through the shared screen's buttons or straight to the selector's methods,
 * and the results are read from the current index, the spawned preview, the stored selection key
 * and the rig's save count. Seeding must come before the selector opens, since the expected lists
 * and indices follow from it.
 */
using Engine.Objects;
using Game.Content;
using Game.Core;
using Game.Garage;
using Game.Menus;
using Game.Vehicles;

namespace Game.Tests.Garage.Selectors;

public sealed class VehicleSelectorTests : IDisposable
{
    private readonly SelectorRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Identifies the truck on show by following the preview object to its TruckInstance and on to
    /// the inventory entry's model key. A missing link gives null, which then fails the comparison
    /// with the expected key.
    /// </summary>
    private static string? PreviewModel(VehicleSelector selector) =>
        selector.currentVehicle?.GetComponent<TruckInstance>()?.inventoryData?.scriptableObjectKey;

    [Fact]
    public void TheSelectorOpensOnTheSelectedTruckWithRentedTrucksFirstAndWrapsBothWays()
    {
        SelectorRig.Owned("owned-a", "113HFRONTAL");
        var selected = SelectorRig.Owned("owned-b", "R4406x4");
        SelectorRig.Rented("rented", "PIONEIRO4606x2");
        VehicleInventoryManager.SetPlayerSelectedVehicle(selected.saveKey);

        var selector = rig.Selector<VehicleSelectorMenu>(s => s.OpenSelectorOnStart = true);
        rig.Settle();

        // The rented truck was added last yet comes first, which moves the selected owned-b to
        // index 2, the last of three. That position is what makes the next step a wrap.
        Assert.Equal(["rented", "owned-a", "owned-b"], selector.vehicles.Select(v => v.saveKey));
        Assert.Equal(2, selector.currentIndex);
        Assert.Equal("R4406x4", PreviewModel(selector));
        Assert.True(rig.Screen.IsVisible);
        Assert.Same(selector, rig.Screen.selector);
        Assert.Equal((VehicleSelectorUI.UIContext.Garage, VehicleSelectorUI.ItemType.Vehicle), (rig.Screen.currentContext, rig.Screen.currentItemType));
        // The select button and the selected marker swap places: a truck that is already selected
        // shows the marker only.
        Assert.False(rig.Screen.selectButton!.GameObject.ActiveSelf);
        Assert.True(rig.Screen.selectedIndicator!.ActiveSelf);

        // Next on the last truck shows the first; previous from there shows the last again.
        var before = selector.currentVehicle;
        rig.Ui.Click(rig.Screen.nextButton!);
        // From index 2 of three, Next gives 0 and not 3; from 0, Previous gives 2 and not -1.
        Assert.Equal(0, selector.currentIndex);
        Assert.Equal("PIONEIRO4606x2", PreviewModel(selector));
        // The replaced preview is checked for removal after a frame has run, whereas the new one
        // is already in place right after the click.
        rig.Ui.Step();
        Assert.False(before.IsAlive());
        Assert.True(rig.Screen.selectButton.GameObject.ActiveSelf);
        Assert.False(rig.Screen.selectedIndicator.ActiveSelf);
        rig.Ui.Click(rig.Screen.previousButton!);
        Assert.Equal(2, selector.currentIndex);
        Assert.Equal("R4406x4", PreviewModel(selector));
    }

    [Fact]
    public void SelectingSavesTheShownTruckAndARentedTruckMayBeSelected()
    {
        SelectorRig.Owned("owned-a", "113HFRONTAL");
        SelectorRig.Rented("rented", "PIONEIRO4606x2");
        var selector = rig.Selector<VehicleSelectorMenu>(s => s.OpenSelectorOnStart = true);
        rig.Settle();
        // No selection was stored, so the selector opens on the first owned truck at index 1,
        // passing over the rented one at 0. Previous then reaches the rented truck.
        Assert.Equal(1, selector.currentIndex);

        rig.Ui.Click(rig.Screen.previousButton!);
        rig.Ui.Click(rig.Screen.selectButton!);

        Assert.Equal("rented", VehicleInventoryManager.SelectedVehicleKey);
        // Exactly one save: stepping to another truck must not write anything, selecting it must.
        Assert.Equal(1, rig.SaveCount);
        Assert.True(selector.IsSelected());
        Assert.False(rig.Screen.selectButton!.GameObject.ActiveSelf);
        Assert.True(rig.Screen.selectedIndicator!.ActiveSelf);
    }

    [Fact]
    public void DuringAFreightJobSelectingWarnsAndChangesNothing()
    {
        SelectorRig.Owned("owned-a", "113HFRONTAL");
        SelectorRig.Owned("owned-b", "R4406x4");
        VehicleInventoryManager.SetPlayerSelectedVehicle("owned-a");
        var selector = rig.Selector<VehicleSelectorMenu>(s => s.OpenSelectorOnStart = true);
        rig.Settle();
        // Begun after the selector is open, so the refusal has to come from a check made at the
        // time of selecting.
        SelectorRig.StartJob();

        // Moves to owned-b first; selecting the truck that is already selected could not show
        // whether the selection was protected.
        selector.Next();
        selector.Select();
        rig.Settle();

        Assert.True(rig.PopupOpen);
        // Compared through the localization key, so the test does not depend on the wording or on
        // the active language.
        Assert.Equal(Localization.GetText("Loja.Aviso.TrocarDuranteTrabalho"), rig.PopupText);
        Assert.Equal("owned-a", VehicleInventoryManager.SelectedVehicleKey);
        Assert.Equal(0, rig.SaveCount);
    }

    [Fact]
    public void ASelectionNamingAVanishedRentedTruckFallsBackToTheFirstOwnedForTheScreenButNotForThePanel()
    {
        SelectorRig.Owned("owned-a", "113HFRONTAL");
        SelectorRig.Owned("owned-b", "R4406x4");
        // Written straight into the game data to produce a key that matches no truck in the
        // inventory, as a rented truck leaves behind when it is gone.
        GameDataContent.gameData.vehicleInventory.selectedVehicle = "rented-last-run";
        var selector = rig.Selector<VehicleSelectorMenu>();
        selector.StartSelector();

        Assert.Equal(0, selector.currentIndex);
        // Two similar names answer differently: the method IsSelected(), used for the screen,
        // counts the fallback truck at index 0 as selected, while the field isSelected, used for
        // the panel, does not. After Next both are false, so the fallback covers the first owned
        // truck only.
        Assert.True(selector.IsSelected());
        Assert.False(selector.isSelected);
        selector.Next();
        Assert.False(selector.IsSelected());
        Assert.False(selector.isSelected);
    }

    [Fact]
    public void WithoutTrucksNothingIsShownAndSelectingDoesNothing()
    {
        var selector = rig.Selector<VehicleSelectorMenu>(s => s.OpenSelectorOnStart = true);
        // With an empty list there is no count to wrap around, so stepping either way must leave
        // the index at 0 and selecting must neither store a key nor save.
        selector.Next();
        selector.Prev();
        selector.Select();

        Assert.Null(selector.currentVehicle);
        Assert.Equal(0, selector.currentIndex);
        Assert.Null(VehicleInventoryManager.SelectedVehicleKey);
        Assert.Equal(0, rig.SaveCount);
    }

    [Fact]
    public void ThePreviewIsALocalDisplayCopyAndTheBackdropScenarioComesOn()
    {
        SelectorRig.Owned("owned-a", "113HFRONTAL");
        var scenarios = MenuScenarioManager.Instance!;
        // The backdrop is assigned while the selector is being configured, because StartSelector
        // is what switches it on.
        var selector = rig.Selector<VehicleSelectorMenu>(s => s.menuScenarioSO = scenarios.GetMenuScenarioObject(MenuBackdrops.GarageKey)!.menuScenarioSO);
        selector.StartSelector();

        var truck = selector.currentVehicle!;
        // Network behaviours on inactive children are checked too, since one left enabled would
        // make the display copy act as a networked vehicle. Assert.All passes on an empty
        // sequence, so this line does not prove that the truck has any.
        Assert.All(truck.GetComponentsInChildren<Net.Objects.NetworkBehaviour>(includeInactive: true), b => Assert.False(b.Enabled));
        Assert.Equal(selector.spawnPoint!.Position, truck.Transform.Position);
        Assert.Equal(MenuBackdrops.GarageKey, scenarios.currentKey);
        Assert.True(scenarios.GetMenuScenarioObject(MenuBackdrops.GarageKey)!.isEnabled);
        // The main menu backdrop must go off as the garage one comes on, so that two scenes are
        // not shown together.
        Assert.False(scenarios.GetMenuScenarioObject(MenuBackdrops.MainMenuKey)!.isEnabled);
    }

    [Fact]
    public void WithoutTheBackdropManagerTheSelectorLogsItAndStillShowsTheTruck()
    {
        SelectorRig.Owned("owned-a", "113HFRONTAL");
        // Destroyed at once, not at the end of a frame, so the manager is already gone when
        // StartSelector looks for it.
        EngineObject.DestroyImmediate(MenuScenarioManager.Instance!.GameObject);
        // Built by hand because the manager that would supply the scenario object no longer
        // exists.
        var selector = rig.Selector<VehicleSelectorMenu>(s => s.menuScenarioSO = new MenuScenarioSO { key = MenuBackdrops.GarageKey });
        selector.StartSelector();

        Assert.True(rig.Log.Contains(VehicleSelector.MissingScenarioManagerError));
        Assert.NotNull(selector.currentVehicle);
    }

    [Fact]
    public void TheStoreButtonsOfASelectorBuyAndRentNothing()
    {
        SelectorRig.Owned("owned-a", "113HFRONTAL");
        // Both balances are well filled, so a purchase that does not happen cannot be put down to
        // lack of money.
        GameDataContent.gameData.user.pMoney = 500000;
        GameDataContent.gameData.user.pMarvaxs = 5000;
        var selector = rig.Selector<VehicleSelectorMenu>(s => s.OpenSelectorOnStart = true);
        // Opens the same selector again in the store context, which brings up the buy buttons that
        // the garage context hides.
        rig.Screen.InitializeSelector(selector, VehicleSelectorUI.UIContext.Store, VehicleSelectorUI.ItemType.Vehicle);
        rig.Settle();
        Assert.Equal(("$ 0", "0"), (rig.Screen.price!.Content, rig.Screen.priceMarvaxs!.Content));
        Assert.False(rig.Screen.alugarButton!.GameObject.ActiveSelf);

        rig.Ui.Click(rig.Screen.buyButton!);
        rig.Ui.Click(rig.Screen.buyMarvaxsButton!);
        // The rent button is hidden, so its handler is called directly to show that the action
        // itself does nothing either.
        rig.Screen.OnClick_AlugarButton();
        rig.Settle();

        Assert.Equal((500000, 5000), (GameDataContent.gameData.user.pMoney, GameDataContent.gameData.user.pMarvaxs));
        // The shown price is zero, so unchanged balances alone would not rule out a purchase; the
        // single truck and the save count of 0 do.
        Assert.Single(VehicleInventoryManager.GetAllVehicles());
        Assert.Equal(0, rig.SaveCount);
        Assert.False(rig.PopupOpen);
    }
}
