namespace Kits.VehiclePhysics.Wheels;

/// <summary>An axle: how its wheels steer and brake, and its anti-roll bar.</summary>
public sealed class WheelGroup
{
    public WheelGroup(string name) => Name = name;

    public string Name { get; set; }

    /// <summary>Share of the steering angle this axle takes: 1 a front axle, 0 a fixed axle, negative steers against the front.</summary>
    public float SteerCoefficient { get; set; }

    /// <summary>Share of the service brakes' torque.</summary>
    public float BrakeCoefficient { get; set; } = 1f;

    /// <summary>Share of the brakes' torque the handbrake applies.</summary>
    public float HandbrakeCoefficient { get; set; }

    /// <summary>
    /// Force per metre of compression difference between the left and right wheels, N/m: it loads the
    /// compressed side and unloads the other, so the body leans less in a bend.
    /// </summary>
    public float AntiRollBarStiffness { get; set; }

    /// <summary>
    /// Axles with the same bogie name share their load equally, side by side, as a walking beam or a linked air
    /// suspension shares it between tandem axles (null: the axle carries what its own springs do).
    /// </summary>
    public string? Bogie { get; set; }
}
