namespace Engine.Physics;

/// <summary>Who advances a physics world.</summary>
public enum SimulationMode
{
    /// <summary>The main loop, once per fixed step.</summary>
    FixedUpdate,

    /// <summary>Game code, through <see cref="PhysicsWorld.Simulate"/>.</summary>
    Script,
}
