using Engine.Objects;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// A line of text standing in the world, as a label on a canvas placed in the scene would: drawn on its object's
/// x-y plane, centred on the object, reading along +x with +y up, for a viewer behind it (looking along its forward
/// axis, as at a screen); from in front nothing is drawn, so a label never shows mirrored. It is drawn unshaded in the
/// interface font, over an optional plate, by the screen camera whose culling mask holds its object's layer, up to
/// <see cref="MaxDistance"/> away.
/// </summary>
public sealed class WorldText : Component
{
    /// <summary>The one line drawn; an empty text draws nothing.</summary>
    public string Text { get; set; } = "";

    /// <summary>The letters' colour, alpha included.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Height of one line of the font, in metres at the object's scale of 1.</summary>
    public float Height { get; set; } = 1f;

    /// <summary>The interface font's regular or bold face.</summary>
    public FontStyle Style { get; set; } = FontStyle.Regular;

    /// <summary>A plate drawn behind the text, <see cref="Padding"/> larger on every side; null draws none.</summary>
    public Color? Background { get; set; }

    /// <summary>The plate's margin round the text, in metres at the object's scale of 1.</summary>
    public float Padding { get; set; } = 0.2f;

    /// <summary>Not drawn farther than this from the camera, metres.</summary>
    public float MaxDistance { get; set; } = 600f;

    protected internal override void OnEnable() => GameObject.world.Rendering.texts.Add(this);

    protected internal override void OnDisable() => GameObject.world.Rendering.texts.Remove(this);
}
