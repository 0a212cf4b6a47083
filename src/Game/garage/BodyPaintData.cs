using Engine.Rendering;

namespace Game.Garage;

/// <summary>The paint of one paintable body part, stored under its body paint module's id.</summary>
public sealed class BodyPaintData
{
    public string? moduleId;

    /// <summary>Paint kind, carried through save and network as it is; nothing on the vehicle depends on it.</summary>
    public int paintType;

    public Color color;

    /// <summary>0 to 1; below 0 (the default) leaves the material's own value.</summary>
    public float metallic = -1f;

    /// <summary>0 to 1; below 0 (the default) leaves the material's own value.</summary>
    public float smoothness = -1f;
}
