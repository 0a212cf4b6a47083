using Game.Core;

namespace Game.Menus;

public sealed partial class MainMenuPanel
{
    /// <summary>The screens the main menu opens.</summary>
    public sealed class MenuScreens
    {
        /// <summary>The game-mode screen, opened by the start button.</summary>
        public ScreenView? GameMode;
    }
}
