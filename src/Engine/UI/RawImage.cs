using Engine.Rendering;

namespace Engine.UI;

/// <summary>Shows what a camera drew into a render texture (minimaps, maps), tinted by the colour.</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? Texture { get; set; }

    internal override void Emit(UIDrawList list, UISpace space, Color color, ITextMeasurer measurer)
    {
        if (color.A <= 0f) return;
        list.Add(new UIDrawCommand(UIDrawKind.Texture, space.ScreenRect, color, Texture: Texture));
    }
}
