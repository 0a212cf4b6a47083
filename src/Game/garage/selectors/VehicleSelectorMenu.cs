using Game.Core;

namespace Game.Garage;

/// <summary>The truck selector of the menu scene: closing it only takes the preview away.</summary>
public sealed class VehicleSelectorMenu : VehicleSelector
{
    protected override void Awake() => ServiceLocator.Register(this);

    public override void Exit() => DestroyVehicle();
}
