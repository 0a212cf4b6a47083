using Engine.Input;

namespace Game.Vehicle.Truck;

/// <summary>
/// The truck toggles on the desktop keyboard: differential lock, lift axle, engine brake and the headlight cycle
/// on their keys (a press is kept until asked), and the high-beam flash while its key is held.
/// </summary>
public sealed class KeyboardTruckInputProvider : TruckInputProviderBase
{
    public const KeyCode DifferentialKey = KeyCode.X;
    public const KeyCode PneumaticKey = KeyCode.U;
    public const KeyCode EngineBrakeKey = KeyCode.B;
    public const KeyCode HeadlightsKey = KeyCode.L;
    public const KeyCode FlashKey = KeyCode.K;

    private bool differential;
    private bool pneumatic;
    private bool engineBrake;
    private bool headlights;

    protected override void Update()
    {
        differential |= Input.GetKeyDown(DifferentialKey);
        pneumatic |= Input.GetKeyDown(PneumaticKey);
        engineBrake |= Input.GetKeyDown(EngineBrakeKey);
        headlights |= Input.GetKeyDown(HeadlightsKey);
    }

    public override bool SwitchDifferential() => Take(ref differential);
    public override bool SwitchPneumatic() => Take(ref pneumatic);
    public override bool SwitchEngineBrake() => Take(ref engineBrake);
    public override bool SwitchHeadlights() => Take(ref headlights);
    public override bool FlashLight() => Input.GetKey(FlashKey);

    private static bool Take(ref bool latch)
    {
        bool pressed = latch;
        latch = false;
        return pressed;
    }
}
