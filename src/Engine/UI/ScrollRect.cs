using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// A scroll view: drag or turn the mouse wheel to move <see cref="Content"/> inside <see cref="Viewport"/> (give
/// the viewport a <see cref="RectMask"/> to clip it). The content is kept inside the viewport's edges after every
/// move and layout. <see cref="NormalizedPosition"/> is (0,0) with the content's top-left corner at the
/// viewport's and (1,1) scrolled to its bottom-right.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? viewport;
    private Vector2 dragStartContent;
    private Vector2 dragStartPointer;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own box unless set.</summary>
    public RectTransform Viewport
    {
        get => viewport.IsAlive() ? viewport : GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        set => viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    /// <summary>Viewport units moved per step of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            var (start, contentSize, viewSize) = Measure();
            return new Vector2(Fraction(start.X, contentSize.X, viewSize.X), Fraction(start.Y, contentSize.Y, viewSize.Y));
        }
        set
        {
            if (Content is null) return;
            var (start, contentSize, viewSize) = Measure();
            var target = new Vector2(
                -Math.Clamp(value.X, 0f, 1f) * MathF.Max(0f, contentSize.X - viewSize.X),
                -Math.Clamp(value.Y, 0f, 1f) * MathF.Max(0f, contentSize.Y - viewSize.Y));
            MoveContent(target - start);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null) return;
        dragStartContent = Content.AnchoredPosition;
        // From the press point, so the content stays under the finger for the distance the drag threshold took.
        dragStartPointer = Viewport.ScreenToLocal(eventData.PressPosition);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Content is null) return;
        var delta = Viewport.ScreenToLocal(eventData.Position) - dragStartPointer;
        var wanted = dragStartContent + ToContentUnits(Axes(delta));
        var before = Content.AnchoredPosition;
        Content.AnchoredPosition = wanted;
        Clamp();
        if (Content.AnchoredPosition != before) OnValueChanged.Invoke(NormalizedPosition);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null) return;
        var wheel = eventData.ScrollDelta;
        if (!Vertical && Horizontal && wheel.X == 0) wheel = new Vector2(wheel.Y, 0);
        MoveContent(Axes(new Vector2(-wheel.X, wheel.Y) * ScrollSensitivity));
    }

    /// <summary>Keeps the content inside the viewport; run by the layout pass after the content is laid out.</summary>
    internal void Clamp()
    {
        if (Content is null) return;
        var (start, contentSize, viewSize) = Measure();
        var fix = new Vector2(
            Horizontal ? Correction(start.X, contentSize.X, viewSize.X) : 0f,
            Vertical ? Correction(start.Y, contentSize.Y, viewSize.Y) : 0f);
        if (fix != Vector2.Zero) Content.AnchoredPosition += ToContentUnits(fix);
    }

    private void MoveContent(Vector2 viewportDelta)
    {
        if (Content is null || viewportDelta == Vector2.Zero) return;
        var before = Content.AnchoredPosition;
        Content.AnchoredPosition += ToContentUnits(viewportDelta);
        Clamp();
        if (Content.AnchoredPosition != before) OnValueChanged.Invoke(NormalizedPosition);
    }

    private Vector2 Axes(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    /// <summary>The content's top-left corner and size and the viewport's size, all in viewport units.</summary>
    private (Vector2 start, Vector2 contentSize, Vector2 viewSize) Measure()
    {
        var view = Viewport;
        var viewScale = view.ScreenScale;
        var viewRect = view.ScreenRect;
        var contentRect = Content!.ScreenRect;
        var start = new Vector2(Div(contentRect.X - viewRect.X, viewScale.X), Div(contentRect.Y - viewRect.Y, viewScale.Y));
        var size = new Vector2(Div(contentRect.Width, viewScale.X), Div(contentRect.Height, viewScale.Y));
        return (start, size, view.Size);
    }

    private Vector2 ToContentUnits(Vector2 viewportDelta)
    {
        var viewScale = Viewport.ScreenScale;
        var parentScale = Content!.ParentRect?.ScreenScale ?? viewScale;
        return new Vector2(Div(viewportDelta.X * viewScale.X, parentScale.X), Div(viewportDelta.Y * viewScale.Y, parentScale.Y));
    }

    private static float Correction(float start, float contentSize, float viewSize)
    {
        if (contentSize <= viewSize) return -start;
        if (start > 0f) return -start;
        float end = start + contentSize;
        return end < viewSize ? viewSize - end : 0f;
    }

    private static float Fraction(float start, float contentSize, float viewSize) =>
        contentSize <= viewSize ? 0f : Math.Clamp(-start / (contentSize - viewSize), 0f, 1f);

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-6f ? 0f : a / b;
}
