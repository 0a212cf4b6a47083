namespace Engine.Rendering.PostProcessing;

/// <summary>The overrides a <see cref="Volume"/> applies, at most one of each kind; profiles may be shared by volumes.</summary>
public sealed class VolumeProfile(string name = "Profile")
{
    private readonly List<VolumeComponent> components = new();

    /// <summary>For logs and the scene's listing only.</summary>
    public string Name { get; set; } = name;

    /// <summary>The overrides in the order they were added.</summary>
    public IReadOnlyList<VolumeComponent> Components => components;

    /// <summary>Adds an override of kind <typeparamref name="T"/>, or returns the one the profile already has.</summary>
    public T Add<T>() where T : VolumeComponent, new()
    {
        if (TryGet<T>(out var existing)) return existing;
        var component = new T();
        components.Add(component);
        return component;
    }

    /// <summary>The profile's override of kind <typeparamref name="T"/>, active or not.</summary>
    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        foreach (var c in components)
            if (c is T match)
            {
                component = match;
                return true;
            }
        component = null!;
        return false;
    }

    /// <summary>Whether the profile holds an override of kind <typeparamref name="T"/>, active or not.</summary>
    public bool Has<T>() where T : VolumeComponent => TryGet<T>(out _);

    /// <summary>Takes the override of kind <typeparamref name="T"/> out of the profile; false when it had none.</summary>
    public bool Remove<T>() where T : VolumeComponent => TryGet<T>(out var c) && components.Remove(c);
}
