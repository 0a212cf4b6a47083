using System.Numerics;

namespace Net.Serializing;

/// <summary>
/// The 32-bit smallest-three rotation: bits 30-31 name the component of greatest magnitude (0 x, 1 y, 2 z, 3 w,
/// the lower index on a tie); the other three, negated when that one is negative, follow in index order in bits
/// 20-29, 10-19 and 0-9 as value / 0.7071065 x 511, rounded half to even, in 10-bit two's complement.
/// </summary>
public static class QuaternionPacker
{
    private const float Range = 0.7071065f;
    private const float Steps = 511f;
    private const uint TenBits = 0x3FF;

    public static uint Pack(Quaternion rotation)
    {
        var q = Normalized(rotation);
        Span<float> c = stackalloc float[] { q.X, q.Y, q.Z, q.W };
        int largest = 0;
        for (int i = 1; i < 4; i++)
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest])) largest = i;
        float sign = c[largest] < 0f ? -1f : 1f;
        uint packed = (uint)largest << 30;
        int shift = 20;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            float scaled = MathF.Round(c[i] * sign / Range * Steps, MidpointRounding.ToEven);
            int value = (int)Math.Clamp(scaled, -Steps, Steps);
            packed |= ((uint)value & TenBits) << shift;
            shift -= 10;
        }
        return packed;
    }

    public static Quaternion Unpack(uint packed)
    {
        int largest = (int)(packed >> 30);
        Span<float> c = stackalloc float[4];
        int shift = 20;
        float sumOfSquares = 0f;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            int raw = (int)((packed >> shift) & TenBits);
            if (raw >= 512) raw -= 1024;
            c[i] = raw / Steps * Range;
            sumOfSquares += c[i] * c[i];
            shift -= 10;
        }
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sumOfSquares));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }

    /// <summary>Packing needs a unit rotation; a zero or non-finite one travels as the identity.</summary>
    private static Quaternion Normalized(Quaternion q)
    {
        float length = q.Length();
        if (!float.IsFinite(length) || length < 1e-6f) return Quaternion.Identity;
        return Quaternion.Multiply(q, 1f / length);
    }
}
