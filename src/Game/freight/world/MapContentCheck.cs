using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Game.Content;

namespace Game.Freight;

/// <summary>
/// The design rules a loaded map must keep, checked the way the game will use it: checkpoint ids unique in each
/// graph and matching between them, every company with its gate, fall-back zones and spawn slot and with room for the largest rig to back onto each bay, all drivable ground
/// within y ±75, and a GPS route between every two companies (searched on the GPS graph built as the scene builds
/// it, from the nearest nodes, as the GPS does). Needs a running world for the scratch graphs.
/// </summary>
public static class MapContentCheck
{
    /// <summary>Drivable ground must lie within this height of zero (vehicles beyond it count as lost).</summary>
    public const float HeightLimit = 75f;

    /// <summary>A job's distance counts this many map metres per world metre.</summary>
    public const float MapMetresPerWorldMetre = 15f;

    /// <summary>How far (as a share of the world map's size) a world-map node may stray from its GPS checkpoint.</summary>
    private const float WorldMapTolerance = 0.02f;

    public static List<string> Run(MapModel map) => Run(map, CatalogueRig.Longest());

    /// <summary>The check with the yards' bays tried for <paramref name="rig"/> (none: the catalogues have no rig to try).</summary>
    public static List<string> Run(MapModel map, RigDimensions? rig)
    {
        var problems = new List<string>();
        CheckCheckpoints(map, problems);
        CheckCompanies(map, problems);
        CheckYardManoeuvres(map, rig, problems);
        CheckRoadsides(map, problems);
        CheckHeights(map, problems);
        var scratch = new GameObject("Map content check");
        try
        {
            CheckRoutes(map, MapGraphBuilder.BuildGps(map, scratch.Transform), problems);
            CheckWorldRoutes(map, MapGraphBuilder.BuildWorldMap(map, scratch.Transform), problems);
        }
        finally
        {
            EngineObject.DestroyImmediate(scratch);
        }
        return problems;
    }

    /// <summary>The GPS route between two points as the GPS finds it, or null when there is none.</summary>
    public static List<Node>? Route(AStarManager gps, Vector3 from, Vector3 to)
    {
        var start = gps.FindNearestNode(from);
        var end = gps.FindNearestNode(to);
        if (start is null || end is null) return null;
        var route = gps.GeneratePath(start, end);
        return route.Count > 0 ? route : null;
    }

    /// <summary>A route's length in the game's kilometres (15 map metres per world metre, ground plane).</summary>
    public static float RouteKilometres(IReadOnlyList<Node> route)
    {
        float metres = 0f;
        for (int i = 0; i + 1 < route.Count; i++)
            metres += Node.GroundDistance(route[i].Transform.Position, route[i + 1].Transform.Position);
        return metres * MapMetresPerWorldMetre / 1000f;
    }

    public static Vector3 GatePosition(MapYard yard) =>
        yard.Company.gate is { } g ? yard.ToWorld(g.x, g.z) : yard.Origin;

    public static Vector3 ZonePosition(MapYard yard, MapParkingZoneData? zone) =>
        zone is null ? GatePosition(yard) : yard.ToWorld(zone.x, zone.z);

