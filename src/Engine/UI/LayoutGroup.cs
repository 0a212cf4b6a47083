using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Base of the components that place their active children (each child's anchors go to the top-left corner and
/// its position and size are set). The layout pass runs every frame before pointer events and before drawing,
/// parents before children.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }

    /// <summary>Where the children sit as a block when they do not fill the box.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    protected RectTransform Rect => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    internal abstract void Arrange();

    internal abstract float CalculatePreferredWidth();

    internal abstract float CalculatePreferredHeight(float width);

    protected static void SetChild(RectTransform child, Vector2 position, Vector2 size)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.SizeDelta = size;
        child.AnchoredPosition = position + size * child.Pivot;
    }
}
