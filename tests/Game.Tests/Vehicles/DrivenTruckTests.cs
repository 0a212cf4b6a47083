/*
 * Plays offline mode from the selected inventory truck to a driven one and checks driving,
 * keyboard control, binding, settings changes and pausing. SpawnSelected starts the mode, waits
 * until the player controller is initialised and sets the truck down at rest on its own ground;
 * tests that need a truck start there. Input then comes from a ScriptedDriver component or from
 * simulated keys through Press, and it acts only as the world is stepped. The order of starting is
 * the same throughout: engine and handbrake first, a pause for the engine to run up, then a gear
 * and the throttle.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.Scenes;
using Game.Content;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Multiplayer;
using Game.Vehicle.Truck;
using Game.Menus;
using Game.Vehicles;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;
using static Game.Vehicles.PneumaticAxleModule;

namespace Game.Tests.Vehicles;

/// <summary>The player's selected truck spawned on the local host, bound to the player and driven.</summary>
public sealed class DrivenTruckTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Measured in real time, not in simulated time, so a spawn that never finishes fails the test
    /// instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private readonly GameTestWorld game = new();

    public DrivenTruckTests()
    {
        game.Boot();
        game.World.Step();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Starts offline play, where the driving controller spawns the selected truck and binds it; then puts it on a
    /// flat ground of its own under the map. Returns its controller.
    /// </summary>
    private VehicleController SpawnSelected(string key)
    {
        var added = VehicleInventoryManager.AddVehicleFromScriptable(TestTrucks.Entry(key));
        VehicleInventoryManager.SetPlayerSelectedVehicle(added.saveKey);
        var selected = VehicleInventoryManager.GetPlayerSelectedVehicle()!;
        // Set before play starts, so a test can see that the fuel stored in the inventory reaches
        // the spawned truck.
        selected.fuelAmount = 0.5f;
        Assert.True(OfflineGameMode.StartOfflineGameMode());
        StepUntil(() => GameplayTruckManager.local?.playerVehicle is { } t && t.inventoryData == selected
            && VehiclePlayerController.Instance is { IsInitialized: true }, "the selected truck spawned and bound");
        var truck = GameplayTruckManager.local!.playerVehicle!.vehicleController!;
        // Solid ground in the truck's own scene, so it shares the truck's physics world.
        SceneManager.MoveGameObjectToScene(TestTrucks.FlatGround(), truck.GameObject.Scene);
        // Spawning leaves the truck somewhere on the map with whatever motion it has gathered;
        // position, rotation and both velocities are reset so that each test starts from the same
        // rest.
        truck.Rigidbody!.Position = new Vector3(0, 0.1f, 0);
        truck.Rigidbody.Rotation = Quaternion.Identity;
        truck.Rigidbody.Velocity = Vector3.Zero;
        truck.Rigidbody.AngularVelocity = Vector3.Zero;
        return truck;
    }

    [Fact]
    public void TheSelectedTruckDrivesThirtySecondsOnTheLocalHostAndEndsUprightOnTheGroundFarAway()
    {
        var truck = SpawnSelected(TestTrucks.SixByFour);
        var fuel = truck.GetComponent<TruckSettings>()!.fuelModule!.Module;
        Assert.Equal(0.5f, fuel.FuelFraction, 3);
        var driver = Driver();
        game.World.StepSeconds(0.5f, Frame);
        // A freshly bound truck stands with its handbrake on, so the driver has to release it
        // before driving off.
        Assert.Equal(1f, truck.Input.Handbrake);

        driver.StartEngine = true;
        // The handbrake input is given for a single frame, like a tap on the key, and serves to
        // release the brake that is already on.
        driver.HandbrakeAmount = 1f;
        game.World.Step(Frame);
        driver.HandbrakeAmount = 0f;
        game.World.StepSeconds(1.5f, Frame);
        driver.Gear = 1;
        game.World.Step(Frame);
        // The request for first gear is withdrawn after one frame. Left in place it would keep
        // asking for first, and the automatic gearbox is expected to reach third or higher.
        driver.Gear = Transmission.NoGearRequest;
        driver.ThrottleAmount = 1f;
        var start = truck.Transform.Position;
        game.World.StepSeconds(30f, Frame);

        var moved = truck.Transform.Position - start;
        // Height is left out of the distance, so a truck falling through the ground would not pass
        // as having driven.
        Assert.True(new Vector2(moved.X, moved.Z).Length() >= 100f, $"it drove {moved.Length():F0} m");
        // A dot product of 0.98 allows a lean of about 11 degrees.
        Assert.True(Vector3.Dot(truck.Transform.Up, Vector3.UnitY) > 0.98f, "it stays upright");
        Assert.All(truck.WheelControllers, w => Assert.True(w.IsGrounded));
        Assert.True(truck.Powertrain.Transmission.Gear >= 3, "the automatic gearbox shifted up");
    }

    [Fact]
    public void TheKeyboardDrivesTheBoundTruckAndSwitchesItsToggles()
    {
        var truck = SpawnSelected(TestTrucks.SixByFour);
        var settings = truck.GetComponent<TruckSettings>()!;
        game.World.StepSeconds(0.5f, Frame);

        Press(KeyboardVehicleInputProvider.EngineKey);
        Press(KeyCode.Space);
        // The engine needs this time to start; the shift into first comes after it.
        game.World.StepSeconds(1.5f, Frame);
        Press(KeyboardVehicleInputProvider.ShiftUpKey);
        Assert.True(truck.Powertrain.Engine.IsRunning);
        Assert.Equal(0f, truck.Input.Handbrake);
        Assert.Equal(1, truck.Powertrain.Transmission.Gear);

        game.World.Input.SetKey(KeyCode.W, true);
        game.World.StepSeconds(8f, Frame);
        game.World.Input.SetKey(KeyCode.W, false);
        Assert.True(truck.Speed > 5f, $"W drives it: {truck.Speed:F1} m/s");

        // Each of these keys is tapped once from its off state, so one press must be enough to
        // switch it.
        Press(KeyboardTruckInputProvider.DifferentialKey);
        Press(KeyboardTruckInputProvider.PneumaticKey);
        Press(KeyboardTruckInputProvider.EngineBrakeKey);
        Press(KeyboardTruckInputProvider.HeadlightsKey);
        Assert.True(settings.DifferentialLockedState);
        Assert.Equal(PneumaticState.ToUp, settings.pneumaticAxleModule!.Module.currentState);
        Assert.True(settings.EngineBrakeState);
        Assert.True(truck.Lights.LowBeamLights.On);

        // The flash key works while it is held, unlike the toggles above: the high beam goes out
        // again on release.
        game.World.Input.SetKey(KeyboardTruckInputProvider.FlashKey, true);
        game.World.StepFrames(2, Frame);
        Assert.True(truck.Lights.HighBeamLights.On);
        game.World.Input.SetKey(KeyboardTruckInputProvider.FlashKey, false);
        game.World.StepFrames(2, Frame);
        Assert.False(truck.Lights.HighBeamLights.On);
    }

    [Fact]
    public void TypingCapitalsIntoAFocusedTextFieldWhileDrivingLeavesTheGearAndTheTruckAlone()
    {
        var truck = SpawnSelected(TestTrucks.SixByFour);
        var settings = truck.GetComponent<TruckSettings>()!;
        game.World.StepSeconds(0.5f, Frame);
        Press(KeyboardVehicleInputProvider.EngineKey);
        Press(KeyCode.Space);
        game.World.StepSeconds(1.5f, Frame);
        Assert.Equal(0, truck.Powertrain.Transmission.Gear);
        var field = UiFactory.InputField(UiFactory.Canvas("Chat", new GameObject("Chat Root").Transform, 60).Transform, "Message", "");
        // The field gets a place and a size, and a frame passes, before the centre of its screen
        // rectangle is used as the point to click.
        UiFactory.RectOf(field).Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 60f));
        game.World.Step(Frame);
        game.World.Input.MousePosition = UiFactory.RectOf(field).ScreenRect.Center;
        game.World.Input.SetMouseButton(0, true);
        game.World.Input.SetMouseButton(0, false);
        game.World.Step(Frame);
        Assert.True(field.IsFocused);
        // Tuples compare by value, so this snapshot can be checked in one assertion after the
        // typing.
        var before = (truck.Powertrain.Transmission.Gear, settings.EngineBrakeState, settings.DifferentialLockedState, truck.Lights.LowBeamLights.On);

        foreach (char letter in "ABC")
        {
            var key = Enum.Parse<KeyCode>(letter.ToString());
            // Each letter arrives both as typed text and as a held key together with shift,
            // because driving controls listen to keys. Six frames down and six up give a binding
            // on any of them time to act.
            game.World.Input.SetKey(KeyCode.LeftShift, true);
            game.World.Input.SetKey(key, true);
            game.World.Input.Type(letter.ToString());
            game.World.StepFrames(6, Frame);
            // Checked while the key is still down, as steering could have returned to zero after
            // the release.
            Assert.Equal(0f, truck.Input.Steering);
            game.World.Input.SetKey(key, false);
            game.World.Input.SetKey(KeyCode.LeftShift, false);
            game.World.StepFrames(6, Frame);
        }

        Assert.Equal("ABC", field.Content);
        Assert.Equal(before, (truck.Powertrain.Transmission.Gear, settings.EngineBrakeState, settings.DifferentialLockedState, truck.Lights.LowBeamLights.On));

        Press(KeyCode.Escape);
        Assert.False(field.IsFocused);
        // Escape takes the focus from the field and does nothing more; the game must not pause on
        // the same press.
        Assert.Equal(GameState.Gameplay, GameStateManager.Instance.CurrentState);
        // The same kind of key press now shifts the gear, which shows that the focus had been
        // holding the controls back and that they come back with its loss.
        Press(KeyboardVehicleInputProvider.ShiftUpKey);
        Assert.Equal(1, truck.Powertrain.Transmission.Gear);
    }

    [Fact]
    public void PressingTheHeadlightKeyThreeTimesFromOffGivesLowBeamHighBeamOff()
    {
        var truck = SpawnSelected(TestTrucks.FourByTwo);
        // Both beams are recorded after each press, so the final comparison checks the order of
        // the states as well as the states.
        var seen = new List<(bool low, bool high)>();
        for (int i = 0; i < 3; i++)
        {
            Press(KeyboardTruckInputProvider.HeadlightsKey);
            seen.Add((truck.Lights.LowBeamLights.On, truck.Lights.HighBeamLights.On));
        }

        Assert.Equal(new[] { (true, false), (false, true), (false, false) }, seen);
    }

    [Fact]
    public void BindingASecondTruckUnbindsTheFirstAndADestroyedTruckUnbindsWithinAFrame()
    {
        var first = SpawnSelected(TestTrucks.FourByTwo);
        var controller = VehiclePlayerController.Instance!;
        // Single fails the test unless exactly one truck controller is among the objects bound
        // along with the player.
        var toggles = controller.InitializeObjects.OfType<TruckController>().Single();
        var server = GameNetwork.Manager!.ServerManager;
        // The second truck is spawned for the one connected client, 10 m to the side so that it
        // does not overlap the first.
        var second = server.Spawn("Truck_" + TestTrucks.Rigid, new Vector3(10, 0.1f, 0), Quaternion.Identity, server.Clients.Values.Single())!
            .GetComponent<VehicleController>()!;
        game.World.Step(Frame);

        // The first truck is not released beforehand; binding the second has to do that, switching
        // the first off and ending its automatic input.
        Assert.True(controller.Initialize(second));
        Assert.False(first.Enabled);
        Assert.False(first.Input.AutoSetInput);
        Assert.Same(second, toggles.Vehicle);

        // The truck goes without a call to Uninitialize, so the controller has to notice the loss
        // itself and release the toggles too.
        EngineObject.Destroy(second.GameObject);
        game.World.StepFrames(2, Frame);
        Assert.False(controller.IsInitialized);
        Assert.False(toggles.IsInitialized);
    }

    [Fact]
    public void BindingNothingLogsAndDestroysTheControllerSoTheNextIsFresh()
    {
        // Capturing starts before the call so that both messages are caught. They are matched
        // literally, and a change of wording in the game must be repeated here.
        using var log = new Engine.Logging.LogCapture();
        var controller = VehiclePlayerController.GetOrCreatePlayerController();

        Assert.False(controller.Initialize(null));
        // The frame lets the destruction take effect, so the next request has to create a new
        // controller instead of returning this one.
        game.World.Step(Frame);

        Assert.True(log.Contains("#Intialize Vehicle# Error initialize player: Car is null"));
        Assert.True(log.Contains("#VehiclePlayerController# Error initializing Vehicle Player Controller, destroying object"));
        Assert.NotSame(controller, VehiclePlayerController.GetOrCreatePlayerController());
    }

    [Fact]
    public void ChangingTheGearboxSettingWhileDrivingSwitchesTheBoundTruckAtOnceAndAnUnboundOneNoMore()
    {
        var truck = SpawnSelected(TestTrucks.FourByTwo);
        var controller = VehiclePlayerController.Instance!;
        Assert.Equal(TransmissionType.Automatic, truck.Powertrain.Transmission.TransmissionType);
        Assert.Contains(controller, SettingsListeners.listeners);

        // The listeners are notified directly, without a settings manager applying the record, and
        // the checks follow without a step: the change must act at once.
        SettingsListeners.NotifyListeners(new GameSettings { manualTransmission = true, steeringSensi = 2f });
        Assert.Equal(TransmissionType.Manual, truck.Powertrain.Transmission.TransmissionType);
        Assert.Equal(90f, truck.Steering.DegreesPerSecondLimit);

        // Once unbound, the controller leaves the listener list. The next record does not ask for
        // a manual gearbox, and the truck keeping Manual shows that the notice no longer reaches
        // it.
        controller.Uninitialize();
        SettingsListeners.NotifyListeners(new GameSettings());
        Assert.DoesNotContain(controller, SettingsListeners.listeners);
        Assert.Equal(TransmissionType.Manual, truck.Powertrain.Transmission.TransmissionType);
    }

    [Fact]
    public void PauseFreezesTheTruckAndResumeRestoresSpeedEngineSpeedLightsAndGear()
    {
        var truck = SpawnSelected(TestTrucks.FourByTwo);
        var pause = truck.GetComponent<VehiclePauseState>()!;
        var driver = Driver();
        game.World.StepSeconds(0.5f, Frame);
        driver.StartEngine = true;
        driver.HandbrakeAmount = 1f;
        game.World.Step(Frame);
        driver.HandbrakeAmount = 0f;
        game.World.StepSeconds(1.5f, Frame);
        driver.Gear = 1;
        game.World.Step(Frame);
        driver.Gear = Transmission.NoGearRequest;
        driver.ThrottleAmount = 1f;
        // Twelve seconds at full throttle give the truck a speed, an engine speed and a gear that
        // could not be mistaken for those of a standing one.
        game.World.StepSeconds(12f, Frame);
        truck.Lights.LowBeamLights.TurnOn();
        var body = truck.Rigidbody!;
        // The values are taken with no step between here and the pause, which is what lets the
        // exact comparisons after resuming hold.
        var velocity = body.Velocity;
        float rpm = truck.Powertrain.Engine.OutputAngularVelocity;
        int gear = truck.Powertrain.Transmission.Gear;
        int lights = truck.Lights.GetIntState();
        // First gear was requested by hand, so the test needs a higher one to show that the gear
        // in use is what comes back.
        Assert.True(gear >= 2);

        GameStateManager.Instance.SetState(GameState.Paused);
        var frozenAt = truck.Transform.Position;
        // The light is changed during the pause, so resuming must restore the stored state;
        // without this the light check would pass even if nothing were restored.
        truck.Lights.LowBeamLights.TurnOff();
        // The throttle is still fully open for these two seconds, and the truck must not move all
        // the same.
        game.World.StepSeconds(2f, Frame);
        Assert.True(pause.IsPaused);
        Assert.True(body.IsKinematic);
        Assert.False(truck.Enabled);
        Assert.True(Vector3.Distance(frozenAt, truck.Transform.Position) < 1e-3f, "a frozen truck stays where it was");

        driver.ThrottleAmount = 0f;
        GameStateManager.Instance.SetState(GameState.Gameplay);
        // No frame is stepped after resuming, so speed and engine speed are compared before
        // physics or the drivetrain can change them.
        Assert.False(pause.IsPaused);
        Assert.False(body.IsKinematic);
        Assert.True(truck.Enabled);
        Assert.Equal(velocity, body.Velocity);
        Assert.Equal(rpm, truck.Powertrain.Engine.OutputAngularVelocity);
        Assert.True(truck.Powertrain.Engine.IsRunning);
        Assert.Equal(gear, truck.Powertrain.Transmission.Gear);
        Assert.Equal(lights, truck.Lights.GetIntState());
    }

    [Fact]
    public void ResumingATruckThatWasNeverFrozenOnlyMakesItsBodyDynamic()
    {
        var truck = SpawnSelected(TestTrucks.FourByTwo);
        var pause = truck.GetComponent<VehiclePauseState>()!;
        game.World.StepSeconds(0.5f, Frame);
        // The body is made kinematic by hand and not by a pause, so there is no stored state to
        // bring back.
        truck.Rigidbody!.IsKinematic = true;
        int gear = truck.Powertrain.Transmission.Gear;

        // The handler is called with false, meaning resume. It must free the body and leave the
        // gear alone, as restoring a state that was never stored would overwrite it.
        pause.LocalGameplay_OnPauseChanged(false);

        Assert.False(truck.Rigidbody.IsKinematic);
        Assert.False(pause.IsPaused);
        Assert.Equal(gear, truck.Powertrain.Transmission.Gear);
    }

    /// <summary>A scripted driver that outlives the scene loads of offline play, as the truck does.</summary>
    private static ScriptedDriver Driver()
    {
        var go = new GameObject("script");
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<ScriptedDriver>();
    }

    /// <summary>
    /// Taps a key: one frame down, then one frame up. Without the second frame, repeated taps such
    /// as the three on the headlight key would merge into one long press.
    /// </summary>
    private void Press(KeyCode key)
    {
        game.World.Input.SetKey(key, true);
        game.World.Step(Frame);
        game.World.Input.SetKey(key, false);
        game.World.Step(Frame);
    }

    /// <summary>
    /// Steps the world until the condition holds or the time limit passes. The condition may be
    /// evaluated twice per round, so it must have no side effects; the description appears in the
    /// timeout message.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Bound) throw new TimeoutException($"Timed out waiting for: {what}");
            game.World.Step(Frame);
            // Sleeping briefly between frames gives real time to work that runs outside the frame
            // loop; the second check skips the sleep once the wait is over.
            if (!condition()) Thread.Sleep(1);
        }
    }
}
