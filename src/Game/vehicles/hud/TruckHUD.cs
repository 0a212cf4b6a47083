/*
 * Pushes engine speed, gear name and road speed from the assigned vehicle to a speedometer each
 * frame, and does nothing while either of them is missing or destroyed.
 */
using Engine.Objects;
using Kits.Gauges;
using Kits.VehiclePhysics;

namespace Game.Vehicles.Hud;

/// <summary>A standalone speedometer driven from the vehicle set on it; it takes part in no binding.</summary>
public sealed class TruckHUD : Component
{
    public Speedometer? speedometerController;
    public VehicleController? vehicleController;

    public static TruckHUD? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void Update()
    {
        var vehicle = vehicleController;
        if (!vehicle.IsAlive() || !speedometerController.IsAlive()) return;
        // The needle takes a fraction of full scale: 1500 rpm gives 0.5, and beyond 3000 rpm the
        // value passes 1 unclamped.
        speedometerController.NeedleValue = vehicle.Powertrain.Engine.Rpm / HudFormat.SpeedometerFullScaleRpm;
        speedometerController.GearText.Content = HudFormat.GearName(vehicle);
        speedometerController.SpeedText.Content = HudFormat.Speed(vehicle, speedometerController.SpeedText.Content);
    }

    protected override void OnDestroy()
    {
        // A later Awake may have replaced the instance, which must survive this one's destruction.
        if (Instance == this) Instance = null;
    }
}
