/*
 * Checks which lamps, lights, decals and rear material values a truck shows for a given light
 * manager, engine and copy state. A test usually builds a LightRig, which has already run one
 * frame, changes the state, steps the world and then reads the lamp parts. Tests that write the
 * manager's flags directly often freeze it first, because a stepping vehicle may set them again.
 * Tests of blinking, braking and reversing leave it running, since there the manager's own work is
 * under test.
 */
using Engine.Logging;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Content;
using Game.Garage;
using Game.Menus;
using Game.Vehicles;
using Game.Vehicles.Lights;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;
using static Game.Vehicles.Lights.VehicleLightComponent;

namespace Game.Tests.Vehicles.Lights;

/// <summary>What a truck's lamps show for each state of its light manager, engine and copy.</summary>
public sealed class VehicleLightsTests : IDisposable
{
    /// <summary>
    /// Start of the logged message; the test that uses it appends the material's name.
    /// </summary>
    private const string MissingInstance = "Nenhuma instância encontrada para o material original";

    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Columns: engine running, flags set on the manager, lamp types expected to be lit. The rows
    /// show that the high beam brings the low beam and tail lamps with it, that DRL needs only the
    /// engine, and that without the engine nothing lights except both blinkers together.
    /// </summary>
    [Theory]
    [InlineData(false, "low", "")]
    [InlineData(true, "", "DRL")]
    [InlineData(true, "low", "LowBeam,Tail,DRL")]
    [InlineData(true, "high", "LowBeam,HighBeam,Tail,DRL")]
    [InlineData(true, "low high", "LowBeam,HighBeam,Tail,DRL")]
    [InlineData(false, "left right", "LeftBlinker,RightBlinker")]
    [InlineData(false, "left", "")]
    [InlineData(true, "left", "LeftBlinker,DRL")]
    [InlineData(true, "right", "RightBlinker,DRL")]
    [InlineData(true, "brake reverse", "Brake,Reverse,DRL")]
    [InlineData(false, "brake reverse", "")]
    public void EachLampIsLitByItsLightWhilePoweredAndTheHazardFlashesWithout(bool engine, string on, string expected)
    {
        var rig = new LightRig(game.World);
        // The flags below are written straight to the manager, so it must not step and overwrite
        // them.
        rig.FreezeManager();
        if (engine) rig.RunEngine();
        var m = rig.Truck.Lights;
        // Empty entries are dropped, so an empty string gives no lamps and every flag is set to
        // false.
        var lamps = on.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        m.LowBeamLights.On = lamps.Contains("low");
        m.HighBeamLights.On = lamps.Contains("high");
        m.LeftBlinkers.On = lamps.Contains("left");
        m.RightBlinkers.On = lamps.Contains("right");
        m.BrakeLights.On = lamps.Contains("brake");
        m.ReverseLights.On = lamps.Contains("reverse");

        rig.Step();

        Assert.Equal(expected, rig.LitTypes());
    }

    [Fact]
    public void EveryLampIsDarkUntilTheFirstFrameAndTheEngineLightsTheHeadlightsSwitchedOnWhileItWasOff()
    {
        var rig = new LightRig(game.World);
        Assert.All(rig.Lights.lightComponents, p => Assert.False(p.active));
        rig.Truck.Lights.LowBeamLights.TurnOn();
        rig.Step();
        // The switch is on, but without the engine no lamp has power.
        Assert.Equal("", rig.LitTypes());

        rig.RunEngine();
        // Nothing touches the switch again: the earlier choice was kept and takes effect once the
        // engine runs.
        rig.Step();

        Assert.Equal("LowBeam,Tail,DRL", rig.LitTypes());
    }

    /// <summary>
    /// Columns: low flag, high flag, real light expected on the low beam, real light expected on
    /// the high beam.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, true)]
    [InlineData(false, true, false, true)]
    public void OnlyOneBeamHasTheRealLightAtHighQuality(bool low, bool high, bool lowBeamLight, bool highBeamLight)
    {
        var rig = new LightRig(game.World);
        // Set before the step, so that the lamps choose between real light and decal at high
        // quality when they light up.
        SetQuality(rig, highGraphics: true);
        rig.RunEngine();
        rig.Truck.Lights.LowBeamLights.On = low;
        rig.Truck.Lights.HighBeamLights.On = high;

        rig.Step();

        // The low beam part is lit even in the row where only the high flag is set; what moves
        // between the beams is the real light.
        Assert.All(rig.Parts(VehicleLightType.LowBeam), p => Assert.True(p.active));
        Assert.All(rig.Parts(VehicleLightType.LowBeam), p => Assert.Equal(lowBeamLight, p.localLight!.IsActiveAndEnabled));
        Assert.All(rig.Parts(VehicleLightType.HighBeam), p => Assert.Equal(highBeamLight, p.localLight!.IsActiveAndEnabled));
    }

