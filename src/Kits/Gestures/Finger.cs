using System.Numerics;
using Engine.Loop;

namespace Kits.Gestures;

/// <summary>
/// One finger (or the mouse acting as one) as the gesture tracker follows it: held now, pressed or lifted this
/// frame, where it is and was, and how many quick taps it made in a row. A lifted finger is kept for a short while
/// so a second tap on the same spot continues its count; then it expires. Positions are screen pixels from the
/// top-left corner.
/// </summary>
public sealed class Finger
{
    private readonly EngineWorld world;

    internal Finger(int index, EngineWorld world)
    {
        Index = index;
        this.world = world;
    }

    /// <summary>The platform's finger id (0 is the mouse on desktop).</summary>
    public int Index { get; }

    /// <summary>Touching the screen this frame.</summary>
    public bool Set { get; internal set; }

    /// <summary>Touching the screen the frame before.</summary>
    public bool LastSet { get; internal set; }

    /// <summary>Pressed this frame.</summary>
    public bool Down => Set && !LastSet;

    /// <summary>Lifted this frame.</summary>
    public bool Up => !Set && LastSet;

    public Vector2 ScreenPosition { get; internal set; }

    public Vector2 LastScreenPosition { get; internal set; }

    public Vector2 StartScreenPosition { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    /// <summary>The press began over an interface element.</summary>
    public bool StartedOverGui { get; internal set; }

    /// <summary>The finger is over an interface element now.</summary>
    public bool IsOverGui => world.UI.Raycast(ScreenPosition) is not null;

    /// <summary>Seconds since the press began.</summary>
    public float Age { get; internal set; }

    /// <summary>Quick taps in a row, counting the last one; 0 before the first.</summary>
    public int TapCount { get; internal set; }

    /// <summary>Set once the finger has been forgotten; a finger kept by a listener past its expiry is stale.</summary>
    public bool Expired { get; internal set; }

    internal float LastTapTime { get; set; } = float.NegativeInfinity;

    internal float LiftTime { get; set; }
}
