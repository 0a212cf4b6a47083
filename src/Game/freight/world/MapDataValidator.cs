/*
 * Turns a map read from its file into a list of readable error messages, which is empty when
 * nothing was found wrong. Validate runs the checks in order of dependence: environment and
 * terrain stand alone, then the lists must exist, then ids are gathered into sets, and later
 * records are looked up in those sets. The helpers report through a callback that appends to one
 * shared list, so a single run can show many mistakes at once. The sets live only for one call,
 * and the class keeps no state between calls.
 */
using System.Globalization;
using Engine.Rendering;

namespace Game.Freight;

/// <summary>
/// Checks that a map's records hold together well enough to be built: every list is there, ids are unique,
/// references resolve, sizes are positive and the terrain grid divides evenly. Design rules (reachable companies,
/// fall-back zones, heights) are the content check's.
/// </summary>
public static class MapDataValidator
{
    /// <summary>More errors than this only repeat the same mistake; the rest are summed up.</summary>
    private const int MaxErrors = 40;

    /// <summary>Keeps a mistaken terrain size from asking for an endless mesh.</summary>
    private const int MaxChunks = 4096;
    /// <summary>
    /// Counted along one side, so a chunk may hold up to 100 x 100 = 10,000 cells.
    /// </summary>
    private const int MaxCellsPerChunk = 100;

    /// <summary>
    /// The map itself must not be null. Missing or null parts inside it are reported as messages,
    /// and checking goes on wherever later steps can still run.
    /// </summary>
    public static List<string> Validate(MapData map)
    {
        var errors = new List<string>();
        void Error(string e) => errors.Add(e);

        if (map.environment is null) Error("'environment' must be an object");
        else CheckColours(map.environment, Error);
        CheckTerrain(map.terrain, Error);
        // The loops below enumerate these lists, so a null one ends the run here with what has
        // been found so far. Lists that are merely empty do not stop it.
        if (!Lists(map, Error)) return Cap(errors);

        var cities = Unique(map.cities, c => c?.id, "city", Error);
        // OfType skips null entries, which Unique has already reported.
        foreach (var c in map.cities.OfType<MapCityData>())
        {
            if (c.asset is null) Error($"city '{c.id}' has no catalogue entry: its 'asset' names no city asset");
            // Written as "not above zero" so that NaN is refused along with zero and negative
            // values; the other size tests use the same form.
            if (!(c.radius > 0f)) Error($"city '{c.id}' needs a positive 'radius'");
            if (c.buildings is null) Error($"city '{c.id}' needs a 'buildings' object");
        }

        var nodes = Unique(map.nodes, n => n?.id, "node", Error);
        // Called only for its messages on empty, missing and repeated ids. The set of usable roads
        // is built separately below.
        Unique(map.roads, r => r?.id, "road", Error);
        var roads = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in map.roads.OfType<MapRoadData>())
        {
            // A road that fails its check stays out of the set, so a station or rest area beside
            // it is reported as well.
            if (CheckRoad(r, nodes, Error)) roads.Add(r.id);
        }

