using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Kits.Gauges;

/// <summary>
/// A flat meter showing a value 0..1 as a filled bar (a fuel slider), turning to <see cref="LowColor"/> at or below
/// <see cref="LowLevel"/>. Values outside 0..1 are held at the ends. Make one with <see cref="Create"/>.
/// </summary>
public sealed class GaugeBar : Component
{
    private Image? fill;
    private float value;

    public float LowLevel = 0.15f;
    public Color FillColor = new(0.93f, 0.93f, 0.95f);
    public Color LowColor = new(0.95f, 0.3f, 0.18f);

    public float Value
    {
        get => value;
        set
        {
            this.value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (fill is null) return;
            fill.FillAmount = this.value;
            fill.Color = this.value <= LowLevel ? LowColor : FillColor;
        }
    }

    public Image? Fill => fill;

    /// <summary>A bar of <paramref name="size"/> with "E" and "F" at its ends, placed at <paramref name="anchor"/> of the parent.</summary>
    public static GaugeBar Create(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var rect = GaugeParts.Box(name, parent, anchor, size, position);
        var bar = rect.GameObject.AddComponent<GaugeBar>();
        float end = size.Y * 1.2f;
        var muted = new Color(1f, 1f, 1f, 0.6f);
        GaugeParts.Label("Empty", rect.Transform, new Vector2(0f, 0.5f), new Vector2(end, size.Y * 1.6f), size.Y * 1.1f, muted).Content = "E";
        GaugeParts.Label("Full", rect.Transform, new Vector2(1f, 0.5f), new Vector2(end, size.Y * 1.6f), size.Y * 1.1f, muted).Content = "F";
        var track = GaugeParts.Plate("Track", rect.Transform, new Vector2(0.5f), new Vector2(size.X - 2f * end, size.Y), new Color(1f, 1f, 1f, 0.14f), size.Y * 0.5f);
        track.RectTransform.Pivot = new Vector2(0.5f);
        bar.fill = GaugeParts.Plate("Fill", track.Transform, Vector2.Zero, Vector2.Zero, bar.FillColor, size.Y * 0.5f);
        bar.fill.RectTransform.Stretch();
        bar.fill.Type = ImageType.Filled;
        bar.fill.FillMethod = FillMethod.LeftToRight;
        bar.Value = 1f;
        return bar;
    }
}
