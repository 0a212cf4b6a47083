namespace Game.Garage;

/// <summary>The skin image code shown by one skin module; empty is no skin.</summary>
public sealed class SkinData
{
    public string? moduleId;
    public string? currentSkin;
}
