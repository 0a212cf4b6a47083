using Engine.Objects;

namespace Kits.Traffic;

/// <summary>
/// Right of way at junctions: one car at a time holds a node's conflict area. Among the cars asking for a free
/// node the one on the road of the higher class goes first, then the one that asked first.
/// </summary>
public sealed class JunctionArbiter
{
    private readonly Dictionary<TrafficNode, TrafficCarController> holders = new();
    private readonly Dictionary<TrafficNode, List<Request>> requests = new();
    private long tick;

    private readonly record struct Request(TrafficCarController Car, int RoadClass, long Asked);

    /// <summary>The car holding <paramref name="node"/>, or null.</summary>
    public TrafficCarController? HolderOf(TrafficNode node) => holders.GetValueOrDefault(node);

    /// <summary>
    /// <paramref name="car"/>, coming on a road of class <paramref name="roadClass"/>, says it will cross
    /// <paramref name="node"/> soon: from now on it counts in the order, though it does not take the node yet.
    /// </summary>
    public void Announce(TrafficCarController car, TrafficNode node, int roadClass) => Queue(car, node, roadClass);

    /// <summary>
    /// <paramref name="car"/>, on a road of class <paramref name="roadClass"/>, asks to cross <paramref name="node"/>
    /// now; true once it holds the node (and until it leaves it). It gets the node when the node is free and no car
    /// announced or asking for it comes on a road of higher class, or on one of the same class and asked earlier.
    /// </summary>
    public bool Ask(TrafficCarController car, TrafficNode node, int roadClass)
    {
        if (holders.TryGetValue(node, out var holder))
        {
            if (holder == car) return true;
            if (holder.IsAlive()) return Queue(car, node, roadClass);
            holders.Remove(node);
        }
        Queue(car, node, roadClass);
        var list = requests[node];
        list.RemoveAll(r => !r.Car.IsAlive());
        Request best = list[0];
        foreach (var r in list)
            if (r.RoadClass > best.RoadClass || (r.RoadClass == best.RoadClass && r.Asked < best.Asked)) best = r;
        if (best.Car != car) return false;
        list.Remove(best);
        holders[node] = car;
        return true;
    }

    /// <summary>Stops asking for <paramref name="node"/> (the car chose another way or could not wait).</summary>
    public void Withdraw(TrafficCarController car, TrafficNode node)
    {
        if (requests.TryGetValue(node, out var list)) list.RemoveAll(r => r.Car == car);
    }

    /// <summary>The car has left <paramref name="node"/>'s area: the next may go.</summary>
    public void Leave(TrafficCarController car, TrafficNode node)
    {
        if (holders.TryGetValue(node, out var holder) && holder == car) holders.Remove(node);
        Withdraw(car, node);
    }

    /// <summary>Drops every hold and request of a car that is going away.</summary>
    public void Release(TrafficCarController car)
    {
        foreach (var node in holders.Where(h => h.Value == car).Select(h => h.Key).ToList()) holders.Remove(node);
        foreach (var list in requests.Values) list.RemoveAll(r => r.Car == car);
    }

    /// <summary>The nodes <paramref name="car"/> holds now.</summary>
    public IEnumerable<TrafficNode> HeldBy(TrafficCarController car) => holders.Where(h => h.Value == car).Select(h => h.Key);

    private bool Queue(TrafficCarController car, TrafficNode node, int roadClass)
    {
        if (!requests.TryGetValue(node, out var list)) requests[node] = list = new List<Request>();
        if (!list.Exists(r => r.Car == car)) list.Add(new Request(car, roadClass, ++tick));
        return false;
    }
}
