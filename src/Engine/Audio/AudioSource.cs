using Engine.Logging;
using Engine.Objects;

namespace Engine.Audio;

/// <summary>
/// Plays clips from its object: one main clip (<see cref="Play"/>, optionally looping) and any number of
/// one-shots laid over it, all at the source's volume and pitch and through its mixer group. Sound is not placed
/// in space: <see cref="SpatialBlend"/> is kept for the game's settings but every source is heard as plain stereo.
/// Disabling or destroying the source stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<AudioVoice> voices = new();
    private AudioVoice? main;
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;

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

    /// <summary>0 plain stereo, 1 fully 3D (stored only; see the type's summary).</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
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

    private AudioSystem System => GameObject.world.AudioSystem;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable() => StopAllVoices();

    protected internal override void OnDestroy() => StopAllVoices();

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing the main clip if one plays.</summary>
    public void Play()
    {
        if (main is not null) System.Stop(main);
        main = null;
        if (Clip is null || !IsActiveAndEnabled) return;
        main = Begin(Clip, 1f, oneShot: false);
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
        Begin(clip, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f, oneShot: true);
    }

    private AudioVoice Begin(AudioClip clip, float volumeScale, bool oneShot)
    {
        var voice = new AudioVoice(this, clip, volumeScale, oneShot);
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
