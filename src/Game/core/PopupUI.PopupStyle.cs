namespace Game.Core;

public sealed partial class PopupUI
{
    /// <summary>Which of the popup's two buttons show.</summary>
    public enum PopupStyle
    {
        ConfirmAndCancel = 0,
        Confirm = 1,
        Cancel = 2,
        None = 3,
    }
}
