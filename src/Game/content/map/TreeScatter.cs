using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Freight;

namespace Game.Content.Map;

/// <summary>
/// Trees on the finely meshed terrain (the land the roads cross): dense in the forest patches, scattered
/// elsewhere, never on the flat ground beside roads and yards, on beaches or on steep slopes. Gathered by tile of the ground.
/// </summary>
public static class TreeScatter
{
    private const float Spacing = 58f;
    private const float ForestThreshold = 0.28f;
    private const float ScatteredChance = 0.03f;

    /// <summary>Trees grow on the slopes graded down to a road, not on the flat beside it.</summary>
    private const float MaxGrading = 0.35f;

    public static int Build(MapModel map, Transform parent, Material material)
    {
        var grid = map.Grid;
        // Trees are sparse: smaller tiles would be many small meshes, each a draw of its own.
        var trees = new MapTiles("Trees", map.Terrain.Data.chunkSize);
        for (int i = 0; i < grid.ChunksX; i++)
            for (int j = 0; j < grid.ChunksZ; j++)
                if (grid.IsFine(i, j)) Chunk(map, i, j, trees);
        return trees.Place(parent, material);
    }

    private static void Chunk(MapModel map, int i, int j, MapTiles trees)
    {
        var t = map.Terrain.Data;
        var (x0, z0) = map.Grid.ChunkOrigin(i, j);
        var random = new Random(t.seed ^ (i * 7919 + j * 104729));
        int steps = (int)(t.chunkSize / Spacing);
        for (int u = 0; u < steps; u++)
            for (int v = 0; v < steps; v++)
            {
                float x = x0 + (u + (float)random.NextDouble()) * Spacing;
                float z = z0 + (v + (float)random.NextDouble()) * Spacing;
                float roll = (float)random.NextDouble();
                float patches = ValueNoise.Fractal(x / 900f, z / 900f, t.seed + 17, 2);
                bool forest = patches > ForestThreshold;
                if (!forest && roll > ScatteredChance) continue;
                if (forest && roll > 0.35f + (patches - ForestThreshold)) continue;
                if (map.Terrain.Graded(x, z) > MaxGrading) continue;
                if (map.Grid.SurfaceHeight(x, z) is not float ground || ground < t.seaLevel + 2f) continue;
                if (map.Grid.SurfaceHeight(x + 4f, z) is not float gx || map.Grid.SurfaceHeight(x, z + 4f) is not float gz) continue;
                if (MathF.Abs(gx - ground) > 2f || MathF.Abs(gz - ground) > 2f) continue;
                var foot = new Vector3(x, ground - 0.3f, z);
                var tile = trees.At(foot);
                Tree(tile.Mesh, foot - tile.Origin, 0.8f + 0.6f * (float)random.NextDouble(), random);
            }
    }

    private static void Tree(MeshBuilder m, Vector3 foot, float scale, Random random)
    {
        float trunk = 2.6f * scale;
        m.Box(foot, new Vector3(0.45f * scale, trunk + 0.6f, 0.45f * scale), Quaternion.Identity, MapPalette.Trunk, null);
        var leaves = Color.Lerp(MapPalette.Leaves, MapPalette.LeavesLight, (float)random.NextDouble());
        float r = 2.6f * scale, h = 3.4f * scale;
        var mid = foot + new Vector3(0f, trunk + h * 0.45f, 0f);
        var top = foot + new Vector3(0f, trunk + h, 0f);
        var bottom = foot + new Vector3(0f, trunk, 0f);
        float turn = (float)random.NextDouble() * MathF.PI;
        var ring = new Vector3[4];
        for (int k = 0; k < 4; k++)
        {
            float a = turn + k * MathF.PI / 2f;
            ring[k] = mid + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * r;
        }
        // A crown of eight faces: four up to the top, four down to the trunk.
        for (int k = 0; k < 4; k++)
        {
            var a = ring[k];
            var b = ring[(k + 1) % 4];
            Face(m, top, a, b, leaves);
            Face(m, bottom, b, a, leaves * 0.8f);
        }
    }

    private static void Face(MeshBuilder m, Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        m.Triangle(m.Vertex(a, n, color), m.Vertex(b, n, color), m.Vertex(c, n, color));
    }
}
