using System.Numerics;
using Engine.Loop;

namespace Kits.Gestures;

/// <summary>
/// Touch gestures of the running world: the tracked <see cref="Fingers"/>, a tap event with its tap count, an
/// event when a lifted finger is forgotten, and the sums gestures are made of (centre movement, pinch ratio) with
/// a frame-rate independent smoothing factor. Tracking starts in the world where this is first used and follows
/// the engine's touches, which include the mouse as finger 0 on desktop.
/// </summary>
public static class Gestures
{
    /// <summary>Longest press that still counts as a tap, and longest pause between taps of one multi-tap, s.</summary>
    public const float TapThreshold = 0.25f;

    /// <summary>Farthest a finger may wander during a tap, screen pixels.</summary>
    public const float TapMovementLimit = 25f;

    private static GestureTracker? tracker;
    private static Action<Finger>? tap;
    private static Action<Finger>? expired;

    /// <summary>Raised when a finger is lifted after a short press that barely moved; see <see cref="Finger.TapCount"/>.</summary>
    public static event Action<Finger>? OnFingerTap
    {
        add
        {
            _ = Tracker;
            tap += value;
        }
        remove => tap -= value;
    }

    /// <summary>Raised when a lifted finger is forgotten: no further tap can continue its count.</summary>
    public static event Action<Finger>? OnFingerExpired
    {
        add
        {
            _ = Tracker;
            expired += value;
        }
        remove => expired -= value;
    }

    /// <summary>Fingers touching now and those lifted this frame, in press order.</summary>
    public static IReadOnlyList<Finger> Fingers => Tracker.Active;

    /// <summary>
    /// The share of the way to a target to move this frame so that smoothing at <paramref name="speed"/> looks the
    /// same at any frame rate: 1 - e^(-speed x time); a negative speed means no smoothing (1).
    /// </summary>
    public static float DampenFactor(float speed, float deltaTime) =>
        speed < 0f ? 1f : 1f - MathF.Exp(-speed * deltaTime);

    /// <summary>Movement of the fingers' centre since the previous frame; zero without fingers.</summary>
    public static Vector2 GetScreenDelta(IReadOnlyList<Finger> fingers)
    {
        if (fingers.Count == 0) return Vector2.Zero;
        return Centre(fingers, current: true) - Centre(fingers, current: false);
    }

    /// <summary>
    /// The fingers' spread a frame ago against now: below 1 while they move apart, above 1 while they pinch
    /// together, 1 with fewer than two fingers or no spread.
    /// </summary>
    public static float GetPinchRatio(IReadOnlyList<Finger> fingers)
    {
        if (fingers.Count < 2) return 1f;
        float now = Spread(fingers, current: true);
        float before = Spread(fingers, current: false);
        if (now <= 0f || before <= 0f) return 1f;
        return before / now;
    }

    internal static void RaiseTap(Finger finger) => tap?.Invoke(finger);

    internal static void RaiseExpired(Finger finger) => expired?.Invoke(finger);

    private static GestureTracker Tracker
    {
        get
        {
            var world = EngineWorld.Current ?? throw new InvalidOperationException("No engine world is running");
            if (tracker is null || tracker.World != world) tracker = new GestureTracker(world);
            return tracker;
        }
    }

    private static Vector2 Centre(IReadOnlyList<Finger> fingers, bool current)
    {
        var sum = Vector2.Zero;
        foreach (var f in fingers) sum += current ? f.ScreenPosition : f.LastScreenPosition;
        return sum / fingers.Count;
    }

    private static float Spread(IReadOnlyList<Finger> fingers, bool current)
    {
        var centre = Centre(fingers, current);
        float sum = 0f;
        foreach (var f in fingers) sum += Vector2.Distance(current ? f.ScreenPosition : f.LastScreenPosition, centre);
        return sum / fingers.Count;
    }
}
