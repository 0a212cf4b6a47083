using Engine.Loop;

namespace Engine.Timing;

/// <summary>
/// Time of the running world. Inside a fixed step <see cref="DeltaTime"/> is the fixed step, as physics code expects.
/// Values change only between frames.
/// </summary>
public static class Time
{
    private static FrameTime T => EngineWorld.Require().Time;

    public static float DeltaTime => T.InFixedStep ? T.FixedDeltaTime : T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float TimeSinceStart => (float)T.Time;
    public static double TimeAsDouble => T.Time;
    public static float UnscaledTime => (float)T.UnscaledTime;
    public static float FixedTime => (float)T.FixedTime;
    public static int FrameCount => T.FrameCount;
    public static float RealtimeSinceStartup => (float)T.RealtimeSinceStartup;
    public static bool InFixedStep => T.InFixedStep;

    public static float TimeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => T.FixedDeltaTime;
        set => T.FixedDeltaTime = value;
    }
}
