using System.Numerics;

namespace Game.Multiplayer;

/// <summary>Carries a rigid body's state from its owner through the server to the observers of the same local scene.</summary>
public partial class ShiftRigidbodyNetwork
{
    /// <summary>
    /// One tick's state of a rigid body: absolute world pose, and velocities as whole hundredths (the velocity times
    /// 100, in 16 bits).
    /// </summary>
    public struct RbStateData
    {
        public uint tick;
        public Vector3 position;
        public Quaternion rotation;
        public short velocityX;
        public short velocityY;
        public short velocityZ;
        public short angularVelocityX;
        public short angularVelocityY;
        public short angularVelocityZ;
    }
}
