using Engine.Assets;
using Engine.Objects;

namespace Net.Objects;

/// <summary>
/// The templates networked objects are spawned from, each with a numeric id that is the same on every peer as
/// long as every peer adds the same templates in the same order (share one table between managers in one process).
/// A template added here gets a <see cref="NetworkObject"/> on its root and remembers its id there.
/// </summary>
public sealed class SpawnableTemplates
{
    private readonly List<Template> byId = new();
    private readonly Dictionary<string, int> idByName = new(StringComparer.Ordinal);

    public int Count => byId.Count;

    /// <exception cref="ArgumentException">when a template of that name was already added.</exception>
    public Template Add(string name, Action<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (idByName.ContainsKey(name)) throw new ArgumentException($"A spawnable template named '{name}' was already added", nameof(name));
        int id = byId.Count;
        var template = new Template(name, root =>
        {
            build(root);
            var networkObject = root.GetComponent<NetworkObject>() ?? root.AddComponent<NetworkObject>();
            networkObject.TemplateId = id;
        });
        byId.Add(template);
        idByName[name] = id;
        return template;
    }

    public Template? Get(int id) => id >= 0 && id < byId.Count ? byId[id] : null;

    public Template? Get(string name) => idByName.TryGetValue(name, out int id) ? byId[id] : null;

    /// <summary>The id of the template of that name, or -1.</summary>
    public int IdOf(string name) => idByName.GetValueOrDefault(name, -1);
}
