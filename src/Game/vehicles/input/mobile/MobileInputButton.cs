using Engine.UI;

namespace GameInput.Mobile;

/// <summary>An on-screen button of the touch controls: <see cref="isPressed"/> while held, <see cref="isClicked"/> once per press.</summary>
public sealed class MobileInputButton : Button
{
    public bool hasBeenClicked;

    public bool isPressed => IsPointerDown;

    /// <summary>True once after each press; reading it clears the press.</summary>
    public bool isClicked
    {
        get
        {
            bool clicked = hasBeenClicked;
            hasBeenClicked = false;
            return clicked;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        hasBeenClicked = true;
    }
}
