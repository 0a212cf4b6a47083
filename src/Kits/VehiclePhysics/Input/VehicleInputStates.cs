using Kits.VehiclePhysics.Drivetrain;

namespace Kits.VehiclePhysics.Input;

/// <summary>The driving input of one vehicle for the current frame: held amounts and this frame's one-shot presses.</summary>
public sealed class VehicleInputStates
{
    public float Throttle { get; set; }
    public float Brakes { get; set; }

    /// <summary>-1 full left .. 1 full right.</summary>
    public float Steering { get; set; }

    public float Clutch { get; set; }

    /// <summary>0 released, 1 applied; a latching handbrake keeps its value between presses.</summary>
    public float Handbrake { get; set; }

    /// <summary>Gear asked for this frame, or <see cref="Transmission.NoGearRequest"/>.</summary>
    public int ShiftInto { get; set; } = Transmission.NoGearRequest;

    public bool ShiftUp { get; set; }
    public bool ShiftDown { get; set; }
    public bool EngineStartStop { get; set; }
    public bool LowBeamLights { get; set; }
    public bool HighBeamLights { get; set; }
    public bool LeftBlinker { get; set; }
    public bool RightBlinker { get; set; }
    public bool HazardLights { get; set; }
    public bool ExtraLights { get; set; }
    public bool TrailerAttachDetach { get; set; }
    public bool CruiseControl { get; set; }
    public bool FlipOver { get; set; }

    /// <summary>Held while the horn sounds.</summary>
    public bool Horn { get; set; }

    public bool Boost { get; set; }

    /// <summary>Throttle minus brakes, -1..1.</summary>
    public float Vertical => Throttle - Brakes;

    /// <summary>Forgets this frame's presses once they were acted on.</summary>
    public void ClearOneShots()
    {
        ShiftInto = Transmission.NoGearRequest;
        ShiftUp = ShiftDown = EngineStartStop = false;
        LowBeamLights = HighBeamLights = LeftBlinker = RightBlinker = HazardLights = ExtraLights = false;
        TrailerAttachDetach = CruiseControl = FlipOver = false;
    }

    /// <summary>Releases the pedals and the wheel, keeping the handbrake as it is.</summary>
    public void ReleaseControls()
    {
        Throttle = Brakes = Steering = Clutch = 0f;
        Horn = Boost = false;
        ClearOneShots();
    }
}
