/*
 * Runs the suspension and wheel screens on a trailer, to show that they work outside the truck's
 * visit and save to the trailer's own record. The constructor adds an owned trailer, builds a
 * second workshop visit for it and waits until the rig's canvas belongs to that visit. Tests open
 * screens through the local Open method and buy through the rig, then look the trailer up by save
 * key in the written save.
 */
using Game.Core;
using Engine.Objects;
using Game.Content;
using Game.Customization.UI;
using Game.Garage;
using Game.Oficina;

namespace Game.Tests.Garage.Workshop;

/// <summary>The module screens on a visit of an owned box trailer, whose body height moves only at the rear axles.</summary>
public sealed class TrailerScreensTests : IDisposable
{
    private readonly WorkshopRig rig = new();
    private readonly TrailerOficinaInstance visit;
    private readonly ReboqueItemInventory trailer;

    public TrailerScreensTests()
    {
        trailer = ReboqueInventoryManager.AddReboqueFromScriptable(ReboqueDataListSO.GetDataList()!.GetReboque("CARRETA_BAU_3E")!);
        visit = new GameObject("Trailer Workshop").AddComponent<TrailerOficinaInstance>();
        // Handed over before EnterOficina, because the component was just added by code and has no
        // scene set-up of its own.
        visit.spawnPoint = rig.Visit.spawnPoint;
        WorkshopRig.Money = 3000;
        visit.EnterOficina(trailer);
        // Being visible is not enough: the canvas must also have switched to this visit, or the
        // screens would open on the wrong modules.
        rig.Ui.StepUntil(() => rig.Canvas.oficinaInstance == visit && rig.Canvas.IsVisible, "the trailer workshop's overview");
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Takes the module from the trailer's visit by its id. IsType demands the exact screen type,
    /// so a module that leads to another screen fails here.
    /// </summary>
    private T Open<T>(string moduleId) where T : ModuleScreenBase
    {
        rig.Canvas.StartModule(visit.GetCurrentModules()[moduleId]);
        rig.Ui.Wait(0.3f);
        return Assert.IsType<T>(rig.Canvas.currentModuleScreen);
    }

    [Fact]
    public void TheSuspensionScreenOffersTheRearAloneAndARearRaiseIsBoughtIntoTheTrailersRecord()
    {
        var screen = Open<SuspensionModuleUI>(CustomizationTemplateParts.SuspensionId);

        Assert.False(screen.frontSlider!.Transform.Parent!.GameObject.ActiveSelf);
        screen.rearSlider!.Value = 0.7f;
        rig.Buy();
        rig.Back();

        // 3000 less the 1000 that a suspension change costs.
        Assert.Equal(2000, WorkshopRig.Money);
        var saved = GarageFlowTests.Written().vehicleInventory.reboques.Single(r => r.saveKey == trailer.saveKey).customizationData;
        Assert.Equal(0.7f, saved.suspensionData.rearHeight);
        // Buying the rear height must leave the front neutral at -1, since this trailer has no
        // front row to set it with.
        Assert.Equal(-1f, saved.suspensionData.frontHeight);
    }

    [Fact]
    public void TheTrailersWheelsAreSteppedAndBoughtUnderTheTrailersModuleId()
    {
        var screen = Open<WheelModuleUI>(CustomizationTemplateParts.RearWheelsId);

        screen.SwitchPart(WheelModuleUI.WheelPart.CapaDePorca);
        // Stepping back from no cover wraps to the last one, cover 2 at 1500, which leaves 1500 of
        // the 3000.
        screen.PreviousPart();
        rig.Buy();

        Assert.Equal(1500, WorkshopRig.Money);
        var saved = GarageFlowTests.Written().vehicleInventory.reboques.Single(r => r.saveKey == trailer.saveKey).customizationData;
        Assert.Contains("rodas_traseiras_capa_2", saved.purchasedItems);
    }
}
