using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Game.Freight;

namespace Game.Content.Map;

/// <summary>
/// A city's buildings, in the tiles of the ground they stand in: office towers in the centre, blocks of flats with
/// shops on the ground floor around it, gabled houses towards the edge, each district in its own colours, each
/// building turned to the nearest street and kept clear of roads, junctions, yards, the sea and each other. The
/// walls and roofs go to one set of tiles, the façades' windows and shop fronts to a finer one, which the camera's
/// reach leaves out sooner. The same seed always gives the same city.
/// </summary>
public static class CityBuilder
{
    private const float StreetClearance = 3.5f;
    private const float BuildingGap = 3f;
    private const float FloorHeight = 3.4f;
    private const int AttemptsPerBuilding = 8;

    /// <summary>Buildings this tall or taller have a plant room on the roof.</summary>
    private const float TowerHeight = 14f;

    /// <summary>Lower than this a building is a house with a gabled roof.</summary>
    private const float HouseHeight = 8f;

    /// <summary>Towers this tall step back above two thirds of their height.</summary>
    private const float SetbackHeight = 36f;

    /// <summary>The façades' detail is gathered in tiles this many metres a side.</summary>
    public const float FacadeTileSize = 250f;

    /// <summary>The districts, by distance from the centre over the city's radius.</summary>
    public enum District { Centre, Blocks, Houses }

    public static District DistrictAt(float q) => q < 0.3f ? District.Centre : q < 0.65f ? District.Blocks : District.Houses;

    /// <summary>This share of a city's buildings stand in rows along its avenues and streets, facing them.</summary>
    private const float FrontageShare = 0.55f;

    /// <summary>A row building's front stands this far back from the edge of its street's sidewalk.</summary>
    private const float FrontSetback = 1.5f;

    /// <summary>A building's plan: its centre, half its width (across its street) and length (along it), its heading in degrees.</summary>
    private readonly record struct Footprint(Vector2 Centre, Vector2 Half, float Heading)
    {
        private Vector2 AxisX => new(MathF.Cos(Heading * MathF.PI / 180f), -MathF.Sin(Heading * MathF.PI / 180f));
        private Vector2 AxisZ => new(MathF.Sin(Heading * MathF.PI / 180f), MathF.Cos(Heading * MathF.PI / 180f));

        /// <summary>Its corners, the middles of its sides and its centre.</summary>
        public IEnumerable<Vector2> Points()
        {
            for (int i = -1; i <= 1; i++)
                for (int k = -1; k <= 1; k++)
                    yield return Centre + AxisX * (Half.X * i) + AxisZ * (Half.Y * k);
        }

        /// <summary>Whether the two plans, each grown by half of <paramref name="gap"/>, overlap (separating axes).</summary>
        public bool Overlaps(Footprint other, float gap)
        {
            if (Vector2.DistanceSquared(Centre, other.Centre) > MathF.Pow(Half.Length() + other.Half.Length() + gap, 2)) return false;
            foreach (var axis in new[] { AxisX, AxisZ, other.AxisX, other.AxisZ })
            {
                float distance = MathF.Abs(Vector2.Dot(other.Centre - Centre, axis));
                if (distance > Reach(axis) + other.Reach(axis) + gap) return false;
            }
            return true;
        }

        private float Reach(Vector2 axis) => MathF.Abs(Vector2.Dot(AxisX, axis)) * Half.X + MathF.Abs(Vector2.Dot(AxisZ, axis)) * Half.Y;
    }

