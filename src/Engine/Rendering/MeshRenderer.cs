using System.Numerics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Mesh? boundsMesh;
    private Matrix4x4 boundsMatrix;
    private Bounds worldBounds;

    public Mesh Mesh { get; set; } = Mesh.Cube;

    public Material Material { get; set; } = new(Color.White);

    /// <summary>
    /// Whether it is drawn into the sun's shadow map. Ground, road paint and flat details only take shadows: leaving
    /// them out spares the shadow pass most of its triangles without changing what the shadows look like.
    /// </summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// The mesh's box in the world, around the object as it stands now; worked out again only after the object (or
    /// a parent) moved, turned or scaled, or the mesh was swapped.
    /// </summary>
    public Bounds Bounds
    {
        get
        {
            var matrix = Transform.LocalToWorldMatrix;
            var mesh = Mesh;
            if (!ReferenceEquals(mesh, boundsMesh) || matrix != boundsMatrix)
            {
                worldBounds = mesh.Bounds.Transformed(matrix);
                boundsMatrix = matrix;
                boundsMesh = mesh;
            }
            return worldBounds;
        }
    }

    protected internal override void OnEnable() => GameObject.world.Rendering.renderers.Add(this);

    protected internal override void OnDisable() => GameObject.world.Rendering.renderers.Remove(this);
}
