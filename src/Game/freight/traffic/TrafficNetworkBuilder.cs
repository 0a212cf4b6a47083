using Engine.Objects;
using Kits.Traffic;

namespace Game.Freight.Traffic;

/// <summary>
/// The traffic's network from the map: every open lane under "Traffic Lanes" at its speed limit, joined at the
/// road nodes it passes; the map's junction discs are the conflict areas. Highways rank above avenues, avenues above
/// streets.
/// </summary>
public static class TrafficNetworkBuilder
{
    public static TrafficNetwork Build(MapModel map, Transform lanesGroup)
    {
        var network = new TrafficNetwork();
        var junctions = map.Junctions.ToDictionary(j => j.NodeId, j => j.Radius);
        foreach (var road in map.Roads)
            foreach (var id in road.Data.nodes)
                network.AddNode(id, map.NodePosition(id), junctions.GetValueOrDefault(id));
        foreach (var lane in lanesGroup.GameObject.GetComponentsInChildren<MapTrafficLane>())
        {
            if (lane.points.Count < 2) continue;
            var road = map.Road(lane.roadId);
            var nodes = lane.forward ? road.Data.nodes : Enumerable.Reverse(road.Data.nodes);
            var trafficLane = new TrafficLane(lane.GameObject.Name, lane.roadId, lane.points, lane.speedLimitKmh / 3.6f, RoadClass(road.Data.kind), lane.forward);
            network.AddLane(trafficLane, nodes);
        }
        return network;
    }

    /// <summary>Right of way at junctions: the higher class goes first.</summary>
    public static int RoadClass(MapRoadKind kind) => kind switch
    {
        MapRoadKind.Highway => 2,
        MapRoadKind.Avenue => 1,
        _ => 0,
    };
}
