using Engine.Objects;
using Engine.Physics;

namespace Game.Menus;

/// <summary>Holds the physics world of the scene it stands in, taken at start; nothing steps it by hand.</summary>
public sealed class IdependentPhysicsScene : Component
{
    public PhysicsWorld? physicsScene;

    protected override void Start() => physicsScene = Physics.GetWorld(GameObject.Scene);
}
