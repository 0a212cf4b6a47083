using Engine.Rendering;

namespace Game.Garage;

/// <summary>The paint of a set of wheels in compact form: three colours and their metallic and smoothness bytes.</summary>
public struct NetWheelPaintData
{
    public byte paintType;
    public Color color;
    public Color secondaryColor;
    public Color capaPorcasColor;
    public byte primaryMetallic;
    public byte primarySmoothness;
    public byte secondaryMetallic;
    public byte secondarySmoothness;
    public byte capaPorcasMetallic;
    public byte capaPorcasSmoothness;
}
