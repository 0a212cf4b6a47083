using Engine.Maths;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Wheels;

namespace Kits.VehiclePhysics;

/// <summary>
/// Service brakes and handbrake. Each wheel gets <see cref="MaxTorque"/> times the pedal times its axle's brake
/// share, or, with <see cref="FullPedalDeceleration"/> set, a load-sensing brake's torque: the pedal times that
/// deceleration times the load the wheel carries (read slowly, as a valve reading the suspension does), up to
/// <see cref="MaxTorque"/>; plus the handbrake's part on the axles that have one, plus any torque a module added
/// for the step. The pedal's pressure builds over <see cref="BuildUpTime"/>. With <see cref="AntiLock"/> a wheel's
/// brake never slows it below the spin of <see cref="AntiLockSlip"/> slip, so it keeps near its peak grip and
/// steers. Two assists can brake for the driver: braking whenever the throttle is released, and holding the
/// vehicle while it stands idle.
/// </summary>
public sealed class Brakes : VehicleComponent
{
    /// <summary>Below this speed, m/s, a vehicle counts as standing for the idle brake.</summary>
    private const float IdleSpeed = 1f;

    /// <summary>Brake torque per wheel at full pedal, N·m.</summary>
    public float MaxTorque { get; set; } = 20_000f;

    /// <summary>Load-sensing brakes: deceleration at full pedal, in g (0: every wheel gets <see cref="MaxTorque"/> times the pedal).</summary>
    public float FullPedalDeceleration { get; set; }

    /// <summary>Seconds for the brake pressure to build from none to full pedal (air brakes take a moment); 0 at once.</summary>
    public float BuildUpTime { get; set; }

    /// <summary>Anti-lock: a braked wheel keeps turning at no less than <see cref="AntiLockSlip"/> slip above walking pace.</summary>
    public bool AntiLock { get; set; }

    /// <summary>The slip ratio the anti-lock holds a braked wheel at, 0..1.</summary>
    public float AntiLockSlip { get; set; } = 0.12f;

    /// <summary>Below this speed over the ground, m/s, the anti-lock lets the wheel stop.</summary>
    public float AntiLockMinimumSpeed { get; set; } = 1.5f;

    /// <summary>Seconds over which a load-sensing brake follows a change of the wheel's load.</summary>
    public float LoadSensingTime { get; set; } = 1f;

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
        float dt = Engine.Timing.Time.DeltaTime;
        BrakeValue = BuildUpTime > 0f && brake > BrakeValue ? MathF.Min(brake, BrakeValue + dt / BuildUpTime) : brake;
        HandbrakeValue = Mathf.Clamp01(input.Handbrake);
        if (FullPedalDeceleration <= 0f) return;
        float follow = LoadSensingTime > 0f ? Mathf.Clamp01(dt / LoadSensingTime) : 1f;
        foreach (var w in vehicle.Powertrain.Wheels)
        {
            float load = w.Wheel.IsGrounded ? w.Wheel.Load : 0f;
            w.SensedLoad = w.SensedLoad < 0f ? load : w.SensedLoad + (load - w.SensedLoad) * follow;
        }
    }

    /// <summary>
    /// The spin the brakes may take a wheel down to this step, rad/s: with the anti-lock, a little below rolling
    /// at the ground's speed; otherwise (or at walking pace) 0.
    /// </summary>
    internal float SpinFloor(WheelController wheel)
    {
        if (!AntiLock || !wheel.IsGrounded || MathF.Abs(wheel.ForwardSpeed) < AntiLockMinimumSpeed) return 0f;
        return wheel.ForwardSpeed * (1f - Mathf.Clamp01(AntiLockSlip)) / wheel.Radius;
    }

    /// <summary>Brake torque for one wheel this step, N·m.</summary>
    public float TorqueFor(WheelComponent wheel)
    {
        var groups = Vehicle.Powertrain.WheelGroups;
        var group = wheel.WheelGroupIndex >= 0 && wheel.WheelGroupIndex < groups.Count ? groups[wheel.WheelGroupIndex] : null;
        float service = FullPedalDeceleration > 0f
            ? MathF.Min(MaxTorque, FullPedalDeceleration * MathF.Max(0f, wheel.SensedLoad) * wheel.Wheel.Radius)
            : MaxTorque;
        float brake = BrakeValue * service * (group?.BrakeCoefficient ?? 1f);
        float hand = HandbrakeValue * MaxTorque * (group?.HandbrakeCoefficient ?? 0f);
        return MathF.Max(0f, brake + hand + wheel.Wheel.AddedBrakeTorque);
    }
}
