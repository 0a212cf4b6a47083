using Engine.Objects;
using Engine.Physics;
using Engine.Scenes;

namespace Game.Core;

/// <summary>
/// Keeps its scene from being the active one, where objects made at run time go: a scene with a physics world
/// of its own would take in the drive's trucks and walkers made while it was active, far from the map's ground.
/// Whenever it becomes active (the active scene was unloaded and it came first), another loaded scene without a
/// world of its own takes over.
/// </summary>
public sealed class NeverActiveScene : Component
{
    private bool subscribed;

    protected override void Awake()
    {
        SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
        subscribed = true;
        PassOn(SceneManager.GetActiveScene());
    }

    protected override void OnDestroy()
    {
        if (subscribed) SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
    }

    private void OnActiveSceneChanged(Scene previous, Scene next) => PassOn(next);

    private void PassOn(Scene active)
    {
        var own = GameObject.Scene;
        if (active != own) return;
        for (int i = 0; i < SceneManager.SceneCount; i++)
        {
            var other = SceneManager.GetSceneAt(i);
            // Not to another scene with a world of its own (a second player's pause scene in the same process).
            if (other != own && other.IsLoaded && !other.IsPersistent && Physics.GetWorld(other) == Physics.DefaultWorld)
            {
                SceneManager.SetActiveScene(other);
                return;
            }
        }
    }
}
