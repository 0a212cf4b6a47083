namespace Engine.UI;

/// <summary>A graphic that pointer rays can hit this frame, with its box and the clip of the masks above it.</summary>
internal readonly record struct RaycastEntry(Graphic Graphic, Rect ScreenRect, Rect? Clip);
