using Engine.Logging;
using Engine.Objects;
using Engine.UI;

namespace Kits.Tween;

/// <summary>
/// One running animation: after its delay it moves a value from where it is at that moment to its end value over
/// its duration, along its ease, in scaled game time unless told to use real time. It completes once (end value
/// set, completion callback run) or is killed; killing leaves the value where it is and runs no callback unless
/// asked to complete. A tween whose target object is destroyed dies quietly.
/// </summary>
public sealed class Tween
{
    private readonly Action? begin;
    private readonly Action<float>? apply;
    private Action? onComplete;
    private Action? onUpdate;
    private bool begun;

    internal Tween(float duration, Action? begin, Action<float>? apply)
    {
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        this.begin = begin;
        this.apply = apply;
    }

    public object? Target { get; private set; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool UsesUnscaledTime { get; private set; }

    /// <summary>Seconds since the tween started, its delay included.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Neither completed nor killed yet.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>Runs in real time, through pauses and a time scale of 0.</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        UsesUnscaledTime = unscaled;
        return this;
    }

    /// <summary>The object <see cref="Tweens.Kill"/> finds this tween by (a rect transform counts as its object's transform).</summary>
    public Tween SetTarget(object? target)
    {
        Target = Normalize(target);
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    public Tween OnUpdate(Action callback)
    {
        onUpdate += callback;
        return this;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to the end and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (!complete)
        {
            IsActive = false;
            return;
        }
        Begin();
        Apply(1f);
        Finish();
    }

    internal static object? Normalize(object? target) => target is RectTransform rect ? rect.Transform : target;

    internal void Step(float deltaTime)
    {
        if (!IsActive) return;
        if (Target is EngineObject { Destroyed: true })
        {
            IsActive = false;
            return;
        }
        Elapsed += deltaTime;
        if (Elapsed < Delay) return;
        Begin();
        float t = Duration <= 0f ? 1f : Math.Clamp((Elapsed - Delay) / Duration, 0f, 1f);
        Apply(t);
        if (t >= 1f && IsActive) Finish();
    }

    private void Begin()
    {
        if (begun) return;
        begun = true;
        Guard(begin, "start");
    }

    private void Apply(float t)
    {
        if (apply is not null)
        {
            float eased = Easing.Evaluate(Ease, t);
            Guard(() => apply(eased), "update");
        }
        Guard(onUpdate, "update callback");
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        Guard(onComplete, "completion callback");
    }

    private static void Guard(Action? action, string what)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Debug.LogException(e, $"tween {what}"); }
    }
}
