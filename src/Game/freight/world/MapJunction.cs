using System.Numerics;

namespace Game.Freight;

/// <summary>A paved disc where roads meet at a node, a few centimetres above the road surfaces it covers.</summary>
public sealed class MapJunction(string nodeId, Vector3 centre, float radius)
{
    /// <summary>How far the disc lies above the roads that meet in it.</summary>
    public const float Lift = 0.03f;

    public string NodeId { get; } = nodeId;
    public Vector3 Centre { get; } = centre;
    public float Radius { get; } = radius;
    public float SurfaceHeight => Centre.Y + Lift;
}
