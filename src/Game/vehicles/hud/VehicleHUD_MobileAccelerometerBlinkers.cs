using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Menus;
using GameInput;
using Kits.VehiclePhysics.Input.Touch;

namespace Game.Vehicles.Hud;

/// <summary>
/// Chooses the blinker buttons the touch input reads by steering mode: with tilt steering the pair beside the tilt
/// area (with lamps that follow the blinker lights), otherwise the common pair. The tilt area is shown only with
/// tilt steering, where the wheel and the steer buttons are away.
/// </summary>
public sealed class VehicleHUD_MobileAccelerometerBlinkers : VehicleHUDElement
{
    public MobileVehicleInputsController? mobileVehicleInputsController;
    public GameObject? accelerometerArea;
    public TouchInputButton? accelerometerBlinkerLeft;
    public TouchInputButton? accelerometerBlinkerRight;
    public Image? accelerometerBlinkerLeftIndicator;
    public Image? accelerometerBlinkerRightIndicator;
    public TouchInputButton? commonBlinkerLeft;
    public TouchInputButton? commonBlinkerRight;
    public Color blinkerColorOn = new(0.3f, 0.95f, 0.35f, 1f);
    public Color blinkerColorOff = new(1f, 1f, 1f, 0.35f);

    public override void Initialize(VehicleHUD hud)
    {
        base.Initialize(hud);
        if (SettingsManager.CurrentSettings is { } settings) OnUpdateSettings(settings);
    }

    public override void OnUpdateSettings(GameSettings? settings)
    {
        if (settings is null || !mobileVehicleInputsController.IsAlive()) return;
        bool tilt = settings.mobileSteering == MobileSteeringType.Gyroscope;
        if (accelerometerArea.IsAlive() && accelerometerArea.ActiveSelf != tilt) accelerometerArea.SetActive(tilt);
        mobileVehicleInputsController.leftBlinkerButton = tilt ? accelerometerBlinkerLeft : commonBlinkerLeft;
        mobileVehicleInputsController.rightBlinkerButton = tilt ? accelerometerBlinkerRight : commonBlinkerRight;
    }

    public override void Tick()
    {
        var vehicle = HUD?.Vehicle;
        if (!vehicle.IsAlive()) return;
        if (accelerometerBlinkerLeftIndicator.IsAlive())
            accelerometerBlinkerLeftIndicator.Color = vehicle.Lights.LeftBlinkers.On ? blinkerColorOn : blinkerColorOff;
        if (accelerometerBlinkerRightIndicator.IsAlive())
            accelerometerBlinkerRightIndicator.Color = vehicle.Lights.RightBlinkers.On ? blinkerColorOn : blinkerColorOff;
    }
}
