using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>One triangle of a mesh collider, tagged with its collider.</summary>
internal sealed class ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}
