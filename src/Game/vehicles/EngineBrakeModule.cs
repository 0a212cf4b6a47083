using Engine.Maths;
using Engine.Timing;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Modules;

namespace Game.Vehicles;

/// <summary>
/// An engine brake: while <see cref="Active"/>, off the throttle, moving and with the engine running, it builds up
/// (<see cref="gasAcomulado"/>) and brakes the driven wheels in proportion to engine speed and gear. The brake
/// torque is written to the wheels every physics step (0 when off), so it never outlasts the engine brake.
/// </summary>
public sealed class EngineBrakeModule : VehicleModule
{
    private const float ThrottleReleased = 0.01f;
    private const float MinimumSpeed = 0.5f;
    private const float DrainPerSecond = 30f;

    public bool Active;
    public float brakeStrength = 0.025f;
    public float actuationSpeed = 1.5f;

    /// <summary>The built-up engine-brake amount, 0..1.</summary>
    public float gasAcomulado;

    /// <summary>The engine's speed as a fraction of its range, copied each frame.</summary>
    public float rpmPercent;

    /// <summary>The brake torque given to each driven wheel, N·m.</summary>
    public float BrakeTorque { get; private set; }

    public override void Update()
    {
        var vehicle = Vehicle;
        var engine = vehicle.Powertrain.Engine;
        rpmPercent = engine.RpmPercent;
        bool builds = Active && vehicle.Input.Throttle < ThrottleReleased && vehicle.Speed > MinimumSpeed && engine.IsRunning;
        gasAcomulado = builds
            ? Mathf.MoveTowards(gasAcomulado, 1f, Time.DeltaTime * actuationSpeed * rpmPercent)
            : Mathf.MoveTowards(gasAcomulado, 0f, DrainPerSecond * Time.DeltaTime);
        BrakeTorque = MathF.Max(0f, gasAcomulado * MathF.Abs(vehicle.Powertrain.Transmission.GearRatio) * vehicle.Brakes.MaxTorque * brakeStrength * rpmPercent);
    }

    public override void FixedUpdate()
    {
        foreach (var wheel in Vehicle.Powertrain.Wheels)
            if (wheel.Input is Differential && BrakeTorque > 0f) wheel.Wheel.AddedBrakeTorque = BrakeTorque;
    }
}
