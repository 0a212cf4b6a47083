using Engine.Timing;
using Engine.UI;

namespace Kits.VehiclePhysics.Input.Touch;

/// <summary>
/// An on-screen button of the touch driving controls: <see cref="IsPressed"/> while a finger holds it and
/// <see cref="IsClicked"/> during the frame it was pressed, for every reader of that frame (the interface takes
/// its events before the frame's updates).
/// </summary>
public sealed class TouchInputButton : Button
{
    private int pressFrame = -1;

    public bool IsPressed => IsPointerDown && IsInteractable();

    public bool IsClicked => pressFrame == Time.FrameCount;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) pressFrame = Time.FrameCount;
    }
}
