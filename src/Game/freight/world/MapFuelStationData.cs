namespace Game.Freight;

/// <summary>
/// A fuel station beside a road: centred <see cref="distance"/> metres along the road from its first node, on the
/// given side of it, serving the traffic on that side.
/// </summary>
public sealed class MapFuelStationData
{
    public string id = "";
    public string name = "";
    public string road = "";
    public float distance;
    public MapRoadSide side = MapRoadSide.Right;
    public string color = "#c0392b";
}
