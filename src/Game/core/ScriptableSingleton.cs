using Engine.Assets;
using Engine.Objects;

namespace Game.Core;

/// <summary>Data-asset base with one instance, loaded on first read from the resource named after the type.</summary>
public abstract class ScriptableSingleton<T> : DataAsset where T : ScriptableSingleton<T>
{
    private static T? cachedInstance;

    /// <summary>The asset, or null when the game has no such resource.</summary>
    public static T? Instance
    {
        get
        {
            if (!cachedInstance.IsAlive()) cachedInstance = Resources.Load<T>(typeof(T).Name);
            return cachedInstance;
        }
    }
}
