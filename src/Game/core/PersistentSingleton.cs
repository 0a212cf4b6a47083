namespace Game.Core;

/// <summary>A <see cref="Singleton{T}"/> whose object survives scene loads.</summary>
public abstract class PersistentSingleton<T> : Singleton<T> where T : PersistentSingleton<T>
{
    protected override void Awake()
    {
        base.Awake();
        // Only the winner moves: marking a refused copy would drag its parents into the surviving scene.
        if (Instance == this) DontDestroyOnLoad(GameObject);
    }
}
