namespace Game.Garage;

/// <summary>Which option of one part module is fitted, by its index among the module's options.</summary>
public sealed class PartData
{
    public string? moduleId;
    public int installed;
}
