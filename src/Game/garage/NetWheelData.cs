namespace Game.Garage;

/// <summary>Which wheel, tyre and hub cap a set of wheels has, in compact form.</summary>
public struct NetWheelData
{
    public byte wheelIndex;
    public byte tireIndex;
    public byte capaIndex;
}
