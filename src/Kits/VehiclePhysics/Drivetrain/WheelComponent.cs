using Kits.VehiclePhysics.Wheels;

namespace Kits.VehiclePhysics.Drivetrain;

/// <summary>A wheel's place in the powertrain: which wheel, which axle group, and what drives it (<see cref="PowertrainComponent.Input"/>).</summary>
public sealed class WheelComponent : PowertrainComponent
{
    public WheelComponent(WheelController wheel, int wheelGroupIndex) : base(wheel.Name)
    {
        Wheel = wheel;
        WheelGroupIndex = wheelGroupIndex;
    }

    public WheelController Wheel { get; }

    /// <summary>Index of the wheel's axle in the powertrain's wheel groups.</summary>
    public int WheelGroupIndex { get; set; }

    /// <summary>The load a load-sensing brake reads for this wheel, N: the wheel's load, followed slowly.</summary>
    public float SensedLoad { get; internal set; } = -1f;
}
