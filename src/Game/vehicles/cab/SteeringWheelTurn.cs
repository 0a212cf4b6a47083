using System.Numerics;
using Engine.Objects;
using Kits.VehiclePhysics;

namespace Game.Vehicles.Cab;

/// <summary>
/// Turns the cab's steering wheel on its column with the road wheels: the physics steering's angle against its full
/// lock, times <see cref="MaxWheelAngle"/> each way. It turns about its own z (the column's axis), to the left for a
/// left turn as seen by the driver. Another player's copy turns it too: the steering comes with the truck's state.
/// </summary>
public sealed class SteeringWheelTurn : Component
{
    /// <summary>Turn of the wheel at full lock, each way, degrees.</summary>
    public float MaxWheelAngle = 270f;

    public VehicleController? vehicleController;

    private Quaternion rest;

    /// <summary>The turn shown now, degrees, positive for a right turn.</summary>
    public float WheelAngle { get; private set; }

    protected override void Start()
    {
        vehicleController = GetComponentInParent<VehicleController>();
        rest = Transform.LocalRotation;
    }

    protected override void LateUpdate()
    {
        if (!vehicleController.IsAlive()) return;
        float angle = Math.Clamp(vehicleController.Steering.Normalized, -1f, 1f) * MaxWheelAngle;
        if (angle == WheelAngle) return;
        WheelAngle = angle;
        // A right turn turns the rim clockwise as the driver sees it, who looks along the column's +z.
        Transform.LocalRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * MathF.PI / 180f);
    }
}
