/*
 * Checks the shipped map and shows that MapContentCheck reports faults in it. The fault tests
 * start from the shipped JSON, let Break spoil one thing, load the result and look for the
 * expected message. The distance tests build the GPS graph from the shipped map and measure routes
 * between company yards, through the same Route and RouteKilometres helpers that belong to the
 * check. A GameTestWorld is open for the length of each test.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Objects;
using Game.Freight;

namespace Game.Tests.Freight;

public sealed class MapContentCheckTests : IDisposable
{
    /// <summary>
    /// Bounds in kilometres of GPS route, not straight-line distance; both ends count as allowed.
    /// </summary>
    private const float ShortestJobKm = 40f;
    private const float LongestJobKm = 300f;

    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void TheShippedMapPassesTheContentCheck()
    {
        var map = MapLoader.Load().Map!;

        Assert.Empty(MapContentCheck.Run(map));
        // The check builds its graphs on the side and leaves nothing behind.
        Assert.Empty(EngineObject.FindObjectsOfType<Node>(includeInactive: true));
    }

    /// <summary>
    /// The first string selects a case in Break, so the two lists must be changed together. The
    /// second is matched as part of a message, which lets rows such as "the terrain rises to y = "
    /// stop before a computed number.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "duplicate GPS checkpoint", "checkpoint id 'cidade:santos' is used twice in the GPS graph: on nodes 'sao-paulo:centro' and 'santos:centro'" },
        { "duplicate world-map checkpoint", "checkpoint id 'cidade:sao-paulo' is used twice in the world-map graph" },
        { "world-map checkpoint with no GPS node", "world-map checkpoint 'cidade:atlantida' has no GPS node with the same id" },
        { "world-map node far from its checkpoint", "world-map node 'mapa:santos' lies" },
        { "company without fall-back export zone", "company 'CafesDoLitoral' has no fall-back export zone" },
        { "company without fall-back import zone", "company 'MoveisIguacu' has no fall-back import zone" },
        { "company without gate zone", "company 'MoveisIguacu' has no gate zone" },
        { "zone outside the yard", "company 'BebidasCarioca': a parking zone at (-7, -40) lies outside its yard" },
        { "terrain above 75", "the terrain rises to y = " },
        { "terrain below -75", "the terrain falls to y = " },
        { "road above 75", "road 'br381' reaches y = " },
        { "company cut off from the roads", "the GPS graph finds no route from company 'ArmazensTiete' to company 'TranspaulistaLogistica'" },
        { "highway closed between two halves", "the GPS graph finds no route from company 'PescadosDaIlha' to company 'TranspaulistaLogistica'" },
        { "yard too shallow for the rig", "company 'CafesDoLitoral': a rig with a 13.5 m trailer cannot back onto its loading bay at (-7, 32)" },
        { "fuel station past the road's end", "'posto-litoral' runs past the ends of road 'br376'" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void TheContentCheckFindsABrokenMap(string fixture, string expected)
    {
        var problems = MapContentCheck.Run(MapFixtures.Load(Break(fixture)));

        // One fault may cause several messages, so the test looks for the expected one and accepts
        // others beside it.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void NeighbouringCitiesAreFortyToThreeHundredKilometresApart()
    {
        var map = MapLoader.Load().Map!;
        var gps = MapGraphBuilder.BuildGps(map, null);
        int pairs = 0;
        foreach (var highway in map.Roads.Where(r => r.Data.kind == MapRoadKind.Highway))
        {
            // A highway's first and last nodes lie in the two cities it joins, which is how
            // neighbouring cities are found without a separate list.
            var from = CityAt(map, map.NodePosition(highway.Data.nodes[0]));
            var to = CityAt(map, map.NodePosition(highway.Data.nodes[^1]));
            Assert.NotEqual(from, to);
            // Pairs each yard of one city with each yard of the other, so 3 yards and 4 yards
            // would give 12 routes.
            foreach (var a in map.Yards.Where(y => y.Company.city == from))
                foreach (var b in map.Yards.Where(y => y.Company.city == to))
                {
                    float km = Kilometres(gps, a, b);
                    Assert.InRange(km, ShortestJobKm, LongestJobKm);
                    pairs++;
                }
        }
        // Guards against an empty pass: with no highways or no matching yards the loops would
        // check nothing.
        Assert.True(pairs >= 40, $"{pairs} pairs");
    }

    [Fact]
    public void EveryCompanyHasDestinationsFortyToThreeHundredKilometresAway()
    {
        var map = MapLoader.Load().Map!;
        var gps = MapGraphBuilder.BuildGps(map, null);
        foreach (var a in map.Yards)
        {
            var others = map.Yards.Where(b => b.Company.city != a.Company.city).Select(b => Kilometres(gps, a, b)).ToList();
            // The lower bound holds for each destination in another city, but the upper one for at
            // least four of them, so distant companies are allowed.
            Assert.All(others, km => Assert.True(km >= ShortestJobKm, $"{a.Company.id}: {km} km"));
            Assert.True(others.Count(km => km <= LongestJobKm) >= 4, a.Company.id);
        }
    }

    /// <summary>
    /// Measures from the sender's fall-back export zone to the receiver's fall-back import zone, so
    /// swapping the arguments measures a different route. A missing route fails the test here,
    /// before a length is taken.
    /// </summary>
    private static float Kilometres(AStarManager gps, MapYard from, MapYard to)
    {
        var route = MapContentCheck.Route(gps, MapContentCheck.ZonePosition(from, from.Company.fallbackExportZone),
            MapContentCheck.ZonePosition(to, to.Company.fallbackImportZone));
        Assert.NotNull(route);
        return MapContentCheck.RouteKilometres(route);
    }

    /// <summary>
    /// Single throws unless exactly one city's radius covers the point, so a highway end outside
    /// the cities, or in two that overlap, fails the test. Height is left out of the distance.
    /// </summary>
    private static string CityAt(MapModel map, Vector3 p) =>
        map.Data.cities.Single(c => RoadCurve.GroundDistance(new Vector3(c.x, 0f, c.z), p) <= c.radius).id;

    /// <summary>
    /// Edits the JSON tree in place and returns it. An unknown name throws, so a mistyped row fails
    /// with its own name instead of testing an unbroken map.
    /// </summary>
    private static JsonObject Break(string fixture)
    {
        var map = MapFixtures.Shipped();
        // The list is new but its nodes are the map's own objects, so an edit made through it
        // changes the map.
        var world = map["worldMap"]!["nodes"]!.AsArray().Objects().ToList();
        switch (fixture)
        {
            // The node 'santos:centro' already carries this id, which makes it the second use.
            case "duplicate GPS checkpoint": map.Node("sao-paulo:centro")["checkpoint"] = "cidade:santos"; break;
            case "duplicate world-map checkpoint": world.First(n => (string?)n["id"] == "mapa:santos")["checkpoint"] = "cidade:sao-paulo"; break;
            case "world-map checkpoint with no GPS node": world.First(n => (string?)n["id"] == "mapa:santos")["checkpoint"] = "cidade:atlantida"; break;
            case "world-map node far from its checkpoint": world.First(n => (string?)n["id"] == "mapa:santos")["x"] = -500; break;
            case "company without fall-back export zone": map.Company("CafesDoLitoral").Remove("fallbackExportZone"); break;
            // Sets the zone to an explicit null, while the export case above removes the property,
            // so both ways of lacking a zone are covered.
            case "company without fall-back import zone": map.Company("MoveisIguacu")["fallbackImportZone"] = null; break;
            case "company without gate zone": map.Company("MoveisIguacu").Remove("gate"); break;
            case "zone outside the yard": map.Company("BebidasCarioca")["importZones"]!.AsArray().Objects().First()["z"] = -40; break;
            // A relief of 160 is far beyond the limit of 75; the next case uses the same place
            // with -160 for the lower limit.
            case "terrain above 75": map["terrain"]!["relief"]!.AsArray().Add(new JsonObject { ["x"] = -6000, ["z"] = 9000, ["height"] = 160 }); break;
            case "terrain below -75": map["terrain"]!["relief"]!.AsArray().Add(new JsonObject { ["x"] = -6000, ["z"] = 9000, ["height"] = -160 }); break;
            case "road above 75": map.Node("br381:20")["y"] = 90; break;
            case "company cut off from the roads":
                // Removes the company's access road and leaves its yard in place, so the company
                // exists but no route reaches it.
                map.Array("roads").Remove(map.Array("roads").Objects().First(r => (string?)r["id"] == "sao-paulo:acesso:TranspaulistaLogistica"));
                break;
            case "highway closed between two halves":
                // Florianópolis hangs off Curitiba by one highway only.
                map.Array("roads").Remove(map.Array("roads").Objects().First(r => (string?)r["id"] == "br376"));
                // The station names the removed road, so it goes too; otherwise the map would hold
                // a reference to a road that is not there.
                map.Array("fuelStations").Remove(map.Array("fuelStations").Objects().First(f => (string?)f["road"] == "br376"));
                break;
            case "yard too shallow for the rig": map.Company("CafesDoLitoral")["depth"] = 70; break;
            // The distance is set far past the road's length, so the station cannot fit between
            // its ends.
            case "fuel station past the road's end": map.Array("fuelStations").Objects().First(f => (string?)f["id"] == "posto-litoral")["distance"] = 99999; break;
            default: throw new ArgumentException(fixture);
        }
        return map;
    }
}
