using Engine.Objects;

namespace Game.Core;

/// <summary>Component base with one static instance: a later copy destroys its own object.</summary>
public abstract class Singleton<T> : StaticInstance<T> where T : Singleton<T>
{
    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        base.Awake();
    }
}
