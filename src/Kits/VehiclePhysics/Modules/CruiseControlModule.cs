using Engine.Timing;

namespace Kits.VehiclePhysics.Modules;

/// <summary>
/// Holds the speed the vehicle had when it was switched on, opening the throttle as needed (the driver may press
/// for more). Braking, or slowing to a crawl, switches it off.
/// </summary>
public sealed class CruiseControlModule : VehicleModule
{
    /// <summary>Lowest speed it can be switched on at, m/s.</summary>
    public const float MinimumSpeed = 5f;

    /// <summary>Throttle per m/s below the target.</summary>
    private const float Gain = 0.5f;

    /// <summary>Throttle per m/s·s of lasting shortfall (a climb).</summary>
    private const float IntegralGain = 0.05f;

    private float integral;

    public bool Active { get; private set; }

    private float targetSpeed;

    /// <summary>Speed held, m/s; a dashboard may change it while engaged. Not a number or below 0 is ignored.</summary>
    public float TargetSpeed
    {
        get => targetSpeed;
        set
        {
            if (float.IsFinite(value) && value >= 0f) targetSpeed = value;
        }
    }

    public void Toggle()
    {
        if (Active) Deactivate();
        else Activate(Vehicle.SignedSpeed);
    }

    /// <summary>Switches on at a speed; below <see cref="MinimumSpeed"/> nothing happens.</summary>
    public void Activate(float speed)
    {
        if (!float.IsFinite(speed) || speed < MinimumSpeed) return;
        TargetSpeed = speed;
        integral = 0f;
        Active = true;
    }

    /// <summary>Switches on at the target speed as it stands (a dashboard that set it first); the usual switch-offs still apply.</summary>
    public void Engage()
    {
        if (Active) return;
        integral = 0f;
        Active = true;
    }

    public void Deactivate()
    {
        Active = false;
        integral = 0f;
    }

    public override void Update()
    {
        if (!Active) return;
        var vehicle = Vehicle;
        var input = vehicle.Input;
        if (input.Brakes > 0.05f || vehicle.Brakes.HandbrakeValue > 0f || vehicle.SignedSpeed < MinimumSpeed * 0.5f)
        {
            Deactivate();
            return;
        }
        float error = TargetSpeed - vehicle.SignedSpeed;
        integral = Math.Clamp(integral + error * Time.DeltaTime, -1f / IntegralGain, 1f / IntegralGain);
        float throttle = Math.Clamp(Gain * error + IntegralGain * integral, 0f, 1f);
        input.Throttle = MathF.Max(input.Throttle, throttle);
    }
}
