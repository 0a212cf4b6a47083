using System.Numerics;

namespace Game.Multiplayer;

/// <summary>The truck's per-tick state sync and the base of the networked vehicle behaviours.</summary>
public partial class MultiplayerVehicle
{
    /// <summary>One tick's rigid-body state of a vehicle in absolute world values; travels as null when there is none.</summary>
    public sealed class RigidbodyState
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 LinearVelocity;
        public Vector3 AngularVelocity;
        public uint tick;
    }
}
