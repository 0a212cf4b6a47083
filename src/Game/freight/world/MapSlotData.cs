namespace Game.Freight;

/// <summary>Where a truck is placed: a point on the ground plane and the heading it faces.</summary>
public sealed class MapSlotData
{
    public float x;
    public float z;
    public float heading;
}
