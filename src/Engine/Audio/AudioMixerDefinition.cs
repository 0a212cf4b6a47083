namespace Engine.Audio;

/// <summary>A mixer as the designers write it: its name and its groups, each naming its parent and the parameter that drives its volume.</summary>
public sealed class AudioMixerDefinition
{
    public string name = "Mixer";

    public List<AudioMixerGroupDefinition> groups = new();
}
