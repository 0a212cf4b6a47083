using System.Numerics;

namespace Game.Freight;

/// <summary>
/// A checked map with its geometry worked out: road curves, junction discs, yards, roadside strips, the graded
/// terrain and the drivable surface. The scene builder and the content check both read it; made by
/// <see cref="MapLoader"/> only after the data passed its checks.
/// </summary>
public sealed class MapModel
{
    public const float FuelStationLength = 90f;
    public const float FuelStationDepth = 32f;
    public const float FuelStationTaper = 40f;
    public const float RestAreaLength = 110f;
    public const float RestAreaDepth = 14f;
    public const float RestAreaTaper = 35f;

    /// <summary>Flat ground kept beside a road's verge before the terrain blends back.</summary>
    private const float RoadFlatMargin = 14f;
    private const float RoadBlend = 100f;
    private const float YardFlatMargin = 12f;
    private const float YardBlend = 120f;
    private const float RoadsideFlatMargin = 10f;
    private const float RoadsideBlend = 100f;
    private const float GradingStep = 10f;

    private readonly Dictionary<string, MapNodeData> nodes;
    private readonly Dictionary<string, MapRoad> roadsById;
    private readonly Dictionary<string, MapCityData> cities;

    internal MapModel(MapData data, string source)
    {
        Data = data;
        Source = source;
        nodes = data.nodes.ToDictionary(n => n.id, StringComparer.Ordinal);
        cities = data.cities.ToDictionary(c => c.id, StringComparer.Ordinal);
        Roads = data.roads.Select(r => new MapRoad(r, new RoadCurve(r.nodes.Select(NodePosition).ToList(), r.closed))).ToList();
        roadsById = Roads.ToDictionary(r => r.Id, StringComparer.Ordinal);
        Junctions = BuildJunctions();
        Yards = data.companies.Select(c => new MapYard(c, NodePosition(c.gateNode))).ToList();
        FuelStations = data.fuelStations
            .Select(f => new MapRoadsideSite(f.id, f.name, roadsById[f.road], f.distance, f.side, FuelStationLength, FuelStationDepth, FuelStationTaper, true))
            .ToList();
        RestAreas = data.restAreas
            .Select(r => new MapRoadsideSite(r.id, r.name, roadsById[r.road], r.distance, r.side, RestAreaLength, RestAreaDepth, RestAreaTaper, false))
            .ToList();
        Roadsides = FuelStations.Concat(RestAreas).ToList();
        Terrain = new TerrainHeightField(data.terrain!, data.cities, BuildGrading());
        Grid = new TerrainGrid(Terrain);
        PavedRoads = BuildPavedRoads();
        Surface = new MapSurface(this, PavedRoads);
    }

    public MapData Data { get; }

    /// <summary>Where the map was read from, for messages.</summary>
    public string Source { get; }

    public IReadOnlyList<MapRoad> Roads { get; }
    public IReadOnlyList<MapJunction> Junctions { get; }
    public IReadOnlyList<MapYard> Yards { get; }
    public IReadOnlyList<MapRoadsideSite> FuelStations { get; }
    public IReadOnlyList<MapRoadsideSite> RestAreas { get; }
    public IReadOnlyList<MapRoadsideSite> Roadsides { get; }
    public TerrainHeightField Terrain { get; }
    public TerrainGrid Grid { get; }
    public MapSurface Surface { get; }

    /// <summary>The roads' paved surfaces, one segment per piece of road mesh (half width: the paved half width; owner: the road's index).</summary>
    public SegmentGrid PavedRoads { get; }

    public Vector3 NodePosition(string id)
    {
        var n = nodes[id];
        return new Vector3(n.x, n.y, n.z);
    }

    public MapRoad Road(string id) => roadsById[id];

    public MapCityData City(string id) => cities[id];

    /// <summary>Nodes where two or more roads meet get a paved disc as wide as the widest of them needs.</summary>
    private List<MapJunction> BuildJunctions()
    {
        var radius = new Dictionary<string, float>(StringComparer.Ordinal);
        var count = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var road in Roads)
            foreach (var id in road.Data.nodes.Distinct())
            {
                count[id] = count.GetValueOrDefault(id) + 1;
                radius[id] = MathF.Max(radius.GetValueOrDefault(id), road.Profile.JunctionRadius);
            }
        return Data.nodes.Where(n => count.GetValueOrDefault(n.id) >= 2)
            .Select(n => new MapJunction(n.id, NodePosition(n.id), radius[n.id]))
            .ToList();
    }

    /// <summary>
    /// What the terrain is graded to. Every terrain vertex of a cell that touches a paved surface lies within a
    /// cell's diagonal of it, so the ground is kept under the pavement that far out.
    /// </summary>
    private SegmentGrid BuildGrading()
    {
        var grading = new SegmentGrid(250f);
        float cellReach = Data.terrain!.cellSize * MathF.Sqrt(2f);
        foreach (var road in Roads)
        {
            float paved = road.Profile.HalfWidth + road.Profile.VergeWidth;
            AddAlong(grading, road.Curve, 0f, road.Curve.Length, 0f, paved + RoadFlatMargin, RoadBlend, paved + cellReach);
        }
        foreach (var site in Roadsides)
        {
            var (from, to) = site.Span;
            AddAlong(grading, site.Road.Curve, from, to, (site.InnerEdge + site.Depth / 2f) * site.TravelSign,
                site.Depth / 2f + RoadsideFlatMargin, RoadsideBlend, site.Depth / 2f + cellReach);
        }
        foreach (var yard in Yards)
            grading.Add(new GroundSegment(yard.Origin, yard.ToWorld(0f, yard.Depth), yard.Width / 2f + YardFlatMargin, YardBlend, 0,
                yard.Width / 2f + cellReach));
        return grading;
    }

    private static void AddAlong(SegmentGrid grid, RoadCurve curve, float from, float to, float rightOffset, float halfWidth, float reach, float clearance)
    {
        from = Math.Max(0f, from);
        to = Math.Min(curve.Length, to);
        Vector3 Point(float s) => curve.PositionAt(s) + curve.RightAt(s) * rightOffset;
        var previous = Point(from);
        for (float s = from + GradingStep; ; s += GradingStep)
        {
            float at = MathF.Min(s, to);
            var p = Point(at);
            grid.Add(new GroundSegment(previous, p, halfWidth, reach, 0, clearance));
            previous = p;
            if (at >= to) break;
        }
    }

    private SegmentGrid BuildPavedRoads()
    {
        var paved = new SegmentGrid(64f);
        for (int r = 0; r < Roads.Count; r++)
        {
            var road = Roads[r];
            var samples = road.Curve.Samples;
            var rows = road.Curve.SurfaceRows;
            for (int i = 0; i + 1 < rows.Count; i++)
                paved.Add(new GroundSegment(samples[rows[i]], samples[rows[i + 1]], road.Profile.HalfWidth, 0f, r));
        }
        return paved;
    }
}
