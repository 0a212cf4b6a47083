/*
 * Plays one vehicle effect through an audio source that exists only after Initialize has run. The
 * controller makes that call once the sound manager has its mixer group, then ticks Update every
 * frame. Initialize stores the controller and builds the source from the manager's levels and the
 * overridable loop flag and mixer group. The playing and setting methods all go through that
 * source and test it for null first, so callers need no check of their own.
 */
using Engine.App;
using Engine.Audio;
using Engine.Logging;
using Engine.Objects;

namespace Game.Vehicles.Sounds;

/// <summary>
/// One effect sound of a vehicle: its clips and an audio source on the controller's object, sent to the sound
/// manager's group for other sounds. Batch runs and the dedicated server make no source; without a source the
/// effect plays, fades and sets nothing.
/// </summary>
public class VehicleSfxComponent
{
    private const float MinDistance = 3f;
    private const float MaxDistance = 250f;
    private const int Priority = 100;

    public VehicleSfxController? vehicleSfxController;
    public float volumeBase = 1f;
    public List<AudioClip> clips = new();

    public AudioSource? audioSource { get; private set; }

    /// <summary>
    /// Looked up afresh on each read; null until the controller is stored and its sound manager has
    /// the group.
    /// </summary>
    public virtual AudioMixerGroup? audioMixerGroup => vehicleSfxController?.vehicleController?.Sound.OtherMixerGroup;

    public virtual void Initialize(VehicleSfxController controller)
    {
        // Must come before CreateSource, which reaches the mixer group and sound manager through
        // this field; the other way round it would find no group and return null.
        vehicleSfxController = controller;
        audioSource = CreateSource(controller.GameObject);
    }

    /// <summary>The effect's own frame step, called by its controller; nothing in the base.</summary>
    public virtual void Update()
    {
    }

    public virtual void Play(AudioClip? clip)
    {
        if (audioSource is null) return;
        audioSource.Clip = clip;
        audioSource.Play();
    }

    public virtual void Stop() => audioSource?.Stop();

    public virtual void PlayRandomClip()
    {
        // Next excludes its upper bound, so three clips give an index of 0 to 2; the count test
        // keeps an empty list from being indexed.
        if (clips.Count > 0) Play(clips[Random.Shared.Next(clips.Count)]);
    }

    public virtual void PlayRandomClipOneShot()
    {
        if (audioSource is null || clips.Count == 0) return;
        var clip = clips[Random.Shared.Next(clips.Count)];
        audioSource.Clip = clip;
        audioSource.PlayOneShot(clip);
    }

    public virtual bool IsValid() => clips.Count > 0;

    public virtual bool IsLoop() => false;

    public virtual float Volume() => 1f;

    public void SetVolume(float volume)
    {
        // Scales by the effect's own base: volumeBase 0.5 with volume 0.4 sets 0.2.
        if (audioSource is not null) audioSource.Volume = volumeBase * volume;
    }

    public void SetPitch(float pitch)
    {
        if (audioSource is not null) audioSource.Pitch = pitch;
    }

    public AudioClip? Clip() => clips.Count > 0 ? clips[0] : null;

    public bool IsPlaying() => audioSource?.IsPlaying ?? false;

    public float SourceVolume() => audioSource?.Volume ?? 0f;

    private AudioSource? CreateSource(GameObject? container)
    {
        // Tested before the mixer group, so a run without audio returns quietly instead of logging
        // an error.
        if (Application.IsBatchMode || Application.IsDedicatedServer) return null;
        var manager = vehicleSfxController?.vehicleController?.Sound;
        if (audioMixerGroup is not { } group)
        {
            Debug.LogError("[VEHICLE SFX COMPONENT] Trying to setup an AudioSource with null mixer group on " + vehicleSfxController?.vehicleController?.Name + ".");
            return null;
        }
        if (container is null || container.Destroyed)
        {
            Debug.LogError("Trying to use a null container.");
            return null;
        }
        var source = container.AddComponent<AudioSource>();
        if (source is null)
        {
            Debug.LogError("Failed to create AudioSource.");
            return null;
        }
        source.OutputAudioMixerGroup = group;
        source.SpatialBlend = manager?.SpatialBlend ?? 1f;
        source.DopplerLevel = manager?.DopplerLevel ?? 1f;
        source.Priority = Priority;
        source.PlayOnAwake = false;
        // Loop flag and first clip are read here once; clips added later are heard only through a
        // play call.
        source.Loop = IsLoop();
        source.Volume = volumeBase * (manager?.MasterVolume ?? 1f);
        source.Clip = Clip();
        source.MinDistance = MinDistance;
        source.MaxDistance = MaxDistance;
        return source;
    }
}
