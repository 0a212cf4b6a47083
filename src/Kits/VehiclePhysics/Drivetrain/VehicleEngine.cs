using Engine.Logging;
using Engine.Maths;

namespace Kits.VehiclePhysics.Drivetrain;

/// <summary>
/// The engine: torque from a full-throttle curve scaled by throttle and by the power modifiers, minus friction
/// that grows with speed (that friction is the engine braking of a closed throttle). An idle governor holds
/// <see cref="IdleRpm"/>, the limiter cuts fuel at <see cref="RevLimiterRpm"/>, and below <see cref="StallRpm"/>
/// a running engine stalls. Its speed is integrated with the rest of the powertrain at every physics step.
/// </summary>
public sealed class VehicleEngine : PowertrainComponent
{
    /// <summary>Throttle the idle governor may add when the engine drops below idle.</summary>
    private const float IdleGovernorAuthority = 0.35f;

    /// <summary>Limiter hysteresis: fuel returns this far below the limiter.</summary>
    private const float LimiterHysteresisRpm = 60f;

    /// <summary>Speed the starter spins a cold engine to.</summary>
    private const float StarterRpm = 220f;

    private readonly List<Func<float>> powerModifiers = new();
    private float startTimer;

    public VehicleEngine() : base("Engine")
    {
    }

    public TorqueCurve TorqueCurve { get; set; } = TorqueCurve.HeavyTruckDiesel();

    public float IdleRpm { get; set; } = 600f;

    public float RevLimiterRpm { get; set; } = 2100f;

    /// <summary>A running engine pulled below this speed stalls; 0 never stalls.</summary>
    public float StallRpm { get; set; } = 300f;

    /// <summary>Rotating inertia of the engine and flywheel, kg·m².</summary>
    public float Inertia { get; set; } = 2.5f;

    /// <summary>Friction torque at zero and at the limiter speed, N·m; in between it grows with the square of speed.</summary>
    public float FrictionTorque { get; set; } = 80f;

    public float FrictionTorqueAtLimiter { get; set; } = 320f;

    /// <summary>Seconds on the starter before the engine runs.</summary>
    public float StartDuration { get; set; } = 0.8f;

    /// <summary>Starts at once, skipping the starter.</summary>
    public bool FlyingStart { get; set; }

    /// <summary>Pressing the throttle with the engine off starts it.</summary>
    public bool StartOnThrottle { get; set; } = true;

    /// <summary>There is fuel to burn; without it the engine stops and will not start.</summary>
    public bool FuelAvailable { get; set; } = true;

    public EngineState State { get; private set; }

    public bool IsRunning => State == EngineState.Running;

    /// <summary>Fuel and spark are on: the engine runs or is starting. Setting it on runs the engine at once, without the starter.</summary>
    public bool Ignition
    {
        get => State != EngineState.Off;
        set
        {
            if (value == Ignition || (value && !FuelAvailable)) return;
            State = value ? EngineState.Running : EngineState.Off;
            if (value) OutputAngularVelocity = MathF.Max(OutputAngularVelocity, RpmToRad(IdleRpm));
        }
    }

    /// <summary>The starter is turning the engine. Switching it off cancels a start in progress.</summary>
    public bool StarterActive
    {
        get => State == EngineState.Starting;
        set
        {
            if (!value && State == EngineState.Starting) State = EngineState.Off;
            else if (value && State == EngineState.Off) StartEngine();
        }
    }

    /// <summary>Crankshaft speed in rad/s; settable to restore a saved state.</summary>
    public float OutputAngularVelocity { get; set; }

    public float Rpm => OutputAngularVelocity * 60f / (2f * MathF.PI);

    /// <summary>Speed as a fraction of the limiter speed (0 stopped, 1 at the limiter).</summary>
    public float RpmPercent => RevLimiterRpm > 0 ? Math.Clamp(Rpm / RevLimiterRpm, 0f, 1f) : 0f;

    /// <summary>How hard the engine works, 0..1: the throttle it actually gets, idle governor included.</summary>
    public float Load { get; private set; }

    public bool RevLimiterActive { get; private set; }

    /// <summary>Mechanical power the combustion delivered in the last step, watts.</summary>
    public float CombustionPower { get; private set; }

    public float PeakTorque => TorqueCurve.PeakTorque;

    /// <summary>Frozen: speed and state stay as they are until <see cref="Wake"/>.</summary>
    public bool IsSleeping { get; private set; }

