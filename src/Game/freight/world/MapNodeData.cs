namespace Game.Freight;

/// <summary>
/// A junction or bend of the roads: a node of the GPS graph. Roads run through nodes; a node with a
/// <see cref="checkpoint"/> is tied to the world-map node of the same id.
/// </summary>
public sealed class MapNodeData
{
    public string id = "";
    public float x;
    public float y;
    public float z;
    public string? checkpoint;
}
