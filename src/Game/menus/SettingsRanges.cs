namespace Game.Menus;

/// <summary>The ranges the settings screens allow, shared by the screens and by the check of a loaded record.</summary>
public static class SettingsRanges
{
    public const float VolumeMin = 0f;
    public const float VolumeMax = 1f;
    public const float ResolutionMin = 0.3f;
    public const float ResolutionMax = 2f;

    /// <summary>The complete screen's resolution slider ends here on a phone.</summary>
    public const float ResolutionMaxMobile = 1f;

    /// <summary>The graphics-only screen's resolution slider starts here.</summary>
    public const float GraphicsResolutionMin = 0.5f;

    public const float RenderDistanceMin = 70f;
    public const float RenderDistanceMax = 500f;
    public const float ExposureMin = 0.25f;
    public const float ExposureMax = 1.5f;
    public const float MirrorSmoothMin = 0f;
    public const float MirrorSmoothMax = 1f;
    public const float TrafficMin = 0f;
    public const float TrafficMax = 10f;
    public const float CameraSensitivityMin = 0.05f;
    public const float CameraSensitivityMax = 2f;
    public const float WheelAngleMin = 90f;
    public const float WheelAngleMax = 920f;
    public const float WheelReturnMin = 0f;
    public const float WheelReturnMax = 5f;
    public const float GyroSensitivityMin = 0.1f;
    public const float GyroSensitivityMax = 4f;
    public const float SteeringSensitivityMin = 0.25f;
    public const float SteeringSensitivityMax = 3f;
}
