using Engine.Logging;

namespace Engine.Audio;

/// <summary>
/// A tree of groups with named volume parameters in decibels: <see cref="SetFloat"/> on an exposed parameter sets
/// its group's volume, which every source sending to that group or below hears. Built from a definition, usually
/// a JSON file under the assets folder.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> groups = new();
    private readonly Dictionary<string, AudioMixerGroup> parameters = new(StringComparer.Ordinal);

    private AudioMixer(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>The top group.</summary>
    public AudioMixerGroup Master => groups[0];

    public IEnumerable<string> ExposedParameters => parameters.Keys;

    /// <summary>Reads "assets/<paramref name="relativePath"/>"; a missing or broken file gives a mixer with one "Master" group (logged).</summary>
    public static AudioMixer Load(string relativePath)
    {
        var definition = Loop.EngineWorld.Require().Resources.ReadJson<AudioMixerDefinition>(relativePath);
        if (definition is null) Debug.LogError($"Audio mixer '{relativePath}' could not be read; using a mixer with one group");
        return Create(definition ?? new AudioMixerDefinition());
    }

    /// <summary>Builds the mixer. Unknown parents attach to the top group and repeated names are skipped, both logged.</summary>
    public static AudioMixer Create(AudioMixerDefinition definition)
    {
        var mixer = new AudioMixer(string.IsNullOrWhiteSpace(definition.name) ? "Mixer" : definition.name);
        var tops = definition.groups.Where(g => string.IsNullOrEmpty(g.parent)).ToList();
        if (tops.Count != 1)
            Debug.LogError($"Audio mixer '{mixer.Name}' needs exactly one group without a parent, found {tops.Count}; the first is the top group");
        var topDefinition = tops.FirstOrDefault() ?? new AudioMixerGroupDefinition { name = "Master" };
        mixer.Add(topDefinition, null);
        foreach (var g in definition.groups)
        {
            if (ReferenceEquals(g, topDefinition)) continue;
            if (mixer.FindGroup(g.name) is not null)
            {
                Debug.LogError($"Audio mixer '{mixer.Name}' has two groups named '{g.name}'; the second is left out");
                continue;
            }
            var parent = string.IsNullOrEmpty(g.parent) ? null : mixer.FindGroup(g.parent);
            if (parent is null)
                Debug.LogError($"Audio mixer group '{g.name}' names parent '{g.parent}', which comes later or does not exist; it goes under '{mixer.Master.Name}'");
            mixer.Add(g, parent ?? mixer.Master);
        }
        return mixer;
    }

    public AudioMixerGroup? FindGroup(string name) => groups.FirstOrDefault(g => g.Name == name);

    /// <summary>The groups whose path ("Master/SFX") contains <paramref name="subPath"/>.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath) =>
        groups.Where(g => g.Path.Contains(subPath, StringComparison.Ordinal)).ToArray();

    /// <summary>Sets an exposed parameter in decibels; false when the mixer has no such parameter.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!parameters.TryGetValue(parameter, out var group)) return false;
        group.VolumeDecibels = decibels;
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        decibels = 0f;
        if (!parameters.TryGetValue(parameter, out var group)) return false;
        decibels = group.VolumeDecibels;
        return true;
    }

    private void Add(AudioMixerGroupDefinition definition, AudioMixerGroup? parent)
    {
        var group = new AudioMixerGroup(this, string.IsNullOrWhiteSpace(definition.name) ? "Group" : definition.name, parent)
        {
            VolumeDecibels = definition.volumeDecibels,
        };
        groups.Add(group);
        if (string.IsNullOrEmpty(definition.volumeParameter)) return;
        if (!parameters.TryAdd(definition.volumeParameter, group))
            Debug.LogError($"Audio mixer '{Name}' exposes '{definition.volumeParameter}' twice; it stays with '{parameters[definition.volumeParameter].Name}'");
    }
}
