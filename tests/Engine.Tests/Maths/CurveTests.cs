/*
 * Checks that curves pass through their keys, hold the end values outside them and sort keys given
 * out of order. Smooth and straight forms are read at the same points.
 */
using Engine.Maths;

namespace Engine.Tests.Maths;

public sealed class CurveTests
{
    // Columns: where the curve (0, 0.5), (1, 2) is read, the value its smooth form gives, the value its straight form gives.
    [Theory]
    [InlineData(-1f, 0.5f, 0.5f)]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(0.25f, 0.5f + 1.5f * 0.15625f, 0.875f)]
    [InlineData(0.5f, 1.25f, 1.25f)]
    [InlineData(0.75f, 0.5f + 1.5f * 0.84375f, 1.625f)]
    [InlineData(1f, 2f, 2f)]
    [InlineData(7f, 2f, 2f)]
    [InlineData(float.NaN, 0.5f, 0.5f)]
    public void A_curve_eases_between_its_keys_and_holds_its_end_values_outside_them(float at, float smooth, float straight)
    {
        // The easing is t²(3 - 2t): at 0.25 it gives 0.0625 × 2.5 = 0.15625 of the 1.5 rise. NaN
        // reads as the first key's value.
        Assert.Equal(smooth, Curve.Smooth((0f, 0.5f), (1f, 2f)).Evaluate(at), 4);
        Assert.Equal(straight, Curve.Straight((0f, 0.5f), (1f, 2f)).Evaluate(at), 4);
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted_and_a_curve_without_keys_is_zero()
    {
        var mid = Curve.Smooth((0.8f, 0f), (0.2f, 0f), (0.5f, 1f));
        Assert.Equal(1f, mid.Evaluate(0.5f));
        // Halfway between the sorted keys at 0.2 and 0.5.
        Assert.Equal(0.5f, mid.Evaluate(0.35f), 4);
        Assert.Equal(0f, mid.Evaluate(0.9f));
        Assert.Equal(0f, Curve.Smooth().Evaluate(0.3f));
    }
}