    /// <summary>Adds the city's buildings to the tiles they stand in, and their solid boxes (in world space) to <paramref name="solids"/>.</summary>
    /// <returns>how many buildings there are.</returns>
    public static int Build(MapModel map, MapCityData city, MapTiles tiles, MapTiles facades, MapSolids solids)
    {
        var b = city.buildings;
        var random = new Random(b.seed);
        var placed = new List<Footprint>();
        void Add(Footprint f)
        {
            placed.Add(f);
            float q = Vector2.Distance(f.Centre, new Vector2(city.x, city.z)) / city.radius;
            bool central = q < 0.42f;
            float tall = central ? MathF.Pow((float)random.NextDouble(), 0.8f) : MathF.Pow((float)random.NextDouble(), 3f) * 0.3f;
            float height = b.minHeight + (b.maxHeight - b.minHeight) * tall * (1f - MathF.Min(q, 1f) * 0.6f);
            var rotation = QuaternionEx.Euler(0f, f.Heading, 0f);
            var district = DistrictAt(q);
            var walls = Walls(b.style, district);
            var wall = MapPalette.Vary(walls[random.Next(walls.Length)], f.Centre.X, f.Centre.Y, 0.05f);
            var foot = new Vector3(f.Centre.X, city.y - TerrainHeightField.GroundDrop - 0.6f, f.Centre.Y);
            var tile = tiles.At(foot);
            var detail = facades.At(foot);
            var size = new Vector3(f.Half.X * 2f, height + 0.6f, f.Half.Y * 2f);
            AddBuilding(new Building(tile.Mesh, foot - tile.Origin, detail.Mesh, foot - detail.Origin, size, rotation, wall, b.style, district), random, solids, foot);
        }

        Frontage(map, city, random, placed, (int)(b.count * FrontageShare), Add);
        for (int attempt = 0; attempt < b.count * AttemptsPerBuilding && placed.Count < b.count; attempt++)
        {
            float angle = (float)random.NextDouble() * MathF.Tau;
            float q = MathF.Sqrt((float)random.NextDouble()) * 0.94f;
            float x = city.x + MathF.Sin(angle) * q * city.radius, z = city.z + MathF.Cos(angle) * q * city.radius;
            bool central = q < 0.42f;
            float width = central ? Range(random, 14f, 30f) : Range(random, 8f, 17f);
            float length = central ? Range(random, 14f, 30f) : Range(random, 8f, 20f);
            float radius = MathF.Sqrt(width * width + length * length) / 2f;
            var footprint = new Footprint(new Vector2(x, z), new Vector2(width, length) / 2f, StreetHeading(map, x, z));
            if (!Clear(map, x, z, radius) || placed.Any(p => p.Overlaps(footprint, BuildingGap))) continue;
            Add(footprint);
        }
        return placed.Count;
    }

    /// <summary>
    /// Rows of buildings along both sides of the city's avenues and streets, each a few metres behind its sidewalk
    /// and facing the street, with gaps between them; a plot that would reach a road, a junction, a yard, the coast
    /// or another building is left empty.
    /// </summary>
    private static void Frontage(MapModel map, MapCityData city, Random random, List<Footprint> placed, int most, Action<Footprint> add)
    {
        var centre = new Vector2(city.x, city.z);
        var chords = Chords(map, centre, city.radius * 1.2f);
        int count = 0;
        foreach (var road in map.Roads.Where(r => r.Data.kind != MapRoadKind.Highway))
        {
            var curve = road.Curve;
            foreach (float side in new[] { -1f, 1f })
                for (float s = 6f; s < curve.Length - 6f && count < most;)
                {
                    float q = Vector2.Distance(new Vector2(curve.PositionAt(s).X, curve.PositionAt(s).Z), centre) / city.radius;
                    if (q > 0.94f)
                    {
                        s += 20f;
                        continue;
                    }
                    bool central = q < 0.42f;
                    float along = central ? Range(random, 14f, 26f) : Range(random, 8f, 16f);
                    float depth = central ? Range(random, 14f, 24f) : Range(random, 9f, 15f);
                    float mid = s + along / 2f;
                    var p = curve.PositionAt(mid);
                    var right = curve.RightAt(mid);
                    var at = p + right * side * (road.Profile.HalfWidth + FrontSetback + depth / 2f);
                    var footprint = new Footprint(new Vector2(at.X, at.Z), new Vector2(depth, along) / 2f, curve.HeadingAt(mid));
                    if (FrontageClear(map, footprint, chords) && !placed.Any(o => o.Overlaps(footprint, BuildingGap)))
                    {
                        add(footprint);
                        count++;
                    }
                    s += along + Range(random, 1f, 4f);
                }
        }
    }

