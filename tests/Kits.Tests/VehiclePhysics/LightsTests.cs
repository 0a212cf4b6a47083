/*
 * Drives a tractor's lamps through scripted input and checks blinking, state packing and the brake
 * and reverse lights. xUnit builds a new instance per test, so each gets its own world, ground,
 * truck and driver. The driver is never handed to the truck: the rig turns on automatic input, and
 * a press or held amount takes effect when the world is next stepped.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Lights;

namespace Kits.Tests.VehiclePhysics;

using static Rigs;

public sealed class LightsTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();
    private readonly VehicleController truck;
    private readonly ScriptedDriver driver;

    public LightsTests()
    {
        FlatGround();
        truck = Tractor(Vector3.Zero);
        driver = new GameObject("driver").AddComponent<ScriptedDriver>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Samples the lamp after each 0.1 s step, so the first entry shows the state one step after
    /// the call, not at it.
    /// </summary>
    private List<bool> Watch(Func<LightsManager, bool> lamp, float seconds)
    {
        var seen = new List<bool>();
        for (float t = 0; t < seconds; t += 0.1f)
        {
            world.Step(0.1f);
            seen.Add(lamp(truck.Lights));
        }
        return seen;
    }

    [Fact]
    public void ASelectedBlinkerFlashesAtItsHalfPeriodAndTheOtherStaysDark()
    {
        driver.Press("LeftBlinker");
        var left = Watch(l => l.LeftBlinkers.On, 1.6f);
        // Runs of four samples at 0.1 s give a half period of 0.4 s. The first lit run shows only
        // three.
        Assert.Equal([true, true, true, false, false, false, false, true, true, true, true, false, false, false, false, true], left);
        Assert.False(truck.Lights.RightBlinkers.On);

        // Pressing the other side must cancel the left blinker as well as start the right.
        driver.Press("RightBlinker");
        world.Step(0.1f);
        Assert.False(truck.Lights.LeftBlinkerActive);
        Assert.True(truck.Lights.RightBlinkerActive);
    }

    [Fact]
    public void HazardLightsFlashBothSidesTogether()
    {
        driver.Press("HazardLights");
        world.Step(0.1f);
        for (int i = 0; i < 12; i++)
        {
            Assert.Equal(truck.Lights.LeftBlinkers.On, truck.Lights.RightBlinkers.On);
            world.Step(0.1f);
        }
        // The equality above would also hold with both sides dark, so 0.8 s, two half periods,
        // must show the lamp both lit and unlit.
        Assert.Contains(true, Watch(l => l.LeftBlinkers.On, 0.8f));
        Assert.Contains(false, Watch(l => l.LeftBlinkers.On, 0.8f));
    }

    [Theory]
    [InlineData(true, false, false, false, false, false)]
    [InlineData(false, true, true, false, false, true)]
    [InlineData(true, true, false, true, true, false)]
    public void TheSwitchedLightsTravelAsOneIntegerAndComeBackTheSame(bool low, bool high, bool left, bool right, bool hazard, bool extra)
    {
        var lights = truck.Lights;
        lights.LowBeamLights.On = low;
        lights.HighBeamLights.On = high;
        lights.LeftBlinkerActive = left;
        lights.RightBlinkerActive = right;
        lights.HazardLightsActive = hazard;
        lights.ExtraLights.On = extra;
        int state = lights.GetIntState();

        // The copy belongs to no vehicle, so the integer alone must carry all six switches.
        var copy = new LightsManager();
        copy.SetStateFromInt(state);
        Assert.Equal((low, high, left, right, hazard, extra),
            (copy.LowBeamLights.On, copy.HighBeamLights.On, copy.LeftBlinkerActive, copy.RightBlinkerActive, copy.HazardLightsActive, copy.ExtraLights.On));
        Assert.Equal(state, copy.GetIntState());
    }

    [Fact]
    public void BrakeAndReverseLightsFollowTheVehicle()
    {
        world.Step(Step);
        Assert.False(truck.Lights.BrakeLights.On);
        driver.BrakeAmount = 1f;
        world.StepFrames(2, Step);
        Assert.True(truck.Lights.BrakeLights.On);
        driver.BrakeAmount = 0f;
        // The tractor needs a shift input to leave neutral, so reverse is requested outright.
        driver.Gear = -1;
        world.StepFrames(2, Step);
        Assert.True(truck.Lights.ReverseLights.On);
        Assert.False(truck.Lights.BrakeLights.On);
    }
}
