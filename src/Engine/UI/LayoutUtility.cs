/*
 * Answers what a layout needs to know about a child: its preferred size, its share of spare room,
 * and whether it takes part. A preferred size comes from the first source that has one, and later
 * sources are then not consulted. Nothing is stored between calls, so each answer reflects the
 * components as they are now.
 */
using Engine.Objects;

namespace Engine.UI;

/// <summary>Reads the sizes an element would like in a layout: its layout element, else its layout group, else its graphics.</summary>
internal static class LayoutUtility
{
    public static float PreferredWidth(RectTransform rect)
    {
        var element = Element(rect);
        // Zero counts as set; only a negative value, such as the default -1, falls through to the
        // group or graphics.
        if (element is { PreferredWidth: >= 0 }) return element.PreferredWidth;
        var group = Live<LayoutGroup>(rect.GameObject);
        if (group is not null) return group.CalculatePreferredWidth();
        float best = 0f;
        foreach (var g in rect.GameObject.GetComponents<Graphic>())
            if (g.Enabled) best = MathF.Max(best, g.PreferredWidth);
        return best;
    }

    public static float PreferredHeight(RectTransform rect, float width)
    {
        var element = Element(rect);
        if (element is { PreferredHeight: >= 0 }) return element.PreferredHeight;
        var group = Live<LayoutGroup>(rect.GameObject);
        if (group is not null) return group.CalculatePreferredHeight(width);
        // Graphics overlap rather than stack, so the largest wins: heights 20 and 35 give 35, and
        // no enabled graphic gives 0.
        float best = 0f;
        foreach (var g in rect.GameObject.GetComponents<Graphic>())
            if (g.Enabled) best = MathF.Max(best, g.PreferredHeight(width));
        return best;
    }

    /// <summary>
    /// An unset -1 and a missing element both come out as 0, meaning no share.
    /// </summary>
    public static float FlexibleWidth(RectTransform rect) => MathF.Max(0f, Element(rect)?.FlexibleWidth ?? 0f);

    public static float FlexibleHeight(RectTransform rect) => MathF.Max(0f, Element(rect)?.FlexibleHeight ?? 0f);

    /// <summary>The active children that take part in a layout, in order.</summary>
    public static List<RectTransform> LayoutChildren(Transform parent)
    {
        var list = new List<RectTransform>();
        foreach (var child in parent.Children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            var rect = child.GameObject.GetComponent<RectTransform>();
            // A disabled layout element is not seen here, so its IgnoreLayout has no effect.
            if (rect is null || Element(rect) is { IgnoreLayout: true }) continue;
            list.Add(rect);
        }
        return list;
    }

    private static LayoutElement? Element(RectTransform rect) => Live<LayoutElement>(rect.GameObject);

    private static T? Live<T>(GameObject go) where T : Component
    {
        foreach (var c in go.GetComponents<T>())
            if (c.Enabled) return c;
        return null;
    }
}
