using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A collision shape on a scene object. Under a <see cref="Rigidbody"/> (on the object or a parent) it moves with
/// that body; otherwise it is static geometry. A trigger reports overlaps through the trigger callbacks and never
/// pushes anything. Its pose and size are read when it is enabled; change them through its own properties.
/// </summary>
public abstract class Collider : Engine.Objects.Component
{
    internal readonly List<RigidBodyShape> shapes = new();
    internal Rigidbody? attachedRigidbody;
    internal StaticBody? staticBody;
    private int knownLayer = -1;

    /// <summary>Overlaps are reported but nothing collides with it. Read live, so it may change at any time.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => attachedRigidbody;

    /// <summary>The physics world holding this collider, or null while it is disabled.</summary>
    public PhysicsWorld? World => attachedRigidbody?.World ?? staticBody?.World;

    /// <summary>Only static geometry can use this shape (triangle meshes).</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>Volume in m³ at the given scale, for sharing a body's mass between its colliders; 0 for surfaces.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>Inertia of the shape about its own centre for a unit mass, along its own axes.</summary>
    internal abstract Vector3 UnitInertia(Vector3 scale);

    /// <summary>The centre of the shape in the collider's local space.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Makes the physics shapes: the collider's centre at <paramref name="position"/> and <paramref name="rotation"/> in the holder's frame.</summary>
    internal abstract void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into);

    protected internal override void OnEnable() => GameObject.world.Physics.Attach(this);

    protected internal override void OnDisable() => Detach();

    /// <summary>Rebuilds the shapes after a change of size or centre.</summary>
    protected void Rebuild()
    {
        if (!IsActiveAndEnabled) return;
        Detach();
        GameObject.world.Physics.Attach(this);
    }

    /// <summary>True once after the object moved to another layer: the contacts it had may no longer be allowed.</summary>
    internal bool LayerChanged()
    {
        int layer = GameObject.Layer;
        if (layer == knownLayer) return false;
        bool changed = knownLayer >= 0;
        knownLayer = layer;
        return changed;
    }

    /// <summary>Drops the contacts its body keeps from earlier steps, after a rule about what collides changed.</summary>
    internal void ForgetContacts()
    {
        attachedRigidbody?.body?.ClearContactCache();
        staticBody?.ForgetContacts();
    }

    internal void Detach()
    {
        attachedRigidbody?.RemoveCollider(this);
        staticBody?.Dispose();
        staticBody = null;
        attachedRigidbody = null;
        shapes.Clear();
    }
}
