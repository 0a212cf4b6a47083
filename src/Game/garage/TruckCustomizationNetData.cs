using Engine.Rendering;

namespace Game.Garage;

/// <summary>
/// A truck's customization in the compact form that travels to every peer. Unlike the trailer's, the suspension
/// heights are single bytes and there are front and rear wheel sets.
/// </summary>
public struct TruckCustomizationNetData
{
    public NetBodyPaint[]? bodyPaints;
    public NetPartData[]? parts;
    public NetSkinData[]? skins;
    public Color glassPaint;
    public byte suspensionFrontHeight;
    public byte suspensionRearHeight;
    public NetWheelData frontWheel;
    public NetWheelData rearWheel;
    public NetWheelPaintData frontWheelPaint;
    public NetWheelPaintData rearWheelPaint;
}