        // Ids that 'defaultSpawnPoint' may name. A company joins only if it has a spawn slot; fuel
        // stations and rest areas join by their id alone.
        var spawnOwners = new HashSet<string>(StringComparer.Ordinal);
        // Companies, fuel stations and rest areas share one id space, so a company and a rest area
        // both called "a1" clash.
        var owners = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in map.companies)
        {
            if (c is null) { Error("'companies' lists an empty entry"); continue; }
            CheckOwnerId(c.id, "company", owners, Error);
            if (c.empresa is null) Error($"company '{c.id}' has no catalogue entry: its 'empresa' names no company asset");
            // A null reference becomes "", which Unique never puts in its set, so a missing city
            // or gate node is reported like an unknown one.
            if (!cities.Contains(c.city ?? "")) Error($"company '{c.id}' is in city '{c.city}', which the map does not have");
            if (!nodes.Contains(c.gateNode ?? "")) Error($"company '{c.id}' has its gate at node '{c.gateNode}', which the map does not have");
            if (!(c.width > 0f) || !(c.depth > 0f)) Error($"company '{c.id}' needs a positive yard 'width' and 'depth'");
            if (Color.FromHex(c.color ?? "") is null) Error($"company '{c.id}' has colour '{c.color}', not of the form #RRGGBB");
            if (c.exportZones is null || c.importZones is null) Error($"company '{c.id}' needs 'exportZones' and 'importZones' lists");
            else
            {
                if (c.exportZones.Concat(c.importZones).Any(z => z is null)) Error($"company '{c.id}' lists an empty parking zone");
                // OfType drops missing fall-back zones as well as empty entries, so a company
                // without a fall-back zone passes here; the content check reports that.
                var zones = c.exportZones.Concat(c.importZones).Append(c.fallbackExportZone).Append(c.fallbackImportZone);
                if (zones.OfType<MapParkingZoneData>().Any(z => z.cargas is null)) Error($"company '{c.id}' has a parking zone without a 'cargas' list");
            }
            // A company without a gate passes here; only the size of one that is present is
            // tested.
            if (c.gate is { } g && !(g.width > 0f && g.height > 0f && g.length > 0f)) Error($"company '{c.id}' needs a gate zone of positive size");
            if (c.spawn is not null && c.id is not null) spawnOwners.Add(c.id);
        }

        foreach (var f in map.fuelStations)
        {
            if (f is null) { Error("'fuelStations' lists an empty entry"); continue; }
            CheckRoadside(f.id, f.road, f.distance, "fuel station", owners, spawnOwners, roads, Error);
            if (Color.FromHex(f.color ?? "") is null) Error($"fuel station '{f.id}' has colour '{f.color}', not of the form #RRGGBB");
        }
        foreach (var r in map.restAreas)
        {
            if (r is null) { Error("'restAreas' lists an empty entry"); continue; }
            CheckRoadside(r.id, r.road, r.distance, "rest area", owners, spawnOwners, roads, Error);
        }

        CheckWorkshops(map, Error);

        // Must follow the three loops above, since each of them can add to spawnOwners.
        if (!spawnOwners.Contains(map.defaultSpawnPoint ?? ""))
            Error($"'defaultSpawnPoint' is '{map.defaultSpawnPoint}', which is no company with a spawn slot, fuel station or rest area");

        CheckWorldMap(map.worldMap, cities, Error);
        return Cap(errors);
    }

    /// <summary>
    /// Names every missing list before returning false, rather than stopping at the first. Having
    /// no cities, nodes or roads is an error but still returns true; companies, stations and rest
    /// areas may be empty. 'workshops' is left out because it may be null.
    /// </summary>
    private static bool Lists(MapData map, Action<string> error)
    {
        bool ok = true;
        void Need(object? list, string name)
        {
            if (list is not null) return;
            error($"'{name}' must be a list");
            ok = false;
        }
        Need(map.cities, "cities");
        Need(map.nodes, "nodes");
        Need(map.roads, "roads");
        Need(map.companies, "companies");
        Need(map.fuelStations, "fuelStations");
        Need(map.restAreas, "restAreas");
        if (map.worldMap is null) { error("'worldMap' must be an object"); ok = false; }
        else Need(map.worldMap.nodes, "worldMap.nodes");
        if (!ok) return false;
        if (map.cities.Count == 0) error("the map has no cities");
        if (map.nodes.Count == 0) error("the map has no road nodes");
        if (map.roads.Count == 0) error("the map has no roads");
        return true;
    }

    private static void CheckColours(MapEnvironmentData env, Action<string> error)
    {
        foreach (var (name, value) in new[] { ("sky", env.sky), ("fog", env.fog), ("ambient", env.ambient), ("sun", env.sun) })
            if (Color.FromHex(value ?? "") is null) error($"environment '{name}' is '{value}', not a colour of the form #RRGGBB");
    }

    /// <summary>
    /// The first failed tests return early because the divisions further down need a real extent
    /// and positive sizes.
    /// </summary>
    private static void CheckTerrain(MapTerrainData? t, Action<string> error)
    {
        if (t is null)
        {
            error("the map has no 'terrain'");
            return;
        }
        if (!(t.maxX > t.minX) || !(t.maxZ > t.minZ)) { error("the terrain needs maxX above minX and maxZ above minZ"); return; }
        if (!(t.chunkSize > 0f) || !(t.cellSize > 0f) || !(t.coarseCellSize > 0f)) { error("the terrain needs positive 'chunkSize', 'cellSize' and 'coarseCellSize'"); return; }
        // With chunks of 500 m, a width of 4000 m gives 8 and passes, while 4100 m gives 8.2 and
        // is reported.
        if (!Divides(t.maxX - t.minX, t.chunkSize) || !Divides(t.maxZ - t.minZ, t.chunkSize))
            error($"the terrain's width and length must be whole numbers of chunks of {Number(t.chunkSize)} m");
        if (!Divides(t.chunkSize, t.cellSize) || !Divides(t.chunkSize, t.coarseCellSize))
            error($"a chunk of {Number(t.chunkSize)} m must hold a whole number of cells and of coarse cells");
        if (!Divides(t.coarseCellSize, t.cellSize)) error("a coarse cell must hold a whole number of cells");
        // Kept as a double so that a huge extent compares as a large number instead of overflowing
        // an int. A 32,000 m square in 500 m chunks gives 64 x 64 = 4096, which just passes.
        double chunks = Math.Ceiling((t.maxX - t.minX) / t.chunkSize) * Math.Ceiling((t.maxZ - t.minZ) / t.chunkSize);
        if (chunks > MaxChunks || t.chunkSize / t.cellSize > MaxCellsPerChunk)
            error($"the terrain is too large: at most {MaxChunks} chunks of at most {MaxCellsPerChunk} cells a side");
        if (t.coast is null || t.relief is null) error("the terrain needs 'coast' and 'relief' lists");
        else
        {
            // At least one relief point is required, whereas the coast may be an empty list.
            if (t.relief.Count == 0 || t.relief.Any(p => p is null)) error("the terrain needs relief points (and no empty ones)");
            if (t.coast.Any(p => p is null)) error("the terrain's coast lists an empty point");
        }
    }

    /// <summary>
    /// Returns whether the road is usable, which decides if roadside sites may refer to it. Fewer
    /// than two nodes ends the check at once, as the first and last entries are compared later.
    /// </summary>
    private static bool CheckRoad(MapRoadData r, HashSet<string> nodes, Action<string> error)
    {
        if (r.nodes is null || r.nodes.Count < 2) { error($"road '{r.id}' needs at least two nodes"); return false; }
        bool ok = true;
        foreach (var id in r.nodes)
            if (!nodes.Contains(id ?? ""))
            {
                error($"road '{r.id}' runs through node '{id}', which the map does not have");
                ok = false;
            }
        // Only neighbours are compared: A, A, B is reported, while a road that returns to a node
        // further on is not caught here.
        for (int i = 0; i + 1 < r.nodes.Count; i++)
            if (r.nodes[i] == r.nodes[i + 1])
            {
                error($"road '{r.id}' lists node '{r.nodes[i]}' twice in a row");
                ok = false;
            }
        // The 'closed' mark and the node list must agree both ways: A, B, C, A without the mark is
        // an error, and so is a marked road that ends elsewhere.
        bool ring = r.nodes[0] == r.nodes[^1];
        if (r.closed && (!ring || r.nodes.Count < 4)) { error($"road '{r.id}' is closed: it must end at its first node and pass three others"); ok = false; }
        if (!r.closed && ring) { error($"road '{r.id}' ends where it starts: mark it 'closed'"); ok = false; }
        return ok;
    }

    private static void CheckRoadside(string? id, string? road, float distance, string what, HashSet<string> owners,
        HashSet<string> spawnOwners, HashSet<string> roads, Action<string> error)
    {
        CheckOwnerId(id, what, owners, error);
        // Registered even when the road or distance is wrong, so that mistake does not also bring
        // an error about the default spawn point.
        if (!string.IsNullOrEmpty(id)) spawnOwners.Add(id);
        // The distance is tested only once the road is known. Running past the road's end is left
        // to the content check, which has the built curve.
        if (!roads.Contains(road ?? "")) error($"{what} '{id}' stands by road '{road}', which the map does not have");
        else if (!(distance >= 0f)) error($"{what} '{id}' needs a 'distance' of 0 or more along its road");
    }

    /// <summary>Each workshop zone stands whole on the full-width part of a fuel station or rest area of the map.</summary>
    private static void CheckWorkshops(MapData map, Action<string> error)
    {
        if (map.workshops is null) return;
        // Workshop ids are compared only with each other, so one may equal the id of a company or
        // site.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var w in map.workshops)
        {
            if (w is null) { error("'workshops' lists an empty entry"); continue; }
            if (string.IsNullOrEmpty(w.id)) error("a workshop zone needs an 'id'");
            else if (!ids.Add(w.id)) error($"workshop zone id '{w.id}' appears twice");
            float length, depth;
            if (map.fuelStations.Any(f => f?.id == w.site)) (length, depth) = (MapModel.FuelStationLength, MapModel.FuelStationDepth);
            else if (map.restAreas.Any(r => r?.id == w.site)) (length, depth) = (MapModel.RestAreaLength, MapModel.RestAreaDepth);
            else
            {
                error($"workshop zone '{w.id}' stands on site '{w.site}', which is no fuel station or rest area of the map");
                continue;
            }
            float halfLength = MapWorkshopSite.BaySize.Y / 2f, halfWidth = MapWorkshopSite.BaySize.X / 2f;
            // 'along' is signed and measured from the middle of the site to the middle of the bay.
            // A 20 m bay on a 100 m site, for instance, could lie from -40 to 40.
            if (!(MathF.Abs(w.along) + halfLength <= length / 2f))
                error($"workshop zone '{w.id}' at {w.along} m along its site reaches beyond the site's {length / 2f} m either way");
            // 'offset' runs from the site's road side to the middle of the bay, so half the bay's
            // width must fit on both sides of it.
            if (!(w.offset - halfWidth >= 0f && w.offset + halfWidth <= depth))
                error($"workshop zone '{w.id}' at {w.offset} m from the road does not lie within the site's {depth} m depth");
        }
    }

    /// <summary>
    /// Links are checked one way only: the target must exist but need not link back. A node with a
    /// null city is a plain junction and passes.
    /// </summary>
    private static void CheckWorldMap(MapWorldMapData world, HashSet<string> cities, Action<string> error)
    {
        var ids = Unique(world.nodes, n => n?.id, "world-map node", error);
        foreach (var n in world.nodes.OfType<MapWorldNodeData>())
        {
            if (n.links is null) { error($"world-map node '{n.id}' needs a 'links' list"); continue; }
            foreach (var link in n.links)
                if (!ids.Contains(link ?? "")) error($"world-map node '{n.id}' links to '{link}', which the world map does not have");
            if (n.city is not null && !cities.Contains(n.city)) error($"world-map node '{n.id}' stands for city '{n.city}', which the map does not have");
        }
    }

    /// <summary>
    /// Returns the distinct, non-empty ids for later lookups; a repeated id is reported but stays
    /// in the set. Comparison is ordinal, so "a1" and "A1" are different ids.
    /// </summary>
    private static HashSet<string> Unique<T>(List<T> items, Func<T, string?> id, string what, Action<string> error)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in items)
        {
            // Runs before the null test below, so the id function passed in must accept a null
            // item, as the callers do with '?.'.
            var key = id(item);
            if (item is null) error($"a {what} entry is empty");
            else if (string.IsNullOrEmpty(key)) error($"a {what} has no 'id'");
            else if (!seen.Add(key)) error($"two of the map's {what}s have the id '{key}'");
        }
        return seen;
    }

    private static void CheckOwnerId(string? id, string what, HashSet<string> owners, Action<string> error)
    {
        if (string.IsNullOrEmpty(id)) error($"a {what} has no 'id'");
        else if (!owners.Add(id)) error($"the id '{id}' is used by two companies, fuel stations or rest areas");
    }

    /// <summary>
    /// The tolerance absorbs float rounding in the quotient. 100 / 30 = 3.33 fails, and so does a
    /// whole smaller than its part, since at least one must fit. NaN or an infinite quotient gives
    /// false.
    /// </summary>
    private static bool Divides(float whole, float part)
    {
        double n = whole / part;
        return n >= 1 && Math.Abs(n - Math.Round(n)) < 1e-3;
    }

    /// <summary>
    /// Invariant culture keeps the decimal point, as in the map's JSON, whatever the machine's
    /// locale.
    /// </summary>
    private static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// With 43 errors the result is the first 40 and a line "... and 3 more"; exactly 40 are
    /// returned unchanged.
    /// </summary>
    private static List<string> Cap(List<string> errors)
    {
        if (errors.Count <= MaxErrors) return errors;
        int more = errors.Count - MaxErrors;
        return errors.Take(MaxErrors).Append($"... and {more} more").ToList();
    }
}
