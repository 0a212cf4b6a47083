/*
 * Binds a truck to the player's driving HUD and checks that lamps, gauge, hint box, notices and
 * mirror switch follow the truck's state. Rig builds the HudRig and keeps it for Dispose; its
 * optional callback changes the truck before the controller binds, which is when components must
 * be added or removed for the HUD to find them so. A test then changes truck, zone or parking
 * state, lets the UI step or wait, and reads the HUD elements. The number formatting tests call
 * HudFormat directly and need no rig.
 */
using Game.Core;
using Game.Vehicles;
using Game.Vehicles.Hud;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;

namespace Game.Tests.Vehicles.Hud;

public sealed class DrivingHudTests : IDisposable
{
    /// <summary>
    /// Stays null in the formatting tests, hence the null check in Dispose.
    /// </summary>
    private HudRig? rig;

    public void Dispose() => rig?.Dispose();

    /// <summary>
    /// Call it once per test: the field holds one rig, and that is the one Dispose tears down.
    /// </summary>
    private HudRig Rig(Action<VehicleController>? beforeBind = null) => rig = new HudRig(beforeBind: beforeBind);

    [Fact]
    public void TheHudShowsForTheDrivenTruckAndGoesWhenThePlayerUnbinds()
    {
        var r = Rig();
        Assert.Same(r.Hud, VehicleUI.Current);
        Assert.True(r.Hud.GameObject.ActiveInHierarchy);
        Assert.Same(r.Truck, r.Hud.HUD!.Vehicle);

        r.Controller.Uninitialize();

        Assert.False(r.Hud.GameObject.ActiveInHierarchy);
        Assert.Null(VehicleUI.Current);
    }

    /// <summary>
    /// Columns are the two beams, then the off, low and high lamps. One lamp is lit in each row:
    /// with both beams on, (true, true) lights the high lamp and leaves the low one dark.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false, false)]
    [InlineData(true, false, false, true, false)]
    [InlineData(false, true, false, false, true)]
    [InlineData(true, true, false, false, true)]
    public void TheHeadlightLampsShowOffLowOrHighWithHighWinningOverLow(bool low, bool high, bool offLamp, bool lowLamp, bool highLamp)
    {
        var r = Rig();
        var lamps = r.Element<VehicleHUD_BottomOptions>();
        r.Truck.Lights.LowBeamLights.On = low;
        r.Truck.Lights.HighBeamLights.On = high;
        r.Ui.Step();

        Assert.Equal((offLamp, lowLamp, highLamp), (lamps.HeadlightsOff.Active, lamps.HeadlightsLow.Active, lamps.HeadlightsHigh.Active));
        Assert.Equal(highLamp ? lamps.HeadlightsHigh.onColor : lamps.HeadlightsHigh.offColor, lamps.HeadlightsHigh.icon!.Color);
    }

    [Fact]
    public void TheLampsFollowHandBrakeEngineBlinkerEngineBrakeAndDifferentialLock()
    {
        var r = Rig();
        var lamps = r.Element<VehicleHUD_BottomOptions>();
        var settings = r.Truck.GetComponent<TruckSettings>()!;
        r.Truck.Input.Handbrake = 1f;
        r.Ui.Wait(0.1f);
        Assert.True(lamps.handBrake.Active);
        Assert.False(lamps.engineRunning.Active);
        // This lamp is lit while the differential is open, so the pair shows one lit lamp in
        // either state.
        Assert.True(lamps.differentialLockedOff.Active);

        r.Truck.Powertrain.Engine.StartEngine();
        r.Truck.Lights.ToggleLeftBlinker();
        settings.EngineBrakeState = true;
        settings.DifferentialLockedState = true;
        r.Ui.Wait(1.2f);
        r.Ui.Step();

        Assert.True(lamps.engineRunning.Active);
        // Compared with the light's own state and not with true, because a blinking light may be
        // in its dark phase after this wait.
        Assert.Equal(r.Truck.Lights.LeftBlinkers.On, lamps.leftBlink.Active);
        Assert.False(lamps.rightBlink.Active);
        Assert.True(lamps.engineBrake.Active);
        Assert.Equal((true, false), (lamps.differentialLockedOn.Active, lamps.differentialLockedOff.Active));
    }

