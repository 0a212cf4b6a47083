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

    /// <summary>
    /// <see cref="Speed(VehicleController)"/>, giving back <paramref name="shown"/> itself when it already reads so:
    /// the speedometer asks every frame, and a new string each time would be garbage.
    /// </summary>
    public static string Speed(VehicleController vehicle, string shown) => Whole(KilometresPerHour(vehicle.Speed), shown);

    /// <summary><see cref="Whole(float)"/>, giving back <paramref name="shown"/> itself when it already reads so.</summary>
    public static string Whole(float value, string shown)
    {
        Span<char> text = stackalloc char[32];
        if (!value.TryFormat(text, out int length, "0", CultureInfo.InvariantCulture)) return Whole(value);
        return text[..length].SequenceEqual(shown) ? shown : new string(text[..length]);
    }

    public static string GearName(VehicleController vehicle) => vehicle.Powertrain.Transmission.GearName;
}