    [Fact]
    public void AtQualityOneTheHeadlightsUseDecalsAndRaisingTheQualitySwapsInTheRealLightAtOnce()
    {
        // The settings record read below exists only after the game has booted and run a frame.
        game.Boot();
        game.World.Step();
        var settings = SettingsManager.CurrentSettings!;
        settings.qualityLevel = 1;
        // Changing the record alone tells nobody; the listeners have to be notified.
        SettingsManager.Instance!.NotifyListeners();
        var rig = new LightRig(game.World);
        rig.RunEngine();
        rig.Truck.Lights.LowBeamLights.TurnOn();
        rig.Step();
        var low = rig.Part(VehicleLightType.LowBeam);
        Assert.False(low.localLight!.IsActiveAndEnabled);
        Assert.All(low.decal, d => Assert.True(d!.IsActiveAndEnabled));

        // The lamps are already lit here, so the swap has to reach a burning lamp and not just one
        // that is switched on later.
        settings.qualityLevel = 2;
        SettingsManager.Instance.NotifyListeners();
        rig.Step();

        Assert.True(low.localLight.IsActiveAndEnabled);
        Assert.All(low.decal, d => Assert.False(d!.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void AnotherPlayersCopyWithItsEngineOffStillLightsItsHeadlightsAndBrakesAndShowsItsRemoteDecals()
    {
        var rig = new LightRig(game.World);
        rig.FreezeManager();
        rig.Truck.IsMultiplayerRemote = true;
        // The lamps are told separately that they belong to a remote copy; the flag on the vehicle
        // is set as well to match.
        rig.Lights.UpdateRemoteState(true);
        rig.Truck.Lights.LowBeamLights.TurnOn();
        rig.Truck.Lights.BrakeLights.TurnOn();

        rig.Step();

        // DRL is absent because it goes with the engine, which is off. The other lamps light
        // without it on a remote copy.
        Assert.Equal("LowBeam,Brake,Tail", rig.LitTypes());
        var remoteDecals = rig.Lights.lightComponents.SelectMany(p => p.remoteDecal).ToList();
        // Assert.All passes on an empty list, so the decals must first be shown to exist.
        Assert.NotEmpty(remoteDecals);
        Assert.All(remoteDecals, d => Assert.True(d!.IsActiveAndEnabled));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StartingOnAClientMarksTheLampsOfEveryCopyButTheOwnersAsRemote(bool isOwner)
    {
        var rig = new LightRig(game.World);

        // Calling StartClient directly stands in for joining a room, so no network is needed here.
        rig.Truck.GetComponent<TruckSettings>()!.StartClient(isOwner);

        // A lamp is remote exactly when the client is not the owner: isOwner true gives false, and
        // the reverse.
        Assert.All(rig.Lights.lightComponents, p => Assert.Equal(!isOwner, p.isRemote));
        Assert.All(rig.Lights.lightComponents, p => Assert.True(p.initializeClient));
    }

    [Fact]
    public void TheOwnersCopyHidesTheRemoteDecals()
    {
        var rig = new LightRig(game.World);
        rig.Lights.UpdateRemoteState(false);
        Assert.All(rig.Lights.lightComponents.SelectMany(p => p.remoteDecal), d => Assert.False(d!.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void ATrailersLampsFollowItsLightManagerWithoutAnyEngine()
    {
        TestTrucks.FlatGround();
        var trailer = new GameObject("trailer");
        trailer.AddComponent<BoxCollider>();
        trailer.AddComponent<Rigidbody>();
        var vc = trailer.AddComponent<VehicleController>();
        // The wrapper makes this vehicle a trailer; the test does not set isTrailer itself and
        // checks below that it came out true.
        trailer.AddComponent<TrailerModuleWrapper>();
        var tail = new GameObject("tail");
        tail.Transform.SetParent(trailer.Transform, false);
        // The lamp sits beside the lights object, not under it, so it has to be found through the
        // vehicle they share.
        tail.AddComponent<VehicleLightComponent>().type = VehicleLightType.Brake;
        var lightsObject = new GameObject("lights");
        lightsObject.Transform.SetParent(trailer.Transform, false);
        var lights = lightsObject.AddComponent<VehicleLights>();
        // One frame lets the new components start up before the brake flag is set.
        game.World.Step(LightRig.Frame);
        vc.Lights.BrakeLights.On = true;

        game.World.Step(LightRig.Frame);

        Assert.True(lights.isTrailer);
        Assert.True(tail.GetComponent<VehicleLightComponent>()!.active);
    }

    [Fact]
    public void HoldingTheFlashWithTheHeadlightsOffLightsBothBeamsAndReleasingLeavesTheLowBeamOn()
    {
        var rig = new LightRig(game.World);
        var m = rig.Truck.Lights;
        // A release with no hold before it must change nothing.
        rig.Lights.FlashLight(false);
        Assert.False(m.LowBeamLights.On || m.HighBeamLights.On);

        rig.Lights.FlashLight(true);
        Assert.True(m.LowBeamLights.On && m.HighBeamLights.On);
        // A held button may report the same state again; the second call must neither toggle the
        // beams nor end the flash.
        rig.Lights.FlashLight(true);
        Assert.True(rig.Lights.flashingLight);

        rig.Lights.FlashLight(false);
        // The low beam was off before the flash, so releasing does not restore the earlier state:
        // only the high beam goes out.
        Assert.True(m.LowBeamLights.On);
        Assert.False(m.HighBeamLights.On);
        Assert.False(rig.Lights.flashingLight);
    }

    /// <summary>
    /// Columns: flags set on the manager, then the values expected in the red, green, blue, left
    /// and right properties. Low and high beam share green, which stays at 1 when both are on
    /// instead of adding up to 2.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 0f, 0f, 0f, 0f)]
    [InlineData("low", 0f, 1f, 0f, 0f, 0f)]
    [InlineData("high", 0f, 1f, 0f, 0f, 0f)]
    [InlineData("low high", 0f, 1f, 0f, 0f, 0f)]
    [InlineData("brake", 1f, 0f, 0f, 0f, 0f)]
    [InlineData("reverse", 0f, 0f, 1f, 0f, 0f)]
    [InlineData("left right", 0f, 0f, 0f, 1f, 1f)]
    public void TheTrucksOwnRearMaterialCarriesTheLightsAndTheSharedOneIsUntouched(string on, float red, float green, float blue, float left, float right)
    {
        var rig = new LightRig(game.World);
        // Freezing keeps the flags as written, so the blinker values are not changed by the
        // manager's blinking.
        rig.FreezeManager();
        var m = rig.Truck.Lights;
        var lamps = on.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        m.LowBeamLights.On = lamps.Contains("low");
        m.HighBeamLights.On = lamps.Contains("high");
        m.BrakeLights.On = lamps.Contains("brake");
        m.ReverseLights.On = lamps.Contains("reverse");
        m.LeftBlinkers.On = lamps.Contains("left");
        m.RightBlinkers.On = lamps.Contains("right");

        rig.Step(2);

        var rear = rig.Lights.rearLightMaterialInstanced!;
        Assert.NotSame(TruckLightParts.RearLightMaterial, rear);
        Assert.Equal("TruckRearLights (Instance)", rear.Name);
        Assert.Equal((red, green, blue, left, right),
            (rear.GetFloat(MaterialProperties.RED), rear.GetFloat(MaterialProperties.GREEEN), rear.GetFloat(MaterialProperties.BLUE),
             rear.GetFloat(MaterialProperties.LEFT_BLINK), rear.GetFloat(MaterialProperties.RIGHT_BLINK)));
        // The shared material does not even gain the property, so other trucks that use it cannot
        // pick up this truck's lights.
        Assert.False(TruckLightParts.RearLightMaterial.HasProperty(MaterialProperties.RED));
        // The copy must be worn by one of the truck's renderers, or its values would not be seen.
        Assert.Contains(rig.Truck.GetComponentsInChildren<MeshRenderer>(), r => ReferenceEquals(r.Material, rear));
    }

    [Fact]
    public void TheSequenceClimbsThreeStepsASecondUpToTenWhileABlinkerIsLitAndDropsToZeroWhenBothAreDark()
    {
        var rig = new LightRig(game.World);
        rig.FreezeManager();
        // With the engine off a lone blinker lamp stays dark, so the sequence follows the
        // manager's flag and not the lamp.
        rig.Truck.Lights.LeftBlinkers.On = true;

        rig.Step(60);
        // 60 frames are one second, which at three steps a second gives about 3, with room for
        // rounding.
        Assert.InRange(rig.Lights.currentSequence, 2.9f, 3.1f);
        Assert.Equal(2, rig.Lights.rearLightMaterialInstanced!.GetInt(VehicleLights.SequenceProperty));
        // Another 300 frames are five seconds and would bring the value to about 18; it stops at
        // 10.
        rig.Step(300);
        Assert.Equal(10f, rig.Lights.currentSequence);

        rig.Truck.Lights.LeftBlinkers.On = false;
        rig.Step();
        Assert.Equal(0f, rig.Lights.currentSequence);
    }

    [Fact]
    public void HazardLightsFlashBothBlinkersTogetherWithTheEngineOffAndASingleBlinkerStaysDark()
    {
        var rig = new LightRig(game.World);
        var left = rig.Part(VehicleLightType.LeftBlinker);
        var right = rig.Part(VehicleLightType.RightBlinker);
        // The manager is left running because it does the flashing; the engine stays off.
        rig.Truck.Lights.ToggleHazardLights();
        var seen = new List<bool>();
        for (int i = 0; i < 16; i++)
        {
            game.World.Step(0.1f);
            // Both sides are compared in all 16 frames, while the exact pattern is checked for the
            // first eight.
            Assert.Equal(left.active, right.active);
            seen.Add(left.active);
        }
        // At 0.1 s a frame the lamps are lit for three frames, dark for four, then lit again.
        Assert.Equal(new[] { true, true, true, false, false, false, false, true }, seen.Take(8));

        rig.Truck.Lights.ToggleHazardLights();
        rig.Truck.Lights.ToggleLeftBlinker();
        // Eight frames cover more than the seven-frame cycle seen above, so a flash could not fall
        // outside the check.
        for (int i = 0; i < 8; i++)
        {
            game.World.Step(0.1f);
            Assert.False(left.active);
        }
    }

    [Fact]
    public void BrakingAndReverseGearLightTheirLampsOnARunningTruck()
    {
        var rig = new LightRig(game.World);
        rig.RunEngine();
        // Automatic input would write over the brake value set by hand.
        rig.Truck.Input.AutoSetInput = false;
        rig.Truck.Input.Brakes = 1f;
        rig.Step(3);
        Assert.True(rig.Part(VehicleLightType.Brake).active);
        Assert.False(rig.Part(VehicleLightType.Reverse).active);

        rig.Truck.Input.Brakes = 0f;
        // Gear -1 is reverse. The brake is released first, so each lamp is seen lit without the
        // other.
        rig.Truck.Powertrain.Transmission.ShiftInto(-1);
        rig.Step(3);
        Assert.False(rig.Part(VehicleLightType.Brake).active);
        Assert.True(rig.Part(VehicleLightType.Reverse).active);
    }

    [Fact]
    public void AMissingRearMaterialCopyIsReportedOnceNotEveryFrame()
    {
        var rig = new LightRig(game.World);
        using var log = new LogCapture();
        // With no copy in hand and a source material the instancer does not know, the lamps have
        // to search for a copy and fail.
        rig.Lights.rearLightMaterialInstanced = null;
        rig.Lights.rearLightMaterial = new Material("NotListed", Color.Red);

        rig.Step(30);

        // The search could fail in each of the 30 frames, but one report is expected.
        Assert.Equal(1, log.Count(MissingInstance + ": NotListed"));
        Assert.Null(rig.Lights.rearLightMaterialInstanced);
    }

    [Fact]
    public void WithoutAnInstancerTheRearMaterialAndTheSequenceAreLeftAlone()
    {
        var rig = new LightRig(game.World);
        rig.FreezeManager();
        rig.Lights.materialInstancer = null;
        rig.Lights.rearLightMaterialInstanced = null;
        rig.Truck.Lights.LeftBlinkers.On = true;

        rig.Step(30);

        Assert.Null(rig.Lights.rearLightMaterialInstanced);
        // 30 frames with a blinker on would otherwise bring the sequence to about 1.5.
        Assert.Equal(0f, rig.Lights.currentSequence);
    }

    private static void SetQuality(LightRig rig, bool highGraphics)
    {
        // Sets the quality on each lamp directly, without the game settings. UpdateRenderers then
        // has to run for the new value to reach the lights and decals.
        foreach (var p in rig.Lights.lightComponents)
        {
            p.highGraphics = highGraphics;
            p.UpdateRenderers();
        }
    }
}
