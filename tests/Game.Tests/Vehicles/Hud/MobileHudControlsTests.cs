/*
 * Drives the touch controls of the driving HUD against a truck: cruise control, gearbox, lift
 * axle, tilt-mode blinkers, trailer coupling and the semi-automatic gear labels. A test builds its
 * rig through Rig(), which keeps it in a field for Dispose, fetches a HUD element by type, and
 * then acts by handler call, simulated tap or direct change to the truck. Checks on colours, sizes
 * and visibility mostly follow stepped frames, because the HUD takes over the truck's state as
 * frames run. Cruise and KingPin supply the two situations the rig lacks: a steady speed and a
 * trailer to couple.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.UI;
using Game.Vehicles;
using Game.Vehicles.Hud;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;
using static Game.Vehicles.PneumaticAxleModule;

namespace Game.Tests.Vehicles.Hud;

public sealed class MobileHudControlsTests : IDisposable
{
    /// <summary>
    /// Null until Rig() runs, which is why Dispose uses a null check. Call Rig() once per test: a
    /// second call replaces this reference, and Dispose reaches just the last rig.
    /// </summary>
    private HudRig? rig;

    public void Dispose() => rig?.Dispose();

    private HudRig Rig(string truck = TestTrucks.FourByTwo) => rig = new HudRig(truck);

    /// <summary>
    /// Rounding to three decimals hides the float noise of dividing by 3.6 and multiplying back, so
    /// 110 km/h set as 30.5556 m/s compares as 110.
    /// </summary>
    private static float Kmh(float metresPerSecond) => MathF.Round(metresPerSecond * 3.6f, 3);

    /// <summary>
    /// The rows cover a plain step (105 + 5 = 110), the ceiling (110 stays 110 and stays engaged)
    /// and a press while switched off, where 50 becomes 55 and the press itself engages the module.
    /// </summary>
    [Theory]
    [InlineData(105f, true, 110f, true)]
    [InlineData(110f, true, 110f, true)]
    [InlineData(50f, false, 55f, true)]
    public void RaisingTheCruiseSpeedStepsFiveKilometresPerHourUpToOneHundredAndTenAndEngages(float fromKmh, bool engaged, float toKmh, bool engagedAfter)
    {
        var r = Rig();
        var panel = r.Element<VehicleHUD_MobileCruiserControl>();
        var module = panel.cruiseControlModule!;
        // TargetSpeed is in metres per second while the rows are in km/h: 105 / 3.6 is about
        // 29.17.
        module.TargetSpeed = fromKmh / 3.6f;
        if (engaged) module.Engage();

        panel.OnClickUp();

        Assert.Equal(toKmh, Kmh(module.TargetSpeed), 1);
        Assert.Equal(engagedAfter, module.Active);
    }

    /// <summary>
    /// At 10 with the module off, the press changes nothing and does not engage. From 12 a full
    /// step would give 7, so the floor of 10 applies and the engaged module stays on. From 20 the
    /// result is 15, above the floor, so the press engages it.
    /// </summary>
    [Theory]
    [InlineData(10f, false, 10f, false)]
    [InlineData(12f, true, 10f, true)]
    [InlineData(20f, false, 15f, true)]
    public void LoweringTheCruiseSpeedStopsAtTenAndEngagesOnlyAboveIt(float fromKmh, bool engaged, float toKmh, bool engagedAfter)
    {
        var r = Rig();
        var panel = r.Element<VehicleHUD_MobileCruiserControl>();
        var module = panel.cruiseControlModule!;
        module.TargetSpeed = fromKmh / 3.6f;
        if (engaged) module.Engage();

        panel.OnClickDown();

        Assert.Equal(toKmh, Kmh(module.TargetSpeed), 1);
        Assert.Equal(engagedAfter, module.Active);
    }

    [Fact]
    public void CruiseControlSwitchingOffCollapsesTheTabInAFifteenthOfASecondAndLeavesAnOpenBarOpen()
    {
        var r = Rig();
        var panel = r.Element<VehicleHUD_MobileCruiserControl>();
        var module = panel.cruiseControlModule!;
        // Asserts the collapsed look first, so that the later return to this size is known to be a
        // change and not the size the tab had all along.
        Assert.Equal(VehicleHUD_MobileCruiserControl.DisengagedTabSize, panel.cruiseControlHidedRT!.SizeDelta);
        Assert.False(panel.openBar!.Interactable);

        // The target equals the 60 km/h that Cruise holds, so the truck is already at its set
        // speed when the module engages.
        module.TargetSpeed = 60f / 3.6f;
        module.Engage();
        Cruise(r, 0.3f);
        Assert.Equal(VehicleHUD_MobileCruiserControl.EngagedTabSize, panel.cruiseControlHidedRT.SizeDelta);
        Assert.True(panel.openBar.Interactable);
        r.Ui.Click(panel.openBar);
        Cruise(r, 0.5f);
        Assert.True(panel.cruiseControlBar!.IsShowing);
        Assert.Equal("60", panel.targetSpeedText!.Content);

        module.Deactivate();
        // One frame separates what happens at once from what is animated: the button is already
        // locked while the tab is still on its way. At 60 frames a second a fifteenth of a second
        // is four frames, so the 0.2 s wait below ends well after the collapse.
        r.Ui.Step();
        Assert.False(panel.openBar.Interactable);
        Assert.NotEqual(VehicleHUD_MobileCruiserControl.DisengagedTabSize, panel.cruiseControlHidedRT.SizeDelta);
        r.Ui.Wait(0.2f);

        Assert.Equal(VehicleHUD_MobileCruiserControl.DisengagedTabSize, panel.cruiseControlHidedRT.SizeDelta);
        Assert.Equal(VehicleHUD_MobileCruiserControl.DisengagedOpenScale, panel.openBar.Transform.LocalScale.X, 3);
        // Switching off does not close a bar the player opened; its speed text just takes the
        // disabled colour.
        Assert.True(panel.cruiseControlBar.IsShowing);
        Assert.Equal(panel.disabledColor, panel.targetSpeedText.Color);
    }

    [Fact]
    public void TheCruiseButtonOfTheTouchInputEngagesCruiseControlAtTheCurrentSpeed()
    {
        var r = Rig();
        var module = r.Element<VehicleHUD_MobileCruiserControl>().cruiseControlModule!;
        // 15 m/s is 54 km/h. The check below asks for more than 10 m/s instead of exactly 15,
        // which leaves room for the truck to lose speed before the press is read.
        r.Truck.Rigidbody!.Velocity = r.Truck.Transform.Forward * 15f;

        r.Tap(r.Input.cruiseControlButton!);

        Assert.True(module.Active);
        Assert.True(module.TargetSpeed > 10f);
    }

    [Fact]
    public void SwitchingTheGearboxSettingToManualSwapsDriveNeutralReverseForTheGearLabelAndShiftButtons()
    {
        var r = Rig();
        var gearbox = r.Element<VehicleHUD_MobileTransmission>();
        Assert.True(gearbox.DriveButton!.GameObject.ActiveInHierarchy);
        Assert.False(gearbox.UpShiftButton!.GameObject.ActiveInHierarchy);

        // The setting changes after the HUD is bound, so this covers a live switch and not just
        // the layout chosen at start-up. The assertions above establish the automatic layout it
        // starts from.
        r.ChangeSettings(s => s.manualTransmission = true);

        Assert.False(gearbox.DriveButton.GameObject.ActiveInHierarchy);
        Assert.False(gearbox.NeutralButton!.GameObject.ActiveInHierarchy);
        Assert.False(gearbox.ReverseButton!.GameObject.ActiveInHierarchy);
        Assert.True(gearbox.UpShiftButton.GameObject.ActiveInHierarchy);
        Assert.True(gearbox.DownShiftButton!.GameObject.ActiveInHierarchy);
        Assert.True(gearbox.currentGearText!.GameObject.ActiveInHierarchy);
        Assert.Equal(r.Truck.Powertrain.Transmission.GearName, gearbox.currentGearText.Content);
    }

    [Fact]
    public void TheAutomaticGearboxLabelsShowTheCurrentGearBrighter()
    {
        var r = Rig();
        var gearbox = r.Element<VehicleHUD_MobileTransmission>();
        // Gear -1 is reverse. The wait gives the shift and the label colours time to settle before
        // they are read.
        r.Truck.Powertrain.Transmission.ShiftInto(-1);
        r.Ui.Wait(0.6f);

        // Compares the red channel in the order drive, neutral, reverse: the selected label is at
        // 1 and the other two at 0.8.
        Assert.Equal(new[] { 0.8f, 0.8f, 1f }, new[] { gearbox.driveText!, gearbox.neutralText!, gearbox.reverseText! }.Select(t => t.Color.R));
    }

    /// <summary>
    /// Both moving states count as unlit, so the lamp reports an axle that has arrived at the top,
    /// not one on its way.
    /// </summary>
    [Theory]
    [InlineData(PneumaticState.Air, true)]
    [InlineData(PneumaticState.Ground, false)]
    [InlineData(PneumaticState.ToUp, false)]
    [InlineData(PneumaticState.ToDown, false)]
    public void TheLiftAxleLampIsLitOnlyWhileTheAxleIsUp(PneumaticState state, bool lit)
    {
        var r = Rig(TestTrucks.SixByTwo);
        var toggle = r.Element<VehicleHUD_PneumaticAxle>();
        // Setting the state directly lets the two moving states be checked without having to catch
        // the axle halfway.
        toggle.pneumaticModule!.ForceState(state);
        r.Ui.Step();

        Assert.Equal(lit ? toggle.colorEnabled : toggle.colorDisabled, toggle.icon!.Color);
        // Holds in all four states: the button stays usable even while the axle moves.
        Assert.True(toggle.toggleButton!.Interactable);
    }

    [Fact]
    public void TheLiftAxleToggleOfATruckWithoutLiftAxleIsGreyedAndUnusable()
    {
        var r = Rig(TestTrucks.FourByTwo);
        var toggle = r.Element<VehicleHUD_PneumaticAxle>();
        r.Ui.Step();

        // The element exists on this truck too; a null module is what marks the missing axle, so
        // code using pneumaticModule has to allow for null.
        Assert.Null(toggle.pneumaticModule);
        Assert.False(toggle.toggleButton!.Interactable);
        Assert.Equal(toggle.colorDisabled, toggle.icon!.Color);
    }

    [Fact]
    public void TappingTheLiftAxleToggleRaisesTheAxle()
    {
        var r = Rig(TestTrucks.SixByTwo);
        var toggle = r.Element<VehicleHUD_PneumaticAxle>();
        r.Ui.Step();

        r.Ui.Click(toggle.toggleButton!);

        // Either state passes, so the test does not depend on how long the axle takes to rise.
        Assert.Contains(toggle.pneumaticModule!.currentState, new[] { PneumaticState.ToUp, PneumaticState.Air });
    }

    [Fact]
    public void InTiltModeTheLampsBesideTheBlinkerButtonsFollowTheBlinkerLights()
    {
        var r = Rig();
        r.ChangeSettings(s => s.mobileSteering = Game.Menus.MobileSteeringType.Gyroscope);
        var blinkers = r.Element<VehicleHUD_MobileAccelerometerBlinkers>();

        r.Tap(blinkers.accelerometerBlinkerRight!);

        Assert.True(r.Truck.Lights.RightBlinkerActive);
        // The blinker flashes, so the expected colour of the right lamp is taken from the light's
        // phase at this moment; a fixed colour would pass or fail by timing. The left lamp has to
        // stay off in both phases.
        Assert.Equal(r.Truck.Lights.RightBlinkers.On ? blinkers.blinkerColorOn : blinkers.blinkerColorOff, blinkers.accelerometerBlinkerRightIndicator!.Color);
        Assert.Equal(blinkers.blinkerColorOff, blinkers.accelerometerBlinkerLeftIndicator!.Color);
    }

    [Fact]
    public void TheCouplingButtonShowsWhileAFreeTrailerIsInReachAndTappingItCouplesIt()
    {
        var r = Rig();
        var button = r.Element<VehicleHUD_MobileTrailerButton>();
        // Starts the trailer 40 units out on the X axis, so the button is seen hidden before the
        // trailer is brought to the hitch.
        var trailer = KingPin(new Vector3(40f, 1.3f, 0f));
        r.Ui.Wait(0.5f);
        Assert.False(button.hideableBox!.IsShowing);

        // Puts the trailer's origin, and with it the king-pin trigger, right on the fifth wheel.
        trailer.Rigidbody!.Position = r.Truck.Transform.Find("fifth-wheel")!.Position;
        r.Ui.Wait(0.5f);
        Assert.True(button.hideableBox.IsShowing);

        r.Ui.Click(button.attach!);
        r.Ui.Wait(0.5f);

        Assert.True(button.trailerHitchModule!.Attached);
        Assert.False(button.hideableBox.IsShowing);
    }

    [Fact]
    public void TappingTheCouplingButtonAfterTheTrailerLeftReachDoesNothing()
    {
        var r = Rig();
        var button = r.Element<VehicleHUD_MobileTrailerButton>();
        var trailer = KingPin(r.Truck.Transform.Find("fifth-wheel")!.Position);
        r.Ui.Wait(0.5f);
        Assert.True(button.hideableBox!.IsShowing);

        trailer.Rigidbody!.Position = new Vector3(40f, 1.3f, 0f);
        r.Ui.Step(2);
        // Calls the handler directly, so the outcome does not depend on whether the button is
        // still visible and taking clicks two frames after the trailer left.
        button.OnClickAttach();
        r.Ui.Step();

        Assert.False(button.trailerHitchModule!.Attached);
        // Checks the input flag as well as the hitch: a request left set could couple a trailer
        // that arrives later.
        Assert.False(r.Truck.Input.States.TrailerAttachDetach);
    }

    [Fact]
    public void TheSemiAutomaticLabelsShowTheGearOpaqueAndTheOthersHalfSeen()
    {
        var r = Rig();
        var go = new GameObject("Semi");
        // Assembled by hand instead of being fetched from the HUD, so UpdateState has to be called
        // explicitly. The labels sit on separate objects, apart from the drive label, which shares
        // the input's object.
        var input = go.AddComponent<MobileSemiAutomaticInput>();
        input.driveText = go.AddComponent<Text>();
        input.neutralText = new GameObject("n").AddComponent<Text>();
        input.reveseText = new GameObject("r").AddComponent<Text>();
        r.Truck.Powertrain.Transmission.ShiftInto(1);
        r.Ui.Wait(0.6f);

        input.UpdateState(r.Truck);

        // Selection shows here in alpha, not in brightness: drive is opaque at 1 and the other two
        // are at 0.5.
        Assert.Equal(new[] { 1f, 0.5f, 0.5f }, new[] { input.driveText, input.neutralText, input.reveseText }.Select(t => t.Color.A));
    }

    /// <summary>Steps with the truck held at 60 km/h, so cruise control stays engaged.</summary>
    private static void Cruise(HudRig r, float seconds)
    {
        for (float t = 0f; t < seconds; t += 1f / 60f)
        {
            // Written again before each frame, since a simulated truck would otherwise drift away
            // from the 16.67 m/s set here. A call with 0.3 seconds runs about 18 frames.
            r.Truck.Rigidbody!.Velocity = r.Truck.Transform.Forward * (60f / 3.6f);
            r.Ui.Step();
        }
    }

    /// <summary>A trailer reduced to what the hitch looks for: a body with its king-pin trigger on the coupling layer.</summary>
    private static VehicleController KingPin(Vector3 position)
    {
        var go = new GameObject("trailer");
        go.Transform.Position = position;
        go.Layer = TruckSettings.TrailerHitchLayer;
        var pin = go.AddComponent<BoxCollider>();
        pin.IsTrigger = true;
        pin.Size = new Vector3(0.4f, 0.4f, 0.4f);
        // Kinematic, so gravity and contacts do not move the trailer from where a test puts it;
        // there is no landing gear to hold it up.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var vc = go.AddComponent<VehicleController>();
        go.AddComponent<TrailerModuleWrapper>();
        return vc;
    }
}
