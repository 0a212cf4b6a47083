namespace Game.Freight;

/// <summary>
/// Ground segments bucketed on a square grid, each in every cell its reach touches, so the segments that can
/// affect a point are all in that point's one cell.
/// </summary>
public sealed class SegmentGrid(float cellSize)
{
    private static readonly List<GroundSegment> none = new();
    private readonly Dictionary<(int, int), List<GroundSegment>> cells = new();

    public void Add(GroundSegment segment)
    {
        float r = segment.HalfWidth + segment.Reach;
        int x0 = Cell(MathF.Min(segment.A.X, segment.B.X) - r), x1 = Cell(MathF.Max(segment.A.X, segment.B.X) + r);
        int z0 = Cell(MathF.Min(segment.A.Z, segment.B.Z) - r), z1 = Cell(MathF.Max(segment.A.Z, segment.B.Z) + r);
        for (int i = x0; i <= x1; i++)
            for (int j = z0; j <= z1; j++)
            {
                if (!cells.TryGetValue((i, j), out var list)) cells[(i, j)] = list = new List<GroundSegment>();
                list.Add(segment);
            }
    }

    /// <summary>The segments that may reach the point (a superset: measure each).</summary>
    public List<GroundSegment> Near(float x, float z) => cells.GetValueOrDefault((Cell(x), Cell(z)), none);

    /// <summary>Whether any segment's reach may touch the rectangle.</summary>
    public bool Touches(float minX, float minZ, float maxX, float maxZ)
    {
        for (int i = Cell(minX); i <= Cell(maxX); i++)
            for (int j = Cell(minZ); j <= Cell(maxZ); j++)
                if (cells.TryGetValue((i, j), out var list))
                    foreach (var s in list)
                    {
                        float r = s.HalfWidth + s.Reach;
                        if (MathF.Max(s.A.X, s.B.X) + r >= minX && MathF.Min(s.A.X, s.B.X) - r <= maxX &&
                            MathF.Max(s.A.Z, s.B.Z) + r >= minZ && MathF.Min(s.A.Z, s.B.Z) - r <= maxZ)
                            return true;
                    }
        return false;
    }

    private int Cell(float v) => (int)MathF.Floor(v / cellSize);
}
