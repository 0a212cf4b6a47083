namespace Engine.Physics;

/// <summary>How a force given to a <see cref="Rigidbody"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next physics step.</summary>
    Force,

    /// <summary>An acceleration in m/s², acting over the next step whatever the mass.</summary>
    Acceleration,

    /// <summary>An impulse in N·s, changing the velocity at once.</summary>
    Impulse,

    /// <summary>A change of velocity in m/s, at once and whatever the mass.</summary>
    VelocityChange,
}
