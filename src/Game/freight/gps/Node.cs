using System.Numerics;
using Engine.Objects;

namespace Game.Freight;

/// <summary>
/// A junction or bend of a road graph. Links are one-way: a two-way road lists each end in the other. A node is
/// usable while its own object is active, so a road is closed by deactivating its nodes. The search fields are
/// scratch state of the graph's last search.
/// </summary>
public sealed class Node : Component
{
    public List<Node> connections = new();

    public float gScore;
    public float hScore;
    public Node? cameFrom;

    public float FScore() => gScore + hScore;

    public bool IsUsable => GameObject.ActiveSelf && !Destroyed;

    /// <summary>Distance on the ground plane (x and z), ignoring height.</summary>
    public static float GroundDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
