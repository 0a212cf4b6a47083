namespace Game.Garage;

/// <summary>The parts of one legacy part module in the older record: every part's state, and the fitted part's id for a single-part module.</summary>
public sealed class PartCustomSaveData
{
    public string? moduleId;
    public string? uniquePartIdInstalled;
    public List<VehiclePartData?>? parts = new();
}
