using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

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
    private Vector3 boxMin;
    private Vector3 boxMax;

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
        KeepBox();
        world.statics.Add(this);
    }

    public PhysicsWorld World { get; }

    public Collider Collider { get; }

    /// <summary>The collider's object moved (a shift of the world origin) since the body was last placed.</summary>
    public bool Moved => Collider.Transform.Position != position || Collider.Transform.Rotation != rotation;

    /// <summary>Follows the collider's object when something moved it (a shift of the world origin) or changed its layer.</summary>
    public void SyncFromTransform()
    {
        SyncLayer();
        if (Moved) Move();
    }

    /// <summary>Forgets the contacts of a collider whose layer changed.</summary>
    public void SyncLayer()
    {
        if (Collider.LayerChanged()) body.ClearContactCache();
    }

    /// <summary>
    /// Whether the body's box, where its object stands now or where the physics still has it, comes within
    /// <paramref name="margin"/> metres of <paramref name="point"/>.
    /// </summary>
    public bool Near(Vector3 point, float margin) =>
        DistanceSquared(point) <= margin * margin || StaleDistanceSquared(point) <= margin * margin;

    /// <summary>
    /// Squared distance from <paramref name="point"/> to the body's box where the physics still has it (0 inside):
    /// a body left there after a shift would stand in the way of whatever moved onto its old place.
    /// </summary>
    public float StaleDistanceSquared(Vector3 point) => Vector3.DistanceSquared(point, Vector3.Clamp(point, boxMin, boxMax));

    /// <summary>Squared distance from <paramref name="point"/> to the body's box where its object stands now (0 inside).</summary>
    public float DistanceSquared(Vector3 point)
    {
        var offset = Collider.Transform.Position - position;
        var nearest = Vector3.Clamp(point, boxMin + offset, boxMax + offset);
        return Vector3.DistanceSquared(point, nearest);
    }

    public void ForgetContacts() => body.ClearContactCache();

    public void Dispose()
    {
        World.statics.Remove(this);
        if (!World.jitter.IsDisposed) World.jitter.Remove(body);
    }

    /// <summary>
    /// Places the body where its object stands. The shapes leave the tree and go back in at the new place: cheaper
    /// than moving every entry of a large mesh through the tree one by one.
    /// </summary>
    private void Move()
    {
        position = Collider.Transform.Position;
        rotation = Collider.Transform.Rotation;
        var shapes = Collider.shapes;
        if (shapes.Count > 0) body.RemoveShapes(shapes, MassInertiaUpdateMode.Preserve);
        Place();
        if (shapes.Count > 0) body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        foreach (var s in shapes) World.jitter.DynamicTree.DeactivateProxy(s);
        KeepBox();
    }

    private void Place()
    {
        body.Position = JitterMath.ToJ(position);
        body.Orientation = JitterMath.ToJ(rotation);
    }

    /// <summary>The shapes' world box where the body stands now.</summary>
    private void KeepBox()
    {
        var shapes = Collider.shapes;
        if (shapes.Count == 0)
        {
            boxMin = boxMax = position;
            return;
        }
        JBoundingBox box = shapes[0].WorldBoundingBox;
        for (int i = 1; i < shapes.Count; i++) JBoundingBox.CreateMerged(box, shapes[i].WorldBoundingBox, out box);
        boxMin = JitterMath.ToV(box.Min);
        boxMax = JitterMath.ToV(box.Max);
    }
}
