using Game.Menus;
using Kits.VehiclePhysics;

namespace Game.Vehicles.Cameras;

/// <summary>Applies the player's camera sensitivity to the mouse drag of its vehicle camera, on top of the far clip of <see cref="CameraGameSettings"/>.</summary>
public sealed class VehicleCameraGameSettings : CameraGameSettings
{
    public const float rotationSensitivityX_Factor = 2.0f;
    public const float rotationSensitivityY_Factor = 1.8f;

    public CameraMouseDrag? vehicleCamera;

    protected override void Awake()
    {
        base.Awake();
        vehicleCamera = GetComponent<CameraMouseDrag>();
    }

    public override void OnSettingsUpdated(GameSettings settings)
    {
        base.OnSettingsUpdated(settings);
        if (vehicleCamera is null) return;
        vehicleCamera.HorizontalRotationSensitivity = rotationSensitivityX_Factor * settings.cameraSensitivity;
        vehicleCamera.VerticalRotationSensitivity = rotationSensitivityY_Factor * settings.cameraSensitivity;
    }
}
