using Engine.Maths;

namespace Kits.VehiclePhysics.Drivetrain;

/// <summary>
/// Couples the engine to the transmission. It transmits up to <see cref="SlipTorque"/> times its engagement and
/// slips beyond that. The automatic clutch engages as the engine speeds up from idle to
/// <see cref="EngagementRpm"/>, so a vehicle pulls away smoothly and an idling engine never stalls in gear.
/// </summary>
public sealed class Clutch : PowertrainComponent
{
    public Clutch() : base("Clutch")
    {
    }

    /// <summary>Most torque the fully engaged clutch carries, N·m.</summary>
    public float SlipTorque { get; set; } = 4000f;

    /// <summary>Engaged by engine speed (true) or by the clutch pedal input (false).</summary>
    public bool IsAutomatic { get; set; } = true;

    /// <summary>Engine speed at which the automatic clutch is fully engaged.</summary>
    public float EngagementRpm { get; set; } = 1000f;

    /// <summary>How far the clutch is engaged in the last step, 0 open to 1 closed.</summary>
    public float Engagement { get; private set; }

    /// <summary>Torque the clutch carried in the last step, N·m; negative when the wheels drive the engine.</summary>
    public float Torque { get; internal set; }

    /// <summary>Decides the engagement for this step and returns the torque the clutch can carry.</summary>
    internal float Capacity(VehicleEngine engine, float pedal, bool geared)
    {
        float engagement;
        if (!geared) engagement = 0f;
        else if (!IsAutomatic) engagement = 1f - Mathf.Clamp01(pedal);
        else
        {
            float span = MathF.Max(1f, EngagementRpm - engine.IdleRpm);
            engagement = Mathf.SmoothStep(0f, 1f, (engine.Rpm - engine.IdleRpm) / span);
            if (pedal > 0f) engagement = MathF.Min(engagement, 1f - Mathf.Clamp01(pedal));
        }
        Engagement = engagement;
        return MathF.Max(0f, SlipTorque) * engagement;
    }
}
