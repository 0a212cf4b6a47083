/*
 * Makes a purchase fail at the moment of saving, then closes the screen with saving possible again
 * and reads the record back. The constructor enters the workshop with 10000, each test changes an
 * option through its screen, and BuyOnAFullDisk attempts to pay for it. The tests then compare the
 * screen's remembered base values, the live module and the saved record.
 */
using Game.Content;
using Game.Customization.UI;
using Game.Garage;

namespace Game.Tests.Garage.Workshop;

/// <summary>
/// A purchase whose save cannot be written: the strip puts the money and the record back, and the screen must not
/// take the unpaid option as its new base, so closing afterwards (on a working disk) keeps nothing of it.
/// </summary>
public sealed class FailedPurchaseSaveTests : IDisposable
{
    private readonly WorkshopRig rig = new();
    private readonly string saveKey;

    public FailedPurchaseSaveTests()
    {
        saveKey = VehicleInventoryManager.GetPlayerSelectedVehicle()!.saveKey!;
        rig.Enter(null);
        WorkshopRig.Money = 10000;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Asked for anew at each use, so after closing it gives the record as it then stands.
    /// </summary>
    private TruckCustomizationData Saved => WorkshopRig.Saved(saveKey).customizationData;

    private void BuyOnAFullDisk()
    {
        // The failing disk is disposed as soon as the attempt ends, so the save made on closing
        // goes through and would expose an unpaid option.
        using (new FailingSaveDisk()) rig.Buy();
        Assert.Equal(10000, WorkshopRig.Money);
        Assert.Empty(rig.Record.purchasedItems);
    }

    [Fact]
    public void SuspensionHeightsBeyondTheFreeStepStayUnboughtAndAreUndoneOnClosing()
    {
        var module = rig.Module<SuspensionModule>(CustomizationTemplateParts.SuspensionId);
        // Applies 0.5 on both axles as the installed base; the slider's 0.9 is then far enough
        // away to need paying for.
        module.frontHeight = module.rearHeight = 0.5f;
        rig.Visit.ApplyChanges();
        var screen = rig.Open<SuspensionModuleUI>(CustomizationTemplateParts.SuspensionId);
        screen.rearSlider!.Value = 0.9f;

        BuyOnAFullDisk();

        Assert.Equal((0.5f, 0.5f), (screen.lastFrontValue, screen.lastRearValue));
        rig.Back();
        Assert.Equal(0.5f, Saved.suspensionData.rearHeight);
        Assert.Equal(0.5f, module.rearHeight);
    }

    [Fact]
    public void ARimStaysUnboughtAndTheInstalledOneComesBack()
    {
        var screen = rig.Open<WheelModuleUI>(CustomizationTemplateParts.FrontWheelsId);
        screen.NextPart();

        BuyOnAFullDisk();

        // Had the screen taken rim 1 as its base here, going back would have kept it.
        Assert.Equal(0, screen.lastWheelIndex);
        rig.Back();
        Assert.Equal(0, rig.Module<WheelModule>(CustomizationTemplateParts.FrontWheelsId).currentWheel);
        Assert.Equal(0, Saved.frontWheelData.wheelIndex);
        Assert.DoesNotContain("rodas_dianteiras_wheel_1", Saved.purchasedItems);
    }

    [Fact]
    public void APartStaysUnboughtAndIsTakenOffOnClosing()
    {
        var screen = rig.Open<PartModuleUI>(TruckCustomizationTemplate.DeflectorPartId);
        screen.OnSelectItem(2);

        BuyOnAFullDisk();

        Assert.Equal(0, screen.lastInstalledPart);
        rig.Back();
        var part = rig.Module<PartModule>(TruckCustomizationTemplate.DeflectorPartId);
        Assert.Equal(0, part.currentPart);
        // The index alone is not enough: the option's object must also be switched off on the
        // vehicle.
        Assert.False(part.availableParts[2].partPrefab!.ActiveSelf);
        Assert.DoesNotContain(Saved.parts, p => p.moduleId == TruckCustomizationTemplate.DeflectorPartId && p.installed == 2);
    }
}
