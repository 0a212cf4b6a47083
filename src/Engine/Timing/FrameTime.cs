namespace Engine.Timing;

/// <summary>The time values of one world, advanced once per frame by the main loop.</summary>
public sealed class FrameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private float timeScale = 1f;
    private float fixedDeltaTime = DefaultFixedDeltaTime;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public double RealtimeSinceStartup { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Scales game time; 0 freezes scaled time, fixed steps and scaled waits.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsFinite(value) && value > 0.0001f ? value : DefaultFixedDeltaTime;
    }

    /// <summary>A frame longer than this (a hitch, a debugger pause) is counted as this long.</summary>
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;
}
