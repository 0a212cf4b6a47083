namespace Kits.Traffic;

/// <summary>Where a lane goes through a node: the lane's point nearest the node.</summary>
public readonly record struct TrafficNodePass(TrafficLane Lane, int PointIndex, TrafficNode Node)
{
    /// <summary>The lane goes on past the node (a car can enter here).</summary>
    public bool HasWayOn => PointIndex < Lane.Points.Count - 1;
}
