namespace Engine.Physics;

/// <summary>How a <see cref="ConfigurableJoint"/> treats one of its six axes.</summary>
public enum ConfigurableJointMotion
{
    /// <summary>No movement along (or about) the axis.</summary>
    Locked = 0,

    /// <summary>Movement within the joint's limit for the axis.</summary>
    Limited = 1,

    /// <summary>The axis is not constrained.</summary>
    Free = 2,
}
