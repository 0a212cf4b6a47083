using System.Globalization;
using Kits.VehiclePhysics;

namespace Game.Vehicles.Hud;

/// <summary>The units every HUD reading shares.</summary>
public static class HudFormat
{
    /// <summary>Full scale of the speedometer's engine-speed needle, rpm.</summary>
    public const float SpeedometerFullScaleRpm = 3000f;

    public static float KilometresPerHour(float metresPerSecond) => metresPerSecond * 3.6f;

    /// <summary>The vehicle's speed in km/h to the nearest whole number.</summary>
    public static string Speed(VehicleController vehicle) => Whole(KilometresPerHour(vehicle.Speed));

    public static string Whole(float value) => value.ToString("0", CultureInfo.InvariantCulture);

    public static string GearName(VehicleController vehicle) => vehicle.Powertrain.Transmission.GearName;
}
