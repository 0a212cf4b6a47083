using System.Numerics;
using Net.Objects;

namespace Game.Multiplayer;

/// <summary>Spawn positions travel absolute: each peer converts with the offset of its own floating origin.</summary>
public sealed class OriginPositionFrame : IPositionFrame
{
    public Vector3 ToWire(Vector3 local) => OriginShiftManager.AbsoluteOf(local);

    public Vector3 FromWire(Vector3 wire) => OriginShiftManager.LocalOf(wire);
}
