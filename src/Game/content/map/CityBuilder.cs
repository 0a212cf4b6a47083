using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Game.Freight;

namespace Game.Content.Map;

/// <summary>
/// A city's buildings, in the tiles of the ground they stand in: towers towards the centre, low blocks and houses towards the edge, each turned
/// to the nearest street and kept clear of roads, junctions, yards, the sea and each other. The same seed always
/// gives the same city.
/// </summary>
public static class CityBuilder
{
    private const float StreetClearance = 3.5f;
    private const float BuildingGap = 3f;
    private const float FloorHeight = 3.4f;
    private const int MaxBands = 8;
    private const int AttemptsPerBuilding = 8;

    /// <summary>Buildings this tall or taller have storeys of windows and a plant room on the roof.</summary>
    private const float TowerHeight = 14f;

    /// <summary>Adds the city's buildings to the tiles they stand in, and their solid boxes (in world space) to <paramref name="solids"/>.</summary>
    /// <returns>how many buildings there are.</returns>
    public static int Build(MapModel map, MapCityData city, MapTiles tiles, MapSolids solids)
    {
        var b = city.buildings;
        var random = new Random(b.seed);
        var placed = new List<(float x, float z, float r)>();
        var walls = Walls(b.style);
        for (int attempt = 0; attempt < b.count * AttemptsPerBuilding && placed.Count < b.count; attempt++)
        {
            float angle = (float)random.NextDouble() * MathF.Tau;
            float q = MathF.Sqrt((float)random.NextDouble()) * 0.94f;
            float x = city.x + MathF.Sin(angle) * q * city.radius, z = city.z + MathF.Cos(angle) * q * city.radius;
            bool central = q < 0.42f;
            float width = central ? Range(random, 14f, 30f) : Range(random, 8f, 17f);
            float length = central ? Range(random, 14f, 30f) : Range(random, 8f, 20f);
            float radius = MathF.Sqrt(width * width + length * length) / 2f;
            if (!Clear(map, x, z, radius, placed)) continue;
            placed.Add((x, z, radius));

            float tall = central ? MathF.Pow((float)random.NextDouble(), 0.8f) : MathF.Pow((float)random.NextDouble(), 3f) * 0.3f;
            float height = b.minHeight + (b.maxHeight - b.minHeight) * tall * (1f - q * 0.6f);
            var rotation = QuaternionEx.Euler(0f, StreetHeading(map, x, z), 0f);
            var wall = walls[random.Next(walls.Length)];
            var foot = new Vector3(x, city.y - TerrainHeightField.GroundDrop - 0.6f, z);
            var tile = tiles.At(foot);
            var size = new Vector3(width, height + 0.6f, length);
            AddBuilding(tile.Mesh, foot - tile.Origin, size, rotation, wall, b.style, random);
            solids.Add(foot, size, rotation);
            if (size.Y >= TowerHeight) solids.Add(foot + new Vector3(0f, size.Y, 0f), RoofTop(size), rotation);
        }
        return placed.Count;
    }

    private static bool Clear(MapModel map, float x, float z, float radius, List<(float x, float z, float r)> placed)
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
        foreach (var p in placed)
            if ((p.x - x) * (p.x - x) + (p.z - z) * (p.z - z) < MathF.Pow(p.r + radius + BuildingGap, 2)) return false;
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

    private static void AddBuilding(MeshBuilder m, Vector3 basePoint, Vector3 size, Quaternion rotation, Color wall, string style, Random random)
    {
        bool house = size.Y < 8f;
        var roof = house && style != "metropole" ? MapPalette.Tile * (0.85f + 0.3f * (float)random.NextDouble()) : MapPalette.Roof;
        if (size.Y < TowerHeight)
        {
            m.Box(basePoint, size, rotation, wall, roof);
            return;
        }
        bool glass = style == "metropole" && random.NextDouble() < 0.35;
        var window = glass ? MapPalette.Glass : MapPalette.Window;
        var solid = glass ? MapPalette.Glass * 0.8f : wall;
        // Storeys as bands of wall and windows, each band standing for a few floors.
        int bands = Math.Min(MaxBands, (int)(size.Y / FloorHeight));
        float band = size.Y / bands;
        var footprint = new Vector3(size.X, 0f, size.Z);
        for (int k = 0; k < bands; k++)
        {
            var at = basePoint + new Vector3(0f, k * band, 0f);
            var top = k == bands - 1 ? roof : (Color?)null;
            m.Box(at, footprint with { Y = band * 0.4f }, rotation, solid, null);
            m.Box(at + new Vector3(0f, band * 0.4f, 0f), footprint with { Y = band * 0.6f }, rotation, window, top);
        }
        m.Box(basePoint + new Vector3(0f, size.Y, 0f), RoofTop(size), rotation, MapPalette.Metal, MapPalette.Roof);
    }

    /// <summary>The plant room on a tower's roof.</summary>
    private static Vector3 RoofTop(Vector3 size) => new(size.X * 0.4f, 2.5f, size.Z * 0.4f);

    private static Color[] Walls(string style) => style switch
    {
        "metropole" => [new(0.7f, 0.7f, 0.68f), new(0.8f, 0.76f, 0.66f), new(0.88f, 0.87f, 0.84f), new(0.55f, 0.56f, 0.58f), new(0.75f, 0.68f, 0.6f)],
        "litoral" => [new(0.95f, 0.95f, 0.92f), new(0.72f, 0.84f, 0.9f), new(0.95f, 0.88f, 0.62f), new(0.76f, 0.9f, 0.78f), new(0.93f, 0.86f, 0.78f)],
        _ => [new(0.92f, 0.9f, 0.84f), new(0.95f, 0.9f, 0.7f), new(0.9f, 0.78f, 0.75f), new(0.78f, 0.78f, 0.76f), new(0.86f, 0.82f, 0.7f)],
    };

    private static float Range(Random random, float min, float max) => min + (max - min) * (float)random.NextDouble();
}
