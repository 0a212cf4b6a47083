using Engine.Audio;
using Engine.Objects;

namespace Kits.VehiclePhysics.Sound;

/// <summary>
/// One sound of a vehicle, owned by its <see cref="SoundManager"/>: an audio source on the manager's container,
/// made at initialization and stepped every frame. Every volume it sets is scaled by <see cref="BaseVolume"/> and
/// the manager's master volume, so the player's volume setting reaches every sound of the vehicle.
/// </summary>
public abstract class SoundComponent
{
    /// <summary>Up to this distance (m) the vehicle is heard at full volume.</summary>
    public const float MinDistance = 3f;

    /// <summary>Beyond this distance (m) the vehicle is not heard.</summary>
    public const float MaxDistance = 250f;

    /// <summary>Priority of the vehicle's sources: above most sounds of the world (0 most important, 256 least).</summary>
    public const int Priority = 100;

    private bool enabled = true;

    /// <summary>Factor on every volume this sound sets.</summary>
    public float BaseVolume { get; set; } = 1f;

    /// <summary>The clips; what each index means is the component's own.</summary>
    public List<AudioClip> Clips { get; } = new();

    /// <summary>A switched-off sound stops and stays silent.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            if (!value) Source?.Stop();
        }
    }

    /// <summary>The source; null before initialization, on a dedicated server and in a batch run.</summary>
    public AudioSource? Source { get; private set; }

    protected SoundManager? Manager { get; private set; }

    /// <summary>The mixer group the source sends to.</summary>
    protected virtual AudioMixerGroup? MixerGroup => Manager?.EngineMixerGroup;

    protected abstract bool Loop { get; }

    /// <summary>Makes the source on <paramref name="container"/>: silent, not playing, with the first clip.</summary>
    internal virtual void Initialize(SoundManager manager, GameObject container)
    {
        Manager = manager;
        var source = container.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = Loop;
        source.Clip = Clips.Count > 0 ? Clips[0] : null;
        source.Volume = 0f;
        source.MinDistance = MinDistance;
        source.MaxDistance = MaxDistance;
        source.SpatialBlend = manager.SpatialBlend;
        source.DopplerLevel = manager.DopplerLevel;
        source.Priority = Priority;
        source.OutputAudioMixerGroup = MixerGroup;
        Source = source;
    }

    /// <summary>Once per frame while enabled: follows the manager's spatial blend and group, then the vehicle.</summary>
    internal void Step(VehicleController vehicle)
    {
        if (Source is not { } source || Manager is not { } manager) return;
        source.SpatialBlend = manager.SpatialBlend;
        source.DopplerLevel = manager.DopplerLevel;
        source.OutputAudioMixerGroup = MixerGroup;
        Update(vehicle, source);
    }

    /// <summary>The sound's own frame step.</summary>
    protected abstract void Update(VehicleController vehicle, AudioSource source);

    /// <summary>Source volume = <paramref name="volume"/> x <see cref="BaseVolume"/> x the master volume.</summary>
    protected void SetVolume(AudioSource source, float volume) =>
        source.Volume = volume * BaseVolume * (Manager?.MasterVolume ?? 1f);
}
