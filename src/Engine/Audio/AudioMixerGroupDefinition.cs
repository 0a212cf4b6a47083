namespace Engine.Audio;

/// <summary>One group of a mixer definition. A group without a parent is the top group; only one may have none.</summary>
public sealed class AudioMixerGroupDefinition
{
    public string name = "";

    public string? parent;

    /// <summary>The exposed parameter that sets this group's volume in decibels, or none.</summary>
    public string? volumeParameter;

    public float volumeDecibels;
}
