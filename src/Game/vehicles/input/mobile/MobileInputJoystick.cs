using System.Numerics;
using Engine.Objects;
using Engine.UI;

namespace GameInput.Mobile;

/// <summary>
/// An on-screen joystick: dragging from its centre gives <see cref="InputDirection"/> (up positive, length at
/// most 1 at <see cref="distance"/> from the centre), with the knob following at a third of that travel; letting go
/// resets both.
/// </summary>
public sealed class MobileInputJoystick : Component, IDragHandler, IPointerDownHandler, IPointerUpHandler
{
    public Image? background;
    public Image? knob;

    /// <summary>Travel radius in the background's own units.</summary>
    public float distance = 200f;

    public Vector2 InputDirection { get; private set; }

    protected override void Start()
    {
        background ??= GetComponent<Image>();
        if (knob is null && Transform.ChildCount > 0) knob = Transform.GetChild(0).GetComponent<Image>();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (background?.GetComponent<RectTransform>() is not { } area || !(distance > 0f)) return;
        var fromTopLeft = area.ScreenToLocal(eventData.Position);
        var fromPivot = fromTopLeft - area.Size * area.Pivot;
        var direction = new Vector2(fromPivot.X, -fromPivot.Y) / distance;
        if (!float.IsFinite(direction.X) || !float.IsFinite(direction.Y)) return;
        if (direction.Length() > 1f) direction = Vector2.Normalize(direction);
        InputDirection = direction;
        PlaceKnob(new Vector2(direction.X, -direction.Y) * (distance / 3f));
    }

    public void OnPointerDown(PointerEventData eventData) => OnDrag(eventData);

    public void OnPointerUp(PointerEventData eventData)
    {
        InputDirection = Vector2.Zero;
        PlaceKnob(Vector2.Zero);
    }

    private void PlaceKnob(Vector2 anchored)
    {
        if (knob?.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = anchored;
    }
}
