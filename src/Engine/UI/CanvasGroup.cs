using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Settings shared by an element and everything below it: <see cref="Alpha"/> multiplies down the tree,
/// <see cref="Interactable"/> false makes every widget below unusable, <see cref="BlocksRaycasts"/> false lets
/// pointer rays pass through the whole subtree, and <see cref="IgnoreParentGroups"/> stops the groups above from
/// having a say. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>True when the groups on <paramref name="go"/> and above let its widgets be used.</summary>
    public static bool AllowsInteraction(GameObject go) => Walk(go, g => g.Interactable);

    /// <summary>True when the groups on <paramref name="go"/> and above let pointer rays hit it.</summary>
    public static bool AllowsRaycasts(GameObject go) => Walk(go, g => g.BlocksRaycasts);

    // Asked every frame by widgets that follow their interactable state: one list kept, not an array a call.
    [ThreadStatic] private static List<CanvasGroup>? found;

    private static bool Walk(GameObject go, Func<CanvasGroup, bool> allows)
    {
        var groups = found ??= new List<CanvasGroup>();
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            bool stop = false;
            t.GameObject.GetComponents(groups);
            foreach (var group in groups)
            {
                if (!group.Enabled) continue;
                if (!allows(group)) return false;
                stop |= group.IgnoreParentGroups;
            }
            if (stop) return true;
        }
        return true;
    }
}