    /// <summary>
    /// Factors on the engine's torque (each at least 0), such as a trailer-mass or cargo rule; multiplied
    /// together at every step.
    /// </summary>
    public IList<Func<float>> PowerModifiers => powerModifiers;

    public event Action? OnStart;
    public event Action? OnStop;

    /// <summary>Turns the starter (or starts at once with <see cref="FlyingStart"/>); nothing when already on.</summary>
    public void StartEngine()
    {
        if (State != EngineState.Off || !FuelAvailable) return;
        if (FlyingStart)
        {
            State = EngineState.Running;
            OutputAngularVelocity = MathF.Max(OutputAngularVelocity, RpmToRad(IdleRpm));
        }
        else
        {
            State = EngineState.Starting;
            startTimer = 0f;
        }
        OnStart?.Invoke();
    }

    public void StopEngine()
    {
        if (State == EngineState.Off) return;
        State = EngineState.Off;
        OnStop?.Invoke();
    }

    public void StartStop()
    {
        if (State == EngineState.Off) StartEngine();
        else StopEngine();
    }

    public void Sleep() => IsSleeping = true;

    public void Wake() => IsSleeping = false;

    /// <summary>The product of the power modifiers; a modifier that fails or answers nonsense counts as 1.</summary>
    public float PowerFactor()
    {
        float factor = 1f;
        foreach (var modifier in powerModifiers)
        {
            float f;
            try
            {
                f = modifier();
            }
            catch (Exception e)
            {
                Debug.LogException(e, "engine power modifier");
                continue;
            }
            if (float.IsFinite(f)) factor *= MathF.Max(0f, f);
        }
        return factor;
    }

    /// <summary>
    /// Moves the starter on and takes the throttle for this step: returns the throttle the combustion gets. A
    /// remote copy's throttle never starts it (<paramref name="mayStart"/> false): its owner's state does.
    /// </summary>
    internal float BeginStep(float throttle, float dt, bool mayStart)
    {
        if (!FuelAvailable && State != EngineState.Off) StopEngine();
        if (mayStart && State == EngineState.Off && StartOnThrottle && throttle > 0.1f) StartEngine();
        if (State == EngineState.Starting)
        {
            startTimer += dt;
            if (startTimer >= StartDuration)
            {
                State = EngineState.Running;
                OutputAngularVelocity = MathF.Max(OutputAngularVelocity, RpmToRad(IdleRpm));
            }
        }
        if (State != EngineState.Running)
        {
            Load = 0f;
            RevLimiterActive = false;
            return 0f;
        }
        float rpm = Rpm;
        if (rpm >= RevLimiterRpm) RevLimiterActive = true;
        else if (rpm < RevLimiterRpm - LimiterHysteresisRpm) RevLimiterActive = false;
        float governor = IdleRpm > 0 ? Mathf.Clamp01((IdleRpm - rpm) / (0.1f * IdleRpm)) * IdleGovernorAuthority : 0f;
        float effective = RevLimiterActive ? 0f : MathF.Max(Mathf.Clamp01(throttle), governor);
        Load = effective;
        return effective;
    }

    /// <summary>Net torque on the crankshaft at the current speed for a given combustion throttle and power factor.</summary>
    internal float Torque(float throttle, float powerFactor)
    {
        float rpm = Rpm;
        float combustion = throttle * TorqueCurve.Evaluate(rpm) * powerFactor;
        float limiter = MathF.Max(1f, RevLimiterRpm);
        float friction = FrictionTorque + (FrictionTorqueAtLimiter - FrictionTorque) * (rpm / limiter) * (rpm / limiter);
        if (State == EngineState.Starting) combustion = rpm < StarterRpm ? FrictionTorque * 3f : 0f;
        return combustion - friction * MathF.Sign(OutputAngularVelocity);
    }

    /// <summary>After a step: stall a dragged-down engine, remember the delivered power.</summary>
    internal void EndStep(float throttle, float powerFactor)
    {
        CombustionPower = IsRunning ? throttle * TorqueCurve.Evaluate(Rpm) * powerFactor * OutputAngularVelocity : 0f;
        if (IsRunning && StallRpm > 0 && Rpm < StallRpm) StopEngine();
    }

    private static float RpmToRad(float rpm) => rpm * 2f * MathF.PI / 60f;
}