    [Fact]
    public void ATruckWithoutItsTruckRecordShowsTheEngineBrakeOffAndTheDifferentialOpen()
    {
        // The record is removed before binding, so the HUD never picks it up. The engine brake is
        // then switched on in TruckSettings, which shows that the lamp needs the record and not
        // just the setting.
        var r = Rig(truck => Engine.Objects.EngineObject.DestroyImmediate(truck.GetComponent<TruckInstance>()!));
        r.Truck.GetComponent<TruckSettings>()!.EngineBrakeState = true;
        r.Ui.Step();
        var lamps = r.Element<VehicleHUD_BottomOptions>();

        Assert.Null(lamps.truckInstance);
        Assert.False(lamps.engineBrake.Active);
        Assert.Equal((false, true), (lamps.differentialLockedOn.Active, lamps.differentialLockedOff.Active));
    }

    [Fact]
    public void ALampWritesItsColourOnlyWhenItsStateChanges()
    {
        var lamp = new VehicleHUD_BottomOptions.Indicator();
        Rig();
        // The hand brake lamp lends its icon. The UI must not step after this point, or the HUD's
        // own lamp could write to the same icon.
        lamp.icon = rig!.Element<VehicleHUD_BottomOptions>().handBrake.icon;
        // The first assignment has to write the colour even though false is also a bool's default,
        // so a new lamp must not count as already off.
        lamp.Active = false;
        Assert.Equal(lamp.offColor, lamp.icon!.Color);

        // Red serves as a marker: a second false that wrote the colour again would erase it.
        lamp.icon.Color = Engine.Rendering.Color.Red;
        lamp.Active = false;
        Assert.Equal(Engine.Rendering.Color.Red, lamp.icon.Color);
        lamp.Active = true;
        Assert.Equal(lamp.onColor, lamp.icon.Color);
    }

    [Fact]
    public void TheGaugeShowsSpeedGearAndEngineSpeedAndHidesTheFuelMeterOfATruckWithoutTank()
    {
        var r = Rig(truck => Engine.Objects.EngineObject.DestroyImmediate(truck.GetComponent<FuelModuleWrapper>()!));
        var gauge = r.Element<VehicleHUD_Gauge>();
        r.Truck.Powertrain.Engine.StartEngine();
        r.Ui.Wait(1.5f);

        Assert.False(gauge.gas!.GameObject.ActiveSelf);
        Assert.Equal("0", gauge.speedText!.Content);
        Assert.Equal(r.Truck.Powertrain.Transmission.GearName, gauge.gearText!.Content);
        Assert.Equal(r.Truck.Powertrain.Engine.RpmPercent, gauge.rpm!.Value, 3);
        // Keeps the comparison above from passing with both values at zero.
        Assert.True(gauge.rpm.Value > 0.2f, "the engine idles");
    }

    /// <summary>
    /// Speeds are multiplied by 3.6 and rounded to the nearest whole number, not cut off: 27 gives
    /// 97.2 and "97", 0.1 gives 0.36 and "0", 0.15 gives 0.54 and "1".
    /// </summary>
    [Theory]
    [InlineData(27.0f, "97")]
    [InlineData(0.1f, "0")]
    [InlineData(0.15f, "1")]
    public void SpeedIsShownInWholeKilometresPerHour(float metresPerSecond, string shown)
    {
        Assert.Equal(shown, HudFormat.Whole(HudFormat.KilometresPerHour(metresPerSecond)));
    }

