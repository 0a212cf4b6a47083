using System.Numerics;
using Engine.Logging;
using Engine.Objects;

namespace Engine.Audio;

/// <summary>
/// Plays clips from its object: one main clip (<see cref="Play"/>, optionally looping) and any number of
/// one-shots laid over it, all at the source's volume and pitch and through its mixer group. A spatial source
/// (<see cref="SpatialBlend"/> above 0) is heard from where it stands: it fades with its distance from the listener
/// (<see cref="AudioListener"/>, else the main camera) between <see cref="MinDistance"/> and <see cref="MaxDistance"/>,
/// is panned by its direction from the listener, and with <see cref="DopplerLevel"/> above 0 is pitched by the speed
/// at which it and the listener close or part. Disabling or destroying the source stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<AudioVoice> voices = new();
    private AudioVoice? main;
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 500f;
    private float dopplerLevel = 1f;
    private int priority = 128;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Playback speed; also shifts the tone. Kept between 0.01 and 3.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 3f) : 1f;
    }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    public bool Mute { get; set; }

    /// <summary>0 plain stereo, heard the same everywhere; 1 fully 3D, fading with distance; in between a mix.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>
    /// Up to this distance (m) a spatial source is heard at full volume; beyond it, in inverse proportion to
    /// distance, tapering linearly to nothing at <see cref="MaxDistance"/>.
    /// </summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : 1f;
    }

    /// <summary>From this distance (m) on a spatial source is not heard.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : 500f;
    }

    /// <summary>Factor on the doppler shift of a spatial source, 0..5: 0 leaves its pitch alone, 1 is the physical shift.</summary>
    public float DopplerLevel
    {
        get => dopplerLevel;
        set => dopplerLevel = float.IsFinite(value) ? Math.Clamp(value, 0f, 5f) : 1f;
    }

    /// <summary>
    /// 0 most important to 256 least; a device that must drop voices drops the least important first. Raylib
    /// plays every voice, so there it changes nothing.
    /// </summary>
    public int Priority
    {
        get => priority;
        set => priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>The share of the source's volume that reaches a listener at <paramref name="listener"/>.</summary>
    public float DistanceGain(Vector3 listener) => DistanceGain(Vector3.Distance(Transform.Position, listener));

    /// <summary>The share of the source's volume heard <paramref name="distance"/> metres away.</summary>
    public float DistanceGain(float distance)
    {
        if (spatialBlend <= 0f) return 1f;
        float heard;
        if (distance >= maxDistance) heard = 0f;
        else if (distance <= minDistance) heard = 1f;
        else heard = minDistance / distance * (maxDistance - distance) / (maxDistance - minDistance);
        return 1f - spatialBlend + spatialBlend * heard;
    }

    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>Keeps playing while the global audio pause is on (interface sounds in a pause menu).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>The main clip is playing (one-shots do not count), paused or not.</summary>
    public bool IsPlaying => main is { Finished: false, Paused: false };

    /// <summary>Seconds into the main clip.</summary>
    public float Time => main is { Finished: false } ? main.Position : 0f;

    /// <summary>Every sound this source plays now: the main clip and the one-shots.</summary>
    public IReadOnlyList<AudioVoice> Voices
    {
        get
        {
            voices.RemoveAll(v => v.Finished);
            return voices;
        }
    }

    internal bool IsAliveSource => !Destroyed && IsActiveAndEnabled;

    /// <summary>World velocity (m/s) the audio measured, smoothed; it starts from zero when a source starts to sound.</summary>
    internal Vector3 Velocity => Motion.Value;

    internal AudioSystem.SmoothedVelocity Motion { get; set; }

    internal Vector3 TrackedPosition { get; set; }

    /// <summary>The audio frame <see cref="TrackedPosition"/> was taken in; -1 when not tracked.</summary>
    internal int TrackedFrame { get; set; } = -1;

    private AudioSystem System => GameObject.world.AudioSystem;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable() => StopAllVoices();

    protected internal override void OnDestroy() => StopAllVoices();

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing the main clip if one plays.</summary>
    public void Play() => PlayFrom(0f);

    /// <summary>Starts <see cref="Clip"/> <paramref name="seconds"/> into it (kept inside the clip), replacing the main clip if one plays.</summary>
    public void PlayFrom(float seconds)
    {
        if (main is not null) System.Stop(main);
        main = null;
        if (Clip is null || !IsActiveAndEnabled) return;
        float from = float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, Clip.Length) : 0f;
        main = Begin(Clip, 1f, oneShot: false, from);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopAllVoices();
        main = null;
    }

    public void Pause()
    {
        if (main is not null) main.Paused = true;
    }

    public void UnPause()
    {
        if (main is not null) main.Paused = false;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Debug.LogWarning($"PlayOneShot on '{Name}' was given no clip");
            return;
        }
        if (!IsActiveAndEnabled) return;
        Begin(clip, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f, oneShot: true, 0f);
    }

    private AudioVoice Begin(AudioClip clip, float volumeScale, bool oneShot, float from)
    {
        var voice = new AudioVoice(this, clip, volumeScale, oneShot) { Position = from };
        voices.RemoveAll(v => v.Finished);
        voices.Add(voice);
        System.Start(voice);
        return voice;
    }

    private void StopAllVoices()
    {
        foreach (var voice in voices.ToArray()) System.Stop(voice);
        voices.Clear();
    }
}
