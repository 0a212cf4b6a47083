/*
 * Checks steady driving on an empty lane: 8 s to reach speed go unmeasured, then the largest
 * distance from the lane over 6 s is kept, since the final value alone could hide a swerve.
 */
using System.Numerics;
using Kits.Traffic;

namespace Kits.Tests.Traffic;

public sealed class TrafficLaneFollowingTests : IDisposable
{
    private readonly TrafficWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void ACarFollowsItsLaneWithinHalfAMetreAtTheSpeedLimit()
    {
        var car = world.CarOn("ew+", 20f);
        float worst = 0f;
        world.StepSeconds(8f);
        world.StepSeconds(6f, () => worst = MathF.Max(worst, car.driver!.OffLane));
        Assert.True(worst < 0.5f, $"strayed {worst:F2} m from the lane");
        Assert.InRange(car.ForwardSpeed, TrafficWorld.SpeedLimit - 0.5f, TrafficWorld.SpeedLimit + 0.3f);
        Assert.True(car.IsGrounded);
    }
}
