/*
 * Answers the vehicle input's queries from on-screen widgets and the accelerometer. Start and
 * later settings updates go through OnSettingsUpdated, which picks the steering type, shows the
 * matching widgets and switches the sensor; Steering then reads whichever source was picked. Tilt
 * steering is the one with memory here: Update gathers it in accelerometerSteeringValue, and
 * Steering only reads that. Buttons are read at the moment of the query, mostly through Pressed,
 * Clicked and Pedal, which tolerate a missing button.
 */
using Engine.Input;
using Engine.Logging;
using Engine.Objects;
using Engine.Timing;
using Game.Menus;
using Game.Vehicles;
using Kits.Gestures;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Input;
using Kits.VehiclePhysics.Input.Touch;

namespace GameInput;

/// <summary>
/// Driving from the touch controls: pedals and handbrake on buttons, steering on the on-screen wheel, two buttons
/// or the device's tilt (by the player's steering setting), and the gears, lights, blinkers, horn, cruise control
/// and coupling on their buttons. A missing button answers "not pressed". Lives under the player controller, so it
/// answers only while a truck is bound.
/// </summary>
public sealed class MobileVehicleInputsController : VehicleInputProvider, ISettingsListener
{
    /// <summary>What steers the truck.</summary>
    public enum HorizontalAxisType
    {
        None = 0,
        Accelerometer = 1,
        SteeringWheel = 2,
        Button = 3,
        Screen = 4,
    }

    /// <summary>What works the pedals.</summary>
    public enum VerticalAxisType
    {
        None = 0,
        Accelerometer = 1,
        Button = 2,
        Screen = 3,
    }

    public const string MissingWheelWarning = "HorizontalAxisType is set to SteeringWheel but no Steering Wheel has been assigned.";
    public const string MissingSteerButtonsWarning = "HorizontalAxisType is set to Button but buttons have not been assigned.";
    public const string MissingPedalButtonsWarning = "VerticalAxisType is set to button but buttons have not been assigned.";

    public VehiclePlayerController? vehiclePlayerController;
    /// <summary>
    /// Overwritten by the player's setting from Start on; until then this value stands, and Awake's
    /// warnings are judged by it.
    /// </summary>
    public HorizontalAxisType steeringInputType = HorizontalAxisType.SteeringWheel;
    /// <summary>
    /// Unlike the steering type, this isn't touched by a settings update.
    /// </summary>
    public VerticalAxisType verticalInputType = VerticalAxisType.Button;
    public TouchSteeringWheel? steeringWheel;

    public TouchInputButton? steerLeftButton;
    public TouchInputButton? steerRightButton;
    public TouchInputButton? throttleButton;
    public TouchInputButton? brakeButton;
    public TouchInputButton? handbrakeButton;
    public TouchInputButton? cruiseControlButton;
    public TouchInputButton? shiftUpButton;
    public TouchInputButton? shiftDownButton;
    public TouchInputButton? shiftDriveButton;
    public TouchInputButton? shiftNeutralButton;
    public TouchInputButton? shiftReverseButton;
    public TouchInputButton? lowBeamLightsButton;
    public TouchInputButton? highBeamLightsButton;
    public TouchInputButton? hazardLightsButton;
    /// <summary>
    /// VehicleHUD_MobileAccelerometerBlinkers assigns this and the right one anew by steering
    /// setting, so don't keep a copy of either.
    /// </summary>
    public TouchInputButton? leftBlinkerButton;
    public TouchInputButton? rightBlinkerButton;
    public TouchInputButton? extraLightsButton;
    public TouchInputButton? engineStartStopButton;
    public TouchInputButton? flipOverButton;
    public TouchInputButton? hornButton;
    public TouchInputButton? boostButton;
    public TouchInputButton? trailerAttachDetachButton;

