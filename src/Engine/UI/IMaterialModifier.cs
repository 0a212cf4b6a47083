using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A component beside a graphic that changes the material the graphic is drawn with. Asked whenever the graphic's
/// material is rebuilt (see <see cref="Graphic.SetMaterialDirty"/>), in component order, each given the result of the one before.
/// </summary>
public interface IMaterialModifier
{
    /// <summary>The material to draw with instead of <paramref name="baseMaterial"/> (a copy when it changes anything).</summary>
    Material GetModifiedMaterial(Material baseMaterial);
}
