using Engine.Objects;

namespace Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh { get; set; } = Mesh.Cube;

    public Material Material { get; set; } = new(Color.White);

    protected internal override void OnEnable() => GameObject.world.Rendering.renderers.Add(this);

    protected internal override void OnDisable() => GameObject.world.Rendering.renderers.Remove(this);
}
