/*
 * Builds road graphs from short strings, so a test can state its whole map in one line. Graph
 * creates a root with one child per node, links the children and then adds the path search; Gps
 * and WorldMap put a line and their own component on that root. They return without stepping the
 * world, so a test that needs start-up to have run must step it first.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Freight;
using Game.Freight.Gps;

namespace Game.Tests.Freight.Gps;

/// <summary>Small road graphs with a GPS or a world map on their root, written as "name@x,y,z[#checkpoint]" nodes and "a-b" / "a>b" links.</summary>
internal sealed class GpsGraphs
{
    /// <summary>
    /// Filled by each Graph call on this instance; a repeated name replaces the earlier entry.
    /// </summary>
    public readonly Dictionary<string, Node> Nodes = new();

    public GameObject Graph(string name, string nodes, string links)
    {
        var root = new GameObject(name);
        foreach (var entry in nodes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "a@0,0,0#cidade:x" splits into "a", "0,0,0" and "cidade:x"; without the # there are
            // two parts and no checkpoint is added.
            var parts = entry.Split('@', '#');
            var xyz = parts[1].Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            var go = new GameObject(parts[0]);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.Position = new Vector3(xyz[0], xyz[1], xyz[2]);
            Nodes[parts[0]] = go.AddComponent<Node>();
            if (parts.Length > 2) go.AddComponent<NodeCheckpoint>().checkpointId = parts[2];
        }
        foreach (var link in links.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "a-b" enters each node in the other's connections, "a>b" only b in a's. Node names
            // therefore cannot contain either sign.
            bool twoWay = link.Contains('-');
            var ends = link.Split('-', '>');
            Nodes[ends[0]].connections.Add(Nodes[ends[1]]);
            if (twoWay) Nodes[ends[1]].connections.Add(Nodes[ends[0]]);
        }
        root.AddComponent<AStarManager>();
        return root;
    }

    public static LineRenderer AddLine(GameObject root)
    {
        var line = root.AddComponent<LineRenderer>();
        root.AddComponent<GpsLineRenderer>().lineRenderer = line;
        return line;
    }

    public (GpsSystem gps, LineRenderer line) Gps(string nodes, string links)
    {
        var root = Graph("gps", nodes, links);
        var line = AddLine(root);
        return (root.AddComponent<GpsSystem>(), line);
    }

    public (WorldMap map, LineRenderer line) WorldMap(string nodes, string links)
    {
        var root = Graph("world", nodes, links);
        var line = AddLine(root);
        return (root.AddComponent<WorldMap>(), line);
    }

    public static Transform Player(Vector3 at)
    {
        var go = new GameObject("truck");
        go.Transform.Position = at;
        return go.Transform;
    }
}
