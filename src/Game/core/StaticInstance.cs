using Engine.Objects;

namespace Game.Core;

/// <summary>Component base with one static <see cref="Instance"/>: the latest copy to wake up.</summary>
public abstract class StaticInstance<T> : Component where T : StaticInstance<T>
{
    public static T? Instance { get; protected set; }

    protected override void Awake() => Instance = (T)this;

    protected override void OnApplicationQuit()
    {
        Instance = null;
        Destroy(GameObject);
    }
}
