namespace Game.Freight;

/// <summary>
/// The terrain's height at any point: the natural ground (relief points, noise, the fall to the sea floor beyond
/// the coast) levelled to the city plateaus and graded to lie just under every road, yard and roadside strip.
/// </summary>
public sealed class TerrainHeightField
{
    /// <summary>How far the graded ground lies below the paved surfaces on it.</summary>
    public const float GroundDrop = 0.3f;

    /// <summary>Metres beyond a city's radius over which its plateau blends into the natural ground.</summary>
    public const float CityBlend = 420f;

    /// <summary>Ground this close above the sea gets no noise; it grows to full over the fade height above it.</summary>
    private const float NoiseFreeShore = 2f;
    private const float NoiseFadeHeight = 25f;

    private readonly MapTerrainData terrain;
    private readonly IReadOnlyList<MapCityData> cities;
    private readonly SegmentGrid grading;

    /// <param name="grading">the paved things the ground is graded to: flat within half width, blending over reach.</param>
    public TerrainHeightField(MapTerrainData terrain, IReadOnlyList<MapCityData> cities, SegmentGrid grading)
    {
        this.terrain = terrain;
        this.cities = cities;
        this.grading = grading;
    }

    public MapTerrainData Data => terrain;

    public SegmentGrid Grading => grading;

    public IReadOnlyList<MapCityData> Cities => cities;

    /// <summary>The ground before any levelling or grading.</summary>
    public float Natural(float x, float z)
    {
        float s2 = terrain.reliefSmoothing * terrain.reliefSmoothing;
        double sumW = 0, sumH = 0;
        foreach (var p in terrain.relief)
        {
            float dx = x - p.x, dz = z - p.z;
            double q = dx * dx + dz * dz + s2;
            double w = 1.0 / (q * Math.Sqrt(Math.Sqrt(q)));
            sumW += w;
            sumH += w * p.height;
        }
        float h = sumW > 0 ? (float)(sumH / sumW) : 0f;
        float relief = Math.Clamp((h - terrain.seaLevel - NoiseFreeShore) / NoiseFadeHeight, 0f, 1f);
        if (terrain.noiseAmplitude > 0f && terrain.noiseScale > 0f)
            h += relief * terrain.noiseAmplitude * ValueNoise.Fractal(x / terrain.noiseScale, z / terrain.noiseScale, terrain.seed);
        if (terrain.hillAmplitude > 0f && terrain.hillScale > 0f)
            h += relief * terrain.hillAmplitude * ValueNoise.Fractal(x / terrain.hillScale, z / terrain.hillScale, terrain.seed + 7, 2);
        float sea = CoastSignedDistance(x, z);
        if (sea > 0f)
        {
            float t = Smooth(sea / MathF.Max(terrain.coastWidth, 1f));
            h += (terrain.seaFloor - h) * t;
        }
        return h;
    }

    public float Height(float x, float z) => Height(x, z, out _);

    /// <param name="graded">how strongly cities and paved surfaces shaped this point: 1 on them, 0 far away.</param>
    public float Height(float x, float z, out float graded)
    {
        float h = Natural(x, z);
        float cityWeight = CityWeight(x, z, out float cityLevel);
        if (cityWeight > 0f) h += (cityLevel - h) * cityWeight;
        float best = GradingWeight(x, z, out float target, out float ceiling);
        if (best > 0f) h += (target - h) * best;
        graded = MathF.Max(best, cityWeight);
        return MathF.Min(h, ceiling);
    }

    /// <summary>How strongly cities and paved surfaces shape the ground here, without working out its height.</summary>
    public float Graded(float x, float z) => MathF.Max(CityWeight(x, z, out _), GradingWeight(x, z, out _, out _));

    private float CityWeight(float x, float z, out float level)
    {
        float weight = 0f;
        level = 0f;
        foreach (var c in cities)
        {
            float dx = x - c.x, dz = z - c.z;
            float d = MathF.Sqrt(dx * dx + dz * dz) - c.radius;
            float w = d <= 0f ? 1f : 1f - Smooth(d / CityBlend);
            if (w > weight)
            {
                weight = w;
                level = c.y - GroundDrop;
            }
        }
        return weight;
    }

    /// <summary>
    /// The weight of the nearest paved thing (1 within its flat half width), the level it asks for, and the level
    /// the ground must stay under near paved things (infinite when none is that near).
    /// </summary>
    private float GradingWeight(float x, float z, out float target, out float ceiling)
    {
        float best = 0f, bestDistance = float.MaxValue;
        target = 0f;
        ceiling = float.PositiveInfinity;
        foreach (var s in grading.Near(x, z))
        {
            float d = s.DistanceTo(x, z, out float t);
            if (d < s.Clearance) ceiling = MathF.Min(ceiling, s.HeightAt(t) - GroundDrop);
            float beyond = d - s.HalfWidth;
            if (beyond >= s.Reach) continue;
            float w = beyond <= 0f ? 1f : 1f - Smooth(beyond / s.Reach);
            if (w > best || (w == best && d < bestDistance))
            {
                best = w;
                bestDistance = d;
                target = s.HeightAt(t) - GroundDrop;
            }
        }
        return best;
    }

    /// <summary>Distance to the coast line on the ground plane: positive on the sea side, negative inland.</summary>
    public float CoastSignedDistance(float x, float z)
    {
        var coast = terrain.coast;
        if (coast.Count < 2) return float.NegativeInfinity;
        float best = float.MaxValue, sign = -1f;
        for (int i = 0; i + 1 < coast.Count; i++)
        {
            var a = coast[i];
            var b = coast[i + 1];
            var seg = new GroundSegment(new(a.x, 0, a.z), new(b.x, 0, b.z), 0f, 0f, 0);
            float d = seg.DistanceTo(x, z, out _);
            if (d < best)
            {
                best = d;
                // The sea lies to the right of the walking direction.
                float cross = (b.x - a.x) * (z - a.z) - (b.z - a.z) * (x - a.x);
                sign = cross > 0f ? -1f : 1f;
            }
        }
        return best * sign;
    }

    public static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
