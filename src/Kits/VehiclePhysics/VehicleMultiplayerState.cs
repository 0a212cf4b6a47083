namespace Kits.VehiclePhysics;

/// <summary>
/// What a vehicle's owner sends so other players' copies drive alike: the switched lights, the engine's speed and
/// running state, the controls, the gear, and this frame's one-shot presses. <see cref="throttle"/> carries the
/// pedals as one axis (throttle minus brakes), so copies brake and show brake lights too.
/// </summary>
public struct VehicleMultiplayerState
{
    public int lightState;
    public float engineAngularVelocity;
    public float steering;
    public float throttle;
    public float clutch;
    public float handbrake;
    public int shiftInto;
    public bool shiftUp;
    public bool shiftDown;
    public bool trailerAttachDetach;
    public bool horn;
    public bool engineStartStop;
    public bool cruiseControl;
    public bool boost;
    public bool flipOver;
    public bool engineRunning;
}
