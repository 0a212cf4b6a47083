using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// The fixed physics body of one collider that has no rigid body. Its tree entries are switched off, since they
/// never move on their own: that keeps a large ground mesh from costing anything per step.
/// </summary>
internal sealed class StaticBody : IDisposable
{
    private readonly RigidBody body;
    private Vector3 position;
    private Quaternion rotation;

    public StaticBody(PhysicsWorld world, Collider collider)
    {
        World = world;
        Collider = collider;
        var t = collider.Transform;
        position = t.Position;
        rotation = t.Rotation;
        body = world.jitter.CreateRigidBody();
        body.Tag = this;
        // Static and placed before the shapes go in: the tree looks for pairs as each shape is added, and the
        // world's tree filter only knows to skip static-against-static once the body is static.
        body.MotionType = MotionType.Static;
        Place();
        var scale = t.LossyScale;
        collider.BuildShapes(collider.LocalCenter * scale, Quaternion.Identity, scale, collider.shapes);
        if (collider.shapes.Count > 0) body.AddShapes(collider.shapes, MassInertiaUpdateMode.Preserve);
        foreach (var s in collider.shapes) world.jitter.DynamicTree.DeactivateProxy(s);
        world.statics.Add(this);
    }

    public PhysicsWorld World { get; }

    public Collider Collider { get; }

    /// <summary>Follows the collider's object when something moved it (a shift of the world origin) or changed its layer.</summary>
    public void SyncFromTransform()
    {
        if (Collider.LayerChanged()) body.ClearContactCache();
        var t = Collider.Transform;
        var p = t.Position;
        var r = t.Rotation;
        if (p == position && r == rotation) return;
        position = p;
        rotation = r;
        Place();
    }

    public void ForgetContacts() => body.ClearContactCache();

    public void Dispose()
    {
        World.statics.Remove(this);
        if (!World.jitter.IsDisposed) World.jitter.Remove(body);
    }

    private void Place()
    {
        body.Position = JitterMath.ToJ(position);
        body.Orientation = JitterMath.ToJ(rotation);
    }
}
