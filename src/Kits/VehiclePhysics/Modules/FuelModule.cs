using Engine.Timing;

namespace Kits.VehiclePhysics.Modules;

/// <summary>
/// The fuel tank. A running engine burns fuel by the power it delivers (a diesel's specific consumption) and at
/// least its idle flow; an empty tank stops the engine and keeps it from running.
/// </summary>
public sealed class FuelModule : VehicleModule
{
    /// <summary>Kilograms of diesel per kilowatt-hour of combustion work (the engine's own friction included, so below a diesel's 0.21 at the crankshaft).</summary>
    private const float SpecificConsumption = 0.19f;

    /// <summary>Kilograms per litre of diesel.</summary>
    private const float FuelDensity = 0.84f;

    private float amount = -1f;

    /// <summary>Tank size, litres.</summary>
    public float Capacity { get; set; } = 400f;

    /// <summary>Fuel in the tank, litres, kept between 0 and the capacity; a new tank is full.</summary>
    public float Amount
    {
        get => amount < 0f ? Capacity : amount;
        set => amount = float.IsFinite(value) ? Math.Clamp(value, 0f, MathF.Max(0f, Capacity)) : Amount;
    }

    /// <summary>Amount against capacity, 0..1.</summary>
    public float FuelFraction => Capacity > 0f ? Amount / Capacity : 0f;

    public bool IsEmpty => Amount <= 0f;

    /// <summary>Flow of a running engine at idle, litres per hour.</summary>
    public float IdleConsumption { get; set; } = 2f;

    /// <summary>Scales every consumption (a game's difficulty or economy setting).</summary>
    public float ConsumptionMultiplier { get; set; } = 1f;

    /// <summary>Flow in the last step, litres per hour.</summary>
    public float CurrentConsumption { get; private set; }

    public override void FixedUpdate()
    {
        var engine = Vehicle.Powertrain.Engine;
        engine.FuelAvailable = !IsEmpty;
        if (!engine.IsRunning || IsEmpty)
        {
            CurrentConsumption = 0f;
            return;
        }
        float kilowatts = MathF.Max(0f, engine.CombustionPower) / 1000f;
        CurrentConsumption = MathF.Max(IdleConsumption, kilowatts * SpecificConsumption / FuelDensity) * MathF.Max(0f, ConsumptionMultiplier);
        Amount -= CurrentConsumption * Time.DeltaTime / 3600f;
    }
}
