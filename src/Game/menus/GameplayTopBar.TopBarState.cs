namespace Game.Menus;

public sealed partial class GameplayTopBar
{
    /// <summary>Which of the bar's panels is open.</summary>
    public enum TopBarState
    {
        None = 0,
        Gps = 1,
        Chat = 2,
    }
}
