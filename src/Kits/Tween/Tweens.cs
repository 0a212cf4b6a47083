using System.Numerics;
using Engine.Loop;

namespace Kits.Tween;

/// <summary>
/// Starts and finds tweens of the running world. New tweens take their first step on the next frame. The
/// one-shot timer of the interface is <see cref="Delay"/>: a tween with no value that only calls back.
/// </summary>
public static class Tweens
{
    private static TweenRunner? runner;

    /// <summary>Tweens running now (not completed or killed).</summary>
    public static int ActiveCount => Runner.Tweens.Count(t => t.IsActive);

    /// <summary>Calls <paramref name="onComplete"/> once after <paramref name="seconds"/> (scaled time unless <paramref name="unscaledTime"/>).</summary>
    public static Tween Delay(float seconds, Action onComplete, bool unscaledTime = false) =>
        Add(new Tween(0f, null, null).SetDelay(seconds).SetUnscaledTime(unscaledTime).OnComplete(onComplete));

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        float start = 0f;
        return Add(new Tween(duration, () => start = getter(), t => setter(start + (endValue - start) * t)));
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        var start = Vector2.Zero;
        return Add(new Tween(duration, () => start = getter(), t => setter(start + (endValue - start) * t)));
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        var start = Vector3.Zero;
        return Add(new Tween(duration, () => start = getter(), t => setter(start + (endValue - start) * t)));
    }

    /// <summary>A tween that drives its own value 0..1 along its ease into <paramref name="apply"/>.</summary>
    public static Tween Custom(float duration, Action onStart, Action<float> apply) => Add(new Tween(duration, onStart, apply));

    /// <summary>Kills every running tween of <paramref name="target"/>; returns how many. Without <paramref name="complete"/> values stay where they are.</summary>
    public static int Kill(object target, bool complete = false)
    {
        target = Tween.Normalize(target)!;
        int count = 0;
        foreach (var tween in Runner.Tweens.ToArray())
        {
            if (!tween.IsActive || !Equals(tween.Target, target)) continue;
            tween.Kill(complete);
            count++;
        }
        return count;
    }

    public static bool IsTweening(object target)
    {
        target = Tween.Normalize(target)!;
        return Runner.Tweens.Any(t => t.IsActive && Equals(t.Target, target));
    }

    private static TweenRunner Runner
    {
        get
        {
            var world = EngineWorld.Current ?? throw new InvalidOperationException("No engine world is running");
            if (runner is null || runner.World != world) runner = new TweenRunner(world);
            return runner;
        }
    }

    private static Tween Add(Tween tween)
    {
        Runner.Add(tween);
        return tween;
    }
}
