namespace Game.Garage;

/// <summary>The skins of the older customization record, one per material key.</summary>
public sealed class SkinModuleSaveData
{
    public string? moduleId;
    public List<SkinPresetSaveData>? savedSkins = new();
}
