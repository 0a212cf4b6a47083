using Engine.UI;

namespace Game.Menus;

public sealed partial class MainMenuPanel
{
    /// <summary>A small group of two buttons (trucks and trailers) that the main menu reveals; it is never deactivated, only faded.</summary>
    public sealed class GarageOptions
    {
        public CanvasGroup? canvasGroup;
        public Button? vehicles;
        public Button? reboques;

        public bool isEnabled => canvasGroup is not null && canvasGroup.Alpha > 0f;

        /// <summary>Shown and taking the pointer, or invisible and letting it through.</summary>
        public void SetEnabled(bool value)
        {
            if (canvasGroup is null) return;
            canvasGroup.Alpha = value ? 1f : 0f;
            canvasGroup.BlocksRaycasts = value;
        }
    }
}
