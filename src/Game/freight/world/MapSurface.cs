namespace Game.Freight;

/// <summary>
/// The drivable ground of a map as its meshes lay it: the highest paved surface at a point (road, junction disc,
/// yard, roadside strip), else the terrain mesh. What a wheel resting there would stand on. Main thread only: it
/// reuses one scratch table.
/// </summary>
public sealed class MapSurface
{
    private readonly MapModel map;
    private readonly SegmentGrid roads;
    private readonly Dictionary<int, (float distance, float height)> nearest = new();

    internal MapSurface(MapModel map, SegmentGrid roads)
    {
        this.map = map;
        this.roads = roads;
    }

    public MapSurfaceHit At(float x, float z)
    {
        var best = new MapSurfaceHit(float.NegativeInfinity, MapSurfaceKind.None, "");
        // Each road is where its nearest piece is (inside a bend several pieces are in reach); where roads meet, the highest.
        nearest.Clear();
        foreach (var s in roads.Near(x, z))
        {
            float d = s.DistanceTo(x, z, out float t);
            if (d > s.HalfWidth) continue;
            if (!nearest.TryGetValue(s.Owner, out var held) || d < held.distance) nearest[s.Owner] = (d, s.HeightAt(t));
        }
        foreach (var (owner, (_, h)) in nearest)
            if (h > best.Height) best = new(h, MapSurfaceKind.Road, map.Roads[owner].Name);
        foreach (var j in map.Junctions)
        {
            float dx = x - j.Centre.X, dz = z - j.Centre.Z;
            if (dx * dx + dz * dz <= j.Radius * j.Radius && j.SurfaceHeight > best.Height)
                best = new(j.SurfaceHeight, MapSurfaceKind.Junction, j.NodeId);
        }
        foreach (var y in map.Yards)
            if (y.Origin.Y > best.Height && y.Contains(x, z))
                best = new(y.Origin.Y, MapSurfaceKind.Yard, y.Company.id);
        foreach (var site in map.Roadsides)
            if (RoadsideHeight(site, x, z) is float h && h > best.Height)
                best = new(h, MapSurfaceKind.Roadside, site.Id);
        if (best.Kind != MapSurfaceKind.None) return best;
        return map.Grid.SurfaceHeight(x, z) is float ground
            ? new MapSurfaceHit(ground, MapSurfaceKind.Terrain, "")
            : best;
    }

    private static float? RoadsideHeight(MapRoadsideSite site, float x, float z)
    {
        var (from, to) = site.Span;
        var mid = site.Road.Curve.PositionAt(site.Centre);
        float reach = (to - from) / 2f + site.InnerEdge + site.Depth;
        if ((x - mid.X) * (x - mid.X) + (z - mid.Z) * (z - mid.Z) > reach * reach) return null;
        // Walk the strip's stretch of road to the nearest centre-line point.
        var curve = site.Road.Curve;
        float bestD = float.MaxValue, bestS = from;
        for (float s = from; s <= to; s += 1f)
        {
            var p = curve.PositionAt(s);
            float d = (p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z);
            if (d < bestD)
            {
                bestD = d;
                bestS = s;
            }
        }
        var c = curve.PositionAt(bestS);
        var right = curve.RightAt(bestS);
        float lateral = ((x - c.X) * right.X + (z - c.Z) * right.Z) * site.TravelSign;
        float depth = site.DepthAt(bestS);
        if (depth <= 0f || lateral < site.InnerEdge || lateral > site.InnerEdge + depth) return null;
        return c.Y;
    }
}
