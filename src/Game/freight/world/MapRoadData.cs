namespace Game.Freight;

/// <summary>
/// A road: a smooth curve through its nodes, two-way, with the cross-section of its kind. A closed road (a ring)
/// lists its first node again at the end.
/// </summary>
public sealed class MapRoadData
{
    public string id = "";
    public string name = "";
    public MapRoadKind kind = MapRoadKind.Street;
    public List<string> nodes = new();
    public bool closed;
}
