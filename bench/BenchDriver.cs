using Kits.VehiclePhysics.Input;

namespace Bench;

/// <summary>Holds the pedals and the wheel where a benchmark puts them, so the truck keeps circling.</summary>
public sealed class BenchDriver : VehicleInputProvider
{
    public float ThrottleAmount { get; set; }

    public float SteerAmount { get; set; }

    public int Gear { get; set; } = Kits.VehiclePhysics.Drivetrain.Transmission.NoGearRequest;

    public override float Throttle() => ThrottleAmount;

    public override float Steering() => SteerAmount;

    public override int ShiftInto() => Gear;
}
