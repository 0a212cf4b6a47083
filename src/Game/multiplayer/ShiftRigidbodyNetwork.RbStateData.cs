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
        /// <summary>Hundredths per unit: velocities travel from −327.68 to 327.67 units (or radians) per second.</summary>
        public const float COMPRESSION_FACTOR = 100f;

        public uint tick;
        public Vector3 position;
        public Quaternion rotation;
        public short velocityX;
        public short velocityY;
        public short velocityZ;
        public short angularVelocityX;
        public short angularVelocityY;
        public short angularVelocityZ;

        public void SetVelocity(Vector3 v)
        {
            velocityX = Pack(v.X);
            velocityY = Pack(v.Y);
            velocityZ = Pack(v.Z);
        }

        public void SetAngularVelocity(Vector3 v)
        {
            angularVelocityX = Pack(v.X);
            angularVelocityY = Pack(v.Y);
            angularVelocityZ = Pack(v.Z);
        }

        public readonly Vector3 GetVelocity() => new(velocityX / COMPRESSION_FACTOR, velocityY / COMPRESSION_FACTOR, velocityZ / COMPRESSION_FACTOR);

        public readonly Vector3 GetAngularVelocity() =>
            new(angularVelocityX / COMPRESSION_FACTOR, angularVelocityY / COMPRESSION_FACTOR, angularVelocityZ / COMPRESSION_FACTOR);

        /// <summary>Whether the pose can be applied: finite, within the map's reach, a usable rotation.</summary>
        public readonly bool IsUsable => WorldReach.Contains(position) && WorldReach.IsUsable(rotation);

        /// <summary>Times 100, clamped to 16 bits, truncated toward zero; not a number travels as 0.</summary>
        internal static short Pack(float component)
        {
            if (float.IsNaN(component)) return 0;
            double scaled = Math.Clamp((double)component * COMPRESSION_FACTOR, short.MinValue, short.MaxValue);
            return (short)Math.Truncate(scaled);
        }
    }
}
