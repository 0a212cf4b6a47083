using Engine.Objects;

namespace Game.Core;

/// <summary>Component base with one static instance: a later copy only deactivates its own object.</summary>
public abstract class ChildSingleton<T> : StaticInstance<T> where T : ChildSingleton<T>
{
    protected override void Awake()
    {
        if (!Instance.IsAlive())
        {
            base.Awake();
            return;
        }
        if (Instance != this) GameObject.SetActive(false);
    }
}
