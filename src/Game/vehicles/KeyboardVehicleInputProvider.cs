using Engine.Input;
using Engine.Maths;
using Engine.Timing;
using Kits.VehiclePhysics.Input;

namespace Game.Vehicles;

/// <summary>
/// Driving on the desktop keyboard, by the keys of <see cref="KeyboardMap"/>: pedals, steering and handbrake while
/// their keys are held, and the engine, gears, blinkers, hazard, cruise control and trailer coupling on a press,
/// kept until the vehicle reads it. The steering keys turn the wheel as a hand would: towards full lock at
/// <see cref="SteerRate"/> while held and back to the middle at <see cref="ReturnRate"/>, never in one jump (a
/// steering setting that passes the input straight to the wheels would otherwise snap them to full lock).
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
    private float steering;

    /// <summary>How fast a held steering key turns towards full lock, in full locks per second.</summary>
    public float SteerRate = 1.6f;

    /// <summary>How fast the steering comes back to the middle with no key held (or the other key), in full locks per second.</summary>
    public float ReturnRate = 3f;

    protected override void Update()
    {
        // The drone flies on the same keys while photo mode is on.
        if (Photo.PhotoModeManager.Active) pressed.Clear();
        else
            foreach (var action in PressActions)
                if (KeyboardMap.Down(action)) pressed.Add(action);
        float wanted = Amount(KeyAction.SteerRight) - Amount(KeyAction.SteerLeft);
        bool returning = MathF.Abs(wanted) < MathF.Abs(steering) || (steering != 0f && MathF.Sign(wanted) != MathF.Sign(steering));
        steering = Mathf.MoveTowards(steering, wanted, (returning ? ReturnRate : SteerRate) * Time.DeltaTime);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        steering = 0f;
    }

    public override float Throttle() => Amount(KeyAction.Throttle);
    public override float Brakes() => Amount(KeyAction.Brake);
    public override float Steering() => steering;
    public override float Handbrake() => Amount(KeyAction.Handbrake);
    public override bool Horn() => !Photo.PhotoModeManager.Active && KeyboardMap.Held(KeyAction.Horn);
    public override bool EngineStartStop() => Take(KeyAction.EngineStartStop);
    public override bool ShiftUp() => Take(KeyAction.ShiftUp);
    public override bool ShiftDown() => Take(KeyAction.ShiftDown);
    public override bool LeftBlinker() => Take(KeyAction.LeftBlinker);
    public override bool RightBlinker() => Take(KeyAction.RightBlinker);
    public override bool HazardLights() => Take(KeyAction.Hazard);
    public override bool CruiseControl() => Take(KeyAction.CruiseControl);
    public override bool TrailerAttachDetach() => Take(KeyAction.Trailer);

    private static float Amount(KeyAction action) => !Photo.PhotoModeManager.Active && KeyboardMap.Held(action) ? 1f : 0f;

    private bool Take(KeyAction action) => pressed.Remove(action);
}
