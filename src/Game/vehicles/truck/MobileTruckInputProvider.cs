using GameInput.Mobile;

namespace Game.Vehicle.Truck;

/// <summary>
/// The truck toggles on the touch controls: each Switch question takes its button's press; the flash is its
/// button held. The trailer-attach button does not act here (coupling has its own button).
/// </summary>
public sealed class MobileTruckInputProvider : TruckInputProviderBase
{
    public MobileInputButton? DifferentialButton;
    public MobileInputButton? EngineBrakeButton;
    public MobileInputButton? HeadLightButton;
    public MobileInputButton? PneumaticButton;
    public MobileInputButton? TrailerAttachButton;
    public MobileInputButton? FlashLightButton;

    public override bool SwitchDifferential() => DifferentialButton?.isClicked ?? false;
    public override bool SwitchPneumatic() => PneumaticButton?.isClicked ?? false;
    public override bool SwitchEngineBrake() => EngineBrakeButton?.isClicked ?? false;
    public override bool SwitchHeadlights() => HeadLightButton?.isClicked ?? false;
    public override bool FlashLight() => FlashLightButton?.isPressed ?? false;
}
