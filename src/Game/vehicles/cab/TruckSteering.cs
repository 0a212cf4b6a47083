using Game.Menus;

namespace Game.Vehicles.Cab;

/// <summary>A truck's steering hook with its tuning fields; no code reads them and its operations do nothing.</summary>
public sealed class TruckSteering : VehicleSteering
{
    public float maximumSteeringwheelAngle = 270f;
    public float baseDegressPerSecond = 45f;
    public float overrideMaximumSteeringwheelAngle;
    public float overrideRotationSensitivy = 1f;
    public float overrideReturnSensitivy = 1f;

    public override void OnSettingsChanged(GameSettings? settings) { }

    public override void UpdateSteering() { }
}
