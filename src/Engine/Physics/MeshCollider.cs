using System.Numerics;
using Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Static triangle-mesh geometry such as the ground, scaled with its object. Only the front face of each
/// triangle collides and is hit by rays: the face whose corners run clockwise seen from the front, as the
/// engine's meshes wind (so <see cref="Mesh.Plane"/> is solid from above). It cannot move with a rigid body.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            Rebuild();
        }
    }

    internal override bool StaticOnly => true;

    internal override Vector3 LocalCenter => Vector3.Zero;

    internal override float Volume(Vector3 scale) => 0f;

    internal override Vector3 UnitInertia(Vector3 scale) => Vector3.Zero;

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        if (mesh is null)
        {
            Logging.Debug.LogError($"MeshCollider on '{Name}' has no mesh: it collides with nothing");
            return;
        }
        var vertices = new JVector[mesh.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            vertices[i] = JitterMath.ToJ(position + Vector3.Transform(mesh.Vertices[i] * scale, rotation));
        var triangles = new TriangleMesh(vertices, mesh.Triangles, ignoreDegenerated: true);
        int count = triangles.Indices.Length;
        if (count == 0)
        {
            Logging.Debug.LogError($"MeshCollider on '{Name}': mesh '{mesh.Name}' has no usable triangle");
            return;
        }
        for (int i = 0; i < count; i++) into.Add(new ColliderTriangleShape(this, triangles, i));
    }
}
