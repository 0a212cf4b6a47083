/*
 * Tests the liftable axle of trucks in a stepped physics world: its timing, its state changes, its
 * state byte and its effect on the drivetrain. Most tests take a truck that has stood for a second
 * and drive the module by toggle, by direct state change or by byte, then read spring lengths and
 * differential bias. The two-axle truck is given the module by hand, to show that it refuses to
 * lift.
 */
using System.Numerics;
using Game.Vehicles;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;
using static Game.Vehicles.PneumaticAxleModule;

namespace Game.Tests.Vehicles;

public sealed class PneumaticAxleTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameTestWorld game = new();

    /// <summary>
    /// The ground has to exist before a truck is built and stepped, or the truck would have nothing
    /// to settle on.
    /// </summary>
    public PneumaticAxleTests() => TestTrucks.FlatGround();

    public void Dispose() => game.Dispose();

    private (VehicleController truck, PneumaticAxleModule axle) Settled(string key)
    {
        var truck = TestTrucks.Build(key);
        game.World.StepSeconds(1f, Frame);
        return (truck, truck.GetComponent<PneumaticAxleModuleWrapper>()!.Module);
    }

    [Fact]
    public void ALiftTakesAbout392SecondsIgnoresTogglesOnTheWayAndShiftsTheCentreDifferential()
    {
        var (truck, axle) = Settled(TestTrucks.SixByFour);
        var centre = (Differential)truck.Powertrain.Transmission.Output!;
        var liftWheels = axle.wheels.ToArray();
        // The spring length on the ground, kept so that the lowered axle can be checked for a full
        // return.
        float rest = liftWheels[0].MaxSpringLength;
        var states = new List<PneumaticState>();
        axle.OnChangeStateEvent += states.Add;

        axle.TogglePneumatic();
        game.World.StepSeconds(1f, Frame);
        // This toggle comes mid-lift and must be ignored. If it reversed the lift, the recorded
        // states would not be just ToUp and Air.
        axle.TogglePneumatic();
        // Starts at 1 for the second already stepped. The 10 second limit makes a stuck axle fail
        // the range check instead of looping forever.
        float t = 1f;
        while (axle.currentState != PneumaticState.Air && t < 10f)
        {
            game.World.Step(Frame);
            t += Frame;
        }

        Assert.InRange(t, 3.85f, 4.0f);
        // In the frame it arrives the axle stands at 0.98 of its travel; from the next one it is fully up.
        game.World.Step(Frame);
        Assert.Equal(new[] { PneumaticState.ToUp, PneumaticState.Air }, states);
        Assert.Equal(0f, centre.BiasAB);
        Assert.Equal(2, liftWheels.Length);
        Assert.All(liftWheels, w => Assert.Equal(PneumaticAxleModule.LiftedSpringLength, w.MaxSpringLength, 3));
        Assert.All(liftWheels, w => Assert.False(w.SkidEffectsEnabled));

        axle.TogglePneumatic();
        game.World.StepSeconds(4.5f, Frame);
        Assert.Equal(PneumaticState.Ground, axle.currentState);
        Assert.Equal(axle.biasOnGround, centre.BiasAB);
        Assert.All(liftWheels, w => Assert.Equal(rest, w.MaxSpringLength, 3));
    }

    [Fact]
    public void ATwoAxleTruckNeverLifts()
    {
        var truck = TestTrucks.Build(TestTrucks.FourByTwo);
        var wrapper = truck.GameObject.AddComponent<PneumaticAxleModuleWrapper>();
        wrapper.Module.axles.Add(new Axle { axleIndex = 1 });
        truck.Modules.AddModule(wrapper.Module);
        game.World.StepSeconds(0.5f, Frame);
        var axle = wrapper.Module;

        axle.TogglePneumatic();
        // The toggle and the received byte are separate ways into the module, and both must be
        // refused.
        axle.SetStateFromByte(1);
        game.World.StepSeconds(1f, Frame);

        Assert.False(axle.canPneumatic);
        Assert.Equal(PneumaticState.Ground, axle.currentState);
        Assert.Equal(0, axle.GetStateAsByte());
    }

    /// <summary>
    /// Bytes 1 and 3 select a state, while 4 and 255 lie past the last one and leave the axle in
    /// its Ground state.
    /// </summary>
    [Theory]
    [InlineData((byte)1, PneumaticState.Air)]
    [InlineData((byte)3, PneumaticState.ToUp)]
    [InlineData((byte)4, PneumaticState.Ground)]
    [InlineData((byte)255, PneumaticState.Ground)]
    public void AReceivedStateByteSetsTheStateAndOneAbove3IsIgnored(byte received, PneumaticState expected)
    {
        var (_, axle) = Settled(TestTrucks.SixByTwo);

        // No frame is stepped before the check, so ToUp has no time to move on to Air.
        axle.SetStateFromByte(received);

        Assert.Equal(expected, axle.currentState);
    }

    [Fact]
    public void ATagAxleBehindNoCentreDifferentialLiftsWithoutTouchingTheDrive()
    {
        var (truck, axle) = Settled(TestTrucks.SixByTwo);
        var drive = (Differential)truck.Powertrain.Transmission.Output!;
        float bias = drive.BiasAB;

        // Setting Air directly skips the timed lift, so 0.2 seconds are enough to reach the lifted
        // spring length.
        axle.ChangeState(PneumaticState.Air);
        game.World.StepSeconds(0.2f, Frame);

        Assert.False(axle.AffectDifferentialMatriz);
        Assert.Equal(bias, drive.BiasAB);
        Assert.All(axle.wheels, w => Assert.Equal(PneumaticAxleModule.LiftedSpringLength, w.MaxSpringLength, 3));
        // With the tag axle up, the truck must not have sunk or tipped: an up dot product above
        // 0.99 allows a lean of about 8°.
        Assert.True(truck.Transform.Position.Y > -0.1f && Vector3.Dot(truck.Transform.Up, Vector3.UnitY) > 0.99f);
    }
}