    /// <summary>
    /// 97.2 and 96.6 both round to 97, so the passed string comes back; 97.6 rounds to 98 and needs
    /// another. For -0.2 the passed "0" is not reused, and the result just has to equal what the
    /// overload without a previous string returns.
    /// </summary>
    [Theory]
    [InlineData(97.2f, "97", true)]
    [InlineData(96.6f, "97", true)]
    [InlineData(97.6f, "97", false)]
    [InlineData(-0.2f, "0", false)]
    public void TheSpeedTextKeepsItsOwnStringWhileItReadsTheSame(float kilometresPerHour, string shown, bool kept)
    {
        // Copying through a span makes a separate instance, so the reference check can succeed
        // only if the method hands back this very string.
        var before = new string(shown.AsSpan());
        var now = HudFormat.Whole(kilometresPerHour, before);

        Assert.Equal(HudFormat.Whole(kilometresPerHour), now);
        Assert.Equal(kept, ReferenceEquals(before, now));
    }

    [Fact]
    public void TheFuelMeterShowsTheTanksFill()
    {
        var r = Rig(truck => truck.GetComponent<FuelModuleWrapper>()!.Module.Amount = 100f);
        r.Ui.Step();
        var gauge = r.Element<VehicleHUD_Gauge>();

        Assert.True(gauge.gas!.GameObject.ActiveSelf);
        Assert.Equal(100f / r.Truck.GetComponent<FuelModuleWrapper>()!.Module.Capacity, gauge.gas.Value, 3);
    }

    /// <summary>
    /// A null parking state registers no parking source. Far and Parking override a zone that waits
    /// for the engine to stop, while None lets the zone's hint through. OnParkingZone asks for the
    /// engine to be switched off even without such a zone, and Parked alone shows nothing.
    /// </summary>
    [Theory]
    [InlineData(false, null, false, null)]
    [InlineData(true, null, true, "Desligue o motor")]
    [InlineData(false, ParkingHintState.Far, true, "Vá até o estacionamento")]
    [InlineData(true, ParkingHintState.Far, true, "Vá até o estacionamento")]
    [InlineData(true, ParkingHintState.Parking, true, "Pare na vaga de estacionamento")]
    [InlineData(false, ParkingHintState.OnParkingZone, true, "Desligue o motor")]
    [InlineData(false, ParkingHintState.Parked, false, null)]
    [InlineData(true, ParkingHintState.None, true, "Desligue o motor")]
    public void TheHintBoxShowsTheZoneHintAndTheParkingHintWinsOverIt(bool zoneWaitsForEngineOff, ParkingHintState? parking, bool shown, string? text)
    {
        var r = Rig(truck =>
        {
            truck.GameObject.AddComponent<FakeZone>().ZoneWaitsForEngineOff = zoneWaitsForEngineOff;
            // The zone is found as a component on the truck, the parking source through the
            // service locator, so both must be in place before the HUD binds.
            if (parking is { } state) ServiceLocator.RegisterOrReplace<IParkingHintSource>(new FakeParking { ParkingState = state });
        });
        r.Ui.Wait(0.2f);
        var hint = r.Element<VehicleHUD_InfoMessage>();

        Assert.Equal(shown, hint.messageBox!.GameObject.ActiveSelf);
        // Rows that expect a hidden box give no text, because hiding it leaves the old text in
        // place.
        if (text is not null) Assert.Equal(text, hint.messageText!.Content);
    }

    [Fact]
    public void WithoutAnyHintTheBoxHidesAndKeepsItsLastText()
    {
        var r = Rig(truck => truck.GameObject.AddComponent<FakeZone>().ZoneWaitsForEngineOff = true);
        var zone = r.Truck.GetComponent<FakeZone>()!;
        var hint = r.Element<VehicleHUD_InfoMessage>();
        r.Ui.Wait(0.2f);
        Assert.True(hint.messageBox!.GameObject.ActiveSelf);

        zone.ZoneWaitsForEngineOff = false;
        r.Ui.Wait(0.15f);

        Assert.False(hint.messageBox.GameObject.ActiveSelf);
        Assert.Equal("Desligue o motor", hint.messageText!.Content);
    }

