namespace Game.Freight;

/// <summary>A point on the ground plane.</summary>
public sealed class MapPointData
{
    public float x;
    public float z;
}
