using Engine.Rendering;

namespace Game.Garage;

/// <summary>One colour of the older customization record, under its material key.</summary>
public sealed class PaintMaterialData
{
    public string? materialId;
    public Color savedColor;
}