    public float tiltSensitivity = 1.5f;
    public float tiltDamping = 15f;
    public bool tiltAdd;
    /// <summary>
    /// Smoothed or summed tilt, kept between updates; it stands still while another steering type
    /// is chosen or no live truck is bound.
    /// </summary>
    public float accelerometerSteeringValue;

    protected override void Awake()
    {
        vehiclePlayerController = GetComponentInParent<VehiclePlayerController>();
        if (steeringInputType == HorizontalAxisType.SteeringWheel && !steeringWheel.IsAlive()) Debug.LogWarning(MissingWheelWarning);
        if (steeringInputType == HorizontalAxisType.Button && (!steerLeftButton.IsAlive() || !steerRightButton.IsAlive()))
            Debug.LogWarning(MissingSteerButtonsWarning);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SettingsListeners.RegisterListener(this);
    }

    /// <summary>
    /// The settings may still be null here, in which case the assigned steering type stays in
    /// force.
    /// </summary>
    protected override void Start() => OnSettingsUpdated(SettingsManager.CurrentSettings);

    protected override void Update()
    {
        if (steeringInputType != HorizontalAxisType.Accelerometer || !vehiclePlayerController.IsAlive() || !vehiclePlayerController.Vehicle.IsAlive()) return;
        float v = Accelerometer.Acceleration.X * tiltSensitivity;
        float d = Gestures.DampenFactor(tiltDamping, Time.DeltaTime);
        // Summing mode keeps its value when the device is level. With X 0.2, sensitivity 1.5 and d
        // 0.2, v is 0.3 and each update adds 0.3 * 0.2 * 1.5 = 0.09, so the limit of 1 is reached
        // at the twelfth. Otherwise the value closes on v by the share d: from 0 towards 0.3 with
        // d 0.25 it goes to 0.075, then 0.131.
        if (tiltAdd) accelerometerSteeringValue = Math.Clamp(accelerometerSteeringValue + v * d * tiltSensitivity, -1f, 1f);
        else accelerometerSteeringValue += Math.Clamp(d, 0f, 1f) * (v - accelerometerSteeringValue);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SettingsListeners.UnregisterListener(this);
    }

    /// <summary>
    /// Throttle and Brakes split one tilt axis by sign: with sensitivity 1.5, Y 0.4 gives throttle
    /// 0.6 and brake 0, and Y -0.4 the reverse, so tilt never works both at once.
    /// </summary>
    public override float Throttle() => verticalInputType switch
    {
        VerticalAxisType.Button => Pedal(throttleButton),
        VerticalAxisType.Accelerometer => Math.Clamp(Accelerometer.Acceleration.Y * tiltSensitivity, 0f, 1f),
        _ => 0f,
    };

    public override float Brakes() => verticalInputType switch
    {
        VerticalAxisType.Button => Pedal(brakeButton),
        VerticalAxisType.Accelerometer => Math.Clamp(-(Accelerometer.Acceleration.Y * tiltSensitivity), 0f, 1f),
        _ => 0f,
    };

    /// <summary>
    /// Sensitivity comes in a second time for smoothed tilt: X 0.2 at 1.5 settles at 0.3 and steers
    /// 0.45, while the summed value already holds it twice. With both buttons held, left wins. A
    /// missing wheel or button gives 0, since its case then doesn't match.
    /// </summary>
    public override float Steering() => steeringInputType switch
    {
        HorizontalAxisType.Accelerometer => tiltAdd ? accelerometerSteeringValue : accelerometerSteeringValue * tiltSensitivity,
        HorizontalAxisType.Button when steerLeftButton.IsAlive() && steerRightButton.IsAlive() =>
            steerLeftButton.IsPressed ? -1f : steerRightButton.IsPressed ? 1f : 0f,
        HorizontalAxisType.SteeringWheel when steeringWheel.IsAlive() => steeringWheel.Value,
        _ => 0f,
    };

    public override float Handbrake() => Pressed(handbrakeButton) ? 1f : 0f;