    /// <summary>A straight line between two neighbouring nodes of a road, with the road's half width.</summary>
    private readonly record struct Chord(Vector2 A, Vector2 B, float HalfWidth)
    {
        public float DistanceTo(Vector2 p)
        {
            var ab = B - A;
            float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(p - A, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            return Vector2.Distance(p, A + ab * t);
        }
    }

    /// <summary>
    /// The straight lines between the nodes of the roads near a city: route guidance runs along them, so a driver
    /// cutting a bend the way the route is drawn must not find a building there.
    /// </summary>
    private static List<Chord> Chords(MapModel map, Vector2 centre, float reach)
    {
        var chords = new List<Chord>();
        foreach (var road in map.Roads)
        {
            var nodes = road.Data.nodes;
            for (int i = 0; i + 1 < nodes.Count; i++)
            {
                var a = road.Curve.PositionAt(road.Curve.NodeDistances[i]);
                var b = road.Curve.PositionAt(road.Curve.NodeDistances[i + 1]);
                var chord = new Chord(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), road.Profile.HalfWidth);
                if (chord.DistanceTo(centre) < reach) chords.Add(chord);
            }
        }
        return chords;
    }

    /// <summary>Whether a row building's plan keeps clear of every road's edge and node-to-node line, junctions, yards and the coast.</summary>
    private static bool FrontageClear(MapModel map, Footprint f, List<Chord> chords)
    {
        const float clearance = 1f;
        foreach (var point in f.Points())
        {
            foreach (var c in chords)
                if (c.DistanceTo(point) < c.HalfWidth + clearance) return false;
            foreach (var (cx, cz) in new[] { (point.X, point.Y), (point.X - 8f, point.Y - 8f), (point.X + 8f, point.Y + 8f), (point.X - 8f, point.Y + 8f), (point.X + 8f, point.Y - 8f) })
                foreach (var s in map.PavedRoads.Near(cx, cz))
                    if (s.DistanceTo(point.X, point.Y, out _) < s.HalfWidth + clearance) return false;
            foreach (var j in map.Junctions)
                if (RoadCurve.GroundDistance(j.Centre, new Vector3(point.X, 0f, point.Y)) < j.Radius + StreetClearance) return false;
            foreach (var y in map.Yards)
                if (y.Contains(point.X, point.Y, BuildingGap)) return false;
        }
        return map.Terrain.CoastSignedDistance(f.Centre.X, f.Centre.Y) < -f.Half.Length() - 30f;
    }

    private static bool Clear(MapModel map, float x, float z, float radius)
    {
        // The grid files a street only in the cells its own reach touches, so a wide building looks in the cells
        // of its corners too: a street may pass its corner from a cell its centre is not in.
        float reach = radius + StreetClearance;
        foreach (var (cx, cz) in new[] { (x, z), (x - reach, z - reach), (x - reach, z + reach), (x + reach, z - reach), (x + reach, z + reach) })
            foreach (var s in map.PavedRoads.Near(cx, cz))
                if (s.DistanceTo(x, z, out _) < s.HalfWidth + reach) return false;
        foreach (var j in map.Junctions)
            if (RoadCurve.GroundDistance(j.Centre, new Vector3(x, 0f, z)) < j.Radius + radius + StreetClearance) return false;
        foreach (var y in map.Yards)
            if (y.Contains(x, z, radius + BuildingGap)) return false;
        // Keep off the beach: the ground here must be the city's plateau, not the falling coast.
        return map.Terrain.CoastSignedDistance(x, z) < -radius - 30f;
    }

    /// <summary>The heading of the nearest paved road, so buildings line up with their street.</summary>
    private static float StreetHeading(MapModel map, float x, float z)
    {
        float best = float.MaxValue, heading = 0f;
        foreach (var s in map.PavedRoads.Near(x, z))
        {
            float d = s.DistanceTo(x, z, out _);
            if (d >= best) continue;
            best = d;
            heading = MathF.Atan2(s.B.X - s.A.X, s.B.Z - s.A.Z) * (180f / MathF.PI);
        }
        return heading;
    }

