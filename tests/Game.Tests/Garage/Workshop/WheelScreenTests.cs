/*
 * Checks stepping, previewing, buying and saving of rims, tyres and covers on one wheel screen.
 * The constructor opens the screen on the rims with 20000 to spend; SwitchPart changes the list
 * that NextPart and PreviousPart walk. A step onto a free or owned option saves it at once, while
 * a priced one stays a preview until rig.Buy. Switching parts or closing the screen puts an
 * unbought preview back to the installed option.
 */
using Game.Content;
using Game.Customization.UI;
using Game.Garage;
using Game.Oficina;

namespace Game.Tests.Garage.Workshop;

/// <summary>
/// The wheel screen on the starting truck's front wheels: three rims (steel free, spoked 4500, alloy 8000), three
/// tyres (road free, lug 3000, rib 2500) and two covers after "no cover" (chrome free, spiked 1500).
/// </summary>
public sealed class WheelScreenTests : IDisposable
{
    private const string Id = CustomizationTemplateParts.FrontWheelsId;

    private readonly WorkshopRig rig = new();
    private readonly WheelModuleUI screen;
    private readonly WheelModule wheels;
    private readonly string saveKey;

    public WheelScreenTests()
    {
        saveKey = Game.Garage.VehicleInventoryManager.GetPlayerSelectedVehicle()!.saveKey!;
        rig.Enter(null);
        screen = rig.Open<WheelModuleUI>(Id);
        wheels = rig.Module<WheelModule>(Id);
        WorkshopRig.Money = 20000;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Reads as position and count with the position starting at 1, so index 0 of three options
    /// shows 1/3.
    /// </summary>
    private string Shown => screen.currentIndexText!.Content;

    [Fact]
    public void RimsWrapBothWaysAndCoversCountNoCoverAsTheirFirstOption()
    {
        Assert.Equal("1/3", Shown);
        // Stepping back from index 0 wraps to the last of three rims, index 2.
        screen.PreviousPart();
        Assert.Equal((2, "3/3"), (wheels.currentWheel, Shown));
        screen.NextPart();
        Assert.Equal((0, "1/3"), (wheels.currentWheel, Shown));

        // For covers, index 0 means no cover, so two covers make three positions.
        screen.SwitchPart(WheelModuleUI.WheelPart.CapaDePorca);
        Assert.Equal("1/3", Shown);
        screen.NextPart();
        Assert.Equal((1, "2/3"), (wheels.currentCapaDePorca, Shown));
        // Two more steps go from cover 1 to cover 2 and then wrap to no cover.
        screen.NextPart();
        screen.NextPart();
        Assert.Equal((0, "1/3"), (wheels.currentCapaDePorca, Shown));
        // The button of the part being shown is the one that cannot be pressed.
        Assert.Equal([true, true, false], new[] { screen.wheelPartButton!.Interactable, screen.tirePartButton!.Interactable, screen.capaDePorcaPartButton!.Interactable });
    }

    [Fact]
    public void APricedRimIsAPreviewWithItsPriceUntilBoughtThenItIsRecordedInstalledAndSaved()
    {
        screen.NextPart();

        Assert.Equal(OficinaStoreUI.StoreState.RequirePurchase, screen.GetStoreState());
        Assert.True(rig.BuyShown);
        Assert.Equal(4500, screen.GetPrice());
        // The unpaid rim is already mounted on the wheel, while the saved record keeps index 0.
        Assert.Equal("rim-spoked-front", wheels.WheelItems[0].wheelInstance!.Name);
        Assert.Equal(0, WorkshopRig.Saved(saveKey).customizationData.frontWheelData.wheelIndex);

        rig.Buy();

        Assert.Equal(15500, WorkshopRig.Money);
        Assert.False(rig.BuyShown);
        var saved = WorkshopRig.Saved(saveKey);
        Assert.Contains("rodas_dianteiras_wheel_1", saved.customizationData.purchasedItems);
        Assert.Equal(1, saved.customizationData.frontWheelData.wheelIndex);
        // The bought rim becomes the index that a later unbought preview falls back to.
        Assert.Equal(1, screen.lastWheelIndex);
    }

    [Fact]
    public void PressingTheRimButtonPutsAnUnboughtTyreBackToTheInstalledOne()
    {
        screen.SwitchPart(WheelModuleUI.WheelPart.Tire);
        screen.NextPart();
        Assert.Equal(1, wheels.currentTire);
        Assert.True(rig.BuyShown);

        // Leaving the tyres drops the unpaid one, so the buy button goes away with it and the rims
        // start again at 1/3.
        screen.SwitchPart(WheelModuleUI.WheelPart.Wheel);

        Assert.Equal(0, wheels.currentTire);
        Assert.Equal("tyre-road-front", wheels.WheelItems[0].tireInstance!.Name);
        Assert.False(rig.BuyShown);
        Assert.Equal("1/3", Shown);
    }

    [Fact]
    public void AnOptionBoughtBeforeIsInstalledAndSavedAtOnceWithNoBuyButton()
    {
        // The number at the end of an id is the option's index, so these two own the last tyre and
        // the last cover.
        rig.Record.purchasedItems.Add("rodas_dianteiras_tire_2");
        rig.Record.purchasedItems.Add("rodas_dianteiras_capa_2");
        screen.SwitchPart(WheelModuleUI.WheelPart.Tire);

        // Wraps from index 0 to 2, the tyre owned above.
        screen.PreviousPart();

        Assert.False(rig.BuyShown);
        // GetPrice still gives the list price for an owned option; the store state is what tells
        // whether it must be paid.
        Assert.Equal(2500, screen.GetPrice());
        Assert.Equal(2, WorkshopRig.Saved(saveKey).customizationData.frontWheelData.tireIndex);

        screen.SwitchPart(WheelModuleUI.WheelPart.CapaDePorca);
        screen.PreviousPart();
        Assert.Equal(OficinaStoreUI.StoreState.None, screen.GetStoreState());
        Assert.Equal(1500, screen.GetPrice());
        Assert.Equal(2, WorkshopRig.Saved(saveKey).customizationData.frontWheelData.capaIndex);
        Assert.Equal(20000, WorkshopRig.Money);
    }

    [Fact]
    public void ACoverIsBoughtUnderItsCoverNumber()
    {
        screen.SwitchPart(WheelModuleUI.WheelPart.CapaDePorca);
        // Wraps from no cover to cover 2. The purchase id uses that same number, not a position
        // shifted by one for the no cover option.
        screen.PreviousPart();
        Assert.Equal(1500, screen.GetPrice());

        rig.Buy();

        Assert.Contains("rodas_dianteiras_capa_2", WorkshopRig.Saved(saveKey).customizationData.purchasedItems);
        Assert.Equal(18500, WorkshopRig.Money);
    }

    [Fact]
    public void ClosingDropsAnUnboughtPreviewAndKeepsWhatWasInstalled()
    {
        screen.SwitchPart(WheelModuleUI.WheelPart.CapaDePorca);
        // The first cover is free, so this step installs it and it survives the closing; the rim
        // chosen next is priced and does not.
        screen.NextPart();
        screen.SwitchPart(WheelModuleUI.WheelPart.Wheel);
        screen.NextPart();

        rig.Back();

        Assert.Null(rig.Canvas.currentModuleScreen);
        Assert.Equal((0, 1), (wheels.currentWheel, wheels.currentCapaDePorca));
        Assert.Equal("rim-steel-front", wheels.WheelItems[0].wheelInstance!.Name);
        Assert.Empty(rig.Record.purchasedItems);
    }

    [Fact]
    public void TheFirstRimAndTyreAreFreeEvenWhenTheListPricesThem()
    {
        // Index 0 is free by its position, whatever price the list gives, so the buy button must
        // stay hidden.
        wheels.wheelsDefinition!.wheels[0].price = 700;

        Assert.Equal(700, screen.GetPrice());
        Assert.Equal(OficinaStoreUI.StoreState.None, screen.GetStoreState());
        Assert.False(rig.BuyShown);
    }

    // Columns: the part, an index a peer or an old record may hold outside the list.
    [Theory]
    [InlineData(WheelModuleUI.WheelPart.Wheel, 7)]
    [InlineData(WheelModuleUI.WheelPart.Tire, -2)]
    [InlineData(WheelModuleUI.WheelPart.CapaDePorca, 9)]
    public void AnIndexOutsideTheListIsFreeAndPricedZeroAndAStepBringsItBackIntoTheList(WheelModuleUI.WheelPart part, int index)
    {
        // Comes before the index is set, because switching parts can put indexes back to the
        // installed ones and would undo the set-up.
        screen.SwitchPart(part);
        switch (part)
        {
            case WheelModuleUI.WheelPart.Wheel: wheels.currentWheel = index; break;
            case WheelModuleUI.WheelPart.Tire: wheels.currentTire = index; break;
            default: wheels.currentCapaDePorca = index; break;
        }

        Assert.Equal(OficinaStoreUI.StoreState.None, screen.GetStoreState());
        Assert.Equal(0, screen.GetPrice());

        // One step must land in the list again: with three rims, index 7 has to become 0, 1 or 2.
        screen.NextPart();
        Assert.InRange(screen.GetCurrentPartIndex(), 0, screen.GetCurrentPartCount() - 1);
    }

    [Fact]
    public void APartWithNoOptionsDoesNotStep()
    {
        // An empty definition gives a count of 0, where wrapping by remainder would divide by
        // zero.
        wheels.wheelsDefinition = new WheelsDefinition();
        screen.SwitchPart(WheelModuleUI.WheelPart.Tire);
        // A marker added to the live record alone: if a step saved anything, it would turn up in
        // the saved record below.
        rig.Record.purchasedItems.Add("untouched");

        screen.NextPart();
        screen.PreviousPart();

        Assert.Equal(0, wheels.currentTire);
        // The position is still index 0 plus one, over a count of 0.
        Assert.Equal("1/0", Shown);
        Assert.DoesNotContain("untouched", WorkshopRig.Saved(saveKey).customizationData.purchasedItems);
        Assert.Equal(OficinaStoreUI.StoreState.None, screen.GetStoreState());
    }
}
