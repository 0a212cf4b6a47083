using System.Numerics;

namespace Kits.Traffic;

/// <summary>
/// A place where lanes meet. Where roads cross or join, <see cref="conflictRadius"/> is the disc that only one car
/// may be inside at a time; 0 for a node that is no junction (a bend or a dead end).
/// </summary>
public sealed class TrafficNode(string id, Vector3 position, float conflictRadius)
{
    public string Id { get; } = id;

    /// <summary>Absolute world position.</summary>
    public Vector3 Position { get; } = position;

    /// <summary>Radius of the junction's conflict area, m; 0 for none.</summary>
    public float conflictRadius = conflictRadius;

    /// <summary>Every pass of a lane through this node, filled by <see cref="TrafficNetwork"/>.</summary>
    public List<TrafficNodePass> Passes { get; } = new();

    public bool IsJunction => conflictRadius > 0f;
}
