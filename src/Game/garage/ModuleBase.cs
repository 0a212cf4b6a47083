using Engine.Objects;

namespace Game.Garage;

/// <summary>
/// Base of every customization module on a vehicle. Its <see cref="moduleDefinition"/> names the id under which
/// the customization record keeps the module's values.
/// </summary>
public abstract class ModuleBase : Component
{
    public ModuleDefinition? moduleDefinition;

    public string? ModuleId => moduleDefinition?.moduleId;

    /// <summary>Called once by the vehicle's controller when the controller is created.</summary>
    public virtual void Init(CustomizationController controller) { }

    /// <summary>Shows the module's current values on the vehicle.</summary>
    public virtual void UpdateVisual() { }

    /// <summary>Whether the workshop may offer this module for editing.</summary>
    public virtual bool CanShowSelector() => true;
}
