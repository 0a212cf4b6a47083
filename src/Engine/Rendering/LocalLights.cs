using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Picks the point and spot lights a frame is lit with: the enabled ones whose reach comes nearest the camera,
/// at most <see cref="MaxCount"/>, so a night full of lamps costs the shader a fixed amount.
/// </summary>
internal static class LocalLights
{
    public const int MaxCount = 8;

    /// <summary>Fills <paramref name="picked"/> with the chosen lights, nearest first; returns how many.</summary>
    public static int Pick(IReadOnlyList<Light> lights, Vector3 viewPosition, float maxDistance, Light[] picked)
    {
        int count = 0;
        Span<float> gaps = stackalloc float[MaxCount];
        foreach (var l in lights)
        {
            if (l.Type == LightType.Directional || l.Range <= 0f || l.Intensity <= 0f || !l.IsActiveAndEnabled) continue;
            float gap = MathF.Max(0f, Vector3.Distance(l.Transform.Position, viewPosition) - l.Range);
            if (gap > maxDistance) continue;
            int at = count;
            while (at > 0 && gaps[at - 1] > gap) at--;
            if (at >= MaxCount) continue;
            int last = Math.Min(count, MaxCount - 1);
            for (int i = last; i > at; i--)
            {
                gaps[i] = gaps[i - 1];
                picked[i] = picked[i - 1];
            }
            gaps[at] = gap;
            picked[at] = l;
            if (count < MaxCount) count++;
        }
        return count;
    }
}
