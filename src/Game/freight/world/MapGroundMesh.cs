using Engine.Objects;
using Engine.Rendering;

namespace Game.Freight;

/// <summary>
/// Marks a mesh as drivable ground (terrain, road, junction, yard, roadside strip): static triangles a collider is
/// made from, facing up.
/// </summary>
public sealed class MapGroundMesh : Component
{
    public Mesh? mesh;
}
