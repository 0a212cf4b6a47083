using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Freight;

namespace Game.Content.Map;

/// <summary>
/// The terrain's meshes, with vertex colours for sand, grass, fields, forest and rock (graded strips beside roads are
/// dry grass): one per finely meshed chunk, and one per block of coarse chunks, which are far from everything and
/// few triangles each. Heights are those of <see cref="TerrainGrid"/>.
/// </summary>
public static class TerrainMeshes
{
    /// <summary>Lower than this above the sea the ground is sand at the water's edge.</summary>
    private const float BeachHeight = 1.2f;

    /// <summary>Above this height hilltops turn to thin dry grass and outcrops of rock.</summary>
    private const float HighGround = 22f;

    /// <summary>Coarse chunks are merged in blocks of this many chunks a side.</summary>
    private const int CoarseBlock = 4;

    /// <summary>A fine chunk's solid ground comes in square pieces of this many metres a side.</summary>
    internal const float GroundPieceSize = 500f;

    public static int Build(MapModel map, Transform parent, Material material)
    {
        var grid = map.Grid;
        int triangles = 0;
        for (int i = 0; i < grid.ChunksX; i++)
            for (int j = 0; j < grid.ChunksZ; j++)
                if (grid.IsFine(i, j))
                {
                    var (x0, z0) = grid.ChunkOrigin(i, j);
                    var origin = new Vector3(x0, 0f, z0);
                    var builder = new MeshBuilder();
                    AddChunk(builder, map, i, j, origin);
                    var mesh = builder.ToMesh($"Terrain {i},{j}");
                    triangles += MapMeshes.PlaceInPieces(parent, mesh.Name, origin, mesh, material, GroundPieceSize);
                }
        for (int bi = 0; bi < grid.ChunksX; bi += CoarseBlock)
            for (int bj = 0; bj < grid.ChunksZ; bj += CoarseBlock)
            {
                var (x0, z0) = grid.ChunkOrigin(bi, bj);
                var origin = new Vector3(x0, 0f, z0);
                var builder = new MeshBuilder();
                for (int i = bi; i < Math.Min(bi + CoarseBlock, grid.ChunksX); i++)
                    for (int j = bj; j < Math.Min(bj + CoarseBlock, grid.ChunksZ); j++)
                        if (!grid.IsFine(i, j)) AddChunk(builder, map, i, j, origin);
                if (builder.IsEmpty) continue;
                var mesh = builder.ToMesh($"Terrain block {bi},{bj}");
                // Solid a chunk at a time: a block spans kilometres, so a truck anywhere on it is near it.
                triangles += MapMeshes.PlaceInPieces(parent, mesh.Name, origin, mesh, material, map.Terrain.Data.chunkSize);
            }
        return triangles;
    }

    private static void AddChunk(MeshBuilder builder, MapModel map, int i, int j, Vector3 origin)
    {
        var grid = map.Grid;
        var field = map.Terrain;
        var t = field.Data;
        int n = grid.Cells(i, j);
        var heights = grid.Heights(i, j);
        var (x0, z0) = grid.ChunkOrigin(i, j);
        float cell = t.chunkSize / n;
        float H(int u, int v) =>
            u >= 0 && v >= 0 && u <= n && v <= n ? heights[u * (n + 1) + v] : field.Height(x0 + u * cell, z0 + v * cell);

        int first = builder.VertexCount;
        for (int u = 0; u <= n; u++)
            for (int v = 0; v <= n; v++)
            {
                float x = x0 + u * cell, z = z0 + v * cell;
                float h = heights[u * (n + 1) + v];
                var normal = Vector3.Normalize(new Vector3(H(u - 1, v) - H(u + 1, v), 2f * cell, H(u, v - 1) - H(u, v + 1)));
                builder.Vertex(new Vector3(x - origin.X, h, z - origin.Z), normal, Colour(map, x, z, h, normal.Y, field.Graded(x, z)));
            }
        for (int u = 0; u < n; u++)
            for (int v = 0; v < n; v++)
            {
                int a = first + u * (n + 1) + v;
                // a (u, v) left-back, (u, v + 1) left-front, (u + 1, v + 1) right-front, (u + 1, v) right-back.
                builder.Quad(a, a + 1, a + n + 2, a + n + 1);
            }
    }

    private static Color Colour(MapModel map, float x, float z, float h, float flatness, float graded)
    {
        var t = map.Terrain.Data;
        if (h < t.seaLevel) return MapPalette.SeaBed;
        bool city = InCity(map, x, z);
        // Coastal cities stand barely above the water: their ground is the city's, not the beach's.
        if (h < t.seaLevel + BeachHeight && !city) return MapPalette.Sand;
        float patches = ValueNoise.Fractal(x / 900f, z / 900f, t.seed + 17, 2);
        float detail = ValueNoise.Fractal(x / 130f, z / 130f, t.seed + 29, 2);
        var ground = Color.Lerp(MapPalette.Grass, MapPalette.GrassDry, 0.5f + 0.5f * detail);
        if (patches > 0.28f) ground = Color.Lerp(ground, MapPalette.Forest, Math.Clamp((patches - 0.28f) * 5f, 0f, 1f));
        else if (patches < -0.38f) ground = Color.Lerp(ground, MapPalette.Farmland, Math.Clamp((-0.38f - patches) * 6f, 0f, 0.85f));
        // Bare earth shows in patches on the slopes, rock where it gets steep or high.
        float earth = ValueNoise.Fractal(x / 70f, z / 70f, t.seed + 41, 2);
        if (flatness < 0.985f && earth > 0.15f) ground = Color.Lerp(ground, MapPalette.Farmland * 0.9f, Math.Clamp((earth - 0.15f) * 3f, 0f, 0.6f));
        if (h > HighGround) ground = Color.Lerp(ground, Color.Lerp(MapPalette.GrassDry, MapPalette.Rock, 0.5f + 0.5f * detail), Math.Clamp((h - HighGround) / 30f, 0f, 0.7f));
        if (flatness < 0.93f) ground = Color.Lerp(ground, MapPalette.Rock, Math.Clamp((0.93f - flatness) * 6f, 0f, 1f));
        if (city) ground = Color.Lerp(ground, MapPalette.UrbanGround, 0.7f);
        else if (graded > 0.6f) ground = Color.Lerp(ground, MapPalette.GrassDry, (graded - 0.6f) * 1.5f);
        // Every vertex a shade of its own, so no stretch of ground is one flat paint.
        return MapPalette.Vary(ground, x, z, 0.07f);
    }

    private static bool InCity(MapModel map, float x, float z)
    {
        foreach (var c in map.Data.cities)
            if ((x - c.x) * (x - c.x) + (z - c.z) * (z - c.z) < c.radius * c.radius) return true;
        return false;
    }
}
