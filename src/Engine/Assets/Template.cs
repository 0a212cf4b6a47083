using Engine.Objects;

namespace Engine.Assets;

/// <summary>
/// A named recipe for an object tree ("a resource loaded by name"). Instantiating it builds a fresh tree: the
/// builder fills the root it is given, and the tree wakes up only once it is complete and posed.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    internal Action<GameObject> Build { get; } = build;
}
