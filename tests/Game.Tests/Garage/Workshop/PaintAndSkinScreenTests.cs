/*
 * Drives the paint and skin screens through a WorkshopRig and compares the module on the truck,
 * the widgets on the screen and the saved record. The constructor notes the selected vehicle's
 * save key and enters the workshop, and Dispose tears the rig down, so the tests share no rig. A
 * typical test takes a module, opens its screen, moves a slider or enters a code, and then reads
 * the record again through Saved. Paint edits reach the record when rig.Back closes the screen,
 * while skin codes reach it when they are applied or removed. The paint screens share one colour
 * picker, so some tests also check who listens to it.
 */
using Engine.Rendering;
using Game.Content;
using Game.Customization.UI;
using Game.Garage;

namespace Game.Tests.Garage.Workshop;

/// <summary>The free screens on the starting truck: body paint, glass tint and wheel paint with the picker and panel, and the cab skin by code.</summary>
public sealed class PaintAndSkinScreenTests : IDisposable
{
    private const string Cab = TruckCustomizationTemplate.CabPaintId;
    private const string WheelPaint = CustomizationTemplateParts.FrontWheelPaintId;

    private readonly WorkshopRig rig = new();
    private readonly string saveKey;

    public PaintAndSkinScreenTests()
    {
        // Needed by Saved to find this truck's record; a rig with no selected vehicle fails here,
        // before the test body runs.
        saveKey = VehicleInventoryManager.GetPlayerSelectedVehicle()!.saveKey!;
        rig.Enter(null);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looks the record up again at each use, so a test comparing before and after must keep its
    /// own copy of the earlier values.
    /// </summary>
    private TruckCustomizationData Saved => WorkshopRig.Saved(saveKey).customizationData;

    [Fact]
    public void TheBodyPaintScreenShowsThePaintPaintsTheCopyAsTheSlidersMoveAndSavesOnClosing()
    {
        var module = rig.Module<BodyPaintModule>(Cab);
        // Set before the screen opens, so the reading of 240 below can only come from the module:
        // pure blue has a hue of 240 degrees.
        module.paintColor = new Color(0f, 0f, 1f);
        var screen = rig.Open<BodyPaintModuleUI>(Cab);
        var picker = screen.colorPicker!;
        var panel = screen.vehiclePaintProperties!;

        Assert.True(picker.GameObject.ActiveSelf && panel.GameObject.ActiveSelf);
        Assert.Equal("240", picker.hueText!.Content);
        Assert.Equal((module.metallic, module.smoothness), (panel.GetMetallic(), panel.GetSmoothness()));
        // Loading the picker goes through hue, saturation and value, and that must not write a
        // changed colour back to the module.
        Assert.Equal(new Color(0f, 0f, 1f), module.paintColor);

        // A third of the hue circle is 120 degrees; with saturation and value still at 1 from the
        // blue, the result is pure green (0, 1, 0).
        picker.hueSlider!.Value = 1f / 3f;
        panel.smoothnessSlider!.Value = 0.9f;

        Assert.Equal(0f, module.paintColor.R, 3);
        Assert.Equal(1f, module.paintColor.G, 3);
        Assert.Equal(0.9f, module.smoothness);
        // The module's fields are not enough: the edit must also reach the instantiated material,
        // which carries the visible colour and smoothness.
        var copy = module.materialProperty.instantiatedMaterial!;
        Assert.Equal(1f, copy.Color.G, 3);
        Assert.Equal(0.9f, copy.GetFloat(VehicleShader.Smoothness));
        // While the screen is open the edit lives on the truck alone, so no saved entry for the
        // cab may hold the new smoothness yet.
        Assert.Null(Saved.bodyPaintsData.FirstOrDefault(p => p.moduleId == Cab && p.smoothness == 0.9f));

        rig.Back();

        Assert.False(picker.GameObject.ActiveSelf || panel.GameObject.ActiveSelf);
        // Single also fails if closing adds a second entry for the same module id instead of
        // updating the first.
        var saved = Saved.bodyPaintsData.Single(p => p.moduleId == Cab);
        Assert.Equal(1f, saved.color.G, 3);
        Assert.Equal(0.9f, saved.smoothness);
    }

    [Fact]
    public void AWorkshopThatGoesAwayMidEditPutsTheWidgetsAwayAndSavesNothing()
    {
        var screen = rig.Open<BodyPaintModuleUI>(Cab);
        // ToList runs the query now; left lazy, it would be evaluated after the edit and compare
        // the record with itself.
        var before = Saved.bodyPaintsData.Select(p => p.color).ToList();
        screen.colorPicker!.hueSlider!.Value = 0.6f;

        // Ends the visit without rig.Back, so the normal closing step that saves is not taken; the
        // wait then gives the canvas frames in which to notice and hide.
        Engine.Objects.EngineObject.Destroy(rig.Visit.GameObject);
        rig.Ui.Wait(0.3f);

        Assert.False(rig.Canvas.IsVisible);
        Assert.False(screen.colorPicker.GameObject.ActiveSelf || screen.vehiclePaintProperties!.GameObject.ActiveSelf);
        // A listener left behind would let the next paint screen's slider moves reach the module
        // of this abandoned edit.
        Assert.Equal(0, screen.colorPicker.onColorChanged.ListenerCount);
        Assert.Equal(before, Saved.bodyPaintsData.Select(p => p.color).ToList());
    }

    [Fact]
    public void OnlyTheOpenPaintScreenDrivesTheSharedWidgets()
    {
        var cab = rig.Module<BodyPaintModule>(Cab);
        var body = rig.Open<BodyPaintModuleUI>(Cab);
        rig.Back();
        var before = cab.paintColor;
        var wheels = rig.Open<WheelPaintModuleUI>(WheelPaint);
        // The test rests on this: with two separate pickers the body paint could not be disturbed,
        // and the checks below would prove nothing.
        Assert.Same(body.colorPicker, wheels.colorPicker);

        wheels.colorPicker!.valueSlider!.Value = 0.2f;

        Assert.Equal(before, cab.paintColor);
        Assert.Equal(wheels.colorPicker.GetCurrentColor(), rig.Module<WheelPaintModule>(WheelPaint).primColor);
        // The one listener belongs to the open wheel screen; a second would mean the body paint
        // screen stayed subscribed after closing.
        Assert.Equal(1, wheels.colorPicker.onColorChanged.ListenerCount);
    }

    [Fact]
    public void TheGlassTintTakesThePickersColourAndIsSavedOnClosing()
    {
        var glass = rig.Module<SimplePaintModule>(TruckCustomizationTemplate.GlassId);
        var screen = rig.Open<SimplePaintModuleUI>(TruckCustomizationTemplate.GlassId);

        // With silent left at true no event is raised, and the glass module would not hear of the
        // new colour.
        screen.colorPicker!.SetColor(new Color(0.2f, 0.4f, 0.2f), silent: false);
        rig.Back();

        Assert.Equal(new Color(0.2f, 0.4f, 0.2f), Round(glass.paintColor));
        Assert.Equal(new Color(0.2f, 0.4f, 0.2f), Round(Saved.glassPaintData.color));
        // The glass screen leaves the picker active on closing, unlike the body paint screen,
        // which puts it away.
        Assert.True(screen.colorPicker.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheWheelPaintScreenPaintsTheChosenMaterialAndReopensOnThePrimaryOne()
    {
        var paint = rig.Module<WheelPaintModule>(WheelPaint);
        // A known red on the primary material lets the end of the test recognise it when the
        // screen reopens.
        paint.primColor = new Color(1f, 0f, 0f);
        var screen = rig.Open<WheelPaintModuleUI>(WheelPaint);
        Assert.False(screen.secondaryMaterialButton!.GameObject.ActiveSelf);
        Assert.True(screen.capaPorcasButton!.GameObject.ActiveSelf);
        // The chosen material's button is the one that cannot be pressed; the hidden secondary
        // button still counts as interactable.
        Assert.Equal([false, true, true], new[] { screen.primaryMaterialButton!.Interactable, screen.secondaryMaterialButton.Interactable, screen.capaPorcasButton.Interactable });

        rig.Ui.Click(screen.capaPorcasButton);
        Assert.Equal(WheelPaintModuleUI.WheelMaterialIndex.CapaPorcas, screen.wheelMaterialIndex);
        Assert.Equal("0", screen.colorPicker!.hueText!.Content);
        // Hue 0.5 is 180 degrees. Getting full cyan (0, 1, 1) from this move alone needs
        // saturation and value at 1, so the colour loaded for this material was pure red.
        screen.colorPicker.hueSlider!.Value = 0.5f;
        screen.vehiclePaintProperties!.metallicSlider!.Value = 0.75f;

        Assert.Equal(new Color(0f, 1f, 1f), Round(paint.capaPorcasColor));
        Assert.Equal(0.75f, paint.capaPorcasMetallic);
        Assert.Equal(new Color(1f, 0f, 0f), paint.primColor);
        rig.Back();
        Assert.Equal(new Color(0f, 1f, 1f), Round(Saved.frontWheelPaintData.capaPorcasColor));

        // Reopening shows the same screen object, so the existing variable sees the choice go from
        // CapaPorcas back to Primary.
        rig.Open<WheelPaintModuleUI>(WheelPaint);
        Assert.Equal(WheelPaintModuleUI.WheelMaterialIndex.Primary, screen.wheelMaterialIndex);
        Assert.Equal(new Color(1f, 0f, 0f), Round(screen.colorPicker.GetCurrentColor()));
    }

    [Fact]
    public void ARimWithASecondMaterialOffersItsButton()
    {
        // Owning the spoked rim beforehand makes the step below install it; an unbought rim would
        // be put back by rig.Back and the second material would be gone.
        rig.Record.purchasedItems.Add("rodas_dianteiras_wheel_1");
        var wheels = rig.Open<WheelModuleUI>(CustomizationTemplateParts.FrontWheelsId);
        wheels.NextPart();
        rig.Back();

        var screen = rig.Open<WheelPaintModuleUI>(WheelPaint);

        Assert.Equal("rim-spoked-front", rig.Module<WheelModule>(CustomizationTemplateParts.FrontWheelsId).WheelItems[0].wheelInstance!.Name);
        Assert.True(screen.ModuleHasSecondaryMaterial());
        Assert.True(screen.secondaryMaterialButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ASkinCodeIsAppliedAndSavedAndRemoveTakesItOff()
    {
        var skin = rig.Module<SkinModule>(CustomizationTemplateParts.CabSkinId);
        var screen = rig.Open<SkinModuleUI>(CustomizationTemplateParts.CabSkinId);
        Assert.Equal("", screen.skinUrlInput!.Content);

        // The spaces around the code must be trimmed before it is checked and stored, since a
        // space inside a code is refused.
        screen.skinUrlInput.Content = "  skinsvantorramervik_frota-azul.png ";
        rig.Ui.Click(screen.applyButton!);

        Assert.Equal("skinsvantorramervik_frota-azul.png", skin.currentSkin);
        // Applying saves at once, with the screen still open.
        Assert.Equal("skinsvantorramervik_frota-azul.png", Saved.skins.Single(s => s.moduleId == CustomizationTemplateParts.CabSkinId).currentSkin);

        rig.Ui.Click(screen.removeButton!);

        Assert.Equal("", skin.currentSkin);
        Assert.Equal("", screen.skinUrlInput.Content);
        // Removing keeps the module's entry in the record and empties its code, so Single still
        // finds it.
        Assert.Equal("", Saved.skins.Single(s => s.moduleId == CustomizationTemplateParts.CabSkinId).currentSkin);
    }

    /// <summary>
    /// The cases break the allowed set in different ways: slashes in the first and third, a space
    /// in the second and an accented letter in the fourth.
    /// </summary>
    [Theory]
    [InlineData("../../user.gc")]
    [InlineData("frota azul")]
    [InlineData("skin/../x")]
    [InlineData("ç-acentuada")]
    public void ARefusedSkinCodeSaysSoAndIsNeverStored(string code)
    {
        var skin = rig.Module<SkinModule>(CustomizationTemplateParts.CabSkinId);
        // A valid code is stored first, so the test can tell a refusal that keeps the old skin
        // from one that clears it.
        skin.currentSkin = "frota";
        rig.Visit.ApplyChanges();
        var screen = rig.Open<SkinModuleUI>(CustomizationTemplateParts.CabSkinId);
        Assert.Equal("frota", screen.skinUrlInput!.Content);

        screen.skinUrlInput.Content = code;
        screen.OnApplyButtonClicked();
        // Gives the popup time to start showing before its alpha is read.
        rig.Ui.Wait(0.3f);

        Assert.Equal("frota", skin.currentSkin);
        Assert.Equal("frota", Saved.skins.Single(s => s.moduleId == CustomizationTemplateParts.CabSkinId).currentSkin);
        Assert.Equal(code, screen.skinUrlInput.Content);
        Assert.True(rig.Ui.Popup.canvasGroup!.Alpha > 0f);
        Assert.Equal("Código de skin inválido. Use de 1 a 128 letras sem acento ou números e os sinais _ . - (sem espaços).", rig.Ui.Popup.messageText!.Content);
    }

    [Fact]
    public void ATooLongSkinCodeIsRefused()
    {
        var screen = rig.Open<SkinModuleUI>(CustomizationTemplateParts.CabSkinId);
        // One character over the limit is the shortest length that must be refused.
        screen.skinUrlInput!.Content = new string('a', SkinCodes.MaxLength + 1);

        screen.OnApplyButtonClicked();

        Assert.Equal("", rig.Module<SkinModule>(CustomizationTemplateParts.CabSkinId).currentSkin);
    }

    [Fact]
    public void ACodeTypedButNotAppliedIsDroppedOnClosing()
    {
        var screen = rig.Open<SkinModuleUI>(CustomizationTemplateParts.CabSkinId);
        screen.skinUrlInput!.Content = "frota-verde";

        rig.Back();
        // Opening loads the field from the module again, which replaces the text typed earlier.
        rig.Open<SkinModuleUI>(CustomizationTemplateParts.CabSkinId);

        Assert.Equal("", rig.Module<SkinModule>(CustomizationTemplateParts.CabSkinId).currentSkin);
        Assert.Equal("", screen.skinUrlInput.Content);
    }

    /// <summary>
    /// Colours that went through hue, saturation and value pick up small float errors; three
    /// decimals make them comparable by equality, for example 0.39999998 becomes 0.4.
    /// </summary>
    private static Color Round(Color c) => new(MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3));
}
