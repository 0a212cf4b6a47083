using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>Sizes its own box to its preferred size on the chosen axes (a scroll view's content, a label that grows).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;

    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    internal void Apply()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect is null) return;
        var parentSize = rect.ParentRect?.Size ?? GameObject.world.UI.ScreenSize;
        var span = (rect.AnchorMax - rect.AnchorMin) * parentSize;
        var size = rect.SizeDelta;
        float width = rect.Size.X;
        if (HorizontalFit == FitMode.PreferredSize)
        {
            width = LayoutUtility.PreferredWidth(rect);
            size.X = width - span.X;
        }
        if (VerticalFit == FitMode.PreferredSize) size.Y = LayoutUtility.PreferredHeight(rect, width) - span.Y;
        if (size != rect.SizeDelta) rect.SizeDelta = new Vector2(size.X, size.Y);
    }
}
