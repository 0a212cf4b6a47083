/*
 * Drives the on-screen controls with simulated fingers and tilt, and checks what they answer and
 * what reaches the truck. The HudRig boots with touch controls for each case; ChangeSettings saves
 * and applies a setting and steps once, while Press, Lift and Tap go through the event system.
 * Results come from the input controller's own methods, such as Steering and ShiftInto, or from
 * the truck itself. The last test runs the whole path from engine button to a turning truck.
 */
using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Objects;
using Game.Menus;
using Game.Vehicles.Hud;
using GameInput;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Input;

namespace Game.Tests.Vehicles.Hud;

public sealed class MobileDrivingInputTests : IDisposable
{
    private readonly HudRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looked up in the HUD at each use, inactive objects included, so it is found even while the
    /// touch controls are hidden.
    /// </summary>
    private MobileVehicleInputsController Input => rig.Input;

    [Theory]
    [InlineData(MobileSteeringType.SteeringWheel, true, false, false, false)]
    [InlineData(MobileSteeringType.Buttons, false, true, false, false)]
    [InlineData(MobileSteeringType.Gyroscope, false, false, true, true)]
    public void EachSteeringModeShowsItsOwnControls(MobileSteeringType mode, bool wheel, bool buttons, bool tiltArea, bool accelerometer)
    {
        rig.ChangeSettings(s => s.mobileSteering = mode);
        var blinkers = rig.Element<VehicleHUD_MobileAccelerometerBlinkers>();

        Assert.Equal(wheel, Input.steeringWheel!.GameObject.ActiveInHierarchy);
        Assert.Equal(buttons, Input.steerLeftButton!.GameObject.ActiveInHierarchy);
        Assert.Equal(buttons, Input.steerRightButton!.GameObject.ActiveInHierarchy);
        Assert.Equal(tiltArea, blinkers.accelerometerArea!.ActiveInHierarchy);
        Assert.Equal(accelerometer, Accelerometer.Enabled);
        // The controller's blinker fields are switched between the common pair and the tilt pair,
        // so they have to be read after the mode is applied.
        Assert.Same(tiltArea ? blinkers.accelerometerBlinkerLeft : blinkers.commonBlinkerLeft, Input.leftBlinkerButton);
        Assert.Same(tiltArea ? blinkers.accelerometerBlinkerRight : blinkers.commonBlinkerRight, Input.rightBlinkerButton);
    }

    [Theory]
    [InlineData(MobileSteeringType.SteeringWheel, MobileVehicleInputsController.HorizontalAxisType.SteeringWheel)]
    [InlineData(MobileSteeringType.Buttons, MobileVehicleInputsController.HorizontalAxisType.Button)]
    [InlineData(MobileSteeringType.Gyroscope, MobileVehicleInputsController.HorizontalAxisType.Accelerometer)]
    [InlineData((MobileSteeringType)7, MobileVehicleInputsController.HorizontalAxisType.Button)]
    public void TheSteeringSettingPicksTheSteeringInputAndAnUnknownValueKeepsTheLastOne(MobileSteeringType setting,
        MobileVehicleInputsController.HorizontalAxisType expected)
    {
        // Starting from Buttons gives the last row its expected value: 7 is none of the three
        // steering modes, so the Button input must stay.
        rig.ChangeSettings(s => s.mobileSteering = MobileSteeringType.Buttons);
        rig.ChangeSettings(s => s.mobileSteering = setting);

        Assert.Equal(expected, Input.steeringInputType);
    }

    [Fact]
    public void TheWheelTakesItsLockAndReturnSpeedFromTheSettings()
    {
        rig.ChangeSettings(s =>
        {
            s.mobileSteeringWheelAngle = 180f;
            s.mobileSteeringWheelSpeedReturn = 2.5f;
        });

        Assert.Equal(180f, Input.steeringWheel!.MaximumSteeringAngle);
        // The setting is multiplied by 100: 2.5 becomes 250.
        Assert.Equal(250f, Input.steeringWheel.ReturnToCenterSpeed);
    }

    /// <summary>
    /// The sideways part is 0.4 and the sensitivity 1.5, so the steering settles at 0.4 × 1.5 × 1.5
    /// = 0.9. In additive mode it goes on growing and stops at full lock, 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0.9f)]
    [InlineData(true, 1f)]
    public void TiltSteeringSettlesAtTheSidewaysAccelerationTimesTheSensitivitySquared(bool additive, float settled)
    {
        rig.ChangeSettings(s =>
        {
            s.mobileSteering = MobileSteeringType.Gyroscope;
            s.mobileGyroSensi = 1.5f;
        });
        Input.tiltAdd = additive;
        rig.Ui.World.Input.Acceleration = new Vector3(0.4f, 0f, -0.9f);

        rig.Ui.Wait(2f);

        Assert.Equal(1.5f, Input.tiltSensitivity);
        Assert.Equal(settled, Input.Steering(), 3);
        Assert.Equal(settled, rig.Truck.Input.Steering, 3);
    }

    [Fact]
    public void TiltReadsNothingOnceTheSteeringLeavesTiltMode()
    {
        rig.ChangeSettings(s => s.mobileSteering = MobileSteeringType.Gyroscope);
        rig.Ui.World.Input.Acceleration = new Vector3(0.5f, 0f, -0.8f);
        rig.Ui.Wait(0.5f);

        // The simulated device still reports 0.5 sideways after this. The single step inside
        // ChangeSettings must be enough to disable the accelerometer and bring the steering to
        // zero.
        rig.ChangeSettings(s => s.mobileSteering = MobileSteeringType.SteeringWheel);

        Assert.False(Accelerometer.Enabled);
        Assert.Equal(Vector3.Zero, Accelerometer.Acceleration);
        Assert.Equal(0f, Input.Steering());
    }

