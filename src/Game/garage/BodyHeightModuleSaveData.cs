namespace Game.Garage;

/// <summary>One body height of the older customization record (0 to 1).</summary>
public sealed class BodyHeightModuleSaveData
{
    public string? moduleId;
    public float height;
}
