/*
 * Checks how TruckSettings turns trailer mass, switches and player settings into values on the
 * truck's powertrain, input and steering. Each test builds a catalogue truck on flat ground and
 * steps the world, so that the truck's components have had a frame, before it reads or changes the
 * settings. The world belongs to the test instance and is disposed with it.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Game.Menus;
using Game.Vehicles;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Modules;

namespace Game.Tests.Vehicles;

public sealed class TruckSettingsTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameTestWorld game = new();

    /// <summary>
    /// Field initializers run before the constructor body, so the game world already exists when
    /// the ground is laid in it.
    /// </summary>
    public TruckSettingsTests() => TestTrucks.FlatGround();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Power rises in a straight line from 0.75 at 8,000 to 1 at 20,000. Halfway, at 14,000, that
    /// gives 0.75 + 0.5 * 0.25 = 0.875. A mass of 0 means that no trailer is attached, and then the
    /// truck keeps full power.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(8_000f, 0.75f)]
    [InlineData(14_000f, 0.875f)]
    [InlineData(20_000f, 1f)]
    public void ALightTrailerLowersEnginePower(float trailerMass, float factor)
    {
        var truck = TestTrucks.Build(TestTrucks.FourByTwo);
        game.World.Step(Frame);
        var settings = truck.GetComponent<TruckSettings>()!;
        if (trailerMass > 0f)
        {
            var trailer = new GameObject("trailer");
            trailer.Transform.Position = new Vector3(0, 0, -7f);
            trailer.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 1f, 12f);
            trailer.AddComponent<Rigidbody>().Mass = trailerMass;
            trailer.AddComponent<VehicleController>();
            var module = trailer.AddComponent<TrailerModuleWrapper>().Module;
            // The trailer's components get a frame of their own before the hitch takes the module.
            game.World.Step(Frame);
            settings.trailerHitchModule!.Module.AttachTrailer(module);
        }

        Assert.Equal(factor, settings.PowerBasedOnTrailerMass(), 3);
    }

    [Fact]
    public void TheDifferentialLockHoldsEveryDifferentialAndReleasingOpensThem()
    {
        var truck = TestTrucks.Build(TestTrucks.SixByFour);
        game.World.Step(Frame);
        var settings = truck.GetComponent<TruckSettings>()!;

        settings.DifferentialLockedState = true;
        // The count is checked first because Assert.All also passes on an empty list.
        Assert.Equal(3, truck.Powertrain.Differentials.Count);
        Assert.All(truck.Powertrain.Differentials, d => Assert.Equal((1f, 1f, 4000f), (d.PowerStiffness, d.CoastStiffness, d.SlipTorque)));

        settings.DifferentialLockedState = false;
        // Releasing sets the three values to zero, which is the open state the test expects for
        // each differential.
        Assert.All(truck.Powertrain.Differentials, d => Assert.Equal((0f, 0f, 0f), (d.PowerStiffness, d.CoastStiffness, d.SlipTorque)));
    }

    [Fact]
    public void TheOwnersTruckStartsWithItsEngineOffAndHandbrakeOnOnce()
    {
        var truck = TestTrucks.Build(TestTrucks.FourByTwo);
        game.World.Step(Frame);
        var settings = truck.GetComponent<TruckSettings>()!;
        settings.StartClient(isOwner: true);
        truck.Input.AutoSetInput = true;
        game.World.StepFrames(3, Frame);

        Assert.False(truck.Powertrain.Engine.IsRunning);
        Assert.Equal(1f, truck.Input.Handbrake);

        // The start state is applied once only. After the handbrake is let go by hand, three more
        // frames must not pull it on again.
        truck.Input.Handbrake = 0f;
        game.World.StepFrames(3, Frame);
        Assert.Equal(0f, truck.Input.Handbrake);
    }

    [Fact]
    public void WithoutAnEngineBrakeModuleItsStateStaysOff()
    {
        var truck = TestTrucks.Build(TestTrucks.Rigid);
        // The wrapper is removed before the first step, so the settings start on a truck that has
        // no engine brake module. Setting the state to true must then neither throw nor stick.
        EngineObject.DestroyImmediate(truck.GetComponent<EngineBrakeModuleWrapper>());
        var settings = truck.GetComponent<TruckSettings>()!;
        game.World.Step(Frame);

        settings.EngineBrakeState = true;

        Assert.False(settings.EngineBrakeState);
    }

    /// <summary>
    /// The steering rate is the sensitivity times 45, so 2 gives 90 degrees a second and 0.5 gives
    /// 22.5. Buttons are the one mode here without raw input. The player's angle of 300 counts only
    /// for the on-screen wheel, and the other two modes keep 270 although the same 300 is passed
    /// in.
    /// </summary>
    [Theory]
    [InlineData(MobileSteeringType.SteeringWheel, 2f, true, 300f)]
    [InlineData(MobileSteeringType.Buttons, 1f, false, 270f)]
    [InlineData(MobileSteeringType.Gyroscope, 0.5f, true, 270f)]
    public void ThePlayersSteeringSettingsReachTheTruck(MobileSteeringType mode, float sensitivity, bool raw, float wheelAngle)
    {
        var truck = TestTrucks.Build(TestTrucks.FourByTwo);
        game.World.Step(Frame);

        truck.GetComponent<TruckSettings>()!.OnSettingsChanged(new GameSettings { mobileSteering = mode, steeringSensi = sensitivity, mobileSteeringWheelAngle = 300f });

        Assert.Equal(sensitivity * 45f, truck.Steering.DegreesPerSecondLimit);
        Assert.Equal(raw, truck.Steering.UseRawInput);
        Assert.Equal(wheelAngle, truck.Steering.MaxSteeringWheelAngle);
    }
}
