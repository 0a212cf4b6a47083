namespace Game.Garage;

/// <summary>The skin code applied to one module, in compact form.</summary>
public struct NetSkinData
{
    public byte moduleIndex;
    public string? currentSkin;
}
