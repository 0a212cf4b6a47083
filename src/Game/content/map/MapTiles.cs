using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Game.Content.Map;

/// <summary>
/// Gathers one kind of drawn-only geometry (road paint, buildings, trees) by square tile of the ground, one mesh per
/// tile, so the renderer leaves out whatever is out of view or out of reach: one mesh over the whole map would be
/// drawn whenever any of it shows, and hundreds of tiny ones would each cost a draw. Each piece goes to the tile its
/// given point lies in (its middle, or its foot), so a tile's mesh reaches a little past its edges. A tile with more
/// vertices than one mesh can index is drawn as several meshes.
/// </summary>
public sealed class MapTiles(string name, float size = MapTiles.DefaultSize, bool castShadows = true)
{
    /// <summary>Tiles are this many metres a side unless told otherwise, on a grid through the world's origin.</summary>
    public const float DefaultSize = 500f;

    public float Size { get; } = size;

    /// <summary>Whether the tiles' meshes are drawn into the sun's shadow map (not for paint lying on the ground).</summary>
    public bool CastShadows { get; } = castShadows;

    private readonly Dictionary<(int, int), Tile> tiles = new();

    /// <summary>The tile that holds <paramref name="worldPoint"/>; its mesh takes positions relative to its origin.</summary>
    public Tile At(Vector3 worldPoint)
    {
        var key = ((int)MathF.Floor(worldPoint.X / Size), (int)MathF.Floor(worldPoint.Z / Size));
        if (!tiles.TryGetValue(key, out var tile))
        {
            tile = new Tile(new Vector3(key.Item1 * Size, 0f, key.Item2 * Size));
            tiles.Add(key, tile);
        }
        return tile;
    }

    /// <summary>Puts one object per tile that got anything under <paramref name="parent"/>, in grid order.</summary>
    /// <returns>the triangles placed.</returns>
    public int Place(Transform parent, Material material)
    {
        int triangles = 0;
        foreach (var (key, tile) in tiles.OrderBy(t => t.Key))
        {
            if (tile.Mesh.IsEmpty) continue;
            var label = $"{name} {key.Item1},{key.Item2}";
            foreach (var mesh in tile.Mesh.ToMeshes(label))
                triangles += MapMeshes.Place(parent, mesh.Name, tile.Origin, mesh, material, castShadows: CastShadows);
        }
        return triangles;
    }

    public sealed class Tile(Vector3 origin)
    {
        public Vector3 Origin { get; } = origin;

        public MeshBuilder Mesh { get; } = new();
    }
}
