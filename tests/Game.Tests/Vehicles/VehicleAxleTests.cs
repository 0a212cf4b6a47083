/*
 * Checks how VehicleAxle turns a normalized or pneumatic value into wheel heights. The limits are
 * offsets from the height the wheels had when InitFromTransforms ran, so the wheels must be placed
 * and assigned before that call.
 */
using System.Numerics;
using Engine.Objects;
using Game.Vehicles;

namespace Game.Tests.Vehicles;

public sealed class VehicleAxleTests : IDisposable
{
    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// With y at 0.5, the offsets -0.1 and 0.3 let the wheels travel from 0.4 to 0.8.
    /// </summary>
    private static VehicleAxle Axle(float y = 0.5f)
    {
        var left = new GameObject("left").Transform;
        var right = new GameObject("right").Transform;
        left.LocalPosition = new Vector3(-1, y, 0);
        right.LocalPosition = new Vector3(1, y, 0);
        var axle = new VehicleAxle { leftWheel = left, rightWheel = right, lowHeight = -0.1f, highHeight = 0.3f };
        axle.InitFromTransforms();
        return axle;
    }

    /// <summary>
    /// Half way gives 0.5 - 0.1 + 0.5 * 0.4 = 0.6. Values outside 0 to 1 are clamped, so 2 ends at
    /// 0.8 and -1 at 0.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.4f)]
    [InlineData(0.5f, 0.6f)]
    [InlineData(1f, 0.8f)]
    [InlineData(2f, 0.8f)]
    [InlineData(-1f, 0.4f)]
    public void ANormalizedHeightPlacesBothWheelsBetweenTheLimits(float t, float expected)
    {
        var axle = Axle();

        axle.SetNormalizedHeight(t);

        Assert.Equal(expected, axle.leftWheel!.LocalPosition.Y, 4);
        Assert.Equal(expected, axle.rightWheel!.LocalPosition.Y, 4);
        Assert.Equal(Math.Clamp(t, 0f, 1f), axle.NormalizedHeight, 4);
        // The starting height lies 0.1 above the low limit in a range of 0.4, hence 0.25, whatever
        // height is set later.
        Assert.Equal(0.25f, axle.NormalizedInitialHeight, 4);
    }

    [Fact]
    public void EqualLimitsGiveNormalizedZeroAndHeightsStayPut()
    {
        var axle = Axle();
        axle.lowHeight = axle.highHeight = 0.2f;

        // The request is clamped to the single allowed offset, 0.5 + 0.2 = 0.7. The range is zero,
        // so the normalized height must come out as 0 and not as a division by zero.
        axle.SetHeight(3f);

        Assert.Equal(0f, axle.NormalizedHeight);
        Assert.Equal(0.7f, axle.height, 4);
    }

    [Fact]
    public void ALiftedPneumaticAxleRisesByItsOffsetUpToItsLimit()
    {
        var axle = Axle();
        axle.isPneumatic = true;
        axle.pneumaticHeightOffset = 0.15f;
        axle.pneumaticHeightLimit = 0.1f;

        // The offset of 0.15 is cut to the limit of 0.1, so a full lift gives 0.6. At half lift
        // the result is 0.55, which shows that the cut comes before the scaling: the other order
        // would give 0.5 + 0.075.
        axle.pneumaticValue = 1f;
        axle.ApplyHeight();
        Assert.Equal(0.6f, axle.currentHeight, 4);

        axle.pneumaticValue = 0.5f;
        axle.ApplyHeight();
        Assert.Equal(0.55f, axle.currentHeight, 4);
    }
}
