namespace Engine.UI;

/// <summary>The state a widget shows: the value its tint, and a shader state of the game's, follow.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
