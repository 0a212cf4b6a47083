using Engine.Objects;
using Game.Core;
using Game.Freight;

namespace Game.Garage;

/// <summary>
/// The truck selector of a drive, standing in the pause scene (its previews in that scene's own world): it pauses
/// the game when it starts and closes when the game leaves the pause, and a selection respawns the driven truck as
/// the new model. Closing it switches the backdrops off and takes the preview away; its scene object stays on and
/// <see cref="VehicleSelector.OnExit"/> is not raised.
/// </summary>
public sealed class VehicleSelectorGameplay : VehicleSelector
{
    private SelectorPause? pause;

    private SelectorPause Pause => pause ??= new SelectorPause(this);

    protected override void Awake() => ServiceLocator.RegisterOrReplace(this);

    public override void StartSelector()
    {
        base.StartSelector();
        Pause.Begin();
        workshop.Forget();
    }

    protected override void OnDisable()
    {
        Pause.End();
        workshop.Forget();
    }

    protected override void StartCustomization() => workshop.Start(currentVehicle, StartSelector);

    public override void Select()
    {
        if (GarageJobs.IsJobActive())
        {
            SelectorWarnings.Show(StoreTexts.TruckDuringJob);
            return;
        }
        base.Select();
    }

    /// <summary>The base selection, for a confirmation bound in the scene.</summary>
    public void ConfirmSelectVehicle() => base.Select();

    public override void Exit()
    {
        Pause.End();
        Scenarios?.DisableAllCenarios();
        DestroyVehicle();
    }

    protected override void OnSelectVehicle() => GameplayTruckSimulator.local?.ChangeVehicle();
}
