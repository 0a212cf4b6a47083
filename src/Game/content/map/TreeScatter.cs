using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Freight;

namespace Game.Content.Map;

/// <summary>
/// Trees on the finely meshed terrain (the land the roads cross): broadleaves dense in the forest patches, scattered
/// elsewhere with stands of eucalyptus, palms by the coast; never on the flat ground beside roads and yards, on beaches or on steep slopes. Gathered by tile of the ground.
/// </summary>
public static class TreeScatter
{
    private const float Spacing = 58f;
    private const float ForestThreshold = 0.28f;
    private const float ScatteredChance = 0.03f;

    /// <summary>Up to this height over the sea palms grow among the other trees.</summary>
    private const float CoastBand = 14f;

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
                float scale = 0.8f + 0.6f * (float)random.NextDouble();
                double kind = random.NextDouble();
                // Palms along the coast, stands of eucalyptus in the open country, broadleaves everywhere.
                if (ground < t.seaLevel + CoastBand && kind < 0.6) Palm(tile.Mesh, foot - tile.Origin, scale, random);
                else if (!forest && kind < 0.35) Eucalyptus(tile.Mesh, foot - tile.Origin, scale, random);
                else Tree(tile.Mesh, foot - tile.Origin, scale, random);
            }
    }

    /// <summary>A broadleaf: a trunk and a crown of two lumps, the upper one lighter where the sun falls.</summary>
    private static void Tree(MeshBuilder m, Vector3 foot, float scale, Random random)
    {
        float trunk = 2.6f * scale;
        m.Box(foot, new Vector3(0.45f * scale, trunk + 0.6f, 0.45f * scale), Quaternion.Identity, MapPalette.Trunk, null);
        var leaves = Color.Lerp(MapPalette.Leaves, MapPalette.LeavesLight, (float)random.NextDouble());
        float turn = (float)random.NextDouble() * MathF.PI;
        Crown(m, foot + new Vector3(0f, trunk, 0f), 2.6f * scale, 3.4f * scale, turn, leaves);
        var side = new Vector3(MathF.Sin(turn * 3f), 0f, MathF.Cos(turn * 3f)) * 0.8f * scale;
        Crown(m, foot + side + new Vector3(0f, trunk + 1.6f * scale, 0f), 1.9f * scale, 2.8f * scale, turn + 0.4f, leaves * 1.12f);
    }

    /// <summary>A eucalyptus: a tall pale trunk and a narrow crown high up.</summary>
    private static void Eucalyptus(MeshBuilder m, Vector3 foot, float scale, Random random)
    {
        float trunk = 7f * scale;
        m.Box(foot, new Vector3(0.4f * scale, trunk + 0.6f, 0.4f * scale), Quaternion.Identity, MapPalette.Trunk * 1.6f, null);
        var leaves = Color.Lerp(MapPalette.Leaves, MapPalette.GrassDry, 0.25f + 0.2f * (float)random.NextDouble());
        Crown(m, foot + new Vector3(0f, trunk - 1f, 0f), 1.7f * scale, 6f * scale, (float)random.NextDouble() * MathF.PI, leaves);
    }

    /// <summary>A palm: a slim leaning trunk and fronds drooping from its top, seen from both sides.</summary>
    private static void Palm(MeshBuilder m, Vector3 foot, float scale, Random random)
    {
        float height = 6.5f * scale;
        float turn = (float)random.NextDouble() * MathF.Tau;
        var lean = new Vector3(MathF.Sin(turn), 0f, MathF.Cos(turn)) * 0.9f * scale;
        var top = foot + lean + new Vector3(0f, height, 0f);
        m.Box(foot, new Vector3(0.3f * scale, height * 0.5f + 0.6f, 0.3f * scale), Quaternion.Identity, MapPalette.Trunk * 1.3f, null);
        m.Box(foot + lean * 0.5f + new Vector3(0f, height * 0.5f + 0.3f, 0f), new Vector3(0.26f * scale, height * 0.5f, 0.26f * scale), Quaternion.Identity, MapPalette.Trunk * 1.3f, MapPalette.Trunk);
        var frond = MapPalette.LeavesLight;
        for (int k = 0; k < 6; k++)
        {
            float a = turn + k * MathF.Tau / 6f;
            var out1 = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var across = new Vector3(out1.Z, 0f, -out1.X) * 0.5f * scale;
            var tip = top + out1 * 3.2f * scale - new Vector3(0f, 1.4f * scale, 0f);
            Face(m, top, top + out1 * 1.4f * scale + across + new Vector3(0f, 0.3f, 0f), tip, frond);
            Face(m, top, tip, top + out1 * 1.4f * scale + across + new Vector3(0f, 0.3f, 0f), frond * 0.8f);
            Face(m, top, tip, top + out1 * 1.4f * scale - across + new Vector3(0f, 0.3f, 0f), frond);
            Face(m, top, top + out1 * 1.4f * scale - across + new Vector3(0f, 0.3f, 0f), tip, frond * 0.8f);
        }
    }

    /// <summary>A crown of eight faces on <paramref name="bottom"/>: four up to its top, four down, its widest ring below the middle.</summary>
    private static void Crown(MeshBuilder m, Vector3 bottom, float r, float h, float turn, Color leaves)
    {
        var mid = bottom + new Vector3(0f, h * 0.45f, 0f);
        var top = bottom + new Vector3(0f, h, 0f);
        var ring = new Vector3[4];
        for (int k = 0; k < 4; k++)
        {
            float a = turn + k * MathF.PI / 2f;
            ring[k] = mid + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * r;
        }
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
