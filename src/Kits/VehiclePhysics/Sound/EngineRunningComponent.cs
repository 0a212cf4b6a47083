using Engine.Audio;
using Engine.Maths;
using Engine.Timing;

namespace Kits.VehiclePhysics.Sound;

/// <summary>
/// The running engine: one loop (the first clip) whose pitch follows engine speed from idle to the limiter and
/// whose volume grows with load and speed. It fades in when the engine catches and out when it stops, and is
/// silent and stopped while the engine is off.
/// </summary>
public sealed class EngineRunningComponent : SoundComponent
{
    /// <summary>Volume change per second: a full fade takes a quarter of a second.</summary>
    private const float FadePerSecond = 4f;

    /// <summary>Load change per second heard: the limiter's fuel cut and gear changes do not crackle.</summary>
    private const float LoadPerSecond = 4f;

    private float volume;
    private float load;

    /// <summary>Pitch with the engine stopped; the loop is made at the speed where pitch is 1.</summary>
    public float BasePitch { get; set; } = 0.5f;

    /// <summary>Pitch added at the limiter speed.</summary>
    public float PitchRange { get; set; } = 1.5f;

    /// <summary>Volume of an idling engine without load.</summary>
    public float IdleVolume { get; set; } = 0.5f;

    /// <summary>Volume added at full load.</summary>
    public float LoadVolume { get; set; } = 0.3f;

    /// <summary>Volume added at the limiter speed.</summary>
    public float RpmVolume { get; set; } = 0.2f;

    protected override bool Loop => true;

    protected override void Update(VehicleController vehicle, AudioSource source)
    {
        var engine = vehicle.Powertrain.Engine;
        float dt = Time.DeltaTime;
        bool running = engine.IsRunning;
        float rpm = engine.RpmPercent;
        load = Mathf.MoveTowards(load, running ? engine.Load : 0f, LoadPerSecond * dt);
        float target = running ? IdleVolume + LoadVolume * load + RpmVolume * rpm : 0f;
        volume = Mathf.MoveTowards(volume, target, FadePerSecond * dt);
        source.Pitch = BasePitch + PitchRange * rpm;
        SetVolume(source, volume);
        if (volume > 0f)
        {
            if (!source.IsPlaying) source.Play();
        }
        else if (source.IsPlaying) source.Stop();
    }
}
