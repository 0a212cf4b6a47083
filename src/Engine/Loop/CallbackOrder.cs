/*
 * Sorts components into one list per callback, so the frame loop skips those with nothing to run.
 * For compares the world's hierarchy version with the one last built and, when they differ, walks
 * every scene again through Rebuild and Collect. KindsOf finds by reflection which callbacks a
 * type overrides and caches the answer.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Objects;

namespace Engine.Loop;

/// <summary>
/// The components that override each per-frame callback, in hierarchy order. Rebuilt only after the hierarchy
/// changed, so a frame costs one pass over the components that actually do per-frame work.
/// </summary>
internal sealed class CallbackOrder(EngineWorld world)
{
    private static readonly ConcurrentDictionary<Type, CallbackKind> kinds = new();

    private readonly List<Component> update = new();
    private readonly List<Component> lateUpdate = new();
    private readonly List<Component> fixedUpdate = new();
    /// <summary>
    /// The world's version starts at 0 and counts up, so -1 makes the first For build the lists.
    /// </summary>
    private int builtVersion = -1;

    /// <summary>
    /// Returns the live list, which the next rebuild clears; EngineWorld copies it before running
    /// callbacks that may change the hierarchy.
    /// </summary>
    public List<Component> For(CallbackKind kind)
    {
        if (builtVersion != world.HierarchyVersion) Rebuild();
        return kind switch
        {
            CallbackKind.Update => update,
            CallbackKind.LateUpdate => lateUpdate,
            _ => fixedUpdate,
        };
    }

    public static CallbackKind KindsOf(Type type) => kinds.GetOrAdd(type, static t =>
    {
        var k = CallbackKind.None;
        if (Overrides(t, nameof(Component.Update))) k |= CallbackKind.Update;
        if (Overrides(t, nameof(Component.LateUpdate))) k |= CallbackKind.LateUpdate;
        if (Overrides(t, nameof(Component.FixedUpdate))) k |= CallbackKind.FixedUpdate;
        return k;
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // DeclaringType is the class with the most derived override, so a type that only inherits
        // an override from an intermediate base still counts.
        return m is not null && m.DeclaringType != typeof(Component);
    }

    private void Rebuild()
    {
        update.Clear();
        lateUpdate.Clear();
        fixedUpdate.Clear();
        foreach (var scene in world.Scenes.InHierarchyOrder())
            foreach (var root in scene.roots)
                Collect(root);
        builtVersion = world.HierarchyVersion;
    }

    /// <summary>
    /// Adds an object's components before its children's, depth first. Inactive ones are listed
    /// too; EngineWorld checks liveEnabled and started at call time.
    /// </summary>
    private void Collect(GameObject go)
    {
        foreach (var c in go.components)
        {
            var k = KindsOf(c.GetType());
            if (k == CallbackKind.None) continue;
            if ((k & CallbackKind.Update) != 0) update.Add(c);
            if ((k & CallbackKind.LateUpdate) != 0) lateUpdate.Add(c);
            if ((k & CallbackKind.FixedUpdate) != 0) fixedUpdate.Add(c);
        }
        foreach (var child in go.Transform.children) Collect(child.GameObject);
    }
}