    /// <summary>One building being drawn: its walls' mesh and its façades' mesh, each with the foot in its own space.</summary>
    private readonly record struct Building(MeshBuilder Body, Vector3 BodyFoot, MeshBuilder Facade, Vector3 FacadeFoot, Vector3 Size, Quaternion Rotation,
        Color Wall, string Style, District District);

    private static void AddBuilding(Building b, Random random, MapSolids solids, Vector3 worldFoot)
    {
        var size = b.Size;
        // The lowest 0.6 m stand in the ground, so storeys count from there.
        const float ground = 0.6f;
        if (size.Y < HouseHeight)
        {
            House(b, random);
            solids.Add(worldFoot, size, b.Rotation);
            return;
        }
        bool glass = b.District == District.Centre && (b.Style == "metropole" ? random.NextDouble() < 0.45 : random.NextDouble() < 0.2);
        var wall = glass ? MapPalette.Glass * 0.75f : b.Wall;
        var window = glass ? MapPalette.Glass * 1.15f : MapPalette.Window;
        float lower = size.Y >= SetbackHeight ? MathF.Round(size.Y * 0.66f / FloorHeight) * FloorHeight + ground : size.Y;
        var lowerSize = size with { Y = lower };
        b.Body.Box(b.BodyFoot, lowerSize, b.Rotation, wall, MapPalette.Roof);
        solids.Add(worldFoot, lowerSize, b.Rotation);
        bool shops = b.District != District.Centre || random.NextDouble() < 0.5;
        float firstSill = ground + (shops ? FloorHeight + 1f : 1f);
        if (shops)
            FacadeBuilder.ShopFronts(b.Facade, b.FacadeFoot, new Vector2(size.X, size.Z), b.Rotation, ground, MapPalette.Glass * 0.8f, Awning(random));
        // Away from the centre buildings stand in rows, their ends to their neighbours: those stay blank.
        bool blankEnds = b.District != District.Centre;
        Storeys(b, b.FacadeFoot, lowerSize, firstSill, glass, window, blankEnds);
        var top = lowerSize;
        if (lower < size.Y)
        {
            // The upper storeys stand back from the street.
            var upper = new Vector3(size.X * 0.7f, size.Y - lower, size.Z * 0.7f);
            var rise = Vector3.Transform(new Vector3(0f, lower, 0f), b.Rotation);
            b.Body.Box(b.BodyFoot + rise, upper, b.Rotation, wall, MapPalette.Roof);
            solids.Add(worldFoot + rise, upper, b.Rotation);
            Storeys(b, b.FacadeFoot + rise, upper, 1f, glass, window, blankEnds);
            top = new Vector3(upper.X, size.Y, upper.Z);
        }
        if (size.Y >= TowerHeight)
        {
            var plant = RoofTop(top);
            var at = Vector3.Transform(new Vector3(0f, size.Y, 0f), b.Rotation);
            b.Body.Box(b.BodyFoot + at, plant, b.Rotation, MapPalette.Metal, MapPalette.Roof);
            solids.Add(worldFoot + at, plant, b.Rotation);
        }
    }

    /// <summary>The storeys' windows: rows of them on a walled building, one curtain of glass on a glazed tower.</summary>
    private static void Storeys(Building b, Vector3 foot, Vector3 size, float firstSill, bool glass, Color window, bool blankEnds)
    {
        if (glass) FacadeBuilder.CurtainWall(b.Facade, foot, size, b.Rotation, firstSill, window);
        else FacadeBuilder.WindowRows(b.Facade, foot, size, b.Rotation, firstSill, FloorHeight, 1.5f, 1.2f, window, MapPalette.WindowLit, blankEnds);
    }

