using System.Numerics;

namespace Net.Objects;

/// <summary>
/// How a process's local positions relate to the positions on the wire, for a game that moves its world's origin
/// (a floating origin): spawn positions travel in the wire's frame and each peer places them in its own.
/// </summary>
public interface IPositionFrame
{
    /// <summary>The wire's position of a position in this process's local frame (world units).</summary>
    Vector3 ToWire(Vector3 local);

    /// <summary>This process's local position of a position received from the wire (world units).</summary>
    Vector3 FromWire(Vector3 wire);
}
