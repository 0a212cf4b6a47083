using GameInput;

namespace Game.Vehicle.Truck;

/// <summary>
/// A provider of the truck toggles. Each Switch question answers whether a press happened since it was last
/// asked; <see cref="FlashLight"/> whether the flash control is held now. Every answer is false unless overridden.
/// </summary>
public abstract class TruckInputProviderBase : InputProvider
{
    public virtual bool SwitchDifferential() => false;
    public virtual bool SwitchPneumatic() => false;
    public virtual bool SwitchEngineBrake() => false;
    public virtual bool SwitchHeadlights() => false;
    public virtual bool SwitchTrailerAttach() => false;
    public virtual bool FlashLight() => false;
}