    private static void CheckCheckpoints(MapModel map, List<string> problems)
    {
        var gps = Checkpoints(map.Data.nodes.Select(n => (n.id, n.checkpoint)), "GPS", problems);
        var world = Checkpoints(map.Data.worldMap.nodes.Select(n => (n.id, n.checkpoint)), "world-map", problems);
        foreach (var id in world.Keys.Where(id => !gps.ContainsKey(id)))
            problems.Add($"world-map checkpoint '{id}' has no GPS node with the same id");
        foreach (var id in gps.Keys.Where(id => !world.ContainsKey(id)))
            problems.Add($"GPS checkpoint '{id}' has no world-map node with the same id");

        var linked = gps.Keys.Where(world.ContainsKey).ToList();
        if (linked.Count < 2)
        {
            problems.Add("the GPS and world-map graphs share fewer than two checkpoints, so the world map cannot place the player");
            return;
        }
        // The world map places scene positions by the boxes around the linked checkpoints; each must land on its own node.
        var scenePoints = linked.Select(id => map.NodePosition(gps[id])).ToList();
        var worldNodes = map.Data.worldMap.nodes.ToDictionary(n => n.id);
        var worldPoints = linked.Select(id => worldNodes[world[id]]).Select(n => new Vector3(n.x, 0f, n.z)).ToList();
        var (sMin, sMax) = Box(scenePoints);
        var (wMin, wMax) = Box(worldPoints);
        float tolerance = WorldMapTolerance * Vector2.Distance(new(wMin.X, wMin.Z), new(wMax.X, wMax.Z));
        for (int i = 0; i < linked.Count; i++)
        {
            var p = scenePoints[i];
            var mapped = new Vector3(Convert(p.X, sMin.X, sMax.X, wMin.X, wMax.X), 0f, Convert(p.Z, sMin.Z, sMax.Z, wMin.Z, wMax.Z));
            float off = Vector3.Distance(mapped, worldPoints[i]);
            if (off > tolerance)
                problems.Add($"world-map node '{world[linked[i]]}' lies {Number(off)} m from where its GPS checkpoint '{linked[i]}' falls on the world map");
        }
    }

