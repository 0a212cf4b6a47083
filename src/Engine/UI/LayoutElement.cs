using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Overrides what a layout group reads of one child: its preferred size and its share of spare room (negative
/// values mean "not set"), or leaves the child out of the layout altogether.
/// </summary>
public sealed class LayoutElement : Component
{
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public float FlexibleWidth { get; set; } = -1f;
    public float FlexibleHeight { get; set; } = -1f;
    public bool IgnoreLayout { get; set; }
}
