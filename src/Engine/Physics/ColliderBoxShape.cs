using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A box placed in its body's frame, tagged with its collider.</summary>
internal sealed class ColliderBoxShape(Collider collider, JVector size, in JVector translation, in JMatrix rotation)
    : TransformedShape(new BoxShape(size), translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;
}
