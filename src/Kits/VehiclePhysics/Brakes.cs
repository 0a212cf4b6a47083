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

    /// <summary>Hill hold lets go once the drive pulls this much harder than the grade (the clutch's pull still builds).</summary>
    private const float HillHoldMargin = 1.3f;

    /// <summary>Seconds the drive must keep pulling that hard before hill hold lets go (the clutch's first bite is brief).</summary>
    private const float HillHoldPullTime = 0.3f;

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

    /// <summary>
    /// Load-sensing brakes: the wheel load, N, at and above which full pedal asks all of
    /// <see cref="FullPedalDeceleration"/> (0: every load does). A lighter wheel gets a share between
    /// <see cref="EmptyDecelerationShare"/> and all of it, by its load against this: the valve that keeps a light axle
    /// from locking holds back more than the load alone would, so an empty truck stops longer than a laden one.
    /// </summary>
    public float RatedWheelLoad { get; set; }

    /// <summary>Share of <see cref="FullPedalDeceleration"/> an unladen wheel gets, 0..1 (see <see cref="RatedWheelLoad"/>).</summary>
    public float EmptyDecelerationShare { get; set; } = 1f;

    /// <summary>Seconds over which a load-sensing brake follows a change of the wheel's load.</summary>
    public float LoadSensingTime { get; set; } = 1f;

    private float hillHoldLeft;
    private float hillHoldPulling;

    /// <summary>Hold the vehicle with the brakes while it stands and the throttle is released.</summary>
    public bool BrakeWhileIdle { get; set; }

    /// <summary>
    /// Hill hold, seconds (0: off): once the brakes have stopped the vehicle in gear facing uphill, they stay on
    /// after the pedal is released, for this long without throttle, and with throttle until the drive pulls as
    /// hard as the grade, as an automated gearbox holds a hill start.
    /// </summary>
    public float HillHoldTime { get; set; }

    /// <summary>Whether hill hold keeps the brakes on at present.</summary>
    public bool IsHoldingHill { get; private set; }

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
        if (HoldHill(brake, offThrottle, dt)) brake = 1f;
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
    /// Arms hill hold while the brakes hold the vehicle standing in gear, and keeps it while the grade would roll
    /// it back and the drive does not yet pull as hard: returns whether the brakes should stay on.
    /// </summary>
    private bool HoldHill(float brake, bool offThrottle, float dt)
    {
        var vehicle = Vehicle;
        int gear = vehicle.Powertrain.Transmission.Gear;
        float direction = MathF.Sign(gear);
        // The grade's pull against the gear's direction, N: the vehicle's weight and a coupled trailer's.
        float mass = vehicle.Rigidbody?.Mass ?? 0f;
        if (vehicle.GetComponent<Modules.TrailerHitchModuleWrapper>()?.Module.AttachedTrailer?.VehicleController?.Rigidbody is { } trailer) mass += trailer.Mass;
        float grade = mass * 9.81f * vehicle.Transform.Forward.Y * direction;
        if (HillHoldTime <= 0f || gear == 0 || grade <= 0f || vehicle.Speed >= IdleSpeed)
        {
            hillHoldLeft = hillHoldPulling = 0f;
            return IsHoldingHill = false;
        }
        if (brake >= 0.05f && !IsHoldingHill)
        {
            hillHoldLeft = HillHoldTime;
            return false;
        }
        if (hillHoldLeft <= 0f) return IsHoldingHill = false;
        float drive = 0f;
        foreach (var w in vehicle.Powertrain.Wheels) drive += w.Wheel.MotorTorque / w.Wheel.Radius;
        hillHoldPulling = !offThrottle && drive * direction >= HillHoldMargin * grade ? hillHoldPulling + dt : 0f;
        if (hillHoldPulling >= HillHoldPullTime)
        {
            hillHoldLeft = hillHoldPulling = 0f;
            return IsHoldingHill = false;
        }
        if (offThrottle) hillHoldLeft -= dt;
        return IsHoldingHill = true;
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

    /// <summary>The share of the full-pedal deceleration a wheel carrying <paramref name="load"/> N gets.</summary>
    private float LoadShare(float load)
    {
        if (RatedWheelLoad <= 0f) return 1f;
        float empty = Mathf.Clamp01(EmptyDecelerationShare);
        return empty + (1f - empty) * Mathf.Clamp01(load / RatedWheelLoad);
    }

    /// <summary>Brake torque for one wheel this step, N·m.</summary>
    public float TorqueFor(WheelComponent wheel)
    {
        var groups = Vehicle.Powertrain.WheelGroups;
        var group = wheel.WheelGroupIndex >= 0 && wheel.WheelGroupIndex < groups.Count ? groups[wheel.WheelGroupIndex] : null;
        float service = FullPedalDeceleration > 0f
            ? MathF.Min(MaxTorque, FullPedalDeceleration * LoadShare(wheel.SensedLoad) * MathF.Max(0f, wheel.SensedLoad) * wheel.Wheel.Radius)
            : MaxTorque;
        float brake = BrakeValue * service * (group?.BrakeCoefficient ?? 1f);
        float hand = HandbrakeValue * MaxTorque * (group?.HandbrakeCoefficient ?? 0f);
        return MathF.Max(0f, brake + hand + wheel.Wheel.AddedBrakeTorque);
    }
}
