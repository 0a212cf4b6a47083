using System.Numerics;
using Engine.Objects;
using Engine.Physics;

namespace Game.Freight.Traffic;

public sealed partial class TrailerTraffic
{
    /// <summary>How the trailer hangs on the truck's connector: the joint's axes, motions, angular limits (degrees) and break limits.</summary>
    public record struct ConfigurableJointSettings
    {
        public ConfigurableJointSettings()
        {
        }

        public Vector3 Axis { get; set; } = Vector3.UnitY;
        public ConfigurableJointMotion XMotion { get; set; } = ConfigurableJointMotion.Locked;
        public ConfigurableJointMotion YMotion { get; set; } = ConfigurableJointMotion.Limited;
        public ConfigurableJointMotion ZMotion { get; set; } = ConfigurableJointMotion.Locked;
        public ConfigurableJointMotion AngularXMotion { get; set; } = ConfigurableJointMotion.Limited;
        public ConfigurableJointMotion AngularYMotion { get; set; } = ConfigurableJointMotion.Limited;
        public ConfigurableJointMotion AngularZMotion { get; set; } = ConfigurableJointMotion.Limited;
        public float HighAngularXLimit { get; set; } = 100f;
        public float LowAngularXLimit { get; set; } = -100f;
        public float AngularYLimit { get; set; } = 20f;
        public float AngularZLimit { get; set; } = 13f;

        /// <summary>The joint's break force, N.</summary>
        public float BrakeForce { get; set; } = 5_000_000f;

        /// <summary>The joint's break torque, N·m.</summary>
        public float BreakTorque { get; set; } = 5_000_000f;
    }

    /// <summary>One trailer wheel: the wheel that rolls and the model that shows it.</summary>
    public record struct Wheel(WheelCollider? wheelCollider, Transform? wheelVisual);
}
