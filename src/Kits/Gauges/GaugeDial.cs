using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Kits.Gauges;

/// <summary>
/// A round meter showing a value 0..1: a ring of segments sweeping clockwise from lower left to lower right, lit up
/// to the value, and a needle pointing at it. Values outside 0..1 are held at the ends; a value that is not a
/// number shows 0. Make one with <see cref="Create"/>.
/// </summary>
public sealed class GaugeDial : Component
{
    /// <summary>Angle of the value 0, degrees clockwise from straight up.</summary>
    public const float StartAngle = -135f;

    /// <summary>Angle of the value 1.</summary>
    public const float EndAngle = 135f;

    private const int NeedleDots = 9;

    private readonly List<Image> segments = new();
    private readonly List<RectTransform> needle = new();
    private float value;
    private float radius;

    /// <summary>Segments past this share of the sweep show <see cref="RedZoneColor"/> when lit.</summary>
    public float RedZoneStart = 0.85f;

    public Color LitColor = new(1f, 0.72f, 0.18f);
    public Color RedZoneColor = new(0.95f, 0.22f, 0.16f);
    public Color UnlitColor = new(1f, 1f, 1f, 0.16f);

    public float Value
    {
        get => value;
        set
        {
            this.value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Refresh();
        }
    }

    /// <summary>The angle the needle points at now.</summary>
    public float NeedleAngle => StartAngle + (EndAngle - StartAngle) * value;

    public IReadOnlyList<Image> Segments => segments;

    /// <summary>Builds a dial of <paramref name="diameter"/> units under <paramref name="parent"/>, centred on <paramref name="position"/> from the anchor.</summary>
    public static GaugeDial Create(string name, Transform parent, Vector2 anchor, float diameter, int segmentCount = 28, Vector2 position = default,
        bool withNeedle = true)
    {
        var rect = GaugeParts.Box(name, parent, anchor, new Vector2(diameter), position);
        rect.Pivot = new Vector2(0.5f);
        var dial = rect.GameObject.AddComponent<GaugeDial>();
        dial.radius = diameter * 0.5f;
        var face = GaugeParts.Plate("Face", rect.Transform, new Vector2(0.5f), new Vector2(diameter), new Color(0.05f, 0.06f, 0.08f, 0.82f), diameter * 0.5f);
        face.RectTransform.Pivot = new Vector2(0.5f);
        float segment = MathF.Max(4f, diameter * 0.045f);
        for (int i = 0; i < segmentCount; i++)
        {
            float t = segmentCount == 1 ? 0f : i / (float)(segmentCount - 1);
            float angle = StartAngle + (EndAngle - StartAngle) * t;
            var plate = GaugeParts.Plate($"Segment {i}", rect.Transform, new Vector2(0.5f), new Vector2(segment), dial.UnlitColor, segment * 0.3f,
                GaugeParts.OnCircle(angle, dial.radius - segment * 1.1f));
            plate.RectTransform.Pivot = new Vector2(0.5f);
            dial.segments.Add(plate);
        }
        if (withNeedle)
            for (int i = 0; i < NeedleDots; i++)
            {
                float size = MathF.Max(3f, diameter * (0.05f - 0.003f * i));
                var dot = GaugeParts.Plate($"Needle {i}", rect.Transform, new Vector2(0.5f), new Vector2(size), new Color(0.96f, 0.3f, 0.2f), size * 0.5f);
                dot.RectTransform.Pivot = new Vector2(0.5f);
                dial.needle.Add(dot.RectTransform);
            }
        dial.Refresh();
        return dial;
    }

    private void Refresh()
    {
        for (int i = 0; i < segments.Count; i++)
        {
            float t = segments.Count == 1 ? 0f : i / (float)(segments.Count - 1);
            bool lit = value > 0f && t <= value + 1e-4f;
            segments[i].Color = lit ? (t >= RedZoneStart ? RedZoneColor : LitColor) : UnlitColor;
        }
        float reach = radius * 0.72f;
        for (int i = 0; i < needle.Count; i++)
            needle[i].AnchoredPosition = GaugeParts.OnCircle(NeedleAngle, reach * (i + 0.5f) / needle.Count);
    }
}
