namespace Kits.VehiclePhysics.Drivetrain;

/// <summary>
/// Splits torque between <see cref="PowertrainComponent.Output"/> (A) and <see cref="Output2"/> (B). Open, the
/// split follows <see cref="BiasAB"/> and the outputs turn freely against each other; a limited-slip or locked
/// differential also pushes the two outputs towards the same speed with up to <see cref="SlipTorque"/>, by the
/// fraction <see cref="PowerStiffness"/> under power or <see cref="CoastStiffness"/> when coasting.
/// </summary>
public sealed class Differential : PowertrainComponent
{
    public Differential(string name) : base(name)
    {
    }

    public PowertrainComponent? Output2 { get; set; }

    /// <summary>Share of the torque that goes to output B: 0 all to A, 0.5 even, 1 all to B.</summary>
    public float BiasAB { get; set; } = 0.5f;

    /// <summary>0..1: how strongly the outputs are held together while the engine drives.</summary>
    public float PowerStiffness { get; set; } = 0.5f;

    /// <summary>0..1: the same while the engine brakes.</summary>
    public float CoastStiffness { get; set; } = 0.5f;

    /// <summary>Most torque the locking part carries between the outputs, N·m; 0 is a fully open differential.</summary>
    public float SlipTorque { get; set; } = 1000f;
}