    private static Dictionary<string, string> Checkpoints(IEnumerable<(string node, string? checkpoint)> nodes, string graph, List<string> problems)
    {
        var byId = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (node, checkpoint) in nodes)
        {
            if (string.IsNullOrEmpty(checkpoint)) continue;
            if (byId.TryGetValue(checkpoint, out var first))
                problems.Add($"checkpoint id '{checkpoint}' is used twice in the {graph} graph: on nodes '{first}' and '{node}'");
            else byId[checkpoint] = node;
        }
        return byId;
    }

    private static void CheckCompanies(MapModel map, List<string> problems)
    {
        foreach (var yard in map.Yards)
        {
            var c = yard.Company;
            if (c.gate is null) problems.Add($"company '{c.id}' has no gate zone");
            if (c.fallbackExportZone is null) problems.Add($"company '{c.id}' has no fall-back export zone");
            if (c.fallbackImportZone is null) problems.Add($"company '{c.id}' has no fall-back import zone");
            if (c.spawn is null) problems.Add($"company '{c.id}' has no spawn slot");
            var places = c.exportZones.Concat(c.importZones).Append(c.fallbackExportZone).Append(c.fallbackImportZone)
                .OfType<MapParkingZoneData>().Select(z => (z.x, z.z, "a parking zone"));
            if (c.spawn is { } s) places = places.Append((s.x, s.z, "its spawn slot"));
            if (c.gate is { } g) places = places.Append((g.x, g.z, "its gate zone"));
            foreach (var (x, z, what) in places)
            {
                var p = yard.ToWorld(x, z);
                if (!yard.Contains(p.X, p.Z)) problems.Add($"company '{c.id}': {what} at ({Number(x)}, {Number(z)}) lies outside its yard");
            }
        }
    }

    /// <summary>Every bay of every yard must take the largest rig, backed on from the gate (see <see cref="YardManoeuvre"/>).</summary>
    private static void CheckYardManoeuvres(MapModel map, RigDimensions? rig, List<string> problems)
    {
        if (rig is null)
        {
            problems.Add("the vehicle catalogues hold no semi truck and trailer, so no yard could be tried for a rig");
            return;
        }
        foreach (var yard in map.Yards)
            problems.AddRange(YardManoeuvre.Problems(yard.Company, rig));
    }

    private static void CheckRoadsides(MapModel map, List<string> problems)
    {
        foreach (var site in map.Roadsides)
        {
            var (from, to) = site.Span;
            if (from < 0f || to > site.Road.Curve.Length)
                problems.Add($"'{site.Id}' runs past the ends of road '{site.Road.Id}' ({Number(site.Road.Curve.Length)} m long)");
        }
    }

    private static void CheckHeights(MapModel map, List<string> problems)
    {
        var grid = map.Grid;
        float low = float.MaxValue, high = float.MinValue;
        Vector3 lowAt = default, highAt = default;
        for (int i = 0; i < grid.ChunksX; i++)
            for (int j = 0; j < grid.ChunksZ; j++)
            {
                var heights = grid.Heights(i, j);
                int n = grid.Cells(i, j);
                var (x0, z0) = grid.ChunkOrigin(i, j);
                float cell = map.Terrain.Data.chunkSize / n;
                for (int k = 0; k < heights.Length; k++)
                {
                    float h = heights[k];
                    if (h < low) { low = h; lowAt = new(x0 + k / (n + 1) * cell, h, z0 + k % (n + 1) * cell); }
                    if (h > high) { high = h; highAt = new(x0 + k / (n + 1) * cell, h, z0 + k % (n + 1) * cell); }
                }
            }
        if (high > HeightLimit) problems.Add($"the terrain rises to y = {Number(high)} at ({Number(highAt.X)}, {Number(highAt.Z)}), above {Number(HeightLimit)}");
        if (low < -HeightLimit) problems.Add($"the terrain falls to y = {Number(low)} at ({Number(lowAt.X)}, {Number(lowAt.Z)}), below -{Number(HeightLimit)}");
        foreach (var road in map.Roads)
        {
            foreach (var p in road.Curve.Samples)
                if (MathF.Abs(p.Y) > HeightLimit)
                {
                    problems.Add($"road '{road.Id}' reaches y = {Number(p.Y)} at ({Number(p.X)}, {Number(p.Z)}), outside ±{Number(HeightLimit)}");
                    break;
                }
        }
        foreach (var yard in map.Yards.Where(y => MathF.Abs(y.Origin.Y) > HeightLimit))
            problems.Add($"company '{yard.Company.id}' has its yard at y = {Number(yard.Origin.Y)}, outside ±{Number(HeightLimit)}");
    }

    private static void CheckRoutes(MapModel map, AStarManager gps, List<string> problems)
    {
        foreach (var a in map.Yards)
        {
            var from = ZonePosition(a, a.Company.fallbackExportZone);
            if (gps.FindNearestNode(from) is null)
            {
                problems.Add($"company '{a.Company.id}' lies 10 km or more from every GPS node");
                continue;
            }
            foreach (var b in map.Yards)
            {
                if (a == b) continue;
                if (Route(gps, from, GatePosition(b)) is null || Route(gps, from, ZonePosition(b, b.Company.fallbackImportZone)) is null)
                    problems.Add($"the GPS graph finds no route from company '{a.Company.id}' to company '{b.Company.id}'");
            }
        }
    }

    private static void CheckWorldRoutes(MapModel map, AStarManager world, List<string> problems)
    {
        var cities = world.nodes.Where(n => n.GetComponent<MapCityNode>() is not null).ToList();
        foreach (var a in cities)
            foreach (var b in cities)
                if (a != b && world.GeneratePath(a, b).Count == 0)
                    problems.Add($"the world map finds no route from '{a.Name}' to '{b.Name}'");
        var mapped = map.Data.worldMap.nodes.Where(n => n.city is not null).Select(n => n.city).ToHashSet();
        foreach (var city in map.Data.cities.Where(c => !mapped.Contains(c.id)))
            problems.Add($"city '{city.id}' has no world-map node");
    }

    private static (Vector3 min, Vector3 max) Box(List<Vector3> points) =>
        (points.Aggregate(Vector3.Min), points.Aggregate(Vector3.Max));

    private static float Convert(float v, float min, float max, float toMin, float toMax) =>
        max - min > 0f ? toMin + Math.Clamp((v - min) / (max - min), 0f, 1f) * (toMax - toMin) : toMin;

    private static string Number(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