    /// <summary>A house: walls, a gabled tiled roof along its length, a door and a window either side on its fronts.</summary>
    private static void House(Building b, Random random)
    {
        var size = b.Size;
        var roof = b.Style == "metropole" && random.NextDouble() < 0.5 ? MapPalette.Roof : MapPalette.Tile * (0.85f + 0.3f * (float)random.NextDouble());
        b.Body.Box(b.BodyFoot, size, b.Rotation, b.Wall, roof * 0.9f);
        float ridge = MathF.Min(size.X, size.Z) * 0.35f;
        Vector3 P(float x, float y, float z) => b.BodyFoot + Vector3.Transform(new Vector3(x, y, z), b.Rotation);
        float hx = size.X / 2f + 0.3f, hz = size.Z / 2f, y0 = size.Y, y1 = size.Y + ridge;
        // The two roof slopes meet over the middle of the width; the gables close the ends.
        b.Body.Quad(P(-hx, y0, -hz), P(-hx, y0, hz), P(0f, y1, hz), P(0f, y1, -hz), roof);
        b.Body.Quad(P(0f, y1, -hz), P(0f, y1, hz), P(hx, y0, hz), P(hx, y0, -hz), roof * 0.92f);
        int g1 = b.Body.Vertex(P(-hx + 0.3f, y0, hz), Vector3.Transform(Vector3.UnitZ, b.Rotation), b.Wall);
        int g2 = b.Body.Vertex(P(0f, y1, hz), Vector3.Transform(Vector3.UnitZ, b.Rotation), b.Wall);
        int g3 = b.Body.Vertex(P(hx - 0.3f, y0, hz), Vector3.Transform(Vector3.UnitZ, b.Rotation), b.Wall);
        b.Body.Triangle(g1, g3, g2);
        int h1 = b.Body.Vertex(P(hx - 0.3f, y0, -hz), Vector3.Transform(-Vector3.UnitZ, b.Rotation), b.Wall);
        int h2 = b.Body.Vertex(P(0f, y1, -hz), Vector3.Transform(-Vector3.UnitZ, b.Rotation), b.Wall);
        int h3 = b.Body.Vertex(P(-hx + 0.3f, y0, -hz), Vector3.Transform(-Vector3.UnitZ, b.Rotation), b.Wall);
        b.Body.Triangle(h1, h3, h2);
        FacadeBuilder.WindowBand(b.Facade, b.FacadeFoot, new Vector2(size.X, size.Z), b.Rotation, 1.6f, 1.2f, 3.6f, MapPalette.Window, blankEnds: true);
    }

    private static Color Awning(Random random) =>
        new[] { MapPalette.Awning, new Color(0.16f, 0.42f, 0.3f), new Color(0.2f, 0.3f, 0.55f), new Color(0.85f, 0.6f, 0.15f) }[random.Next(4)];

    /// <summary>The plant room on a tower's roof.</summary>
    private static Vector3 RoofTop(Vector3 size) => new(size.X * 0.4f, 2.5f, size.Z * 0.4f);

    /// <summary>Wall colours by the city's style and the district.</summary>
    private static Color[] Walls(string style, District district) => (style, district) switch
    {
        (_, District.Centre) when style == "metropole" => [new(0.62f, 0.63f, 0.64f), new(0.72f, 0.7f, 0.66f), new(0.5f, 0.52f, 0.55f), new(0.8f, 0.79f, 0.76f)],
        (_, District.Centre) => [new(0.78f, 0.76f, 0.7f), new(0.66f, 0.67f, 0.68f), new(0.82f, 0.74f, 0.62f)],
        ("litoral", _) => [new(0.95f, 0.95f, 0.92f), new(0.72f, 0.84f, 0.9f), new(0.95f, 0.88f, 0.62f), new(0.76f, 0.9f, 0.78f), new(0.93f, 0.8f, 0.74f)],
        (_, District.Blocks) => [new(0.86f, 0.8f, 0.68f), new(0.8f, 0.66f, 0.58f), new(0.74f, 0.76f, 0.7f), new(0.9f, 0.86f, 0.76f), new(0.7f, 0.62f, 0.55f)],
        _ => [new(0.92f, 0.9f, 0.84f), new(0.95f, 0.88f, 0.66f), new(0.9f, 0.76f, 0.72f), new(0.82f, 0.86f, 0.8f), new(0.88f, 0.82f, 0.7f)],
    };

    private static float Range(Random random, float min, float max) => min + (max - min) * (float)random.NextDouble();
}
