/*
 * Static shorthand that forwards each call to the resource registry of the current engine world
 * and keeps no state.
 */
using Engine.Loop;

namespace Engine.Assets;

/// <summary>The running world's resources by name: templates and data assets.</summary>
public static class Resources
{
    /// <summary>
    /// Evaluated on every access, not cached, so names registered in one world aren't looked up
    /// through a stale registry.
    /// </summary>
    private static ResourceRegistry R => EngineWorld.Require().Resources;

    public static T? Load<T>(string name) where T : class => R.Load<T>(name);

    public static Template? LoadTemplate(string name) => R.LoadTemplate(name);

    public static Template RegisterTemplate(string name, Action<Objects.GameObject> build) => R.RegisterTemplate(name, build);

    public static void RegisterAsset(string name, Func<object> factory) => R.RegisterAsset(name, factory);
}
