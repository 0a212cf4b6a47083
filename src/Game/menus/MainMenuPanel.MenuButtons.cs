using Engine.UI;

namespace Game.Menus;

public sealed partial class MainMenuPanel
{
    /// <summary>The main menu's main buttons; the garage and store buttons reveal their button groups.</summary>
    public sealed class MenuButtons
    {
        public Button? StartGame;
        public Button? Options;
        public Button? garage;
        public Button? store;
    }
}
