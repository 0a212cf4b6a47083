namespace Game.Garage;

/// <summary>A trailer's customization in the compact form that travels to every peer; its suspension heights are 16-bit.</summary>
public struct TrailerCustomizationNetData
{
    public NetBodyPaint[]? bodyPaints;
    public NetPartData[]? parts;
    public NetSkinData[]? skins;
    public short suspensionFrontHeight;
    public short suspensionRearHeight;
    public NetWheelData wheelData;
    public NetWheelPaintData wheelPaintData;
}
