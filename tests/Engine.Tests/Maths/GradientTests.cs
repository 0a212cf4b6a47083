/*
 * Checks that a colour gradient blends linearly between keys, holds its end colours outside them
 * and is white when it has no usable key.
 */
using Engine.Rendering;

namespace Engine.Tests.Maths;

public sealed class GradientTests
{
    private static readonly Color Night = new(0.1f, 0.1f, 0.3f);
    private static readonly Color Noon = new(0.9f, 0.9f, 1f);

    // Columns: where the gradient night (0.25) .. noon (0.75) is read, the share of the way from night to noon.
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.625f, 0.75f)]
    [InlineData(0.75f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void AGradientBlendsInAStraightLineBetweenKeysAndHoldsItsEndColours(float at, float share)
    {
        // The later key is given first, so the gradient has to sort them. At 0.625 the share is
        // (0.625 - 0.25) / 0.5 = 0.75.
        var gradient = new Gradient((0.75f, Noon), (0.25f, Night));
        var expected = Color.Lerp(Night, Noon, share);
        var got = gradient.Evaluate(at);

        Assert.Equal(expected.R, got.R, 5);
        Assert.Equal(expected.G, got.G, 5);
        Assert.Equal(expected.B, got.B, 5);
    }

    [Fact]
    public void AGradientWithoutKeysIsWhite()
    {
        Assert.Equal(Color.White, new Gradient().Evaluate(0.4f));
        // A key at NaN has no place in the order and is dropped, which leaves the gradient without
        // keys.
        Assert.Equal(Color.White, new Gradient((float.NaN, Night)).Evaluate(0.4f));
    }
}
