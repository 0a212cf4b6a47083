using Engine.UI;

namespace Game.Garage;

/// <summary>Shows and hides the skin screens' plain panels by their canvas group: alpha 1 and catching input, or alpha 0 and letting it through.</summary>
internal static class SkinPanel
{
    public static void Show(CanvasGroup? group) => Set(group, true);

    public static void Hide(CanvasGroup? group) => Set(group, false);

    public static bool IsFullyShown(CanvasGroup? group) => group is not null && group.Alpha == 1f;

    private static void Set(CanvasGroup? group, bool shown)
    {
        if (group is null) return;
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }
}
