using Engine.Objects;
using Game.Freight;

namespace Game.Content.Map;

/// <summary>
/// The traffic lanes of every road, keeping to the right: for each lane of the road's profile one lane object
/// driving from the first node to the last and one driving back, points every 20 m on the lane's centre line.
/// </summary>
public static class TrafficLanes
{
    private const float PointSpacing = 20f;

    public static int Build(MapModel map, Transform parent)
    {
        int lanes = 0;
        foreach (var road in map.Roads)
        {
            var lanesOfRoad = road.Profile.ForwardLanes;
            for (int k = 0; k < lanesOfRoad.Count; k++)
            {
                Lane(parent, road, k, lanesOfRoad[k], forward: true);
                Lane(parent, road, k, lanesOfRoad[k], forward: false);
                lanes += 2;
            }
        }
        return lanes;
    }

    private static void Lane(Transform parent, MapRoad road, int index, float offset, bool forward)
    {
        var go = new GameObject($"Lane {road.Id} {(forward ? "+" : "-")}{index + 1}");
        go.Transform.SetParent(parent, false);
        var lane = go.AddComponent<MapTrafficLane>();
        var nodes = road.Data.nodes;
        lane.roadId = road.Id;
        lane.lane = index;
        lane.forward = forward;
        lane.closed = road.Data.closed;
        lane.speedLimitKmh = road.Profile.SpeedLimitKmh;
        lane.fromNode = forward ? nodes[0] : nodes[^1];
        lane.toNode = forward ? nodes[^1] : nodes[0];
        var curve = road.Curve;
        int count = Math.Max(1, (int)MathF.Ceiling(curve.Length / PointSpacing));
        float side = forward ? offset : -offset;
        for (int i = 0; i <= count; i++)
        {
            float s = curve.Length * (forward ? i : count - i) / count;
            lane.points.Add(curve.PositionAt(s) + curve.RightAt(s) * side);
        }
    }
}
