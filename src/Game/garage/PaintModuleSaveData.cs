namespace Game.Garage;

/// <summary>One paint module of the older customization record, with its colours per material key.</summary>
public sealed class PaintModuleSaveData
{
    public string? moduleId;
    public List<PaintMaterialData?>? savedPaints = new();
}
