namespace Engine.Rendering;

/// <summary>A baked cube texture of the surroundings, set as the world's reflection. Compared by identity.</summary>
public sealed class Cubemap(string name)
{
    public string Name { get; } = name;

    public override string ToString() => Name;
}
