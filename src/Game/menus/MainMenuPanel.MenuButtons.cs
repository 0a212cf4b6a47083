using Engine.UI;

namespace Game.Menus;

public sealed partial class MainMenuPanel
{
    /// <summary>
    /// The main menu's main buttons; the garage and store buttons reveal their button groups. The quit button is
    /// shown on the desktop only (a phone's app is left through the system).
    /// </summary>
    public sealed class MenuButtons
    {
        public Button? StartGame;
        public Button? Options;
        public Button? garage;
        public Button? store;
        public Button? Quit;
    }
}
