/*
 * Follows driver input from the provider components to the truck's controls. Providers are scene
 * objects: a test creates one or more, sets their amounts or presses, and steps the world so that
 * the truck's input reads and combines them. The results are then read from the truck's input,
 * lights, brakes or gearbox. Some tests write to the truck's input directly or change it in the
 * AfterInput callback, which runs after the providers have been read.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Input;

namespace Kits.Tests.VehiclePhysics;

using static Rigs;

public sealed class InputTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();
    private readonly VehicleController truck;

    public InputTests()
    {
        FlatGround();
        truck = Tractor(Vector3.Zero);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Creating the object is all it takes to register a provider, so tests that need none, one or
    /// two simply call this as often as needed.
    /// </summary>
    private static ScriptedDriver Driver(string name = "driver") => new GameObject(name).AddComponent<ScriptedDriver>();

    [Fact]
    public void AmountsOfEveryProviderAddUpWithinTheirRange()
    {
        var a = Driver("a");
        var b = Driver("b");
        (a.ThrottleAmount, b.ThrottleAmount) = (0.3f, 0.4f);
        (a.SteerAmount, b.SteerAmount) = (-0.8f, -0.7f);
        world.Step(Step);
        // 0.3 + 0.4 gives 0.7, while steering adds up to -1.5 and is held at -1.
        Assert.Equal(0.7f, truck.Input.Throttle, 0.0001f);
        Assert.Equal(-1f, truck.Input.Steering);

        // An inactive provider drops out of the sum on the next frame.
        b.GameObject.SetActive(false);
        world.Step(Step);
        Assert.Equal(0.3f, truck.Input.Throttle, 0.0001f);
    }

    [Fact]
    public void APressOnAnyProviderActsOnceAndAGearRequestTakesTheFirstAnswer()
    {
        var a = Driver("a");
        var b = Driver("b");
        b.Press("LowBeamLights");
        world.Step(Step);
        Assert.True(truck.Lights.LowBeamLights.On);
        // The press switches the lights over, so reading it again in one of these frames could
        // turn them off.
        world.StepFrames(3, Step);
        Assert.True(truck.Lights.LowBeamLights.On);

        a.Gear = -1;
        b.Gear = 1;
        world.Step(Step);
        // The first provider's -1 wins over the second one's 1; requests are not added up as
        // amounts are.
        Assert.Equal(-1, truck.Powertrain.Transmission.Gear);
        // The request is used up by the step, so it cannot shift again later.
        Assert.Equal(Transmission.NoGearRequest, truck.Input.States.ShiftInto);
    }

    /// <summary>
    /// A held request for 1 means "drive" to an automatic: third stays third, while neutral and
    /// reverse go to first. A manual gearbox takes it literally and drops from third to first.
    /// </summary>
    [Theory]
    [InlineData(TransmissionType.Automatic, 3, 3)]
    [InlineData(TransmissionType.Automatic, 0, 1)]
    [InlineData(TransmissionType.Automatic, -1, 1)]
    [InlineData(TransmissionType.Manual, 3, 1)]
    public void AHeldDriveRequestKeepsAnAutomaticInItsForwardGear(TransmissionType type, int from, int expected)
    {
        var transmission = truck.Powertrain.Transmission;
        transmission.TransmissionType = type;
        transmission.ShiftInto(from);
        var driver = Driver();
        driver.Gear = 1;

        world.StepFrames(3, Step);

        Assert.Equal(expected, transmission.Gear);
    }

    [Fact]
    public void WithoutAutomaticInputTheProvidersAreNotReadAndSwitchingItOffReleasesTheControls()
    {
        var driver = Driver();
        driver.ThrottleAmount = 1f;
        driver.SteerAmount = 0.5f;
        driver.HandbrakeAmount = 1f;
        world.Step(Step);
        Assert.Equal(1f, truck.Input.Throttle);
        Assert.Equal(1f, truck.Input.Handbrake);

        // Throttle and steering fall to 0 at once, without a step, but the handbrake keeps its
        // value, so a parked truck stays held.
        truck.Input.AutoSetInput = false;
        Assert.Equal(0f, truck.Input.Throttle);
        Assert.Equal(0f, truck.Input.Steering);
        Assert.Equal(1f, truck.Input.Handbrake);
        driver.Press("LowBeamLights");
        // The driver still asks for full throttle and has pressed the light switch, so any reading
        // of it would show here.
        world.StepFrames(3, Step);
        Assert.Equal(0f, truck.Input.Throttle);
        Assert.False(truck.Lights.LowBeamLights.On);
    }

    [Fact]
    public void ARemoteCopyIgnoresLocalProvidersButStillRunsTheAfterInputCallback()
    {
        truck.IsMultiplayerRemote = true;
        var driver = Driver();
        driver.ThrottleAmount = 1f;
        driver.Press("LowBeamLights");
        int calls = 0;
        truck.Input.AfterInput += () => calls++;
        world.StepFrames(4, Step);
        Assert.Equal(0f, truck.Input.Throttle);
        Assert.False(truck.Lights.LowBeamLights.On);
        // One call for each of the four frames, even though no provider is read.
        Assert.Equal(4, calls);
    }

    [Fact]
    public void AControlSetToSomethingNotANumberCountsAsReleasedWithAMessage()
    {
        using var log = new Engine.Logging.LogCapture();
        truck.Input.Steering = float.NaN;
        truck.Input.Throttle = float.PositiveInfinity;
        Assert.Equal(0f, truck.Input.Steering);
        Assert.Equal(0f, truck.Input.Throttle);
        // One message for each of the two rejected values.
        Assert.Equal(2, log.Count("Vehicle input:"));
        // Runs the simulation on, since a bad number that got through would spread into the
        // steering angle and the position.
        world.StepSeconds(1f, Step);
        Assert.True(float.IsFinite(truck.Steering.Angle));
        Assert.True(float.IsFinite(truck.Transform.Position.X));
    }

    [Fact]
    public void TheAfterInputCallbackMayChangeWhatWasRead()
    {
        var driver = Driver();
        driver.ThrottleAmount = 1f;
        bool applied = false;
        truck.Input.AfterInput += () =>
        {
            truck.Input.Throttle = 0.25f;
            // Sets the handbrake just once. That it is still 1 after the later frames shows that
            // reading the idle driver does not overwrite it, while the throttle has to be replaced
            // in each frame.
            if (!applied && truck.Input.Handbrake == 0f)
            {
                truck.Input.Handbrake = 1f;
                applied = true;
            }
        };
        world.StepFrames(3, Step);
        Assert.Equal(0.25f, truck.Input.Throttle);
        Assert.Equal(1f, truck.Input.Handbrake);
    }

    /// <summary>
    /// With Latching, the change from 0 to 1 counts: the first press sets the brake, releasing
    /// keeps it, and the next press frees it. In the last row three held frames are a single press,
    /// so only the press after the release frees it. Standard copies the input.
    /// </summary>
    [Theory]
    [InlineData(HandbrakeType.Latching, new[] { 1f, 0f, 0f, 1f, 0f }, new[] { 1f, 1f, 1f, 0f, 0f })]
    [InlineData(HandbrakeType.Standard, new[] { 1f, 0f, 0f, 1f, 0f }, new[] { 1f, 0f, 0f, 1f, 0f })]
    [InlineData(HandbrakeType.Latching, new[] { 1f, 1f, 1f, 0f, 1f }, new[] { 1f, 1f, 1f, 1f, 0f })]
    public void TheHandbrakeLatchesOnEachPressOrFollowsTheInput(HandbrakeType type, float[] held, float[] expected)
    {
        truck.Brakes.HandbrakeType = type;
        var driver = Driver();
        var seen = new List<float>();
        foreach (var h in held)
        {
            driver.HandbrakeAmount = h;
            world.Step(Step);
            seen.Add(truck.Input.Handbrake);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void InReverseThePedalsSwapUnlessTurnedOff()
    {
        var driver = Driver();
        driver.Gear = -1;
        driver.BrakeAmount = 1f;
        world.Step(Step);
        driver.Gear = Transmission.NoGearRequest;
        // In reverse the brake pedal acts as the throttle, so the full brake amount arrives here.
        Assert.Equal(1f, truck.Input.EffectiveThrottle);
        Assert.Equal(0f, truck.Input.EffectiveBrakes);
        world.StepSeconds(3f, Step);
        Assert.True(truck.SignedSpeed < -0.5f, "pressing the brake pedal in reverse drives backwards");

        // The effective values change without a step, so they follow the setting as soon as it is
        // switched.
        truck.Input.SwapInputInReverse = false;
        Assert.Equal(0f, truck.Input.EffectiveThrottle);
        Assert.Equal(1f, truck.Input.EffectiveBrakes);
    }

    [Fact]
    public void SceneProvidersCombineAndOneChangesTheVehiclesCamera()
    {
        // The camera changer sits below the truck in the hierarchy, which is how the truck comes
        // to refer to it after the first step.
        var cameras = new GameObject("cameras");
        cameras.Transform.SetParent(truck.Transform, false);
        var changer = cameras.AddComponent<CameraChanger>();
        foreach (var name in new[] { "outside", "cab" })
        {
            var cam = new GameObject(name);
            cam.Transform.SetParent(cameras.Transform, false);
            cam.AddComponent<Engine.Rendering.Camera>();
            // Only the cab camera carries this component, and it decides whether the truck reports
            // an inside view.
            if (name == "cab") cam.AddComponent<CameraInsideVehicle>();
            changer.Cameras.Add(cam);
        }
        var view = new GameObject("view").AddComponent<ScriptedView>();
        var view2 = new GameObject("view2").AddComponent<ScriptedView>();
        world.Step(Step);
        Assert.Same(changer, truck.CameraChanger);
        changer.EnableCurrentDisableOthers();
        Assert.False(truck.CameraInsideVehicle);

        view.Rotation = new Vector2(1, 2);
        view2.Rotation = new Vector2(0.5f, -1);
        // The sum of (1, 2) and (0.5, -1); unlike steering, rotation is not held within -1 to 1.
        Assert.Equal(new Vector2(1.5f, 1), InputProviderBase.CombinedInput<SceneInputProvider>(static p => p.CameraRotation()));

        // One provider asking is enough: the index moves from 0 to 1, and the cab camera replaces
        // the outside one.
        view2.Change = true;
        world.Step(Step);
        Assert.Equal(1, changer.CurrentCameraIndex);
        Assert.True(truck.CameraInsideVehicle);
        Assert.False(changer.Cameras[0].ActiveSelf);
        Assert.True(changer.Cameras[1].ActiveSelf);

        changer.DisableAllCameras();
        Assert.All(changer.Cameras, c => Assert.False(c.ActiveSelf));
    }
}
