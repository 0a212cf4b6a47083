using System.Numerics;

namespace Kits.Traffic;

/// <summary>
/// The lanes and nodes the traffic drives on. Lanes are joined where they pass the same node: a car at a node may go
/// on along any lane that passes it and continues from there.
/// </summary>
public sealed class TrafficNetwork
{
    private readonly Dictionary<string, TrafficNode> nodes = new(StringComparer.Ordinal);
    private readonly List<TrafficLane> lanes = new();

    public IReadOnlyList<TrafficLane> Lanes => lanes;
    public IReadOnlyCollection<TrafficNode> Nodes => nodes.Values;

    /// <summary>Adds a node, or returns the one already known by that id (keeping the larger conflict radius).</summary>
    public TrafficNode AddNode(string id, Vector3 position, float conflictRadius = 0f)
    {
        if (nodes.TryGetValue(id, out var known))
        {
            known.conflictRadius = MathF.Max(known.conflictRadius, conflictRadius);
            return known;
        }
        var node = new TrafficNode(id, position, conflictRadius);
        nodes.Add(id, node);
        return node;
    }

    public TrafficNode? Node(string id) => nodes.GetValueOrDefault(id);

    /// <summary>
    /// Adds a lane and records its passes through the named nodes, in driving order: the first at the lane's first
    /// point, the last at its last, those between at the lane's point nearest each; nodes not yet known are skipped.
    /// </summary>
    public TrafficLane AddLane(TrafficLane lane, IEnumerable<string> nodeIds)
    {
        lanes.Add(lane);
        var passes = new List<TrafficNodePass>();
        var ids = nodeIds.ToList();
        for (int k = 0; k < ids.Count; k++)
        {
            if (!nodes.TryGetValue(ids[k], out var node)) continue;
            // The lane starts at its first node and ends at its last (a closed loop at the same one twice).
            int index = k == 0 ? 0 : k == ids.Count - 1 ? lane.Points.Count - 1 : NearestPoint(lane, node.Position);
            passes.Add(new TrafficNodePass(lane, index, node));
        }
        passes.Sort((a, b) => a.PointIndex.CompareTo(b.PointIndex));
        foreach (var pass in passes)
        {
            if (lane.Passes.Exists(p => p.Node == pass.Node && p.PointIndex == pass.PointIndex)) continue;
            lane.Passes.Add(pass);
            pass.Node.Passes.Add(pass);
        }
        return lane;
    }

    private static int NearestPoint(TrafficLane lane, Vector3 position)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < lane.Points.Count; i++)
        {
            var d = lane.Points[i] - position;
            d.Y = 0f;
            if (d.LengthSquared() < bestD)
            {
                bestD = d.LengthSquared();
                best = i;
            }
        }
        return best;
    }
}
