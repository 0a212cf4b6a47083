/*
 * Sends garage previews and display copies into the workshop and back, checking which object is
 * being customized and which screen is showing at every stage. The SelectorRig helpers fill the
 * inventory first; then a selector, panel or starter opens the visit, and the tests compare
 * OficinaManager, the workshop screen and the vehicle's owner. Selector previews are replaced on
 * return, while the copies made by the two starters must disappear and leave their starter empty.
 * Entering and leaving take effect over time, so Settle runs between those steps and the
 * assertions about them.
 */
using Engine.Objects;
using Game.Core;
using Game.Garage;

namespace Game.Tests.Garage.Selectors;

/// <summary>The selectors' hand-over to the legacy workshop of the menu scene, and their return when it is left.</summary>
public sealed class SelectorWorkshopTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so inventory and screens set up through one
    /// rig are torn down by Dispose before the next test builds its own.
    /// </summary>
    private readonly SelectorRig rig = new();

    public void Dispose() => rig.Dispose();

    private static OficinaManagerUI Workshop => UIManager.GetScreen<OficinaManagerUI>()!;

    /// <summary>
    /// Looked up on each use, so the tests read whichever instance is live at that moment; a
    /// missing one fails at the first member access.
    /// </summary>
    private static Game.Garage.Oficina Oficina => Game.Garage.Oficina.Instance!;

    /// <summary>Stands on the workshop's spawn point, settled on its wheels.</summary>
    private static void AssertOnSpawnPoint(GameObject vehicle)
    {
        // Height gets ten times the tolerance of the horizontal axes because the suspension moves
        // the body up or down: an offset of (0.02, -0.3, 0.01) passes, while (0.06, 0, 0) fails.
        var offset = vehicle.Transform.Position - Oficina.spawnPoint.Position;
        Assert.True(MathF.Abs(offset.X) < 0.05f && MathF.Abs(offset.Z) < 0.05f && MathF.Abs(offset.Y) < 0.5f, $"{offset}");
    }

    /// <summary>Leaves the workshop through its back button and the confirmation.</summary>
    private void Leave()
    {
        // The back button only asks; the visit ends on the popup's confirm button. The Settle
        // between the two clicks lets the popup open before it is clicked.
        rig.Ui.Click(Workshop.backButton!);
        rig.Settle();
        rig.Ui.Click(rig.Popup.confirmButton!);
        rig.Settle();
    }

    [Fact]
    public void TheTruckSelectorsWorkshopButtonTakesThePreviewIntoTheWorkshopAndTheSelectorOpensAgainAfter()
    {
        SelectorRig.Owned("owned-a", "113HFRONTAL");
        VehicleInventoryManager.SetPlayerSelectedVehicle("owned-a");
        var selector = rig.Selector<VehicleSelectorMenu>(s => s.OpenSelectorOnStart = true);
        rig.Settle();
        // Held in a local because the selector's own reference points to a different object once
        // the visit is over.
        var preview = selector.currentVehicle!;

        rig.Ui.Click(rig.Screen.customizationButton!);
        rig.Settle();

        Assert.False(rig.Screen.IsVisible);
        Assert.True(selector.isCustomizationActivated);
        Assert.True(OficinaManager.Instance!.IsOnOficina);
        // Identity of the component proves that the preview itself was handed over, not a copy of
        // it.
        Assert.Same(preview.GetComponentInChildren<VehicleCustomizationSystem>(), OficinaManager.Instance.customizationSystem);
        AssertOnSpawnPoint(preview);
        Assert.True(Oficina.oficinaObjectScene!.ActiveSelf);
        Assert.True(CameraOficina.Instance.IsAlive());
        Assert.True(Workshop.IsShown);
        Assert.NotEmpty(OficinaWorldSpaceCanvas.Instance!.spawnedItems);
        // Inactive objects are included in the search so that the ActiveSelf test does the
        // deciding: at least one selector object on the truck must have been switched on.
        Assert.Contains(preview.GetComponentsInChildren<OficinaSelectorObject>(includeInactive: true), s => s.GameObject.ActiveSelf);

        Leave();

        Assert.False(OficinaManager.Instance.IsOnOficina);
        Assert.False(Oficina.oficinaObjectScene.ActiveSelf);
        Assert.True(rig.Screen.IsVisible);
        Assert.Same(selector, rig.Screen.selector);
        Assert.False(selector.isCustomizationActivated);
        // The customized preview is destroyed on return and the selector spawns a fresh one, so a
        // reference kept from before the visit is dead here.
        Assert.False(preview.IsAlive());
        Assert.True(selector.currentVehicle.IsAlive());

        // The selector heard that one visit only: another visit's end leaves its closed screen alone.
        rig.Screen.HideWithoutNotify();
        rig.Settle();
        // A bare object without a VehicleCustomizationSystem is enough here: if the selector were
        // still subscribed from its own visit, its hidden screen would come back.
        var spare = new GameObject("No system");
        OficinaManager.StartCustomization(spare);
        rig.Settle();
        Assert.False(rig.Screen.IsVisible);
    }

    [Fact]
    public void TheTrailerSelectorHandsItsPreviewOverTooAndLeavingBringsItBack()
    {
        SelectorRig.Trailer("bau", "CARRETA_BAU_3E");
        ReboqueInventoryManager.SetPlayerSelectedReboque("bau");
        var selector = rig.Selector<ReboqueSelectorMenu>(s => s.OpenSelectorOnStart = true);
        rig.Settle();
        // The workshop button has to be showing for the selected trailer, or the click below would
        // exercise nothing.
        Assert.True(rig.Screen.customizationButton!.GameObject.ActiveSelf);

        rig.Ui.Click(rig.Screen.customizationButton);
        rig.Settle();

        Assert.True(OficinaManager.Instance!.IsOnOficina);
        Assert.Same(selector.currentReboque!.GetComponentInChildren<VehicleCustomizationSystem>(), OficinaManager.Instance.customizationSystem);
        Assert.False(rig.Screen.IsVisible);

        Leave();

        Assert.True(rig.Screen.IsVisible);
        // Trucks and trailers share this screen, so visibility alone would not reveal a return in
        // the wrong mode.
        Assert.Equal(VehicleSelectorUI.ItemType.Trailer, rig.Screen.currentItemType);
        Assert.True(selector.currentReboque.IsAlive());
        Assert.False(selector.isCustomizationActivated);
    }

    [Fact]
    public void ThePanelsWorkshopButtonShowsForTheSelectedTruckAndTheWorkshopReturnsToThePanel()
    {
        SelectorRig.Owned("owned-a", "113HFRONTAL");
        SelectorRig.Owned("owned-b", "R4406x4");
        VehicleInventoryManager.SetPlayerSelectedVehicle("owned-a");
        // With useSelectorUI off the shared screen stays out of the way, and the panel is attached
        // by hand: the selector opens first, then the panel is given it, then shown.
        var selector = rig.Selector<VehicleSelectorMenu>(s => s.useSelectorUI = false);
        selector.OpenVehicleSelector();
        var panel = UIManager.GetScreen<VehicleSelectorPanel>()!;
        panel.InitializeVehicleSelector(selector);
        panel.Show();
        rig.Settle();
        Assert.True(panel.oficinaButton!.GameObject.ActiveSelf);
        // Next moves from the selected owned-a to owned-b, which is not selected, so the button
        // hides; Previous restores owned-a and with it the button needed for the click below.
        rig.Ui.Click(panel.nextButton!);
        Assert.False(panel.oficinaButton.GameObject.ActiveSelf);
        rig.Ui.Click(panel.prevButton!);

        rig.Ui.Click(panel.oficinaButton);
        rig.Settle();
        Assert.False(panel.IsVisible);
        // The workshop remembers where to return in OnExitScreen; it must be null again after the
        // return, or a later visit would reopen this panel.
        Assert.Same(panel, Workshop.OnExitScreen);

        Leave();

        Assert.True(panel.IsVisible);
        Assert.Null(Workshop.OnExitScreen);
    }

    [Fact]
    public void AVisitStartedOnADisplayCopyRemovesTheCopyWhenItEnds()
    {
        var item = SelectorRig.Owned("owned-a", "113HFRONTAL");
        var starter = ServiceLocator.Get<VehicleOficina>();

        starter.StartOficina(item);
        rig.Settle();
        // Read before leaving, since the starter drops its reference when the visit ends and the
        // test still has to ask whether the object is alive.
        var copy = starter.currentVehicle!;
        Assert.True(OficinaManager.Instance!.IsOnOficina);
        AssertOnSpawnPoint(copy);

        Leave();

        Assert.False(copy.IsAlive());
        Assert.Null(starter.currentVehicle);
        Assert.False(OficinaManager.Instance.IsOnOficina);
    }

    [Fact]
    public void ATrailerCopyIsRemovedWhenItsVisitEndsAndTheAdvertExitLeavesAtOnceOnTheDesktop()
    {
        var item = SelectorRig.Trailer("bau", "CARRETA_BAU_3E");
        var starter = ServiceLocator.Get<ReboqueOficina>();

        starter.StartOficina(item);
        rig.Settle();
        var copy = starter.currentReboque!;
        Assert.Same(copy.GetComponentInChildren<VehicleCustomizationSystem>(), OficinaManager.Instance!.customizationSystem);
        AssertOnSpawnPoint(copy);

        // This exit goes round the back button and popup, so one Settle without any confirmation
        // must be enough to end the visit and remove the copy.
        Workshop.Ads_ToExit();
        rig.Settle();

        Assert.False(copy.IsAlive());
        Assert.Null(starter.currentReboque);
        Assert.False(OficinaManager.Instance.IsOnOficina);
        Assert.False(Workshop.IsShown);
    }
}
