namespace Game.Garage;

/// <summary>Which part is fitted to one module, in compact form.</summary>
public struct NetPartData
{
    public byte moduleIndex;
    public byte currentItemIndex;
}
