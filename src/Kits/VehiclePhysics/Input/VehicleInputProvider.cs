namespace Kits.VehiclePhysics.Input;

/// <summary>
/// Answers the driving questions (pedals, steering, gears, lights, horn, coupling...). Every answer is "nothing"
/// unless overridden. One-shot questions (shift up, lights...) answer whether the press happened this frame.
/// </summary>
public abstract class VehicleInputProvider : InputProviderBase
{
    public virtual float Throttle() => 0f;
    public virtual float Brakes() => 0f;

    /// <summary>-1 full left .. 1 full right.</summary>
    public virtual float Steering() => 0f;

    public virtual float Handbrake() => 0f;
    public virtual float Clutch() => 0f;
    public virtual bool EngineStartStop() => false;
    public virtual bool ExtraLights() => false;
    public virtual bool HighBeamLights() => false;
    public virtual bool HazardLights() => false;

    /// <summary>Held, not one-shot: the horn sounds while it is true.</summary>
    public virtual bool Horn() => false;

    public virtual bool LeftBlinker() => false;
    public virtual bool LowBeamLights() => false;
    public virtual bool RightBlinker() => false;
    public virtual bool ShiftDown() => false;

    /// <summary>A gear to go into now (-1 reverse, 0 neutral, 1...), or <see cref="Drivetrain.Transmission.NoGearRequest"/>.</summary>
    public virtual int ShiftInto() => Drivetrain.Transmission.NoGearRequest;

    public virtual bool ShiftUp() => false;
    public virtual bool TrailerAttachDetach() => false;
    public virtual bool FlipOver() => false;

    /// <summary>Held, not one-shot.</summary>
    public virtual bool Boost() => false;

    public virtual bool CruiseControl() => false;
}
