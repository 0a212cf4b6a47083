using Game.Core;

namespace Game.Multiplayer;

/// <summary>Shows and hides the lighter loading overlay the lobby and relay work runs under.</summary>
internal static class OverlayLoading
{
    public static void Show() => UIManager.GetScreen<OverlayLoadingScreen>()?.Show();

    public static void Hide()
    {
        if (UIManager.GetScreen<OverlayLoadingScreen>() is { IsVisible: true } overlay) overlay.Hide();
    }
}
