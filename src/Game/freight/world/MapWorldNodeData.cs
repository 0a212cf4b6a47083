namespace Game.Freight;

/// <summary>A node of the world-map graph: its place on the map's plane, its one-way links, its checkpoint and city.</summary>
public sealed class MapWorldNodeData
{
    public string id = "";
    public float x;
    public float z;
    public string? checkpoint;

    /// <summary>The id of the map city this node stands for, if any.</summary>
    public string? city;

    public List<string> links = new();
}
