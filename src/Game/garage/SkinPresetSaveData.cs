namespace Game.Garage;

/// <summary>One skin of the older customization record: the material key and the skin code shown on it.</summary>
public class SkinPresetSaveData
{
    public string? materialInstanceId;
    public string? savedSkinFile;
}
