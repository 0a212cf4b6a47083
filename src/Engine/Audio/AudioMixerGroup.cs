namespace Engine.Audio;

/// <summary>
/// A group of a mixer that sources send their sound to. Its volume in decibels applies to everything sent to it
/// and to the groups below it.
/// </summary>
public sealed class AudioMixerGroup
{
    private float volumeDecibels;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>"Master/SFX/UI": the names from the top group down.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public float VolumeDecibels
    {
        get => volumeDecibels;
        internal set => volumeDecibels = float.IsFinite(value) ? Math.Clamp(value, Decibels.Silence, Decibels.Maximum) : 0f;
    }

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float Gain => Decibels.ToGain(volumeDecibels) * (Parent?.Gain ?? 1f);
}
