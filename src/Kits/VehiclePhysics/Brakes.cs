using Engine.Maths;
using Kits.VehiclePhysics.Drivetrain;

namespace Kits.VehiclePhysics;

/// <summary>
/// Service brakes and handbrake. Each wheel gets <see cref="MaxTorque"/> times the pedal times its axle's brake
/// share, plus the handbrake's part on the axles that have one, plus any torque a module added for the step.
/// Two assists can brake for the driver: braking whenever the throttle is released, and holding the vehicle while
/// it stands idle.
/// </summary>
public sealed class Brakes : VehicleComponent
{
    /// <summary>Below this speed, m/s, a vehicle counts as standing for the idle brake.</summary>
    private const float IdleSpeed = 1f;

    /// <summary>Brake torque per wheel at full pedal, N·m.</summary>
    public float MaxTorque { get; set; } = 20_000f;

    /// <summary>Hold the vehicle with the brakes while it stands and the throttle is released.</summary>
    public bool BrakeWhileIdle { get; set; }

    /// <summary>Brake pedal applied whenever the throttle is released, 0..1 (0: none).</summary>
    public float BrakeOffThrottleStrength { get; set; }

    public HandbrakeType HandbrakeType { get; set; } = HandbrakeType.Latching;

    /// <summary>The brake pedal the wheels get this step, assists included, 0..1.</summary>
    public float BrakeValue { get; private set; }

    public float HandbrakeValue { get; private set; }

    public bool IsBraking => BrakeValue > 0.01f || HandbrakeValue > 0.01f;

    public override void FixedUpdate()
    {
        var vehicle = Vehicle;
        var input = vehicle.Input;
        float brake = Mathf.Clamp01(input.EffectiveBrakes);
        bool offThrottle = input.EffectiveThrottle < 0.05f;
        if (offThrottle) brake = MathF.Max(brake, Mathf.Clamp01(BrakeOffThrottleStrength));
        if (offThrottle && BrakeWhileIdle && vehicle.Speed < IdleSpeed) brake = 1f;
        BrakeValue = brake;
        HandbrakeValue = Mathf.Clamp01(input.Handbrake);
    }

    /// <summary>Brake torque for one wheel this step, N·m.</summary>
    public float TorqueFor(WheelComponent wheel)
    {
        var groups = Vehicle.Powertrain.WheelGroups;
        var group = wheel.WheelGroupIndex >= 0 && wheel.WheelGroupIndex < groups.Count ? groups[wheel.WheelGroupIndex] : null;
        float brake = BrakeValue * MaxTorque * (group?.BrakeCoefficient ?? 1f);
        float hand = HandbrakeValue * MaxTorque * (group?.HandbrakeCoefficient ?? 0f);
        return MathF.Max(0f, brake + hand + wheel.Wheel.AddedBrakeTorque);
    }
}
