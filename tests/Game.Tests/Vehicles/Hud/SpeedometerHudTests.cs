/*
 * Tests the speedometer HUD and the indicator lamps on a truck, without the touch controls. Build
 * creates the rig, assembles a small canvas holding the parts the tests read, and initialises both
 * components with the rig's truck. A test that needs another set-up passes a callback to Build,
 * and the rest change the truck afterwards and step frames. Lamp changes arrive late by design,
 * after a hold and then a fade, so the lengths of the waits are part of what is tested.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Content;
using Game.Vehicles;
using Game.Vehicles.Hud;
using Kits.Gauges;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;

namespace Game.Tests.Vehicles.Hud;

/// <summary>The speedometer layout and the fading lamps, each bound by itself to a truck.</summary>
public sealed class SpeedometerHudTests : IDisposable
{
    private HudRig? rig;

    public void Dispose() => rig?.Dispose();

    private (VehicleGameplayHUD hud, VehicleGameplayIndicatorsHUD lamps) Build(Action<VehicleController>? beforeBind = null)
    {
        rig = new HudRig(touchControls: false, beforeBind: beforeBind);
        // Both are assigned inside the Tree callback, so Build relies on Tree running it before
        // returning; the null-forgiving marks below rest on that.
        VehicleGameplayHUD? hud = null;
        VehicleGameplayIndicatorsHUD? lamps = null;
        Interface.GameUi.Tree("Speedometer HUD", root =>
        {
            var canvas = UiFactory.Canvas("Canvas", root.Transform, 0).Transform;
            var hudGo = UiFactory.Element("Speedometer", canvas);
            hud = hudGo.AddComponent<VehicleGameplayHUD>();
            hud.speedometerController = Speedometer.Create("Gauge", hudGo.Transform, Vector2.One, 200f);
            hud.triggerMessage = UiFactory.Element("Trigger", hudGo.Transform);
            hud.triggerMessageText = UiFactory.Label(hud.triggerMessage.Transform, "Text", "", 20f);
            hud.parkingMessage = UiFactory.Element("Parking", hudGo.Transform);
            hud.parkingMessageText = UiFactory.Label(hud.parkingMessage.Transform, "Text", "", 20f);
            var lampsGo = UiFactory.Element("Lamps", canvas);
            lamps = lampsGo.AddComponent<VehicleGameplayIndicatorsHUD>();
            // Gives sprites to five lamps. A test on one of the others, such as the engine brake,
            // has to read colorValue instead. The panels start black, so a lamp that turns white
            // must have been driven by the HUD.
            foreach (var (name, lamp) in new[] { ("off", lamps.BeamLightOff), ("low", lamps.lowBeamLight), ("high", lamps.highBeamLight), ("left", lamps.leftBlinkerLight), ("hand", lamps.handBrakeLight) })
                lamp.sprite = UiFactory.Panel(lampsGo.Transform, name, Color.Black);
        });
        // A set-up that fails to bind stops here, not in a puzzling assertion later.
        Assert.True(hud!.Initialize(rig.Truck));
        Assert.True(lamps!.Initialize(rig.Truck));
        return (hud, lamps);
    }

    [Fact]
    public void AZoneHintAndAParkingHintShowTogetherEachInItsOwnPlace()
    {
        // The zone and the parking source both go in through the callback, so each has a hint to
        // give at the same time. Neither message may displace the other.
        var (hud, _) = Build(truck =>
        {
            truck.GameObject.AddComponent<FakeZone>().ZoneWaitsForEngineOff = true;
            ServiceLocator.RegisterOrReplace<IParkingHintSource>(new FakeParking { ParkingState = ParkingHintState.Far });
        });
        rig!.Ui.Step();

        Assert.True(hud.triggerMessage!.ActiveSelf);
        // The game's text is Portuguese: this one tells the driver to switch off the engine, the
        // one below to go to the parking place.
        Assert.Equal("Desligue o motor", hud.triggerMessageText!.Content);
        Assert.True(hud.parkingMessage!.ActiveSelf);
        Assert.Equal("Vá até o estacionamento", hud.parkingMessageText!.Content);
    }

    [Fact]
    public void WithoutAParkingCheckTheParkingHintStaysAsItWas()
    {
        var (hud, _) = Build();
        // Switched on by hand first, so that surviving a frame shows the HUD leaves it alone. The
        // zone message, by contrast, is off when no zone asks for anything.
        hud.parkingMessage!.SetActive(true);
        rig!.Ui.Step();

        Assert.True(hud.parkingMessage.ActiveSelf);
        Assert.False(hud.triggerMessage!.ActiveSelf);
    }

    [Fact]
    public void TheSpeedometerReadsEngineSpeedAtThreeThousandRpmFullScaleAndHidesFuelWithoutATank()
    {
        // DestroyImmediate removes the fuel module at once; an ordinary destroy could leave it to
        // be found while the HUD binds.
        var (hud, _) = Build(truck => EngineObject.DestroyImmediate(truck.GetComponent<FuelModuleWrapper>()!));
        rig!.Truck.Powertrain.Engine.StartEngine();
        rig.Ui.Wait(1.5f);

        var speedometer = hud.speedometerController!;
        Assert.False(speedometer.ShowFuelSlider);
        // The expected value comes from the running engine, so no idle speed is assumed: 600 rpm,
        // for instance, would read 600 / 3000 = 0.2.
        Assert.Equal(rig.Truck.Powertrain.Engine.Rpm / 3000f, speedometer.NeedleValue, 3);
        Assert.Equal("0", speedometer.SpeedText.Content);
        Assert.Equal(rig.Truck.Powertrain.Transmission.GearName, speedometer.GearText.Content);
    }

    [Fact]
    public void AtBindingOnlyTheHeadlightsOffLampIsLit()
    {
        var (_, lamps) = Build();

        // No frame is stepped after Build, so these colours must already be right when binding
        // ends.
        Assert.Equal(Color.White, lamps.BeamLightOff.sprite!.Color);
        Assert.Equal(Color.Black, lamps.lowBeamLight.sprite!.Color);
        Assert.Equal(0f, lamps.engineBrakeLight.colorValue);
    }

    [Fact]
    public void BothBeamsOnLightBothBeamLampsAndDarkenTheOffLamp()
    {
        var (_, lamps) = Build();
        rig!.Truck.Lights.LowBeamLights.On = true;
        rig.Truck.Lights.HighBeamLights.On = true;
        // Long enough for both the hold of 0.2 s and the fade that follows it.
        rig.Ui.Wait(0.6f);

        Assert.Equal((true, true, false), (lamps.lowBeamLight.Active, lamps.highBeamLight.Active, lamps.BeamLightOff.Active));
        Assert.Equal(Color.White, lamps.highBeamLight.sprite!.Color);
        Assert.Equal(Color.Black, lamps.BeamLightOff.sprite!.Color);
    }

    [Fact]
    public void ALampChangeShowsAfterAFifthOfASecondAndAFlipBackWithinTheHoldLeavesItUntouched()
    {
        var (_, lamps) = Build();
        rig!.Ui.Step();
        var lights = rig.Truck.Lights;
        lights.LowBeamLights.On = true;
        // 0.15 s is still inside the 0.2 s hold, so nothing shows yet. Switching back now cancels
        // the change, and the 0.5 s wait would reveal one that was merely late.
        rig.Ui.Wait(0.15f);
        Assert.Equal(Color.Black, lamps.lowBeamLight.sprite!.Color);
        lights.LowBeamLights.On = false;
        rig.Ui.Wait(0.5f);
        Assert.Equal(Color.Black, lamps.lowBeamLight.sprite.Color);

        lights.LowBeamLights.On = true;
        // After 0.3 s the hold is over and the lamp has left black, though it may still be fading;
        // 0.2 s later it must be fully white.
        rig.Ui.Wait(0.3f);
        Assert.NotEqual(Color.Black, lamps.lowBeamLight.sprite.Color);
        rig.Ui.Wait(0.2f);
        Assert.Equal(Color.White, lamps.lowBeamLight.sprite.Color);
    }

    [Fact]
    public void AFlashingBlinkerLampFollowsTheBlinkerAFifthOfASecondLate()
    {
        var (_, lamps) = Build();
        rig!.Ui.Step();
        var lights = rig.Truck.Lights;
        lights.ToggleLeftBlinker();
        // -1 means not seen yet. The loop gives up after 60 frames, one second, and a lamp that
        // never lights then fails the range check below because the difference is not positive.
        float lit = -1f, seen = -1f;
        for (int frame = 1; frame <= 60 && seen < 0f; frame++)
        {
            rig.Ui.Step();
            if (lit < 0f && lights.LeftBlinkers.On) lit = frame / 60f;
            if (seen < 0f && lamps.leftBlinkerLight.sprite!.Color != Color.Black) seen = frame / 60f;
        }

        // A fifth of a second is 12 frames; the range allows for a few frames of rounding and for
        // the first visible step of the fade.
        Assert.InRange(seen - lit, 0.18f, 0.25f);
    }

    [Fact]
    public void ASpeedometerHudWithoutAVehicleRemovesItself()
    {
        var (hud, _) = Build();
        // Releases the truck bound in Build, so the next call starts from an unbound HUD.
        hud.Uninitialize();

        Assert.False(hud.Initialize(null));
        // Initialize reports the failure at once, but the removal is checked after a frame has
        // run.
        rig!.Ui.Step();

        Assert.True(hud.Destroyed);
    }
}
