namespace Engine.Rendering;

/// <summary>
/// A colour by a position from 0 to 1 (the time of a day cycle...), written as its colour keys: between two keys
/// the colour blends in a straight line, before the first key and after the last it holds that key's colour. A
/// gradient with no keys is white everywhere.
/// </summary>
public sealed class Gradient
{
    private readonly (float time, Color color)[] keys;

    /// <summary>A gradient through <paramref name="keys"/>, in any order; keys at a time that is not a number are left out.</summary>
    public Gradient(params (float time, Color color)[] keys)
    {
        this.keys = keys.Where(k => float.IsFinite(k.time)).OrderBy(k => k.time).ToArray();
    }

    /// <summary>The keys in order of time.</summary>
    public IReadOnlyList<(float time, Color color)> Keys => keys;

    /// <summary>The colour at <paramref name="time"/>; a time that is not a number reads the first key.</summary>
    public Color Evaluate(float time)
    {
        if (keys.Length == 0) return Color.White;
        if (float.IsNaN(time) || time <= keys[0].time) return keys[0].color;
        if (time >= keys[^1].time) return keys[^1].color;
        int next = 1;
        while (keys[next].time < time) next++;
        if (keys[next].time == time) return keys[next].color;
        var (t0, c0) = keys[next - 1];
        var (t1, c1) = keys[next];
        return Color.Lerp(c0, c1, t1 > t0 ? (time - t0) / (t1 - t0) : 1f);
    }
}
