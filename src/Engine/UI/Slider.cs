/*
 * Keeps a number within a range and ties it to pointer input and to two anchored rectangles. A
 * press or drag goes through FollowPointer, which turns the screen point into a fraction, and
 * NormalizedValue turns that into a value. Value changes and range or rounding edits end in Set,
 * which limits the number, stores it, redraws and then notifies. Assigning a rect only redraws.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or dragging along the
/// slider. The fill rect stretches from the start to the value and the handle rect sits on it; both are laid
/// out inside their parent, which is the area the pointer is measured against.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    public UIEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => minValue;
        // Passing the current value back through Set pulls it into the new range, and listeners
        // hear of it only if that moved it.
        set { minValue = value; Set(this.value, notify: true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, notify: true); }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, notify: true); }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        // An empty range would divide by zero, so it reads as 0. A reversed range still works:
        // from 10 to 0, value 5 gives 0.5.
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public RectTransform? FillRect
    {
        get => fillRect;
        set { fillRect = value; UpdateVisuals(); }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set { handleRect = value; UpdateVisuals(); }
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) FollowPointer(eventData.Position);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (IsInteractable()) FollowPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) FollowPointer(eventData.Position);
    }

    private void FollowPointer(Vector2 screenPoint)
    {
        // Measures against the parent of the fill, else of the handle, because those rects move
        // with the value and would shift the scale under the pointer.
        var area = (fillRect ?? handleRect)?.ParentRect ?? RectTransform;
        var local = area.ScreenToLocal(screenPoint);
        var size = area.Size;
        float t = Direction switch
        {
            SliderDirection.RightToLeft => size.X <= 0 ? 0 : 1f - local.X / size.X,
            SliderDirection.TopToBottom => size.Y <= 0 ? 0 : local.Y / size.Y,
            SliderDirection.BottomToTop => size.Y <= 0 ? 0 : 1f - local.Y / size.Y,
            _ => size.X <= 0 ? 0 : local.X / size.X,
        };
        // The setter clamps the fraction, so a pointer dragged past either end holds the value at
        // that end.
        NormalizedValue = t;
    }

    private void Set(float newValue, bool notify)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so the bounds are sorted first.
        // NaN and infinities fall back to the lower bound.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        float v = float.IsFinite(newValue) ? Math.Clamp(newValue, lo, hi) : lo;
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        // Runs even when the value is unchanged, since a new range moves the fraction: 5 of 0..10
        // sits at 0.5, but of 0..20 at 0.25. It precedes the event, so listeners see the finished
        // state.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float t = Math.Clamp(NormalizedValue, 0f, 1f);
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        if (fillRect is not null)
        {
            // At t = 0.25 a reversed slider fills 0.75 to 1 and puts its handle at 0.75.
            var (from, to) = reversed ? (1f - t, 1f) : (0f, t);
            fillRect.AnchorMin = horizontal ? new Vector2(from, 0f) : new Vector2(0f, from);
            fillRect.AnchorMax = horizontal ? new Vector2(to, 1f) : new Vector2(1f, to);
            // With no extra size or offset, the fill matches its anchors exactly. The handle's
            // SizeDelta is left alone, so it keeps its own thickness.
            fillRect.SizeDelta = Vector2.Zero;
            fillRect.AnchoredPosition = Vector2.Zero;
        }
        if (handleRect is not null)
        {
            float at = reversed ? 1f - t : t;
            handleRect.AnchorMin = horizontal ? new Vector2(at, 0f) : new Vector2(0f, at);
            handleRect.AnchorMax = horizontal ? new Vector2(at, 1f) : new Vector2(1f, at);
            handleRect.AnchoredPosition = Vector2.Zero;
        }
    }
}
