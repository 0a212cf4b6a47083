/*
 * Arranges children along a main axis, with IsVertical choosing whether that is height or width,
 * and sizes them on the cross axis. Arrange collects main sizes, lets Distribute share out spare
 * room, then walks the children handing each a position and size through SetChild. The order of
 * measuring differs by direction because a child's preferred height can depend on its width, so
 * widths must be settled before heights. The preferred-size methods total the children along the
 * main axis and take the largest across it, then add the padding.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places the children in one row or column with <see cref="Spacing"/> between them. With the size controls on,
/// the group sets each child's size from its preferred size, and the expand flags hand out spare room (by each
/// child's flexible share, at least an equal share when expanding) or stretch across the other axis.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ControlChildWidth { get; set; } = true;
    public bool ControlChildHeight { get; set; } = true;
    public bool ExpandChildWidth { get; set; } = true;
    public bool ExpandChildHeight { get; set; } = true;

    protected abstract bool IsVertical { get; }

    internal override void Arrange()
    {
        var children = LayoutUtility.LayoutChildren(Transform);
        if (children.Count == 0) return;
        var inner = Rect.Size - new Vector2(Padding.Horizontal, Padding.Vertical);
        // From here on the code speaks of main and cross, so one path serves rows and columns;
        // swapping a pair here would swap the meaning of the public flags.
        var (mainControl, mainExpand, crossControl, crossExpand) = IsVertical
            ? (ControlChildHeight, ExpandChildHeight, ControlChildWidth, ExpandChildWidth)
            : (ControlChildWidth, ExpandChildWidth, ControlChildHeight, ExpandChildHeight);
        float innerMain = IsVertical ? inner.Y : inner.X;
        float innerCross = IsVertical ? inner.X : inner.Y;

        var cross = new float[children.Count];
        var main = new float[children.Count];
        if (IsVertical)
        {
            // Widths first: a wrapping text's preferred height depends on the width it gets.
            for (int i = 0; i < children.Count; i++)
                cross[i] = CrossSize(children[i], crossControl, crossExpand, innerCross, 0f);
            for (int i = 0; i < children.Count; i++)
                main[i] = mainControl ? LayoutUtility.PreferredHeight(children[i], cross[i]) : children[i].Size.Y;
        }
        else
        {
            for (int i = 0; i < children.Count; i++)
                main[i] = mainControl ? LayoutUtility.PreferredWidth(children[i]) : children[i].Size.X;
        }

        float total = main.Sum() + Spacing * (children.Count - 1);
        // Spare room is only ever added: children that overflow the box keep their sizes and are
        // not shrunk.
        if (mainControl && innerMain > total) Distribute(children, main, innerMain - total, mainExpand);
        total = main.Sum() + Spacing * (children.Count - 1);
        // A row measures heights only now, because Distribute may have widened the children and
        // wrapped text must be measured at its final width.
        if (!IsVertical)
            for (int i = 0; i < children.Count; i++)
                cross[i] = CrossSize(children[i], crossControl, crossExpand, innerCross, main[i]);

        float alignMain = IsVertical ? ChildAlignment.Vertical() : ChildAlignment.Horizontal();
        float alignCross = IsVertical ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();
        // Alignment shows only when spare room is left over; once Distribute has shared it out,
        // total matches innerMain and the offset is about zero.
        float at = (IsVertical ? Padding.Top : Padding.Left) + MathF.Max(0f, innerMain - total) * alignMain;
        float crossStart = IsVertical ? Padding.Left : Padding.Top;
        for (int i = 0; i < children.Count; i++)
        {
            float crossAt = crossStart + (innerCross - cross[i]) * alignCross;
            var position = IsVertical ? new Vector2(crossAt, at) : new Vector2(at, crossAt);
            var size = IsVertical ? new Vector2(cross[i], main[i]) : new Vector2(main[i], cross[i]);
            SetChild(children[i], position, size);
            at += main[i] + Spacing;
        }
    }

    internal override float CalculatePreferredWidth()
    {
        var children = LayoutUtility.LayoutChildren(Transform);
        var widths = children.Select(LayoutUtility.PreferredWidth).ToList();
        // DefaultIfEmpty is needed because Max throws on an empty float sequence; without children
        // only the padding remains.
        float content = IsVertical ? widths.DefaultIfEmpty(0f).Max() : widths.Sum() + Spacing * Math.Max(0, children.Count - 1);
        return content + Padding.Horizontal;
    }

    internal override float CalculatePreferredHeight(float width)
    {
        var children = LayoutUtility.LayoutChildren(Transform);
        float innerWidth = width - Padding.Horizontal;
        // Children are measured at the inner width only when a column would stretch them to it;
        // otherwise their current width is used.
        var heights = children.Select(c => LayoutUtility.PreferredHeight(c, IsVertical && ControlChildWidth && ExpandChildWidth ? innerWidth : c.Size.X)).ToList();
        float content = IsVertical ? heights.Sum() + Spacing * Math.Max(0, children.Count - 1) : heights.DefaultIfEmpty(0f).Max();
        return content + Padding.Vertical;
    }

    /// <summary>
    /// Without control the child keeps its current size, even if expand is set. Expand then beats
    /// the preferred size, which is capped at the inner size. The mainSize argument matters only
    /// for rows, where it is the width to measure the height at.
    /// </summary>
    private float CrossSize(RectTransform child, bool control, bool expand, float innerCross, float mainSize)
    {
        if (!control) return IsVertical ? child.Size.X : child.Size.Y;
        if (expand) return innerCross;
        float preferred = IsVertical ? LayoutUtility.PreferredWidth(child) : LayoutUtility.PreferredHeight(child, mainSize);
        return MathF.Min(preferred, innerCross);
    }

    /// <summary>
    /// Shares spare in proportion to weight. With spare 90 and flexible values 0 and 2, expanding
    /// gives weights 1 and 2, so the children gain 30 and 60; without expand they gain 0 and 90.
    /// </summary>
    private void Distribute(List<RectTransform> children, float[] main, float spare, bool expand)
    {
        var weights = children.Select(c =>
        {
            float flexible = IsVertical ? LayoutUtility.FlexibleHeight(c) : LayoutUtility.FlexibleWidth(c);
            return expand ? MathF.Max(1f, flexible) : flexible;
        }).ToArray();
        float sum = weights.Sum();
        // Nobody wants the room, so sizes stay as they are and the division by zero below is
        // avoided.
        if (sum <= 0f) return;
        for (int i = 0; i < main.Length; i++) main[i] += spare * weights[i] / sum;
    }
}
