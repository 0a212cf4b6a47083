using System.Numerics;
using Engine.Objects;

namespace Game.Freight;

/// <summary>
/// Builds a map's two road graphs as scene objects: the GPS graph, one <see cref="Node"/> per road node linked both
/// ways along every road, and the world-map graph at its own height with its cities. Each graph gets an
/// <see cref="AStarManager"/> on its root, added last so it collects every node.
/// </summary>
public static class MapGraphBuilder
{
    public const string GpsGraphName = "GPS Road Graph";
    public const string WorldMapGraphName = "World Map Graph";

    /// <summary>The physics and drawing layer of the world map's overlay.</summary>
    public const int WorldMapLayer = 21;

    public static AStarManager BuildGps(MapModel map, Transform? parent)
    {
        var root = new GameObject(GpsGraphName);
        root.Transform.SetParent(parent, false);
        var nodes = new Dictionary<string, Node>(StringComparer.Ordinal);
        foreach (var n in map.Data.nodes)
            nodes[n.id] = AddNode(root.Transform, n.id, new Vector3(n.x, n.y, n.z), n.checkpoint, 0);
        foreach (var road in map.Data.roads)
            for (int i = 0; i + 1 < road.nodes.Count; i++)
            {
                Link(nodes[road.nodes[i]], nodes[road.nodes[i + 1]]);
                Link(nodes[road.nodes[i + 1]], nodes[road.nodes[i]]);
            }
        return root.AddComponent<AStarManager>();
    }

    public static AStarManager BuildWorldMap(MapModel map, Transform? parent)
    {
        var world = map.Data.worldMap;
        var root = new GameObject(WorldMapGraphName) { Layer = WorldMapLayer };
        root.Transform.SetParent(parent, false);
        var nodes = new Dictionary<string, Node>(StringComparer.Ordinal);
        foreach (var n in world.nodes)
        {
            var node = AddNode(root.Transform, n.id, new Vector3(n.x, world.height, n.z), n.checkpoint, WorldMapLayer);
            if (n.city is not null) node.GameObject.AddComponent<MapCityNode>().city = map.City(n.city).asset;
            nodes[n.id] = node;
        }
        foreach (var n in world.nodes)
            foreach (var link in n.links)
                Link(nodes[n.id], nodes[link]);
        return root.AddComponent<AStarManager>();
    }

    private static Node AddNode(Transform parent, string id, Vector3 position, string? checkpoint, int layer)
    {
        var go = new GameObject(id) { Layer = layer };
        go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        var node = go.AddComponent<Node>();
        if (!string.IsNullOrEmpty(checkpoint)) go.AddComponent<NodeCheckpoint>().checkpointId = checkpoint;
        return node;
    }

    private static void Link(Node from, Node to)
    {
        if (!from.connections.Contains(to)) from.connections.Add(to);
    }
}
