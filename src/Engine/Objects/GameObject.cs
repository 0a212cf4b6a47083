using Engine.Loop;
using Engine.Scenes;

namespace Engine.Objects;

/// <summary>
/// A scene object: a name, tag, layer, active flag and an ordered list of components, the first of which is
/// always its <see cref="Transform"/>. Children hang off the transform.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string UntaggedTag = "Untagged";

    internal readonly List<Component> components = new();
    internal readonly EngineWorld world;
    internal bool staged;
    private bool activeSelf = true;
    private string tag = UntaggedTag;

    /// <summary>Creates an active object in the active scene (or in the scene being built).</summary>
    public GameObject(string name = "GameObject") : this(name, EngineWorld.Require())
    {
    }

    internal GameObject(string name, EngineWorld world)
    {
        this.world = world;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        world.OnObjectCreated(this);
    }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; } = null!;

    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? UntaggedTag : value;
    }

    /// <summary>Physics and rendering layer, 0..31.</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and under active parents all the way up.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return !Destroyed;
        }
    }

    public bool CompareTag(string other) => tag == other;

    public void SetActive(bool value)
    {
        if (activeSelf == value || Destroyed) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        world.Lifecycle.OnActiveChanged(this, wasActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponentInstance(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component that can be added", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(component);
        return component;
    }

    private void AddComponentInstance(Component component)
    {
        if (Destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'");
        component.Attach(this);
        components.Add(component);
        world.OnHierarchyChanged();
        world.Lifecycle.OnComponentAdded(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.Destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Components in hierarchy order including this object; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        foreach (var c in components)
            if (c is T t && !c.Destroyed) return t;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the components of <see cref="GetComponentsInChildren{T}(bool)"/>:
    /// the same order, no new array; for per-frame and per-step code.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of <see cref="GetComponents{T}"/>, no new array.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.Destroyed) results.Add(t);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.Destroyed) list.Add(t);
        foreach (var child in Transform.children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object with this name, in hierarchy order.</summary>
    public static GameObject? Find(string name) => EngineWorld.Require().FindByName(name);

    public static GameObject? FindWithTag(string tag) => EngineWorld.Require().FindByTag(tag).FirstOrDefault();

    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineWorld.Require().FindByTag(tag).ToArray();
}
