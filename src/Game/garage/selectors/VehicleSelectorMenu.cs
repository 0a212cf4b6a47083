using Game.Core;

namespace Game.Garage;

/// <summary>The truck selector of the menu scene: closing it only takes the preview away; its workshop button hands the preview to the legacy workshop.</summary>
public sealed class VehicleSelectorMenu : VehicleSelector
{
    protected override void Awake() => ServiceLocator.Register(this);

    public override void StartSelector()
    {
        base.StartSelector();
        workshop.Forget();
    }

    protected override void StartCustomization() => workshop.Start(currentVehicle, StartSelector);

    public override void Exit() => DestroyVehicle();

    protected override void OnDisable() => workshop.Forget();
}
