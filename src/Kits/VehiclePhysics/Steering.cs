using Engine.Maths;
using Engine.Timing;

namespace Kits.VehiclePhysics;

/// <summary>
/// Turns the steering input into a wheel angle. The angle follows the input at <see cref="DegreesPerSecondLimit"/>
/// and comes back to the middle at <see cref="ReturnToCenterDegreesPerSecond"/>, or follows it at once with
/// <see cref="UseRawInput"/>. At speed the full lock shrinks, and the wheel turns as much slower, so that a fully
/// turned wheel asks for no more than <see cref="LateralAccelerationLimit"/>: a laden rig cannot be thrown over by
/// one sharp turn of the wheel.
/// </summary>
public sealed class Steering : VehicleComponent
{
    /// <summary>Used when the wheels give no wheelbase (a single axle).</summary>
    private const float DefaultWheelbase = 4f;

    private float wheelbase = DefaultWheelbase;

    /// <summary>Road-wheel angle at full lock, degrees.</summary>
    public float MaxSteeringAngle { get; set; } = 35f;

    public float DegreesPerSecondLimit { get; set; } = 90f;

    public float ReturnToCenterDegreesPerSecond { get; set; } = 120f;

    /// <summary>The angle is the input as it comes (an on-screen wheel or tilt that has its own feel).</summary>
    public bool UseRawInput { get; set; }

    /// <summary>Sideways acceleration a full lock may ask for at speed, m/s²; 0 keeps the full lock at any speed.</summary>
    public float LateralAccelerationLimit { get; set; } = 2.5f;

    /// <summary>Turn of the drawn steering wheel at full lock, degrees.</summary>
    public float MaxSteeringWheelAngle { get; set; } = 450f;

    /// <summary>Current road-wheel angle, degrees, positive to the right.</summary>
    public float Angle { get; private set; }

    /// <summary>Current angle against full lock, -1..1.</summary>
    public float Normalized => MaxSteeringAngle > 0 ? Angle / MaxSteeringAngle : 0f;

    /// <summary>Turn of the drawn steering wheel, degrees.</summary>
    public float SteeringWheelAngle => Normalized * MaxSteeringWheelAngle;

    public float Wheelbase => wheelbase;

    public override void Initialize(VehicleController vehicleController)
    {
        base.Initialize(vehicleController);
        wheelbase = MeasureWheelbase(vehicleController);
    }

    public override void FixedUpdate()
    {
        var vehicle = Vehicle;
        float dt = Time.DeltaTime;
        float lockAngle = SpeedLimitedLock(vehicle.Speed);
        float target = Math.Clamp(vehicle.Input.Steering, -1f, 1f) * lockAngle;
        if (UseRawInput)
        {
            Angle = target;
            return;
        }
        // The wheel turns as fast across the smaller lock at speed as across the full lock when standing.
        float scale = MaxSteeringAngle > 0f ? lockAngle / MaxSteeringAngle : 1f;
        bool returning = MathF.Abs(target) < MathF.Abs(Angle) || (Angle != 0f && MathF.Sign(target) != MathF.Sign(Angle));
        float rate = returning ? MathF.Max(ReturnToCenterDegreesPerSecond, DegreesPerSecondLimit) : DegreesPerSecondLimit * scale;
        Angle = Mathf.MoveTowards(Angle, target, MathF.Max(0f, rate) * dt);
    }

    /// <summary>The largest angle allowed at a speed, degrees.</summary>
    public float SpeedLimitedLock(float speed)
    {
        if (LateralAccelerationLimit <= 0f || speed < 1f) return MaxSteeringAngle;
        float limit = MathF.Atan(LateralAccelerationLimit * wheelbase / (speed * speed)) * 180f / MathF.PI;
        return MathF.Min(MaxSteeringAngle, limit);
    }

    /// <summary>From the steered axles to the middle of the fixed ones, along the vehicle.</summary>
    private static float MeasureWheelbase(VehicleController vehicle)
    {
        var groups = vehicle.Powertrain.WheelGroups;
        float steered = 0, fixedAxles = 0;
        int steeredCount = 0, fixedCount = 0;
        foreach (var w in vehicle.Powertrain.Wheels)
        {
            float z = vehicle.Transform.InverseTransformPoint(w.Wheel.Transform.Position).Z;
            bool steers = w.WheelGroupIndex >= 0 && w.WheelGroupIndex < groups.Count && MathF.Abs(groups[w.WheelGroupIndex].SteerCoefficient) > 0.01f;
            if (steers) { steered += z; steeredCount++; }
            else { fixedAxles += z; fixedCount++; }
        }
        if (steeredCount == 0 || fixedCount == 0) return DefaultWheelbase;
        float length = MathF.Abs(steered / steeredCount - fixedAxles / fixedCount);
        return length > 0.5f ? length : DefaultWheelbase;
    }
}
