using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// One step of drawing the interface, in screen pixels: a filled (optionally rounded) rectangle, a part of a
/// sprite, a render texture, one line of text at its top-left corner, or a clip rectangle pushed or popped; with the
/// material of the graphic that made it when that has one.
/// </summary>
internal readonly record struct UIDrawCommand(
    UIDrawKind Kind,
    Rect Rect,
    Color Color,
    float CornerRadius = 0f,
    string? Text = null,
    float FontSize = 0f,
    FontStyle Style = FontStyle.Regular,
    Sprite? Sprite = null,
    Rect Source = default,
    RenderTexture? Texture = null,
    Material? Material = null);
