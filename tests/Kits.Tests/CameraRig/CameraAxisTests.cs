/*
 * Checks CameraAxis by itself, without a world: each test sets the axis up, calls Update with a
 * frame of a 60th of a second and reads Value. The first tests cover a single update, with its
 * speed modes, range ends and invalid input. The others use Run to play many frames and follow
 * recentering through its wait, its way back and its cancelling by input.
 */
using Kits.CameraRig;

namespace Kits.Tests.CameraRig;

public sealed class CameraAxisTests
{
    /// <summary>
    /// Gain multiplies input by speed, 30 * 0.5 = 15, while the speed mode also multiplies by the
    /// frame time, 15 / 60 = 0.25. Inverting only flips the sign.
    /// </summary>
    [Theory]
    [InlineData(AxisSpeedMode.InputValueGain, false, 30f, 0.5f, 15f)]
    [InlineData(AxisSpeedMode.InputValueGain, true, 30f, 0.5f, -15f)]
    [InlineData(AxisSpeedMode.MaxSpeed, false, 30f, 0.5f, 0.25f)]
    [InlineData(AxisSpeedMode.MaxSpeed, true, 30f, 0.5f, -0.25f)]
    public void InputMovesTheValueBySpeedModeAndDirection(AxisSpeedMode mode, bool invert, float input, float maxSpeed, float expected)
    {
        var axis = new CameraAxis { SpeedMode = mode, InvertInput = invert, MaxSpeed = maxSpeed, InputAxisValue = input };

        // A 60th of a second: the speed mode scales by it, the gain mode does not.
        axis.Update(1f / 60f);

        Assert.Equal(expected, axis.Value, 4);
    }

    /// <summary>
    /// 170 + 30 = 200 lies past the end: without wrapping it stops at 180, with wrapping it becomes
    /// 200 - 360 = -160.
    /// </summary>
    [Theory]
    [InlineData(false, 170f, 30f, 180f)]
    [InlineData(true, 170f, 30f, -160f)]
    [InlineData(true, -170f, -30f, 160f)]
    public void PastAnEndTheValueStopsOrWrapsRound(bool wrap, float start, float input, float expected)
    {
        var axis = new CameraAxis { Wrap = wrap, Value = start, SpeedMode = AxisSpeedMode.InputValueGain, MaxSpeed = 1f, InputAxisValue = input };

        axis.Update(1f / 60f);

        Assert.Equal(expected, axis.Value, 3);
    }

    [Fact]
    public void NonsenseInputLeavesTheValue()
    {
        var axis = new CameraAxis { Value = 12f, InputAxisValue = float.NaN };

        axis.Update(1f / 60f);

        Assert.Equal(12f, axis.Value);
    }

    [Fact]
    public void IdleInputBringsTheValueBackToTheCentreInTheRecenteringTime()
    {
        var axis = new CameraAxis { Value = -90f };
        axis.Recentering.Enabled = true;
        axis.Recentering.WaitTime = 0.5f;
        axis.Recentering.RecenteringTime = 0.2f;

        // The wait ends at 0.5 s and the way back at 0.7 s, so the three runs stop at 0.4 s (still
        // waiting), 0.6 s (halfway) and 0.75 s (arrived).
        Run(axis, 0.4f);
        Assert.Equal(-90f, axis.Value);
        Run(axis, 0.2f);
        Assert.InRange(axis.Value, -80f, -10f);
        Run(axis, 0.15f);
        Assert.Equal(0f, axis.Value);
        Assert.False(axis.IsRecentering);
    }

    [Fact]
    public void InputCancelsTheWayBackAndTheWaitStartsAgain()
    {
        var axis = new CameraAxis { Value = -90f, SpeedMode = AxisSpeedMode.InputValueGain, MaxSpeed = 1f };
        axis.Recentering.Enabled = true;
        axis.Recentering.WaitTime = 0f;
        axis.Recentering.RecenteringTime = 1f;
        Run(axis, 0.5f);
        float halfway = axis.Value;

        axis.InputAxisValue = -5f;
        axis.Update(1f / 60f);
        axis.InputAxisValue = 0f;

        // Only the input's -5 is applied in that frame, with no recentering step mixed in.
        Assert.Equal(halfway - 5f, axis.Value, 3);
        Assert.False(axis.IsRecentering);
        // The way back takes its full second again from the new value; the extra 0.05 s allows for
        // frame rounding.
        Run(axis, 1.05f);
        Assert.Equal(0f, axis.Value);
    }

    [Fact]
    public void AWrappingAxisGoesBackTheShortWayRound()
    {
        // Across the seam the centre is 20 degrees away, through zero it is 340; halfway along the
        // short way the value lies beyond 170 or below -170.
        var axis = new CameraAxis { Wrap = true, Value = 170f, CenterValue = -170f };
        axis.Recentering.Enabled = true;
        axis.Recentering.WaitTime = 0f;
        axis.Recentering.RecenteringTime = 0.5f;

        Run(axis, 0.25f);

        Assert.True(axis.Value > 170f || axis.Value < -170f, $"went the long way: {axis.Value}");
    }

    private static void Run(CameraAxis axis, float seconds)
    {
        const float Frame = 1f / 60f;
        // The small margin stops accumulated float error from adding a frame: 0.5 s must give 30
        // updates, not 31.
        for (float t = 0f; t < seconds - 1e-4f; t += Frame) axis.Update(Frame);
    }
}
