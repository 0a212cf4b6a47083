using Game.Vehicles.Trailer;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;

namespace Game.Garage;

/// <summary>
/// The vehicle's ride height: normalised front and rear heights (0 to 1 between the body-height controller's
/// limits) given to its <see cref="BodyHeightController"/>; a height below 0 puts that axle back to its neutral height.
/// </summary>
public sealed class SuspensionModule : ModuleBase
{
    public float frontHeight = -1f;
    public float rearHeight = -1f;
    public BodyHeightController? heightController;
    public bool IsTrailer;

    public override void Init(CustomizationController controller)
    {
        IsTrailer = false;
        var vehicle = controller.GetComponentInParent<VehicleController>();
        if (vehicle is null) return;
        IsTrailer = vehicle.GetComponent<TrailerModuleWrapper>() is not null;
        heightController = vehicle.GetComponentInChildren<BodyHeightController>(includeInactive: true);
    }

    public override void UpdateVisual()
    {
        if (heightController is not { } height) return;
        if (height.CanControlFrontHeight())
        {
            if (frontHeight >= 0f) height.currentFrontHeight = frontHeight;
            else height.ResetFront();
        }
        if (rearHeight >= 0f) height.currentRearHeight = rearHeight;
        else height.ResetRear();
    }
}
