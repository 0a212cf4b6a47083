/*
 * Checks how the part screen previews, sells and saves options, using the deflector and the bull
 * bar. The constructor enters the workshop and sets the money, and tests then pick an option by
 * button or through OnSelectItem. A priced option appears on the truck at once but enters the
 * record only through rig.Buy, and rig.Back puts the installed option back otherwise. Results are
 * read from the module, the money and the saved record.
 */
using Engine.UI;
using Game.Content;
using Game.Customization.UI;
using Game.Garage;
using Game.Oficina;

namespace Game.Tests.Garage.Workshop;

/// <summary>The part screen on the starting truck: the roof deflector (none free, low 1800, high 3200) and the bull bar (none, 2500).</summary>
public sealed class PartScreenTests : IDisposable
{
    private const string Deflector = TruckCustomizationTemplate.DeflectorPartId;
    private const string BullBar = TruckCustomizationTemplate.BullBarPartId;

    private readonly WorkshopRig rig = new();
    private readonly string saveKey;

    public PartScreenTests()
    {
        saveKey = VehicleInventoryManager.GetPlayerSelectedVehicle()!.saveKey!;
        rig.Enter(null);
        // Enough for the low deflector or the bull bar, but 200 short of the high deflector, which
        // can still be previewed.
        WorkshopRig.Money = 3000;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Single makes a missing or duplicated entry fail the test instead of reading as option 0.
    /// </summary>
    private int SavedOption(string id) => WorkshopRig.Saved(saveKey).customizationData.parts.Single(p => p.moduleId == id).installed;

    /// <summary>
    /// Follows the order of the container's children, so a position in the list is also the
    /// option's index, with 0 for none.
    /// </summary>
    private static List<Button> Buttons(PartModuleUI screen) =>
        screen.buttonsContainer!.Transform.Children.Select(c => c.GameObject.GetComponent<Button>()!).ToList();

    [Fact]
    public void TheContainerHoldsOneButtonPerOptionOfTheModuleLastOpened()
    {
        var screen = rig.Open<PartModuleUI>(Deflector);
        Assert.Equal(3, Buttons(screen).Count);
        rig.Back();

        rig.Open<PartModuleUI>(BullBar);

        // Both modules use the same screen object, so the deflector's three buttons must be gone;
        // left in place, they would bring the count to 5.
        Assert.Equal(2, Buttons(screen).Count);
        rig.Ui.Step();
        Assert.Equal(["1", "2"], screen.buttonsContainer!.Transform.Children.Select(c => c.GameObject.GetComponentInChildren<Text>()!.Content));
    }

    [Fact]
    public void APricedPartIsAPreviewUntilBoughtAndClosingWithoutBuyingPutsTheInstalledOneBack()
    {
        var screen = rig.Open<PartModuleUI>(Deflector);
        var module = rig.Module<PartModule>(Deflector);

        rig.Ui.Click(Buttons(screen)[2]);

        Assert.Equal(2, module.currentPart);
        Assert.True(module.availableParts[2].partPrefab!.ActiveSelf);
        Assert.True(rig.BuyShown);
        Assert.Equal(3200, screen.GetPrice());

        rig.Back();

        Assert.Equal(0, module.currentPart);
        Assert.False(module.availableParts[2].partPrefab!.ActiveSelf);
        Assert.Equal(3000, WorkshopRig.Money);
    }

    [Fact]
    public void ABoughtPartIsRecordedAndSavedWithTheLowerMoneyAndThenChosenFreely()
    {
        var screen = rig.Open<PartModuleUI>(Deflector);
        screen.OnSelectItem(1);

        rig.Buy();

        // 3000 less 1800 for the low deflector.
        Assert.Equal(1200, WorkshopRig.Money);
        Assert.Contains("parte_defletor_1", WorkshopRig.Saved(saveKey).customizationData.purchasedItems);
        Assert.Equal(1, SavedOption(Deflector));
        Assert.Equal(1200, GarageFlowTests.Written().user.pMoney);

        // Once bought, the part can be taken off and put back with no further purchase, and both
        // choices are saved at once.
        screen.OnSelectItem(0);
        Assert.Equal(0, SavedOption(Deflector));
        screen.OnSelectItem(1);
        Assert.False(rig.BuyShown);
        Assert.Equal(1, SavedOption(Deflector));
    }

    [Fact]
    public void AnUnboughtPreviewOnARecordThatNeverHeldThePartIsNotSavedByALaterFreeChange()
    {
        // The case depends on a record with no part entries, where there is no stored option for
        // the bull bar to return to.
        Assert.Empty(rig.Record.parts);
        rig.Open<PartModuleUI>(BullBar).OnSelectItem(1);
        rig.Back();

        // Closing another screen saves the truck's state, so a preview still left on the module
        // would be written here as if installed.
        rig.Open<BodyPaintModuleUI>(TruckCustomizationTemplate.CabPaintId);
        rig.Back();

        Assert.Equal(0, SavedOption(BullBar));
        Assert.False(rig.Module<PartModule>(BullBar).availableParts[1].partPrefab!.ActiveSelf);
        Assert.Empty(WorkshopRig.Saved(saveKey).customizationData.purchasedItems);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void AnOptionOutsideTheListIsFreeAndPricedZero(int index)
    {
        var screen = rig.Open<PartModuleUI>(BullBar);
        // Set on the module directly, bypassing the buttons. The bull bar has options 0 and 1, so
        // 5 lies past the end and -1 before the start.
        rig.Module<PartModule>(BullBar).currentPart = index;

        Assert.Equal(OficinaStoreUI.StoreState.None, screen.GetStoreState());
        Assert.Equal(0, screen.GetPrice());
    }
}
