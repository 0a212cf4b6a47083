using Engine.Objects;
using Game.Core;
using Kits.VehiclePhysics.Modules;

namespace Game.Freight;

/// <summary>
/// A fuel pump lane: switching the truck's engine off in it opens the <see cref="GasStationScreen"/> for that
/// truck's tank. A detector without a fuel module opens nothing.
/// </summary>
public sealed class GasStationTrigger : TriggerObject
{
    public override void RequestInteract(TriggerDetector detector)
    {
        base.RequestInteract(detector);
        if (detector.GetComponent<FuelModuleWrapper>() is not { } fuel) return;
        UIManager.GetScreen<GasStationScreen>()?.Show(fuel.Module);
    }
}
