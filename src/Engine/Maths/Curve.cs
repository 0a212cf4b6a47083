using System.Text.Json.Serialization;

namespace Engine.Maths;

/// <summary>
/// A value by a position (engine speed, load, the time of a day cycle...), written as its keys (time, value). Between
/// two keys it eases from one value to the next by the smoothstep 3s² − 2s³ (every key has zero slope), or moves in a
/// straight line for a <see cref="Linear"/> curve; before the first key and after the last it holds that key's value. A curve
/// with no keys is 0 everywhere.
/// </summary>
public sealed class Curve
{
    private readonly (float time, float value)[] keys;

    [JsonConstructor]
    public Curve(IReadOnlyList<CurveKey> keys, bool linear = false)
    {
        this.keys = keys.Where(k => float.IsFinite(k.time) && float.IsFinite(k.value))
            .OrderBy(k => k.time).Select(k => (k.time, k.value)).ToArray();
        Linear = linear;
    }

    /// <summary>The keys in order of time.</summary>
    public IReadOnlyList<CurveKey> Keys => keys.Select(k => new CurveKey(k.time, k.value)).ToArray();

    /// <summary>Straight lines between keys instead of the zero-slope ease.</summary>
    public bool Linear { get; }

    /// <summary>A zero-slope curve through <paramref name="keys"/>.</summary>
    public static Curve Smooth(params (float time, float value)[] keys) =>
        new(keys.Select(k => new CurveKey(k.time, k.value)).ToArray());

    /// <summary>A curve of straight lines through <paramref name="keys"/>.</summary>
    public static Curve Straight(params (float time, float value)[] keys) =>
        new(keys.Select(k => new CurveKey(k.time, k.value)).ToArray(), linear: true);

    /// <summary>The value at <paramref name="time"/>; a time that is not a number reads the first key.</summary>
    public float Evaluate(float time)
    {
        if (keys.Length == 0) return 0f;
        if (float.IsNaN(time) || time <= keys[0].time) return keys[0].value;
        if (time >= keys[^1].time) return keys[^1].value;
        int next = 1;
        while (keys[next].time < time) next++;
        var (t0, v0) = keys[next - 1];
        var (t1, v1) = keys[next];
        float s = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
        if (!Linear) s = s * s * (3f - 2f * s);
        return v0 + (v1 - v0) * s;
    }
}

/// <summary>One key of a <see cref="Curve"/>.</summary>
public readonly record struct CurveKey(float time, float value);
