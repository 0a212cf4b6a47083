using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Kits.Gauges;

/// <summary>Makes the interface pieces the gauges are built of: boxes, plates and labels under a parent.</summary>
internal static class GaugeParts
{
    public static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.Place(anchor, size, position);
        return rect;
    }

    public static Image Plate(string name, Transform parent, Vector2 anchor, Vector2 size, Color color, float radius, Vector2 position = default)
    {
        var image = Box(name, parent, anchor, size, position).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 size, float fontSize, Color color, FontStyle style = FontStyle.Bold,
        Vector2 position = default)
    {
        var text = Box(name, parent, anchor, size, position).GameObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Style = style;
        text.Alignment = TextAnchor.MiddleCenter;
        text.WrapWords = false;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A point on a circle about a box's centre: angle in degrees clockwise from straight up (y grows downwards).</summary>
    public static Vector2 OnCircle(float degrees, float radius)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius);
    }
}
