using Engine.Objects;

namespace Game.Core;

/// <summary>
/// Component base that always has an instance: reading <see cref="Instance"/> creates one (an object named after
/// the type, surviving scene loads) when none is alive. A later copy destroys its own object.
/// </summary>
public abstract class EverSingleton<T> : Component where T : EverSingleton<T>, new()
{
    private static T? cachedInstance;

    public static T Instance
    {
        get
        {
            if (!cachedInstance.IsAlive())
            {
                var go = new GameObject(typeof(T).Name);
                cachedInstance = go.AddComponent<T>();
            }
            return cachedInstance;
        }
    }

    protected override void Awake()
    {
        if (!cachedInstance.IsAlive())
        {
            cachedInstance = (T)this;
            DontDestroyOnLoad(GameObject);
        }
        else if (cachedInstance != this)
        {
            Destroy(GameObject);
        }
    }

    protected override void OnApplicationQuit()
    {
        cachedInstance = null;
        Destroy(GameObject);
    }
}