    /// <summary>
    /// No button gives NoGearRequest, which is distinct from 0, a real request for neutral. Drive
    /// with reverse gives 1 and neutral with reverse gives 0, so reverse comes last.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, Transmission.NoGearRequest)]
    [InlineData(true, false, false, 1)]
    [InlineData(false, true, false, 0)]
    [InlineData(false, false, true, -1)]
    [InlineData(true, false, true, 1)]
    [InlineData(false, true, true, 0)]
    public void ShiftIntoAsksForDriveThenNeutralThenReverseByTheHeldButtons(bool drive, bool neutral, bool reverse, int gear)
    {
        // A finger stays down until it is released, so each held button needs a number of its own.
        int finger = 1;
        if (drive) rig.Press(Input.shiftDriveButton!, finger++);
        if (neutral) rig.Press(Input.shiftNeutralButton!, finger++);
        if (reverse) rig.Press(Input.shiftReverseButton!, finger);

        Assert.Equal(gear, Input.ShiftInto());
    }

    [Fact]
    public void WithBothSteerButtonsHeldLeftWins()
    {
        rig.ChangeSettings(s => s.mobileSteering = MobileSteeringType.Buttons);
        // Right goes down first and stays held, so the later -1 shows that left overrides it.
        rig.Press(Input.steerRightButton!, 1);
        Assert.Equal(1f, Input.Steering());
        rig.Press(Input.steerLeftButton!, 2);
        Assert.Equal(-1f, Input.Steering());
    }

    [Fact]
    public void AMissingPedalButtonAnswersNothingAndSaysSoAtEachQuestion()
    {
        using var log = new LogCapture();
        Input.throttleButton = null;

        Assert.Equal(0f, Input.Throttle());
        Assert.Equal(0f, Input.Throttle());

        // No frame runs between clearing the button and this count, so the two warnings come from
        // the two calls above and the warning is not limited to once.
        Assert.Equal(2, log.Count(MobileVehicleInputsController.MissingPedalButtonsWarning));
    }

    [Fact]
    public void TappingTheBlinkerAndLightButtonsSwitchesTheTrucksLights()
    {
        rig.Tap(Input.leftBlinkerButton!);
        Assert.True(rig.Truck.Lights.LeftBlinkerActive);
        rig.Tap(Input.lowBeamLightsButton!);
        Assert.True(rig.Truck.Lights.LowBeamLights.On);
    }

    [Fact]
    public void OnDesktopTheTouchControlsStayAwayUntilAFingerTouchesTheWindow()
    {
        // The rig of the class already has touch controls, so this test boots a second game
        // without them and disposes it itself.
        using var desktop = new HudRig(touchControls: false);
        var controls = desktop.Hud.mobileControls!;
        desktop.Ui.Step();
        Assert.False(controls.GameObject.ActiveInHierarchy);
        // Hidden controls must not be registered as an input provider.
        Assert.DoesNotContain(desktop.Input, InputProviderBase.Registered);

        desktop.Ui.World.Input.SetFinger(1, new Vector2(640f, 300f));
        desktop.Ui.Step();

        Assert.True(controls.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheTouchControlsFollowThePlayersOpacityChoice()
    {
        Game.Core.UIManager.SwitchMobileControlsOpacity();
        rig.Ui.Step();

        Assert.Equal(0.5f, rig.Hud.mobileControls!.Alpha);
    }

    [Fact]
    public void PressingTheOnScreenThrottleAndTurningTheWheelDrivesAndTurnsTheTruck()
    {
        var truck = rig.Truck;
        truck.Input.Handbrake = 0f;
        var startHeading = truck.Transform.Forward;
        rig.Tap(Input.engineStartStopButton!);
        rig.Press(Input.shiftDriveButton!, 3);
        rig.Lift(3);
        rig.Ui.Wait(1f);

        rig.Press(Input.throttleButton!, 1);
        var wheel = Input.steeringWheel!;
        var centre = wheel.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Center;
        // 0.4 of the width keeps the finger inside the rim, which lies at 0.5.
        float radius = wheel.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Width * 0.4f;
        var input = rig.Ui.World.Input;
        input.SetFinger(2, centre + new Vector2(0f, -radius));
        rig.Ui.Step();
        // Eight steps of 10° move the finger from (0, -1) to about (0.98, -0.17) times the radius,
        // towards positive X, which is a right turn. The UI steps after each move, so the wheel
        // follows a gradual drag.
        for (int i = 1; i <= 8; i++)
        {
            float a = i * 10f * MathF.PI / 180f;
            input.SetFinger(2, centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius);
            rig.Ui.Step();
        }
        Assert.True(wheel.Value > 0.2f, $"the wheel turned right ({wheel.Value})");
        // Fingers 1 and 2 are still down here, holding the throttle and keeping the wheel from
        // returning to centre.
        rig.Ui.Wait(6f);

        Assert.True(truck.Speed > 2f, $"the truck drives ({truck.Speed} m/s)");
        Assert.True(truck.Steering.Angle > 1f, $"its wheels steer right ({truck.Steering.Angle}°)");
        var heading = truck.Transform.Forward;
        // The angle of the forward vector in the ground plane, in radians. The next check takes
        // its size alone, as the steering angle above already proves the side.
        float turned = MathF.Atan2(heading.X, heading.Z) - MathF.Atan2(startHeading.X, startHeading.Z);
        Assert.True(MathF.Abs(turned) > 0.05f, $"the truck turned ({turned} rad)");
    }
}
