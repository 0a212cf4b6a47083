namespace Game.Vehicles;

/// <summary>
/// The player's driving and sound settings that the driven truck applies. <see cref="Current"/> is where the
/// truck reads them; until the game keeps a settings record of its own it holds the first-start values.
/// </summary>
public sealed class DrivingSettings
{
    public float masterVolume = 1f;
    public float sfxVolume = 1f;
    public MobileSteeringType mobileSteering = MobileSteeringType.SteeringWheel;
    public bool manualTransmission;
    public float steeringSensi = 1f;
    public float mobileSteeringWheelAngle = 270f;
    public float mobileSteeringWheelSpeedReturn = 1f;

    /// <summary>The settings in force.</summary>
    public static DrivingSettings Current { get; set; } = new();
}
