using System.Text.Json.Nodes;
using Engine.App;
using Game.Freight;

namespace Game.Tests.Freight;

/// <summary>The shipped map as editable JSON, so a test can break one thing in it and load the result.</summary>
internal static class MapFixtures
{
    private static string? shipped;

    public static string ShippedText() =>
        shipped ??= File.ReadAllText(Path.Combine(Application.AssetsPath, MapLoader.DefaultMap));

    public static JsonObject Shipped() => JsonNode.Parse(ShippedText())!.AsObject();

    public static MapLoadResult Parse(JsonObject map) => MapLoader.Parse(map.ToJsonString(), "fixture.json");

    /// <summary>Loads a fixture that must still be a whole map (only its design is broken).</summary>
    public static MapModel Load(JsonObject map)
    {
        var result = Parse(map);
        Assert.True(result.Map is not null, string.Join("\n", result.Errors));
        return result.Map!;
    }

    public static JsonArray Array(this JsonObject map, string name) => map[name]!.AsArray();

    public static JsonObject Company(this JsonObject map, string id) =>
        map.Array("companies").Select(c => c!.AsObject()).First(c => (string?)c["id"] == id);

    public static JsonObject Node(this JsonObject map, string id) =>
        map.Array("nodes").Select(n => n!.AsObject()).First(n => (string?)n["id"] == id);

    public static IEnumerable<JsonObject> Objects(this JsonArray array) => array.Select(n => n!.AsObject());
}
