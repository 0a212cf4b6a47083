namespace Kits.VehiclePhysics.Drivetrain;

/// <summary>Whether an engine is stopped, turning on its starter, or running.</summary>
public enum EngineState
{
    Off,
    Starting,
    Running,
}
