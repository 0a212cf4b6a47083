using Engine.Objects;

namespace Engine.UI;

/// <summary>What the event system remembers of one pointer between frames.</summary>
internal sealed class PointerState(int pointerId)
{
    public PointerEventData Data { get; } = new() { PointerId = pointerId };

    /// <summary>The objects under the pointer that were told it entered, innermost first.</summary>
    public List<GameObject> Entered { get; } = new();

    /// <summary>The click handler under the press; a release over the same one clicks it.</summary>
    public GameObject? ClickTarget { get; set; }
}
