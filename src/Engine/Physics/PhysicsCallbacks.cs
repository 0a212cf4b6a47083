/*
 * Decides by reflection whether a component type overrides a collision callback taking a
 * Collision, and caches the answer per type so the lookup is not repeated at each query.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Objects;

namespace Engine.Physics;

/// <summary>Which component types override a collision callback, so contact details are built only for them.</summary>
internal static class PhysicsCallbacks
{
    private static readonly ConcurrentDictionary<Type, bool> wantsCollisions = new();

    public static bool WantsCollisions(Type type) => wantsCollisions.GetOrAdd(type, static t =>
        Overrides(t, nameof(Component.OnCollisionEnter)) || Overrides(t, nameof(Component.OnCollisionStay)) || Overrides(t, nameof(Component.OnCollisionExit)));

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Collision)]);
        // A callback nobody overrides is found too, but with Component as its declaring type.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
