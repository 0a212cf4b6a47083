using Kits.VehiclePhysics.Input;

namespace Bench;

/// <summary>Holds the pedals and the wheel where a benchmark puts them, so the truck keeps circling.</summary>
public sealed class BenchDriver : VehicleInputProvider
{
    public float ThrottleAmount { get; set; }

    public float BrakeAmount { get; set; }

    public float SteerAmount { get; set; }

    public int Gear { get; set; } = Kits.VehiclePhysics.Drivetrain.Transmission.NoGearRequest;

    public float HandbrakeAmount { get; set; }

    /// <summary>Set to press the engine key once: the next read takes it.</summary>
    public bool StartEngine { get; set; }

    /// <summary>Set to press the low-beam key once: the next read takes it.</summary>
    public bool ToggleLowBeams { get; set; }

    public override float Handbrake() => HandbrakeAmount;

    public override bool LowBeamLights()
    {
        bool pressed = ToggleLowBeams;
        ToggleLowBeams = false;
        return pressed;
    }

    public override bool EngineStartStop()
    {
        bool pressed = StartEngine;
        StartEngine = false;
        return pressed;
    }

    public override float Throttle() => ThrottleAmount;

    public override float Brakes() => BrakeAmount;

    public override float Steering() => SteerAmount;

    public override int ShiftInto() => Gear;
}
