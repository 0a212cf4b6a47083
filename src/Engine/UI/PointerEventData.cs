using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// One pointer (a finger, or the mouse acting as finger 0) as the event system follows it from press to release.
/// Positions are screen pixels from the top-left corner.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object that took the press, until release (or until a drag elsewhere took over).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that receives drag events for this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The topmost object under the pointer this frame.</summary>
    public GameObject? PointerCurrent { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once a drag has started elsewhere: releasing will not click.</summary>
    public bool EligibleForClick { get; internal set; }
}
