using System.Numerics;
using Engine.Objects;

namespace Game.Freight;

/// <summary>
/// The route search of one road graph: collects every node below it when created (inactive ones included) and
/// runs A* on the ground plane. One search at a time per graph, since the scratch scores live on the nodes.
/// </summary>
public sealed class AStarManager : Component
{
    private const float NearestSearchRadius = 10000f;

    public List<Node> nodes = new();

    private readonly PriorityQueue<Node, (float f, long entry)> open = new();
    private readonly Dictionary<Node, long> openEntry = new();

    protected override void Awake() => CollectNodes();

    /// <summary>Gathers the nodes below this object in hierarchy order; called at creation.</summary>
    public void CollectNodes() => nodes = GetComponentsInChildren<Node>(includeInactive: true).ToList();

    /// <summary>The route from <paramref name="start"/> to <paramref name="end"/> (both included), or empty when unreachable.</summary>
    public List<Node> GeneratePath(Node start, Node end)
    {
        var route = new List<Node>();
        if (nodes.Count == 0) return route;
        foreach (var n in nodes) n.gScore = float.MaxValue;

        open.Clear();
        openEntry.Clear();
        long entries = 0;
        start.gScore = 0f;
        start.hScore = Node.GroundDistance(start.Transform.Position, end.Transform.Position);
        Enqueue(start, entries++);

        Node? reached = null;
        while (open.TryDequeue(out var current, out var key))
        {
            // Lazy queue: an entry is stale once its node left the list or its score changed.
            if (!openEntry.TryGetValue(current, out var entry) || entry != key.entry || key.f != current.FScore()) continue;
            openEntry.Remove(current);
            if (current == end)
            {
                reached = current;
                break;
            }
            var here = current.Transform.Position;
            foreach (var neighbour in current.connections)
            {
                if (neighbour is null || !neighbour.IsUsable) continue;
                float tentative = current.gScore + Node.GroundDistance(here, neighbour.Transform.Position);
                if (!(neighbour.gScore > tentative)) continue;
                neighbour.cameFrom = current;
                neighbour.gScore = tentative;
                neighbour.hScore = Node.GroundDistance(neighbour.Transform.Position, end.Transform.Position);
                if (openEntry.TryGetValue(neighbour, out var existing)) open.Enqueue(neighbour, (neighbour.FScore(), existing));
                else Enqueue(neighbour, entries++);
            }
        }
        open.Clear();
        openEntry.Clear();
        if (reached is null) return route;

        for (var n = end; n is not null; n = n == start ? null : n.cameFrom)
        {
            route.Add(n);
            // A broken predecessor chain would otherwise loop forever.
            if (route.Count > nodes.Count + 1) return new List<Node>();
        }
        route.Reverse();
        return route;
    }

    /// <summary>The usable node nearest on the ground plane within 10000; the earlier node wins a tie.</summary>
    public Node? FindNearestNode(Vector3 pos)
    {
        Node? best = null;
        float bestDistance = NearestSearchRadius;
        foreach (var n in nodes)
        {
            if (!n.IsUsable) continue;
            float d = Node.GroundDistance(pos, n.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = n;
            }
        }
        return best;
    }

    /// <summary>The usable node farthest on the ground plane; none when all lie at distance 0.</summary>
    public Node? FindFurthestNode(Vector3 pos)
    {
        Node? best = null;
        float bestDistance = 0f;
        foreach (var n in nodes)
        {
            if (!n.IsUsable) continue;
            float d = Node.GroundDistance(pos, n.Transform.Position);
            if (d > bestDistance)
            {
                bestDistance = d;
                best = n;
            }
        }
        return best;
    }

    private void Enqueue(Node node, long entry)
    {
        openEntry[node] = entry;
        open.Enqueue(node, (node.FScore(), entry));
    }
}
