/*
 * Answers the vehicle's input reads from properties a test sets, so a truck can be driven step by
 * step without real controls.
 */
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Input;

namespace Game.Tests.Vehicles;

/// <summary>A driving input a test sets by hand: held amounts stay, presses last one read.</summary>
public class ScriptedDriver : VehicleInputProvider
{
    public float ThrottleAmount { get; set; }
    public float BrakeAmount { get; set; }
    public float SteerAmount { get; set; }
    public float HandbrakeAmount { get; set; }
    public int Gear { get; set; } = Transmission.NoGearRequest;
    public bool StartEngine { get; set; }

    public override float Throttle() => ThrottleAmount;
    public override float Brakes() => BrakeAmount;
    public override float Steering() => SteerAmount;
    public override float Handbrake() => HandbrakeAmount;
    public override int ShiftInto() => Gear;

    public override bool EngineStartStop()
    {
        // The press is copied before it is cleared, so one set of StartEngine is reported to a
        // single read and not repeated on later steps.
        bool pressed = StartEngine;
        StartEngine = false;
        return pressed;
    }
}
