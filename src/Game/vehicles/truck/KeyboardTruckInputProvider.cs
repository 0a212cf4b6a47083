using Engine.Input;
using Game.Vehicles;

namespace Game.Vehicle.Truck;

/// <summary>
/// The truck toggles on the desktop keyboard, by the keys of <see cref="KeyboardMap"/>: differential lock, lift
/// axle, engine brake and the headlight cycle on a press (kept until asked), and the high-beam flash while its key
/// is held.
/// </summary>
public sealed class KeyboardTruckInputProvider : TruckInputProviderBase
{
    public static readonly KeyCode DifferentialKey = KeyboardMap.Key(KeyAction.Differential);
    public static readonly KeyCode PneumaticKey = KeyboardMap.Key(KeyAction.LiftAxle);
    public static readonly KeyCode EngineBrakeKey = KeyboardMap.Key(KeyAction.EngineBrake);
    public static readonly KeyCode HeadlightsKey = KeyboardMap.Key(KeyAction.Headlights);
    public static readonly KeyCode FlashKey = KeyboardMap.Key(KeyAction.FlashLight);

    private bool differential;
    private bool pneumatic;
    private bool engineBrake;
    private bool headlights;

    protected override void Update()
    {
        differential |= KeyboardMap.Down(KeyAction.Differential);
        pneumatic |= KeyboardMap.Down(KeyAction.LiftAxle);
        engineBrake |= KeyboardMap.Down(KeyAction.EngineBrake);
        headlights |= KeyboardMap.Down(KeyAction.Headlights);
    }

    public override bool SwitchDifferential() => Take(ref differential);
    public override bool SwitchPneumatic() => Take(ref pneumatic);
    public override bool SwitchEngineBrake() => Take(ref engineBrake);
    public override bool SwitchHeadlights() => Take(ref headlights);
    public override bool FlashLight() => KeyboardMap.Held(KeyAction.FlashLight);

    private static bool Take(ref bool latch)
    {
        bool pressed = latch;
        latch = false;
        return pressed;
    }
}
