using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// The box of an interface element inside its parent's box. Anchors are fractions of the parent's box
/// ((0,0) its top-left corner, (1,1) its bottom-right; y grows downwards), the pivot is a fraction of this box,
/// <see cref="AnchoredPosition"/> places the pivot relative to the anchors, and <see cref="SizeDelta"/> is the
/// size beyond the anchors' span. The object's transform scale scales the box about its pivot. Boxes are
/// recomputed from the parent chain whenever they are read, so they follow the window size. Reading a box, or a
/// value a layout sets (anchors, size, position), lays the canvases out first when they are laid out on demand.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get
        {
            LaidOut();
            return anchorMin;
        }
        set => anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get
        {
            LaidOut();
            return anchorMax;
        }
        set => anchorMax = value;
    }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition
    {
        get
        {
            LaidOut();
            return anchoredPosition;
        }
        set => anchoredPosition = value;
    }

    public Vector2 SizeDelta
    {
        get
        {
            LaidOut();
            return sizeDelta;
        }
        set => sizeDelta = value;
    }

    /// <summary>Offset of the box's top-left corner from the top-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Offset of the box's bottom-right corner from the bottom-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>The box in its own units: the parent's box, or the canvas, as it is laid out now.</summary>
    public Vector2 Size => ComputeSpace().Size;

    /// <summary>The box on the screen, in pixels from the top-left corner of the window.</summary>
    public Rect ScreenRect => ComputeSpace().ScreenRect;

    /// <summary>Pixels per unit of this box's own coordinates (the canvas scale times every scale on the way).</summary>
    public Vector2 ScreenScale => ComputeSpace().Scale;

    /// <summary>Fills the parent's box, with the given insets (left, top, right, bottom).</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    /// <summary>A box of a fixed size at one anchor point of the parent, pivot on the same point.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>Turns a screen point into this box's units, (0,0) at its top-left corner.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint) => ComputeSpace().ToLocal(screenPoint);

    /// <summary>The rectangle this box occupies in its parent's units.</summary>
    public Rect LocalRectIn(Vector2 parentSize)
    {
        float ax0 = anchorMin.X * parentSize.X, ax1 = anchorMax.X * parentSize.X;
        float ay0 = anchorMin.Y * parentSize.Y, ay1 = anchorMax.Y * parentSize.Y;
        float w = ax1 - ax0 + SizeDelta.X, h = ay1 - ay0 + SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        return new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>The nearest rect transform among the parents, or null at the top of an interface tree.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            if (IsCanvasRoot()) return null;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var rect = t.GameObject.GetComponent<RectTransform>();
                if (rect is not null) return rect;
            }
            return null;
        }
    }

    internal UISpace ComputeSpace()
    {
        LaidOut();
        return Space();
    }

    private UISpace Space()
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRoot) return canvas.RootSpace();
        var parent = ParentRect;
        var parentSpace = parent?.Space() ?? ScreenSpace();
        var local = LocalRectIn(parentSpace.Size);
        var s = Transform.LocalScale;
        var scale = new Vector2(s.X, s.Y);
        var pivotInParent = new Vector2(local.X + local.Width * Pivot.X, local.Y + local.Height * Pivot.Y);
        var pivotLocal = new Vector2(local.Width * Pivot.X, local.Height * Pivot.Y);
        var offsetInParent = pivotInParent - pivotLocal * scale;
        return new UISpace(
            new Vector2(local.Width, local.Height),
            parentSpace.Scale * scale,
            parentSpace.Offset + offsetInParent * parentSpace.Scale);
    }

    private void LaidOut() => GameObject.world.UI.EnsureLayout();

    private bool IsCanvasRoot() => GameObject.GetComponent<Canvas>() is { IsRoot: true };

    private UISpace ScreenSpace()
    {
        var ui = GameObject.world.UI;
        return new UISpace(ui.ScreenSize, Vector2.One, Vector2.Zero);
    }
}
