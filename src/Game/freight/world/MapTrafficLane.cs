using System.Numerics;
using Engine.Objects;

namespace Game.Freight;

/// <summary>
/// One lane of one road in one direction, for road traffic: its centre line as world points in driving order
/// (about 20 m apart), the nodes it runs from and to, and its speed limit.
/// </summary>
public sealed class MapTrafficLane : Component
{
    public string roadId = "";
    public string fromNode = "";
    public string toNode = "";

    /// <summary>0 for the lane nearest the centre line, counting outwards.</summary>
    public int lane;

    /// <summary>True for lanes driving from the road's first node towards its last.</summary>
    public bool forward;

    public bool closed;
    public float speedLimitKmh;
    public List<Vector3> points = new();
}