    [Fact]
    public void TheHintFollowsALanguageChangeAtTheNextRefresh()
    {
        var r = Rig(truck => ServiceLocator.RegisterOrReplace<IParkingHintSource>(new FakeParking { ParkingState = ParkingHintState.Parking }));
        var hint = r.Element<VehicleHUD_InfoMessage>();
        r.Ui.Wait(0.2f);
        Assert.Equal("Pare na vaga de estacionamento", hint.messageText!.Content);

        // The language is selected by its Portuguese name. Nothing rebinds the HUD afterwards, so
        // the box must look its text up again within the short wait.
        Localization.SetLanguage("Inglês");
        r.Ui.Wait(0.15f);

        Assert.Equal("Stop in the parking space", hint.messageText.Content);
    }

    [Theory]
    [InlineData(true, "Você entrou em uma área segura")]
    [InlineData(false, "Você saiu da área segura")]
    public void EnteringOrLeavingASafeAreaShowsItsNoticeForThreeSeconds(bool enter, string text)
    {
        var r = Rig(truck => truck.GameObject.AddComponent<FakeZone>());
        var zone = r.Truck.GetComponent<FakeZone>()!;
        var toast = r.Hud.notificationItem!;
        var rect = toast.GetComponent<Engine.UI.RectTransform>()!;

        if (enter) zone.Enter();
        else zone.Exit();
        // The position is checked 0.5, 2.9 and 3.4 s after the event. The notice must therefore
        // have finished moving in by the first check, still be in place just before three seconds,
        // and be fully out by the last.
        r.Ui.Wait(0.5f);
        Assert.Equal(text, toast.Content);
        Assert.Equal(toast.anchorPositioOn, rect.AnchoredPosition);
        r.Ui.Wait(2.4f);
        Assert.Equal(toast.anchorPositioOn, rect.AnchoredPosition);
        r.Ui.Wait(0.5f);
        Assert.Equal(toast.anchorPositonOff, rect.AnchoredPosition);
    }

    [Fact]
    public void UnbindingStopsListeningToTheTrucksSafeAreaEvents()
    {
        var r = Rig(truck => truck.GameObject.AddComponent<FakeZone>());
        var zone = r.Truck.GetComponent<FakeZone>()!;
        // Without this check, the one after unbinding would also pass if the HUD had never
        // subscribed. HasListeners is true while either event has a handler, so false later means
        // both were released.
        Assert.True(zone.HasListeners);

        r.Controller.Uninitialize();

        Assert.False(zone.HasListeners);
    }

    [Fact]
    public void TheMirrorSwitchWithoutMirrorsIsNotUsableAndShowsNoSide()
    {
        var r = Rig();
        var mirrors = r.Element<VehicleHUD_Mirrors>();
        // The player controller's HUD comes wired to its mirror choice; this one has lost it.
        mirrors.vehicleMirrorManager = null;
        // Binding the same truck again makes the mirror element take in the changed manager.
        r.Controller.Initialize(r.Truck);

        Assert.False(mirrors.mirrorSwitchButton!.Interactable);
        Assert.False(mirrors.leftIndicator!.GameObject.ActiveSelf);
        Assert.False(mirrors.rightIndicator!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheMirrorSwitchStepsTheLiveMirrorsAndItsIndicatorsShowTheSides()
    {
        var r = Rig();
        var mirrors = r.Element<VehicleHUD_Mirrors>();
        mirrors.vehicleMirrorManager = new Engine.Objects.GameObject("mirrors").AddComponent<FakeMirrors>();
        r.Controller.Initialize(r.Truck);
        var seen = new List<(bool left, bool right)>();
        // The fake starts at state 0 and advances before the indicators are read, so four clicks
        // give left, right, both and then none again.
        for (int i = 0; i < 4; i++)
        {
            r.Ui.Click(mirrors.mirrorSwitchButton!);
            seen.Add((mirrors.leftIndicator!.GameObject.ActiveSelf, mirrors.rightIndicator!.GameObject.ActiveSelf));
        }

        Assert.True(mirrors.mirrorSwitchButton!.Interactable);
        Assert.Equal(new[] { (true, false), (false, true), (true, true), (false, false) }, seen);
    }
}
