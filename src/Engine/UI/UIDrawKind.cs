namespace Engine.UI;

/// <summary>What one interface draw command does.</summary>
internal enum UIDrawKind
{
    Rect,
    Sprite,
    Texture,
    Text,
    PushClip,
    PopClip,
}
