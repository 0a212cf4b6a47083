/*
 * Tests MapLoader on the shipped map, on a missing file and on maps with one thing broken. For the
 * broken ones, the Malformed table pairs a fixture name with a piece of the expected error; the
 * theory passes the name to Break, which edits a fresh copy of the shipped JSON, and
 * MapFixtures.Parse loads the result. A malformed map must give no map at all, and errors that
 * name the file.
 */
using System.Text.Json.Nodes;
using Engine.Logging;
using Game.Freight;

namespace Game.Tests.Freight;

public sealed class MapLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case gets its own world and
    /// disposes it afterwards.
    /// </summary>
    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void TheShippedMapLoadsWithItsCitiesAndCompaniesResolved()
    {
        // Opened before loading, so that errors logged during the load are caught as well as those
        // returned in the result.
        using var log = new LogCapture();
        var result = MapLoader.Load();

        Assert.Empty(result.Errors);
        var map = result.Map!;
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(map.Data.cities.Count >= 8);
        Assert.True(map.Data.cities.Select(c => c.asset!.state).Distinct().Count() >= 4);
        // The ids of the city and its companies must match exactly; the city's id is the message
        // when one has fewer than two.
        Assert.All(map.Data.cities, c => Assert.True(map.Data.companies.Count(e => e.city == c.id) >= 2, c.id));
        Assert.True(map.FuelStations.Count >= 4);
        Assert.Equal("São Paulo - SP", map.City("sao-paulo").asset!.GetCityNameWithState());
        // Every reference to a city or a company is the one shared asset.
        Assert.Same(map.City("santos").asset, Engine.Assets.Resources.Load<LogisticsCity>("catalogues/cities/Santos"));
        // Equal counts mean that no two companies share an empresaName.
        Assert.Equal(map.Data.companies.Count, map.Data.companies.Select(c => c.empresa!.empresaName).Distinct().Count());
    }

    [Fact]
    public void AMissingFileIsReportedByName()
    {
        var result = MapLoader.Load("maps/nowhere.json");

        Assert.Null(result.Map);
        // Assert.Single also demands that the missing file gives one error and no follow-up
        // errors.
        Assert.Contains("maps/nowhere.json: the map file is missing", Assert.Single(result.Errors));
    }

    /// <summary>
    /// The first string picks the edit and must have a case in Break, except for the two raw texts
    /// handled in the theory. The second is only a part of the expected message.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "not json", "fixture.json: not a readable map" },
        { "null", "fixture.json: the file holds no map" },
        { "nodes is a number", "fixture.json: not a readable map" },
        { "unknown road kind", "fixture.json: not a readable map" },
        { "no terrain", "the map has no 'terrain'" },
        { "no roads list", "'roads' must be a list" },
        { "road through a missing node", "road 'sp160' runs through node 'nowhere', which the map does not have" },
        { "road with one node", "road 'sp160' needs at least two nodes" },
        { "ring not closed", "road 'sao-paulo:anel' ends where it starts: mark it 'closed'" },
        { "two nodes with one id", "two of the map's nodes have the id 'sao-paulo:centro'" },
        { "city without its asset", "city 'santos' has no catalogue entry" },
        { "company in a missing city", "company 'TranspaulistaLogistica' is in city 'atlantida'" },
        { "company gate at a missing node", "company 'TranspaulistaLogistica' has its gate at node 'nowhere'" },
        { "company with a bad colour", "company 'TranspaulistaLogistica' has colour 'blue'" },
        { "fuel station by a missing road", "fuel station 'posto-litoral' stands by road 'br-999'" },
        { "unknown default spawn point", "'defaultSpawnPoint' is 'nowhere'" },
        { "world-map link to nowhere", "links to 'nowhere', which the world map does not have" },
        { "terrain in uneven chunks", "whole numbers of chunks" },
        { "terrain too large to build", "the terrain is too large" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedMapGivesAClearErrorAndNoMap(string fixture, string expected)
    {
        // These two are raw text because they cannot be made by editing a JsonObject: one does not
        // parse, the other is valid JSON without an object.
        var result = fixture switch
        {
            "not json" => MapLoader.Parse("{ \"name\": \"Sul\", nodes: [", "fixture.json"),
            "null" => MapLoader.Parse("null", "fixture.json"),
            _ => MapFixtures.Parse(Break(fixture)),
        };

        Assert.Null(result.Map);
        // One break may cause several errors, so it is enough that one of them holds the expected
        // text, while each must start with the file's name.
        Assert.Contains(result.Errors, e => e.Contains(expected, StringComparison.Ordinal));
        Assert.All(result.Errors, e => Assert.StartsWith("fixture.json: ", e));
    }

    /// <summary>
    /// Parses the shipped text again on each call, so an edit made for one case cannot reach
    /// another.
    /// </summary>
    private static JsonObject Break(string fixture)
    {
        var map = MapFixtures.Shipped();
        // Looked up for each fixture, even those that leave it alone, so the shipped map has to
        // keep a road with the id 'sp160'.
        var road = map.Array("roads").Objects().First(r => (string?)r["id"] == "sp160");
        switch (fixture)
        {
            case "nodes is a number": map["nodes"] = 5; break;
            case "unknown road kind": road["kind"] = "motorway"; break;
            case "no terrain": map.Remove("terrain"); break;
            // Keeps the key with a JSON null, whereas the terrain case above removes its key
            // altogether.
            case "no roads list": map["roads"] = null; break;
            // Replaces the third node, so the road needs at least three.
            case "road through a missing node": road["nodes"]!.AsArray()[2] = "nowhere"; break;
            case "road with one node": road["nodes"] = new JsonArray("sao-paulo:centro"); break;
            // Only the flag goes; the node list still ends at the node it starts from, which is
            // what the error is about.
            case "ring not closed": map.Array("roads").Objects().First(r => (string?)r["id"] == "sao-paulo:anel").Remove("closed"); break;
            // Renames the second node in the list, so 'sao-paulo:centro' must be some other entry
            // for the ids to collide.
            case "two nodes with one id": map.Array("nodes").Objects().ElementAt(1)["id"] = "sao-paulo:centro"; break;
            case "city without its asset": map.Array("cities").Objects().First(c => (string?)c["id"] == "santos")["asset"] = "catalogues/cities/Atlantida"; break;
            case "company in a missing city": map.Company("TranspaulistaLogistica")["city"] = "atlantida"; break;
            case "company gate at a missing node": map.Company("TranspaulistaLogistica")["gateNode"] = "nowhere"; break;
            case "company with a bad colour": map.Company("TranspaulistaLogistica")["color"] = "blue"; break;
            case "fuel station by a missing road": map.Array("fuelStations").Objects().First(f => (string?)f["id"] == "posto-litoral")["road"] = "br-999"; break;
            case "unknown default spawn point": map["defaultSpawnPoint"] = "nowhere"; break;
            case "world-map link to nowhere": map["worldMap"]!["nodes"]!.AsArray().Objects().First()["links"]!.AsArray().Add("nowhere"); break;
            case "terrain in uneven chunks": map["terrain"]!["maxX"] = 12345; break;
            case "terrain too large to build": map["terrain"]!["maxX"] = 9_000_000; break;
            // A name without an edit throws instead of quietly testing an intact map.
            default: throw new ArgumentException(fixture);
        }
        return map;
    }
}