    public override float Clutch() => 0f;

    /// <summary>
    /// Switches and single steps read IsClicked; controls that act for as long as they are held,
    /// such as the horn, read IsPressed.
    /// </summary>
    public override bool EngineStartStop() => Clicked(engineStartStopButton);
    public override bool ExtraLights() => Clicked(extraLightsButton);
    public override bool HighBeamLights() => Clicked(highBeamLightsButton);
    public override bool HazardLights() => Clicked(hazardLightsButton);
    public override bool Horn() => Pressed(hornButton);
    public override bool LeftBlinker() => Clicked(leftBlinkerButton);
    public override bool LowBeamLights() => Clicked(lowBeamLightsButton);
    public override bool RightBlinker() => Clicked(rightBlinkerButton);
    public override bool ShiftDown() => Clicked(shiftDownButton);

    /// <summary>Drive 1, else neutral 0, else reverse -1 while its button is held; no request otherwise.</summary>
    public override int ShiftInto()
    {
        // Neutral is a request of its own with the value 0, so having no request needs the
        // separate NoGearRequest; answering 0 for it would ask for neutral.
        if (Pressed(shiftDriveButton)) return 1;
        if (Pressed(shiftNeutralButton)) return 0;
        if (Pressed(shiftReverseButton)) return -1;
        return Transmission.NoGearRequest;
    }

    public override bool ShiftUp() => Clicked(shiftUpButton);
    public override bool TrailerAttachDetach() => Clicked(trailerAttachDetachButton);
    public override bool FlipOver() => Clicked(flipOverButton);
    public override bool Boost() => Pressed(boostButton);
    public override bool CruiseControl() => Clicked(cruiseControlButton);

    public void OnSettingsUpdated(GameSettings? settings)
    {
        if (settings is null) return;
        // An unknown setting keeps the type in force, and the widgets below follow that type.
        steeringInputType = settings.mobileSteering switch
        {
            MobileSteeringType.SteeringWheel => HorizontalAxisType.SteeringWheel,
            MobileSteeringType.Buttons => HorizontalAxisType.Button,
            MobileSteeringType.Gyroscope => HorizontalAxisType.Accelerometer,
            _ => steeringInputType,
        };
        SetShown(steerLeftButton, steeringInputType == HorizontalAxisType.Button);
        SetShown(steerRightButton, steeringInputType == HorizontalAxisType.Button);
        SetShown(steeringWheel, steeringInputType == HorizontalAxisType.SteeringWheel);
        if (steeringWheel.IsAlive())
        {
            steeringWheel.MaximumSteeringAngle = settings.mobileSteeringWheelAngle;
            // A setting of 2 becomes a speed of 200.
            steeringWheel.ReturnToCenterSpeed = settings.mobileSteeringWheelSpeedReturn * 100f;
        }
        tiltSensitivity = settings.mobileGyroSensi;
        bool tilt = settings.mobileSteering == MobileSteeringType.Gyroscope;
        // The sensor's state is checked first, so that repeated settings updates don't switch it
        // again.
        if (tilt && !Accelerometer.Enabled) Accelerometer.Enable();
        else if (!tilt && Accelerometer.Enabled) Accelerometer.Disable();
    }

    private static float Pedal(TouchInputButton? button)
    {
        if (!button.IsAlive())
        {
            // Logged at each query, unlike the steering warnings, which come from Awake.
            Debug.LogWarning(MissingPedalButtonsWarning);
            return 0f;
        }
        return button.IsPressed ? 1f : 0f;
    }

    private static bool Pressed(TouchInputButton? button) => button.IsAlive() && button.IsPressed;

    private static bool Clicked(TouchInputButton? button) => button.IsAlive() && button.IsClicked;

    private static void SetShown(Component? widget, bool shown)
    {
        if (widget.IsAlive() && widget.GameObject.ActiveSelf != shown) widget.GameObject.SetActive(shown);
    }
}
