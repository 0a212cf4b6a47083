/*
 * Checks that a car's driver slows for what stands or drives ahead in its lane. The tests place
 * cars with TrafficWorld.CarOn, run the world for some seconds and then read positions, speeds and
 * the driver's Blocker.
 */
using System.Numerics;
using Kits.Traffic;

namespace Kits.Tests.Traffic;

public sealed class TrafficFollowingTests : IDisposable
{
    private readonly TrafficWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Free space between bumpers: the distance between centres less both half lengths. It holds
    /// for cars in line with each other and turns negative when they overlap.
    /// </summary>
    private static float Gap(TrafficCarController behind, TrafficCarController ahead) =>
        Vector3.Distance(behind.Transform.Position, ahead.Transform.Position) - behind.HalfLength - ahead.HalfLength;

    [Fact]
    public void ACarStopsBehindAStoppedCarWithAGap()
    {
        var stopped = world.CarOn("ew+", 150f);
        // Without a driver nothing resets the brake, and the zeroed velocity makes the car stand
        // from the start, whatever speed it was placed with.
        stopped.driver = null;
        stopped.brakeInput = 1f;
        stopped.rb!.Velocity = Vector3.Zero;
        var car = world.CarOn("ew+", 20f);

        world.StepSeconds(30f);

        Assert.InRange(car.ForwardSpeed, -0.1f, 0.1f);
        float gap = Gap(car, stopped);
        Assert.InRange(gap, 1.5f, 8f);
        Assert.False(car.crashed);
        Assert.Same(stopped, car.driver!.Blocker);
    }

    [Fact]
    public void AFollowerKeepsItsTimeGapAndNeverTouchesTheCarAhead()
    {
        var ahead = world.CarOn("ew+", 80f);
        var car = world.CarOn("ew+", 20f);
        float closest = float.MaxValue;
        // The gap is sampled during the run, since a near touch in the middle would not show in
        // the final positions.
        world.StepSeconds(20f, () => closest = MathF.Min(closest, Gap(car, ahead)));
        Assert.True(closest > 2f, $"closest gap {closest:F1} m");
        Assert.False(car.crashed || ahead.crashed);
    }

    [Fact]
    public void ACarStopsForThePlayersTrafficBoxAcrossItsLane()
    {
        // The box a rig puts ahead of itself (layer 13), standing across the car's lane, with nothing solid in it.
        world.Obstacle(new Vector3(-100f, 0f, -2f), new Vector3(6f, 3f, 4f), trigger: true, layer: 13);
        var car = world.CarOn("ew+", 20f);

        world.StepSeconds(25f);

        Assert.InRange(car.ForwardSpeed, -0.1f, 0.1f);
        float front = car.Transform.Position.X + car.HalfLength;
        // The car drives towards +X and must halt with its front at least 3 m short of the box's
        // centre at -100, but not more than 10 m short.
        Assert.InRange(front, -110f, -103f);
        Assert.IsType<TrafficObstacle>(car.driver!.Blocker);
    }

    [Fact]
    public void ATriggerBoxOnAnotherLayerIsNoObstacle()
    {
        // Same box and place as in the test above, with only the layer changed, so the layer alone
        // decides whether a trigger stops a car.
        world.Obstacle(new Vector3(-100f, 0f, -2f), new Vector3(6f, 3f, 4f), trigger: true, layer: 3);
        var car = world.CarOn("ew+", 20f);
        world.StepSeconds(15f);
        Assert.True(car.Transform.Position.X > -90f, $"car stopped at {car.Transform.Position.X:F1}");
    }
}
