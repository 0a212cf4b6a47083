namespace Game.Freight;

/// <summary>
/// The terrain cut into square chunks, each a regular grid of vertices: fine where anything is graded into the
/// ground, coarse elsewhere. Where a fine chunk meets a coarse one, the fine edge follows the coarse edge exactly,
/// so the surface has no cracks. The heights here are the heights of the terrain mesh.
/// </summary>
public sealed class TerrainGrid
{
    private readonly TerrainHeightField terrain;
    private readonly bool[,] fine;

    public TerrainGrid(TerrainHeightField field)
    {
        terrain = field;
        var t = terrain.Data;
        ChunksX = (int)MathF.Round((t.maxX - t.minX) / t.chunkSize);
        ChunksZ = (int)MathF.Round((t.maxZ - t.minZ) / t.chunkSize);
        fine = new bool[ChunksX, ChunksZ];
        for (int i = 0; i < ChunksX; i++)
            for (int j = 0; j < ChunksZ; j++)
            {
                var (x0, z0) = ChunkOrigin(i, j);
                fine[i, j] = terrain.Grading.Touches(x0, z0, x0 + t.chunkSize, z0 + t.chunkSize) || NearCity(x0, z0, t.chunkSize);
            }
    }

    public TerrainHeightField Field => terrain;
    public int ChunksX { get; }
    public int ChunksZ { get; }

    public bool IsFine(int i, int j) => fine[i, j];

    /// <summary>Cells along one side of a chunk.</summary>
    public int Cells(int i, int j) =>
        (int)MathF.Round(terrain.Data.chunkSize / (fine[i, j] ? terrain.Data.cellSize : terrain.Data.coarseCellSize));

    public (float x, float z) ChunkOrigin(int i, int j) =>
        (terrain.Data.minX + i * terrain.Data.chunkSize, terrain.Data.minZ + j * terrain.Data.chunkSize);

    /// <summary>The chunk's vertex heights, row by row along z: index u * (cells + 1) + v for x step u and z step v.</summary>
    public float[] Heights(int i, int j)
    {
        int n = Cells(i, j);
        var heights = new float[(n + 1) * (n + 1)];
        for (int u = 0; u <= n; u++)
            for (int v = 0; v <= n; v++)
                heights[u * (n + 1) + v] = VertexHeight(i, j, u, v, n);
        return heights;
    }

    /// <summary>The height of the terrain mesh at a ground point, or null outside the terrain.</summary>
    public float? SurfaceHeight(float x, float z)
    {
        var t = terrain.Data;
        if (x < t.minX || x > t.maxX || z < t.minZ || z > t.maxZ) return null;
        int i = Math.Min((int)((x - t.minX) / t.chunkSize), ChunksX - 1);
        int j = Math.Min((int)((z - t.minZ) / t.chunkSize), ChunksZ - 1);
        int n = Cells(i, j);
        var (x0, z0) = ChunkOrigin(i, j);
        float cell = t.chunkSize / n;
        float fu = (x - x0) / cell, fv = (z - z0) / cell;
        int u = Math.Clamp((int)fu, 0, n - 1), v = Math.Clamp((int)fv, 0, n - 1);
        float a = fu - u, b = fv - v;
        float h00 = VertexHeight(i, j, u, v, n), h11 = VertexHeight(i, j, u + 1, v + 1, n);
        // The cell is split along its diagonal from (u, v) to (u + 1, v + 1), as the mesh is.
        if (b >= a)
            return h00 + (VertexHeight(i, j, u, v + 1, n) - h00) * (b - a) + (h11 - h00) * a;
        return h00 + (VertexHeight(i, j, u + 1, v, n) - h00) * (a - b) + (h11 - h00) * b;
    }

    private float VertexHeight(int i, int j, int u, int v, int n)
    {
        var t = terrain.Data;
        var (x0, z0) = ChunkOrigin(i, j);
        float cell = t.chunkSize / n;
        float x = x0 + u * cell, z = z0 + v * cell;
        if (fine[i, j])
        {
            if ((u == 0 && Coarse(i - 1, j)) || (u == n && Coarse(i + 1, j))) return AlongCoarseEdge(x, z, alongZ: true);
            if ((v == 0 && Coarse(i, j - 1)) || (v == n && Coarse(i, j + 1))) return AlongCoarseEdge(x, z, alongZ: false);
        }
        return terrain.Height(x, z);
    }

    private bool Coarse(int i, int j) => i >= 0 && j >= 0 && i < ChunksX && j < ChunksZ && !fine[i, j];

    private float AlongCoarseEdge(float x, float z, bool alongZ)
    {
        var t = terrain.Data;
        float step = t.coarseCellSize;
        float origin = alongZ ? t.minZ : t.minX;
        float p = alongZ ? z : x;
        float k = MathF.Floor((p - origin) / step + 1e-4f);
        float p0 = origin + k * step, p1 = p0 + step;
        float f = Math.Clamp((p - p0) / step, 0f, 1f);
        float h0 = alongZ ? terrain.Height(x, p0) : terrain.Height(p0, z);
        if (f <= 1e-4f) return h0;
        float h1 = alongZ ? terrain.Height(x, p1) : terrain.Height(p1, z);
        return h0 + (h1 - h0) * f;
    }

    private bool NearCity(float x0, float z0, float size)
    {
        foreach (var c in terrain.Cities)
        {
            float dx = MathF.Max(MathF.Max(x0 - c.x, 0f), c.x - (x0 + size));
            float dz = MathF.Max(MathF.Max(z0 - c.z, 0f), c.z - (z0 + size));
            if (dx * dx + dz * dz <= MathF.Pow(c.radius + TerrainHeightField.CityBlend, 2)) return true;
        }
        return false;
    }
}
