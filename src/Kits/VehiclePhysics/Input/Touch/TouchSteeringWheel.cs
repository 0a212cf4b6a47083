using System.Numerics;
using Engine.Objects;
using Engine.Timing;
using Engine.UI;

namespace Kits.VehiclePhysics.Input.Touch;

/// <summary>
/// An on-screen steering wheel: a finger turns it about its centre up to <see cref="MaximumSteeringAngle"/> either
/// way, and let go it returns to the centre at <see cref="ReturnToCenterSpeed"/>. <see cref="Value"/> is the turn
/// as -1 (full left) .. 1 (full right). The optional <see cref="Marker"/> rides on the rim at the wheel's angle.
/// Needs a graphic on its object to take the finger.
/// </summary>
public sealed class TouchSteeringWheel : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private float lastPointerAngle;

    /// <summary>Turn at full lock either way, degrees.</summary>
    public float MaximumSteeringAngle = 270f;

    /// <summary>Degrees per second the released wheel turns back.</summary>
    public float ReturnToCenterSpeed = 100f;

    /// <summary>Knob on the rim, a child centred on the wheel.</summary>
    public RectTransform? Marker;

    /// <summary>Distance of the marker from the centre, in the wheel's units.</summary>
    public float MarkerRadius = 80f;

    /// <summary>Current turn, degrees clockwise.</summary>
    public float Angle { get; private set; }

    public bool Held { get; private set; }

    public float Value => MaximumSteeringAngle > 0f ? Math.Clamp(Angle / MaximumSteeringAngle, -1f, 1f) : 0f;

    protected override void Update()
    {
        if (!Held && Angle != 0f)
        {
            float step = MathF.Max(0f, ReturnToCenterSpeed) * Time.UnscaledDeltaTime;
            Angle = MathF.Abs(Angle) <= step ? 0f : Angle - MathF.Sign(Angle) * step;
        }
        PlaceMarker();
    }

    protected override void OnDisable()
    {
        Held = false;
        Angle = 0f;
        PlaceMarker();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        Held = true;
        lastPointerAngle = PointerAngle(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Held) return;
        float now = PointerAngle(eventData.Position);
        float delta = now - lastPointerAngle;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        lastPointerAngle = now;
        float limit = MathF.Max(0f, MaximumSteeringAngle);
        if (float.IsFinite(delta)) Angle = Math.Clamp(Angle + delta, -limit, limit);
    }

    public void OnPointerUp(PointerEventData eventData) => Held = false;

    /// <summary>Degrees clockwise from straight up of a screen point about the wheel's centre.</summary>
    private float PointerAngle(Vector2 screenPoint)
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null) return lastPointerAngle;
        var d = screenPoint - rect.ScreenRect.Center;
        return d == Vector2.Zero ? lastPointerAngle : MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
    }

    private void PlaceMarker()
    {
        if (!Marker.IsAlive()) return;
        float a = Angle * MathF.PI / 180f;
        Marker.AnchoredPosition = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * MarkerRadius;
    }
}
