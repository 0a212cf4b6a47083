/*
 * Pairs truck modules with the screens that the workshop canvas opens for them, and checks the
 * answers of a screen that has no module. Tests that need real modules enter the workshop first;
 * the one about empty screens skips that step and asks the canvas's screens directly.
 */
using Game.Content;
using Game.Customization.UI;
using Game.Garage;
using Game.Oficina;

namespace Game.Tests.Garage.Workshop;

/// <summary>Which screen the workshop canvas opens for each module of a truck, and what every screen answers before it has a module.</summary>
public sealed class ModuleScreensTests : IDisposable
{
    private readonly WorkshopRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(TruckCustomizationTemplate.CabPaintId, typeof(BodyPaintModuleUI))]
    [InlineData(TruckCustomizationTemplate.GlassId, typeof(SimplePaintModuleUI))]
    [InlineData(CustomizationTemplateParts.CabSkinId, typeof(SkinModuleUI))]
    [InlineData(TruckCustomizationTemplate.DeflectorPartId, typeof(PartModuleUI))]
    [InlineData(CustomizationTemplateParts.SuspensionId, typeof(SuspensionModuleUI))]
    [InlineData(CustomizationTemplateParts.RearWheelsId, typeof(WheelModuleUI))]
    [InlineData(CustomizationTemplateParts.FrontWheelPaintId, typeof(WheelPaintModuleUI))]
    public void EachModuleOpensTheOneScreenOfItsKindWithTheStripUnderIt(string moduleId, Type screenType)
    {
        rig.Enter(null);
        var module = rig.Visit.GetCurrentModules()[moduleId];

        rig.Canvas.StartModule(module);
        rig.Ui.Step();

        Assert.IsType(screenType, rig.Canvas.currentModuleScreen);
        Assert.True(rig.Canvas.currentModuleScreen!.IsVisible);
        Assert.True(rig.Store.IsVisible);
        // Exactly one screen may accept the module; with two, the choice would depend on their
        // order in the list.
        Assert.Single(rig.Canvas.moduleScreens, s => s.CanShowForModule(module));
        Assert.All(rig.Canvas.moduleScreens.Where(s => s != rig.Canvas.currentModuleScreen), s => Assert.False(s.IsVisible));
    }

    [Fact]
    public void AScreenWithoutAModuleOffersNothingAndOnlyTheSuspensionNamesItsPrice()
    {
        // The workshop was not entered, so no screen has been given a module yet.
        foreach (var screen in rig.Canvas.moduleScreens)
        {
            Assert.Equal(OficinaStoreUI.StoreState.None, screen.GetStoreState());
            // The suspension has one fixed price that does not depend on the module, while the
            // others answer 0 until they have an option to price.
            Assert.Equal(screen is SuspensionModuleUI ? SuspensionModuleUI.Price : 0, screen.GetPrice());
        }
        Assert.Equal(7, rig.Canvas.moduleScreens.Count);
    }

    [Fact]
    public void AModuleOfAnotherKindLeavesTheScreenWithoutAModule()
    {
        rig.Enter(null);
        var wheels = rig.Open<WheelModuleUI>(CustomizationTemplateParts.FrontWheelsId);

        // The screen already holds the front wheels, so this shows that an unsuitable module
        // clears the old one instead of leaving it in use.
        wheels.InitializeForModule(rig.Module<ModuleBase>(TruckCustomizationTemplate.CabPaintId));

        Assert.Null(wheels.wheelModule);
        Assert.Equal(OficinaStoreUI.StoreState.None, wheels.GetStoreState());
        Assert.Equal(0, wheels.GetPrice());
    }
}
