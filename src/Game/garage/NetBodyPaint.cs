using Engine.Rendering;

namespace Game.Garage;

/// <summary>The paint of one body module in compact form: kind, colour, and metallic and smoothness as bytes.</summary>
public struct NetBodyPaint
{
    public byte moduleIndex;
    public byte paintType;
    public Color color;
    public byte metallic;
    public byte smoothness;
}
