namespace Engine.Audio;

/// <summary>
/// One sound a source is playing: its main clip, or a one-shot laid over it. The engine keeps its place in the
/// clip itself, so a voice ends on time whether or not a device plays it.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        IsOneShot = oneShot;
    }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    /// <summary>The one-shot's volume (1 for the main clip), multiplied with the source's volume.</summary>
    public float VolumeScale { get; }

    public bool IsOneShot { get; }

    /// <summary>Seconds into the clip; when the voice starts, where the device begins to play it.</summary>
    public float Position { get; internal set; }

    /// <summary>Paused by its source (not counting the global pause).</summary>
    public bool Paused { get; internal set; }

    public bool Finished { get; internal set; }
}
