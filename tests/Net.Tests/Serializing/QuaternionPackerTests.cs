/*
 * Pins down how a rotation is packed into 32 bits: the top two bits name the largest component,
 * and the other three follow in index order as signed ten-bit fields. Some tests check the exact
 * bits, using TenBit to read a field, and others check what survives a round trip.
 */
using System.Numerics;
using Engine.Maths;
using Net.Serializing;

namespace Net.Tests.Serializing;

public sealed class QuaternionPackerTests
{
    /// <summary>
    /// Identity is (0, 0, 0, 1), so W, index 3, is the largest and the three fields stay 0.
    /// </summary>
    [Fact]
    public void IdentityNamesWAndLeavesTheRestZero() => Assert.Equal(3u << 30, QuaternionPacker.Pack(Quaternion.Identity));

    [Fact]
    public void TheOtherComponentsFollowInIndexOrderScaledTo511()
    {
        // x = y = 0.5, z = 0, w = -0.7071068: w is largest and negative, so the rest are negated.
        var q = new Quaternion(0.5f, 0.5f, 0f, -0.70710678f);
        uint packed = QuaternionPacker.Pack(q);
        Assert.Equal(3u, packed >> 30);
        int x = TenBit(packed >> 20), y = TenBit(packed >> 10), z = TenBit(packed);
        // 0.5 / 0.7071065 * 511 is about 361.3, so x and y are each expected as -361.
        int expected = (int)Math.Round(-0.5 / 0.7071065 * 511, MidpointRounding.ToEven);
        Assert.Equal((expected, expected, 0), (x, y, z));
    }

    [Fact]
    public void TieGoesToTheLowerIndex()
    {
        var q = new Quaternion(0.70710678f, 0f, 0f, 0.70710678f);
        Assert.Equal(0u, QuaternionPacker.Pack(q) >> 30);
    }

    public static TheoryData<Vector3> Rotations => new()
    {
        new Vector3(0, 0, 0), new Vector3(90, 0, 0), new Vector3(0, 179, 0), new Vector3(33, -120, 270), new Vector3(-89, 45, 10),
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void RoundTripStaysWithinAFractionOfADegree(Vector3 euler)
    {
        var q = QuaternionEx.Euler(euler);
        var back = QuaternionPacker.Unpack(QuaternionPacker.Pack(q));
        // q and -q are the same rotation, hence Abs. Min keeps rounding from pushing the value
        // above 1, where Acos returns NaN.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(q, back)));
        // The dot product is the cosine of half the angle, hence the factor of 2.
        float degrees = 2f * MathF.Acos(dot) * 180f / MathF.PI;
        Assert.True(degrees < 0.3f, $"{euler} came back {degrees} degrees off");
    }

    [Fact]
    public void ANonUnitOrBrokenRotationTravelsNormalised()
    {
        var scaled = QuaternionPacker.Unpack(QuaternionPacker.Pack(new Quaternion(0, 0, 0, 5)));
        var broken = QuaternionPacker.Unpack(QuaternionPacker.Pack(new Quaternion(float.NaN, 0, 0, 1)));
        Assert.Equal(Quaternion.Identity, scaled);
        Assert.Equal(Quaternion.Identity, broken);
    }

    private static int TenBit(uint bits)
    {
        int raw = (int)(bits & 0x3FF);
        // Restores the sign of a ten-bit two's complement value: -361 is stored as 663, and 663 -
        // 1024 gives -361 again.
        return raw >= 512 ? raw - 1024 : raw;
    }
}
