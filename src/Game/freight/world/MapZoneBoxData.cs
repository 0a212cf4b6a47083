namespace Game.Freight;

/// <summary>A box-shaped zone standing on the ground: its centre on the ground plane, its heading and its size.</summary>
public sealed class MapZoneBoxData
{
    public float x;
    public float z;
    public float heading;
    public float width = 8f;
    public float height = 5f;
    public float length = 8f;
}
