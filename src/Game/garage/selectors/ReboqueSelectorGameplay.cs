using Engine.Objects;
using Game.Core;
using Game.Freight;

namespace Game.Garage;

/// <summary>
/// The trailer selector of a drive, standing in the pause scene (its previews in that scene's own world): it pauses
/// the game when it starts and closes when the game leaves the pause, refuses a new trailer while a freight job
/// runs, and a selection or unselection respawns the trailer at once.
/// </summary>
public sealed class ReboqueSelectorGameplay : ReboqueSelector
{
    private SelectorPause? pause;

    private SelectorPause Pause => pause ??= new SelectorPause(this);

    protected override void Awake() => ServiceLocator.Register(this);

    public override void StartSelector()
    {
        base.StartSelector();
        Pause.Begin();
    }

    protected override void OnDisable()
    {
        Pause.End();
        base.OnDisable();
    }

    protected override void StartCustomization()
    {
        base.StartCustomization();
        workshop.Start(currentReboque, StartSelector);
    }

    /// <summary>Also takes the menu's truck selector preview away, when one is registered.</summary>
    public override void OpenReboqueSelector()
    {
        base.OpenReboqueSelector();
        if (ServiceLocator.TryGet(out VehicleSelectorMenu menu) && menu.IsAlive()) menu.DestroyVehicle();
    }

    public override void Select()
    {
        if (GarageJobs.IsJobActive())
        {
            SelectorWarnings.Show(StoreTexts.TrailerDuringJob);
            return;
        }
        base.Select();
    }

    /// <summary>The base selection, for a confirmation bound in the scene.</summary>
    public void ConfirmSelectReboque() => base.Select();

    public override void Exit()
    {
        Pause.End();
        base.Exit();
        DestroyReboque();
        Scenarios?.DisableAllCenarios();
    }

    /// <summary>The driven trailer follows the selection; a new trailer is announced, driving without one is not.</summary>
    protected override void OnUpdateSelected()
    {
        GameplayTruckSimulator.local?.RespawnTrailer(true);
        if (ReboqueInventoryManager.HasPlayerSelectedReboque()) SelectorWarnings.Show(SelectorWarnings.TrailerChanged);
    }
}
