using Engine.Rendering;

namespace Game.Customization.UI;

/// <summary>Hue, saturation and value (each 0 to 1) to and from RGB, the standard hexcone conversion.</summary>
public static class HsvColor
{
    /// <summary>
    /// The hue, saturation and value of <paramref name="color"/>; components outside 0..1 are clamped first and a
    /// component that is not a number counts as 0. A grey has hue 0, black has saturation 0.
    /// </summary>
    public static (float h, float s, float v) ToHsv(Color color)
    {
        float r = Unit(color.R), g = Unit(color.G), b = Unit(color.B);
        float max = MathF.Max(r, MathF.Max(g, b));
        float min = MathF.Min(r, MathF.Min(g, b));
        float delta = max - min;
        float s = max <= 0f ? 0f : delta / max;
        if (delta <= 0f) return (0f, s, max);
        float h;
        if (max == r) h = (g - b) / delta;
        else if (max == g) h = 2f + (b - r) / delta;
        else h = 4f + (r - g) / delta;
        h /= 6f;
        if (h < 0f) h += 1f;
        return (h, s, max);
    }

    /// <summary>The opaque RGB colour of a hue, saturation and value; a hue of 1 is red again.</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        h = Unit(h);
        s = Unit(s);
        v = Unit(v);
        float sector = h * 6f;
        if (sector >= 6f) sector = 0f;
        int i = (int)MathF.Floor(sector);
        float f = sector - i;
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    private static float Unit(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}
