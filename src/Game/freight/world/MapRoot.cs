using Engine.Objects;

namespace Game.Freight;

/// <summary>
/// The root object of a built map scene: the map it was built from, for anything that needs the drivable surface,
/// the yards or the roads in code. Does no work of its own.
/// </summary>
public sealed class MapRoot : Component
{
    public MapModel? map;

    /// <summary>Triangles in the map's meshes, for the build log and the benchmarks.</summary>
    public int triangles;
}
