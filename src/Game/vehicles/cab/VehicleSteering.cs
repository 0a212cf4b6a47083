using Engine.Objects;
using Game.Menus;
using Kits.VehiclePhysics;

namespace Game.Vehicles.Cab;

/// <summary>
/// Steering hook of a vehicle: holds its vehicle controller and steering. Its operations do nothing: the steering
/// tuning that takes effect is applied by <see cref="TruckSettings"/>.
/// </summary>
public class VehicleSteering : Component
{
    public VehicleController? vc;
    public Steering? steering;

    protected override void Awake()
    {
        vc = GetComponent<VehicleController>() ?? GetComponentInParent<VehicleController>();
        steering = vc?.Steering;
    }

    protected override void Update() => UpdateSteering();

    public virtual void OnSettingsChanged(GameSettings? settings) { }

    public virtual void UpdateSteering() { }
}
