using System.Numerics;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Wheels;

namespace Game.Vehicles;

public sealed partial class PneumaticAxleModule
{
    /// <summary>One liftable axle: its wheel group, the differential that drives it, and its wheels once found.</summary>
    public sealed class Axle
    {
        /// <summary>The axle's wheel-group index in the powertrain.</summary>
        public int axleIndex;

        public Differential? differentialComponent;
        public WheelController? leftWheel;
        public WheelController? rightWheel;

        /// <summary>The left (x) and right (y) wheels' spring lengths with the axle down.</summary>
        public Vector2 springRest;
    }
}
