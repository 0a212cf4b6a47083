using System.Numerics;

namespace Engine.UI;

/// <summary>
/// How one element's local units map to screen pixels: its size in its own units, and pixel = offset + local × scale.
/// </summary>
internal readonly record struct UISpace(Vector2 Size, Vector2 Scale, Vector2 Offset)
{
    public Rect ScreenRect => new(Offset.X, Offset.Y, Size.X * MathF.Abs(Scale.X), Size.Y * MathF.Abs(Scale.Y));

    public Vector2 ToLocal(Vector2 screenPoint) =>
        new(Scale.X == 0 ? 0 : (screenPoint.X - Offset.X) / Scale.X, Scale.Y == 0 ? 0 : (screenPoint.Y - Offset.Y) / Scale.Y);
}
