namespace Game.Freight;

/// <summary>A lay-by beside a road where trucks can park and respawn, placed like a fuel station.</summary>
public sealed class MapRestAreaData
{
    public string id = "";
    public string name = "";
    public string road = "";
    public float distance;
    public MapRoadSide side = MapRoadSide.Right;
}
