/*
 * Checks the main menu's trailer selector against an inventory that each test fills itself through
 * the rig, which starts on empty progress. The trailers go in before the selector is built,
 * because a selector with OpenSelectorOnStart opens during the step the rig takes while building
 * it. From there the tests browse and select, by calling the selector or by clicking the shared
 * screen, and compare the index, the spawned preview, the stored key and the number of saves.
 */
using Engine.Objects;
using Game.Core;
using Game.Garage;
using Game.Vehicles.Trailer;

namespace Game.Tests.Garage.Selectors;

public sealed class ReboqueSelectorTests : IDisposable
{
    private readonly SelectorRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Reads the model key off the spawned preview object instead of the selector's own data, so a
    /// match shows that the right trailer was built. A missing preview, component or inventory data
    /// gives null, which fails the comparison with a key.
    /// </summary>
    private static string? PreviewModel(ReboqueSelector selector) =>
        selector.currentReboque?.GetComponent<TrailerInstance>()?.trailerInventoryData?.scriptableObjectKey;

    [Fact]
    public void UnselectingLeavesNoTrailerSavedAndTheScreenOffersSelectAgain()
    {
        SelectorRig.Trailer("bau", "CARRETA_BAU_3E");
        SelectorRig.Trailer("sider", "CARRETA_SIDER_3E");
        ReboqueInventoryManager.SetPlayerSelectedReboque("sider");
        var selector = rig.Selector<ReboqueSelectorMenu>(s => s.OpenSelectorOnStart = true);
        rig.Settle();

        // The sider was added second and is the stored selection, so the selector opens on index 1
        // and not on 0.
        Assert.Equal(1, selector.currentIndex);
        Assert.Equal("CARRETA_SIDER_3E", PreviewModel(selector));
        Assert.Equal(VehicleSelectorUI.ItemType.Trailer, rig.Screen.currentItemType);
        Assert.True(rig.Screen.unselect!.GameObject.ActiveSelf);
        Assert.True(rig.Screen.selectedIndicator!.ActiveSelf);

        rig.Ui.Click(rig.Screen.unselect);

        // Unselecting stores an empty string. Null is what the key holds when nothing was ever
        // selected, as the test without owned trailers sees.
        Assert.Equal("", ReboqueInventoryManager.SelectedReboqueKey);
        // The count runs from the rig's construction, set-up included, so 1 leaves room for a
        // single save.
        Assert.Equal(1, rig.SaveCount);
        Assert.False(selector.IsSelected());
        Assert.True(rig.Screen.selectButton!.GameObject.ActiveSelf);
        Assert.False(rig.Screen.selectedIndicator.ActiveSelf);
        Assert.False(rig.Screen.unselect.GameObject.ActiveSelf);
        Assert.False(rig.Screen.customizationButton!.GameObject.ActiveSelf);

        // A second unselect has nothing to take away.
        selector.Unselect();
        Assert.Equal(1, rig.SaveCount);

        rig.Ui.Click(rig.Screen.previousButton!);
        rig.Ui.Click(rig.Screen.selectButton);
        // Previous moved from index 1 to 0, where the bau is, so this click selects another
        // trailer than the one taken away, and adds the second save.
        Assert.Equal("bau", ReboqueInventoryManager.SelectedReboqueKey);
        Assert.Equal(2, rig.SaveCount);
        Assert.True(selector.CanUnselect());
    }

    [Fact]
    public void BrowsingWrapsBothWaysOverTheOwnedTrailersAndCompanyTrailersNeverShow()
    {
        SelectorRig.Trailer("bau", "CARRETA_BAU_3E");
        SelectorRig.Trailer("sider", "CARRETA_SIDER_3E");
        ReboqueInventoryManager.AddReboqueEmpresa(InventoryState.Trailer("empresa", "CARRETA_TANQUE_3E"));
        var selector = rig.Selector<ReboqueSelectorMenu>(s => s.OpenSelectorOnStart = true);

        Assert.Equal(0, selector.currentIndex);
        selector.Prev();
        // Prev from 0 gives -1, which wraps to 1 over two owned trailers. Had the company trailer
        // been counted, the wrap would have landed on 2.
        Assert.Equal((1, "CARRETA_SIDER_3E"), (selector.currentIndex, PreviewModel(selector)));
        selector.Next();
        Assert.Equal((0, "CARRETA_BAU_3E"), (selector.currentIndex, PreviewModel(selector)));
        selector.Next();
        selector.Next();
        Assert.Equal(0, selector.currentIndex);
    }

    [Fact]
    public void ASelectedCompanyTrailerShowsTheFirstOwnedTrailerUnselected()
    {
        SelectorRig.Trailer("bau", "CARRETA_BAU_3E");
        SelectorRig.Trailer("sider", "CARRETA_SIDER_3E");
        ReboqueInventoryManager.AddReboqueEmpresa(InventoryState.Trailer("empresa", "CARRETA_TANQUE_3E"));
        ReboqueInventoryManager.SetPlayerSelectedReboque("empresa");

        var selector = rig.Selector<ReboqueSelectorMenu>(s => s.OpenSelectorOnStart = true);

        // The stored key names a trailer that browsing leaves out, so the selector falls back to
        // index 0, where the shown trailer is not the stored one.
        Assert.Equal(0, selector.currentIndex);
        Assert.Equal("CARRETA_BAU_3E", PreviewModel(selector));
        Assert.False(selector.IsSelected());
        Assert.False(selector.CanUnselect());
    }

    [Fact]
    public void WithoutOwnedTrailersEachRespawnWarnsAndSelectAndUnselectDoNothing()
    {
        ReboqueInventoryManager.AddReboqueEmpresa(InventoryState.Trailer("empresa", "CARRETA_TANQUE_3E"));
        var selector = rig.Selector<ReboqueSelectorMenu>(s => s.OpenSelectorOnStart = true);
        rig.Settle();
        Assert.True(rig.PopupOpen);
        Assert.Equal(Localization.GetText("Frases.Aviso.NaoPossuiReboques"), rig.PopupText);
        // Closed before browsing, since otherwise the next check for an open popup would pass on
        // this first warning.
        rig.ClosePopup();

        selector.Next();
        rig.Settle();
        Assert.True(rig.PopupOpen);
        Assert.Equal(0, selector.currentIndex);
        Assert.Null(selector.currentReboque);

        selector.Select();
        selector.Unselect();
        Assert.Null(ReboqueInventoryManager.SelectedReboqueKey);
        Assert.Equal(0, rig.SaveCount);
        Assert.False(selector.IsSelected());
    }

    [Fact]
    public void TheMenuVariantsExitTakesThePreviewAndTheSceneObjectAway()
    {
        SelectorRig.Trailer("bau", "CARRETA_BAU_3E");
        var sceneObject = new GameObject("Trailer selector set");
        var selector = rig.Selector<ReboqueSelectorMenu>(s => s.ReboqueSelectorSceneObject = sceneObject);
        selector.OpenReboqueSelector();
        // Held in a local because Exit clears currentReboque, and the object itself must still be
        // asked whether it is gone.
        var preview = selector.currentReboque;
        Assert.True(sceneObject.ActiveSelf);

        selector.Exit();
        rig.Ui.Step();

        Assert.False(preview.IsAlive());
        Assert.Null(selector.currentReboque);
        Assert.False(sceneObject.ActiveSelf);
    }
}
