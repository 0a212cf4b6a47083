namespace Kits.VehiclePhysics.Drivetrain;

/// <summary>
/// A link of the powertrain chain: engine, clutch, transmission, differentials and driven wheels. Torque flows
/// from a component to its <see cref="Output"/>; <see cref="Input"/> is the component feeding it, set when the
/// vehicle initializes.
/// </summary>
public abstract class PowertrainComponent : VehicleComponent
{
    protected PowertrainComponent(string name) => Name = name;

    public string Name { get; set; }

    public PowertrainComponent? Output { get; set; }

    /// <summary>The component whose output this is; null for the engine and for wheels nothing drives.</summary>
    public PowertrainComponent? Input { get; internal set; }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
