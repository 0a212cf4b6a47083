/*
 * Checks which suspension moves are free, which must be bought and what closing the screen leaves
 * behind. Heights run through three places: the sliders, the module on the truck and the saved
 * record. The screen measures a move from the base heights it remembers, and buying makes the
 * current heights the new base. Most tests start from OpenAtHalf, which saves both heights at 0.5
 * before the screen opens.
 */
using System.Globalization;
using Game.Content;
using Game.Customization.UI;
using Game.Garage;
using Game.Oficina;

namespace Game.Tests.Garage.Workshop;

/// <summary>The suspension screen on the starting truck: a free tenth of the range from the base heights, 1000 for more.</summary>
public sealed class SuspensionScreenTests : IDisposable
{
    private const string Id = CustomizationTemplateParts.SuspensionId;

    private readonly WorkshopRig rig = new();
    private readonly SuspensionModule module;
    private readonly string saveKey;

    public SuspensionScreenTests()
    {
        saveKey = VehicleInventoryManager.GetPlayerSelectedVehicle()!.saveKey!;
        rig.Enter(null);
        module = rig.Module<SuspensionModule>(Id);
        WorkshopRig.Money = 5000;
    }

    public void Dispose() => rig.Dispose();

    private SuspensionData Saved => WorkshopRig.Saved(saveKey).customizationData.suspensionData;

    /// <summary>Both heights at 0.5 in the saved record, then the screen opened on them.</summary>
    private SuspensionModuleUI OpenAtHalf()
    {
        module.frontHeight = module.rearHeight = 0.5f;
        // Must come before the opening, so that 0.5 is both the saved height and the base that
        // moves are measured from.
        rig.Visit.ApplyChanges();
        return rig.Open<SuspensionModuleUI>(Id);
    }

    // Columns: the rear height moved to, whether it must be bought.
    [Theory]
    [InlineData(0.58f, false)]
    [InlineData(0.4f, false)]
    [InlineData(0.6f, false)]
    [InlineData(0.62f, true)]
    [InlineData(0.38f, true)]
    public void ATenthOfTheRangeIsFreeAndKeptOnClosingAndMoreMustBeBoughtOrIsUndone(float rear, bool mustBuy)
    {
        var screen = OpenAtHalf();

        // From 0.5 the free band runs from 0.4 to 0.6 with both ends included. In float, 0.6 - 0.5
        // is slightly above 0.1, so the limit has to tolerate rounding; 0.62 and 0.38 are 0.12
        // away and must be bought.
        screen.rearSlider!.Value = rear;

        Assert.Equal(rear, module.rearHeight);
        Assert.Equal(mustBuy, rig.BuyShown);
        // The price is the same for a free move; the store state decides whether it is asked for.
        Assert.Equal(SuspensionModuleUI.Price, screen.GetPrice());
        rig.Back();

        // Closing keeps a free move and undoes a priced one, in the record and on the truck alike,
        // and takes no money.
        Assert.Equal(mustBuy ? 0.5f : rear, Saved.rearHeight);
        Assert.Equal((mustBuy ? 0.5f : rear, 0.5f), (module.rearHeight, module.frontHeight));
        Assert.Equal(5000, WorkshopRig.Money);
    }

    [Fact]
    public void BoughtHeightsAreTheNewBaseForAFurtherFreeStep()
    {
        var screen = OpenAtHalf();
        screen.frontSlider!.Value = 0.8f;
        screen.rearSlider!.Value = 0.2f;

        rig.Buy();

        // Both heights moved by 0.3, and one payment of 1000 covers the two.
        Assert.Equal(4000, WorkshopRig.Money);
        Assert.Equal((0.8f, 0.2f), (Saved.frontHeight, Saved.rearHeight));
        Assert.Equal((0.8f, 0.2f), (screen.lastFrontValue, screen.lastRearValue));
        // This is 0.08 from the bought 0.2 but 0.22 from the old 0.5, so it is free only if the
        // purchase moved the base.
        screen.rearSlider.Value = 0.28f;
        Assert.False(rig.BuyShown);
        rig.Back();
        Assert.Equal(0.28f, Saved.rearHeight);
        Assert.Equal(4000, WorkshopRig.Money);
    }

    [Fact]
    public void ANeutralHeightShowsTheSliderAtZeroAndAnyMoveMustBeBought()
    {
        // A neutral height is held as -1, outside the slider's range, so the slider shows 0
        // without the module changing.
        Assert.Equal(-1f, module.rearHeight);

        var screen = rig.Open<SuspensionModuleUI>(Id);
        Assert.Equal((0f, 0f), (screen.frontSlider!.Value, screen.rearSlider!.Value));
        Assert.Equal(("0.0%", "0.0%"), (screen.frontTextValue!.Content, screen.rearTextValue!.Content));
        Assert.False(rig.BuyShown);

        // Close to the slider's 0 but more than a tenth away from the real base of -1, so it must
        // be bought.
        screen.rearSlider.Value = 0.05f;

        Assert.True(rig.BuyShown);
        rig.Back();
        // Undoing goes back to the neutral -1 and not to the 0 that the slider showed.
        Assert.Equal(-1f, Saved.rearHeight);
    }

    [Fact]
    public void ATruckThatOnlyCustomizesItsRearHidesTheFrontRowAndIgnoresFrontMoves()
    {
        // Set before the screen opens, because opening decides whether the front row is shown.
        module.heightController!.OnlyRearAxleCustomizable = true;
        var screen = OpenAtHalf();

        Assert.False(screen.frontSlider!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(screen.rearSlider!.Transform.Parent!.GameObject.ActiveSelf);
        // Calls the handler directly to show that hiding the row is not the sole guard: the front
        // value is dropped while the rear one below is taken.
        screen.SetValueFront(0.9f);
        Assert.Equal(0.5f, module.frontHeight);
        screen.SetValueRear(0.55f);
        Assert.Equal(0.55f, module.rearHeight);
    }

    [Fact]
    public void TheReadingsShowTheHeightsInPerCentWithOneDecimalWhateverTheCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        // This culture would write 12,5%, so the dot in the expected text shows that the format is
        // fixed.
        CultureInfo.CurrentCulture = new CultureInfo("pt-BR");
        try
        {
            var screen = OpenAtHalf();
            screen.rearSlider!.Value = 0.125f;

            Assert.Equal(("50.0%", "12.5%"), (screen.frontTextValue!.Content, screen.rearTextValue!.Content));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void SlidersMovedWhileTheScreenIsClosedChangeNothing()
    {
        var screen = OpenAtHalf();
        rig.Back();

        // The slider outlives the closing and can still be moved, but a closed screen must pass
        // nothing on to the module.
        screen.rearSlider!.Value = 0.9f;

        Assert.Equal(0.5f, module.rearHeight);
        Assert.Equal(OficinaStoreUI.StoreState.None, screen.GetStoreState());
    }
}
