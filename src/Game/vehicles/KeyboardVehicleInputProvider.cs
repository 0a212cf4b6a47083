using Engine.Input;
using Kits.VehiclePhysics.Input;

namespace Game.Vehicles;

/// <summary>
/// Driving on the desktop keyboard, by the keys of <see cref="KeyboardMap"/>: pedals, steering and handbrake while
/// their keys are held, and the engine, gears, blinkers, hazard, cruise control and trailer coupling on a press,
/// kept until the vehicle reads it.
/// </summary>
public sealed class KeyboardVehicleInputProvider : VehicleInputProvider
{
    public static readonly KeyCode EngineKey = KeyboardMap.Key(KeyAction.EngineStartStop);
    public static readonly KeyCode ShiftUpKey = KeyboardMap.Key(KeyAction.ShiftUp);
    public static readonly KeyCode ShiftDownKey = KeyboardMap.Key(KeyAction.ShiftDown);
    public static readonly KeyCode LeftBlinkerKey = KeyboardMap.Key(KeyAction.LeftBlinker);
    public static readonly KeyCode RightBlinkerKey = KeyboardMap.Key(KeyAction.RightBlinker);
    public static readonly KeyCode HazardKey = KeyboardMap.Key(KeyAction.Hazard);
    public static readonly KeyCode HornKey = KeyboardMap.Key(KeyAction.Horn);
    public static readonly KeyCode CruiseControlKey = KeyboardMap.Key(KeyAction.CruiseControl);
    public static readonly KeyCode TrailerKey = KeyboardMap.Key(KeyAction.Trailer);

    /// <summary>The actions taken on a press; each is kept until the vehicle asks for it.</summary>
    private static readonly KeyAction[] PressActions =
    [
        KeyAction.EngineStartStop, KeyAction.ShiftUp, KeyAction.ShiftDown, KeyAction.LeftBlinker, KeyAction.RightBlinker,
        KeyAction.Hazard, KeyAction.CruiseControl, KeyAction.Trailer,
    ];

    private readonly HashSet<KeyAction> pressed = new();

    protected override void Update()
    {
        foreach (var action in PressActions)
            if (KeyboardMap.Down(action)) pressed.Add(action);
    }

    public override float Throttle() => Amount(KeyAction.Throttle);
    public override float Brakes() => Amount(KeyAction.Brake);
    public override float Steering() => Amount(KeyAction.SteerRight) - Amount(KeyAction.SteerLeft);
    public override float Handbrake() => Amount(KeyAction.Handbrake);
    public override bool Horn() => KeyboardMap.Held(KeyAction.Horn);
    public override bool EngineStartStop() => Take(KeyAction.EngineStartStop);
    public override bool ShiftUp() => Take(KeyAction.ShiftUp);
    public override bool ShiftDown() => Take(KeyAction.ShiftDown);
    public override bool LeftBlinker() => Take(KeyAction.LeftBlinker);
    public override bool RightBlinker() => Take(KeyAction.RightBlinker);
    public override bool HazardLights() => Take(KeyAction.Hazard);
    public override bool CruiseControl() => Take(KeyAction.CruiseControl);
    public override bool TrailerAttachDetach() => Take(KeyAction.Trailer);

    private static float Amount(KeyAction action) => KeyboardMap.Held(action) ? 1f : 0f;

    private bool Take(KeyAction action) => pressed.Remove(action);
}
