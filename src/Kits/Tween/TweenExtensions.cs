using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Kits.Tween;

/// <summary>Tweens of interface values, each kept under the object it moves so <see cref="Tweens.Kill"/> finds it.</summary>
public static class TweenExtensions
{
    /// <summary>Fades a canvas group's alpha.</summary>
    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group);

    /// <summary>Fades a graphic's colour alpha.</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) =>
        Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, alpha, duration).SetTarget(graphic);

    public static Tween ColorTo(this Graphic graphic, Color color, float duration)
    {
        var start = graphic.Color;
        return Tweens.Custom(duration, () => start = graphic.Color, t => graphic.Color = LerpUnclamped(start, color, t)).SetTarget(graphic);
    }

    /// <summary>Slides a rect transform's anchored position.</summary>
    public static Tween SlideTo(this RectTransform rect, Vector2 anchoredPosition, float duration) =>
        Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, anchoredPosition, duration).SetTarget(rect);

    /// <summary>Resizes a rect transform (its size delta).</summary>
    public static Tween SizeTo(this RectTransform rect, Vector2 sizeDelta, float duration) =>
        Tweens.To(() => rect.SizeDelta, s => rect.SizeDelta = s, sizeDelta, duration).SetTarget(rect);

    public static Tween ScaleTo(this Transform transform, Vector3 scale, float duration) =>
        Tweens.To(() => transform.LocalScale, s => transform.LocalScale = s, scale, duration).SetTarget(transform);

    public static Tween ScaleTo(this Transform transform, float scale, float duration) =>
        transform.ScaleTo(new Vector3(scale), duration);

    /// <summary>
    /// Kicks the scale by <paramref name="punch"/> and lets it swing back to where it was, <paramref name="vibrato"/>
    /// half-swings that die out over the duration.
    /// </summary>
    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 6)
    {
        var start = transform.LocalScale;
        int swings = Math.Max(1, vibrato);
        return Tweens.Custom(duration, () => start = transform.LocalScale,
                t => transform.LocalScale = start + punch * (MathF.Sin(t * MathF.PI * swings) * (1f - t)))
            .SetEase(Ease.Linear)
            .SetTarget(transform);
    }

    /// <summary>Turns a transform's local rotation to the given angles (degrees), along the shortest way.</summary>
    public static Tween LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float duration)
    {
        var start = transform.LocalRotation;
        var end = Engine.Maths.QuaternionEx.Euler(eulerDegrees);
        return Tweens.Custom(duration, () => start = transform.LocalRotation, t => transform.LocalRotation = Quaternion.Slerp(start, end, t)).SetTarget(transform);
    }

    /// <summary>Kills the tweens of this component (a rect transform's are its object's transform's).</summary>
    public static int KillTweens(this Component component, bool complete = false) => Tweens.Kill(component, complete);

    private static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
