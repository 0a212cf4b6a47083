namespace Game.Freight;

/// <summary>A height the terrain passes near: a hill top, a plateau, a coastal plain.</summary>
public sealed class MapReliefPointData
{
    public float x;
    public float z;
    public float height;
}
