namespace Game.Freight;

/// <summary>
/// The world map's road graph: a miniature of the road network laid out at <see cref="height"/> above the world.
/// Its checkpoints tie it to the GPS nodes with the same ids.
/// </summary>
public sealed class MapWorldMapData
{
    public float height = 1500f;
    public List<MapWorldNodeData> nodes = new();
}
