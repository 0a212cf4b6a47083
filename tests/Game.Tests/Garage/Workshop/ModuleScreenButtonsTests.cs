/*
 * Plays the module screens as a player would and checks the money, the saved record and the live
 * modules afterwards. The constructor enters the workshop with 10000 to spend, and each test opens
 * one screen through the rig. Input goes through the simulated mouse and keyboard, with Drag
 * handling the sliders, so the wiring from widget to screen is tested along with the screen's
 * logic.
 */
using System.Numerics;
using Engine.UI;
using Game.Content;
using Game.Customization.UI;
using Game.Garage;

namespace Game.Tests.Garage.Workshop;

/// <summary>The module screens driven only through their widgets with the mouse: buttons clicked, sliders dragged, a code typed.</summary>
public sealed class ModuleScreenButtonsTests : IDisposable
{
    private readonly WorkshopRig rig = new();
    private readonly string saveKey;

    public ModuleScreenButtonsTests()
    {
        saveKey = VehicleInventoryManager.GetPlayerSelectedVehicle()!.saveKey!;
        rig.Enter(null);
        WorkshopRig.Money = 10000;
    }

    public void Dispose() => rig.Dispose();

    private TruckCustomizationData Saved => WorkshopRig.Saved(saveKey).customizationData;

    [Fact]
    public void TheRearRimsAreSteppedBoughtAndTheTyresReachedThroughTheButtons()
    {
        var screen = rig.Open<WheelModuleUI>(CustomizationTemplateParts.RearWheelsId);

        // Stepping back from the first of three rims wraps round to the last, index 2, shown as
        // 3/3.
        rig.Ui.Click(screen.previousButton!);
        Assert.Equal("3/3", screen.currentIndexText!.Content);
        Assert.Equal(8000, screen.GetPrice());
        rig.Ui.Click(rig.Store.buyButton!);

        // 10000 less the rim's 8000.
        Assert.Equal(2000, WorkshopRig.Money);
        Assert.Equal(2, Saved.rearWheelData.wheelIndex);
        Assert.Contains("rodas_traseiras_wheel_2", Saved.purchasedItems);

        rig.Ui.Click(screen.tirePartButton!);
        Assert.Equal(WheelModuleUI.WheelPart.Tire, screen.currentPart);
        // The button of the part being shown is disabled, so it cannot be chosen again.
        Assert.False(screen.tirePartButton!.Interactable);
        rig.Ui.Click(screen.nextButton!);
        Assert.Equal("2/3", screen.currentIndexText.Content);
        Assert.True(rig.BuyShown);

        rig.Ui.Click(rig.Canvas.backButton!);
        Assert.Null(rig.Canvas.currentModuleScreen);
        // The paid rim stays at index 2, while the tyre, previewed at index 1 but not bought,
        // returns to 0.
        Assert.Equal((2, 0), (rig.Module<WheelModule>(CustomizationTemplateParts.RearWheelsId).currentWheel, rig.Module<WheelModule>(CustomizationTemplateParts.RearWheelsId).currentTire));
    }

    [Fact]
    public void ARearSliderDraggedPastTheFreeStepIsBoughtFromTheStrip()
    {
        var screen = rig.Open<SuspensionModuleUI>(CustomizationTemplateParts.SuspensionId);

        Drag(screen.rearSlider!, 0.7f);

        // The drag is only held to within 0.1 of the requested fraction; the checks after it
        // compare exactly against whatever value the slider reached.
        Assert.InRange(screen.rearSlider!.Value, 0.6f, 0.8f);
        Assert.Equal(screen.rearSlider.Value, rig.Module<SuspensionModule>(CustomizationTemplateParts.SuspensionId).rearHeight);
        Assert.Equal(screen.rearSlider.Value.ToString("0.0%", System.Globalization.CultureInfo.InvariantCulture), screen.rearTextValue!.Content);
        rig.Ui.Click(rig.Store.buyButton!);

        // The height change costs 1000.
        Assert.Equal(9000, WorkshopRig.Money);
        Assert.Equal(screen.rearSlider.Value, Saved.suspensionData.rearHeight);
    }

    [Fact]
    public void ADraggedHueRepaintsTheCabAndBackSavesIt()
    {
        var screen = rig.Open<BodyPaintModuleUI>(TruckCustomizationTemplate.CabPaintId);

        Drag(screen.colorPicker!.hueSlider!, 0.5f);
        rig.Ui.Click(rig.Canvas.backButton!);

        var cab = Saved.bodyPaintsData.Single(p => p.moduleId == TruckCustomizationTemplate.CabPaintId);
        Assert.Equal(screen.colorPicker.GetCurrentColor(), cab.color);
        // The middle of the hue range is cyan, so green and blue must both exceed red whatever the
        // saturation and brightness.
        Assert.True(cab.color.G > cab.color.R && cab.color.B > cab.color.R);
    }

    [Fact]
    public void ASkinCodeTypedIntoTheFieldIsAppliedByItsButton()
    {
        var screen = rig.Open<SkinModuleUI>(CustomizationTemplateParts.CabSkinId);

        // The click gives the field focus, without which the typed text would not reach it.
        rig.Ui.Click(screen.skinUrlInput!);
        rig.Ui.Type("frota-azul");
        rig.Ui.Click(screen.applyButton!);

        Assert.Equal("frota-azul", Saved.skins.Single(s => s.moduleId == CustomizationTemplateParts.CabSkinId).currentSkin);
    }

    [Fact]
    public void APartOptionIsChosenByItsButtonAndBought()
    {
        var screen = rig.Open<PartModuleUI>(TruckCustomizationTemplate.BullBarPartId);
        // Child 1 is the button for option 1, the index expected in the saved record below; buying
        // it takes 2500.
        var second = screen.buttonsContainer!.Transform.GetChild(1).GameObject.GetComponent<Button>()!;

        rig.Ui.Click(second);
        rig.Ui.Click(rig.Store.buyButton!);

        Assert.Equal(7500, WorkshopRig.Money);
        Assert.Equal(1, Saved.parts.Single(p => p.moduleId == TruckCustomizationTemplate.BullBarPartId).installed);
        Assert.False(rig.BuyShown);
    }

    /// <summary>Presses the slider in its middle, drags to a fraction of its length and lets go.</summary>
    private void Drag(Slider slider, float fraction)
    {
        // The fill's parent spans the slider's whole length, whereas the fill itself changes size
        // with the value.
        var area = slider.FillRect!.ParentRect!.ScreenRect;
        var input = rig.Ui.World.Input;
        input.MousePosition = new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f);
        input.SetMouseButton(0, true);
        // A frame passes between press and move so that the interface sees the press on the slider
        // first and treats the movement as a drag.
        rig.Ui.Step();
        // On a track 200 wide, 0.7 puts the pointer 140 from its left edge. With 0.5 it stays
        // where it was pressed, and the press alone sets the value.
        input.MousePosition = new Vector2(area.X + area.Width * fraction, area.Y + area.Height / 2f);
        rig.Ui.Step(2);
        input.SetMouseButton(0, false);
        rig.Ui.Step();
    }
}
