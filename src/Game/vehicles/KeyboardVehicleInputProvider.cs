using Engine.Input;
using Kits.VehiclePhysics.Input;

namespace Game.Vehicles;

/// <summary>
/// Driving on the desktop keyboard: pedals and steering on W/S/A/D or the arrows, handbrake on Space, and the
/// engine, gears, blinkers, hazard, horn, cruise control and trailer coupling on their keys (see the README's
/// keyboard map). Presses are kept until the vehicle reads them.
/// </summary>
public sealed class KeyboardVehicleInputProvider : VehicleInputProvider
{
    public const KeyCode EngineKey = KeyCode.E;
    public const KeyCode ShiftUpKey = KeyCode.LeftShift;
    public const KeyCode ShiftDownKey = KeyCode.LeftControl;
    public const KeyCode LeftBlinkerKey = KeyCode.LeftBracket;
    public const KeyCode RightBlinkerKey = KeyCode.RightBracket;
    public const KeyCode HazardKey = KeyCode.G;
    public const KeyCode HornKey = KeyCode.H;
    public const KeyCode CruiseControlKey = KeyCode.C;
    public const KeyCode TrailerKey = KeyCode.T;

    private readonly HashSet<KeyCode> pressed = new();

    protected override void Update()
    {
        foreach (var key in (ReadOnlySpan<KeyCode>)[EngineKey, ShiftUpKey, ShiftDownKey, LeftBlinkerKey, RightBlinkerKey, HazardKey, CruiseControlKey, TrailerKey])
            if (Input.GetKeyDown(key)) pressed.Add(key);
    }

    public override float Throttle() => Held(KeyCode.W, KeyCode.Up);
    public override float Brakes() => Held(KeyCode.S, KeyCode.Down);
    public override float Steering() => Held(KeyCode.D, KeyCode.Right) - Held(KeyCode.A, KeyCode.Left);
    public override float Handbrake() => Input.GetKey(KeyCode.Space) ? 1f : 0f;
    public override bool Horn() => Input.GetKey(HornKey);
    public override bool EngineStartStop() => Take(EngineKey);
    public override bool ShiftUp() => Take(ShiftUpKey);
    public override bool ShiftDown() => Take(ShiftDownKey);
    public override bool LeftBlinker() => Take(LeftBlinkerKey);
    public override bool RightBlinker() => Take(RightBlinkerKey);
    public override bool HazardLights() => Take(HazardKey);
    public override bool CruiseControl() => Take(CruiseControlKey);
    public override bool TrailerAttachDetach() => Take(TrailerKey);

    private static float Held(KeyCode key, KeyCode alternative) => Input.GetKey(key) || Input.GetKey(alternative) ? 1f : 0f;

    private bool Take(KeyCode key) => pressed.Remove(key);
}
