/*
 * Maps a tween's progress to eased progress with pure functions that keep no state. Evaluate
 * clamps the input and picks a formula by Ease, leaving the longer curves to private helpers.
 * Tween.Apply hands the result to the setter unclamped, so overshoot reaches the animated value.
 */
namespace Kits.Tween;

/// <summary>Evaluates the easing curves: progress 0..1 in, eased progress out (0 at 0, 1 at 1; back and elastic overshoot between).</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // InOutBack mirrors OutBack about the midpoint: t = 0.25 gives (1 - 1.0877) / 2, about
        // -0.044. Undeclared Ease values run linearly.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f,
            Ease.InBack => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
            Ease.OutBack => OutBack(t),
            Ease.InOutBack => t < 0.5f ? (1f - OutBack(1f - 2f * t)) / 2f : (1f + OutBack(2f * t - 1f)) / 2f,
            Ease.OutBounce => OutBounce(t),
            Ease.OutElastic => OutElastic(t),
            _ => t,
        };
    }

    private static float OutBack(float t)
    {
        float u = t - 1f;
        // With u from -1 to 0 this peaks near 1.1 at t = 0.58.
        return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        // Each parabola meets the next at 1, here n / d² = 1, so changing n or d alone breaks the
        // joins.
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float OutElastic(float t)
    {
        // The formula gives about 1.0005 at t = 1, so the ends are returned exactly.
        if (t <= 0f || t >= 1f) return t;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
    }
}
