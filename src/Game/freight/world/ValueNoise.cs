/*
 * Sums octaves of hashed grid values, each blended smoothly across its cell, so a point and seed
 * give the same value on each call with no stored state.
 */
namespace Game.Freight;

/// <summary>Smooth deterministic noise in -1..1 over the plane: a few octaves of interpolated lattice values.</summary>
public static class ValueNoise
{
    public static float Fractal(float x, float z, int seed, int octaves = 3)
    {
        float sum = 0f, amplitude = 1f, total = 0f, frequency = 1f;
        for (int o = 0; o < octaves; o++)
        {
            sum += amplitude * Lattice(x * frequency, z * frequency, seed + o * 1013);
            total += amplitude;
            amplitude *= 0.5f;
            frequency *= 2.03f;
        }
        // Dividing by the summed amplitudes (1 + 0.5 + 0.25 = 1.75 for three octaves) holds the
        // range; octaves must be at least 1, as 0 / 0 is NaN.
        return sum / total;
    }

    private static float Lattice(float x, float z, int seed)
    {
        // Floor, not a bare cast, puts -0.3 in cell -1 with fraction 0.7, so cells don't mirror
        // about zero.
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        float u = fx * fx * (3f - 2f * fx), v = fz * fz * (3f - 2f * fz);
        float a = Hash(ix, iz, seed), b = Hash(ix + 1, iz, seed), c = Hash(ix, iz + 1, seed), d = Hash(ix + 1, iz + 1, seed);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    private static float Hash(int x, int z, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8da6b343u ^ (uint)z * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
    }
}
