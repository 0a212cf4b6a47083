/*
 * Checks the workshop zones of the map data, both as shipped and with one field spoiled. The first
 * test loads the map through MapLoader and reads its zones; the second changes one zone in the
 * map's JSON, parses it and looks for the error that names the zone.
 */
using System.Text.Json.Nodes;
using Game.Freight;
using Game.Tests.Freight;

namespace Game.Tests.Garage.Workshop;

/// <summary>The map's workshop zones: where the shipped map puts them, and a zone the map cannot hold named in an error.</summary>
public sealed class WorkshopZoneMapTests : IDisposable
{
    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void TheShippedMapHasWorkshopZonesOnFuelStationsAndRestAreas()
    {
        var map = MapLoader.Load().Map!;
        var zones = map.Data.workshops;
        Assert.True(zones.Count >= 3);
        Assert.Contains(zones, z => map.Data.fuelStations.Any(f => f.id == z.site));
        Assert.Contains(zones, z => map.Data.restAreas.Any(r => r.id == z.site));
        // Ids must be unique because zones are looked up by them.
        Assert.Equal(zones.Count, zones.Select(z => z.id).Distinct().Count());
    }

    /// <summary>
    /// The last case gives the zone an id that another zone of the map already holds, which makes
    /// the duplicate.
    /// </summary>
    [Theory]
    [InlineData("site", "nowhere", "workshop zone 'oficina-dutra' stands on site 'nowhere', which is no fuel station or rest area")]
    [InlineData("along", 51, "workshop zone 'oficina-dutra' at 51 m along its site reaches beyond")]
    [InlineData("offset", 13, "workshop zone 'oficina-dutra' at 13 m from the road does not lie within the site's 14 m depth")]
    [InlineData("id", "oficina-anhanguera", "workshop zone id 'oficina-anhanguera' appears twice")]
    public void AZoneTheMapCannotHoldIsNamedInAnErrorAndTheMapIsRefused(string field, object value, string expected)
    {
        var map = MapFixtures.Shipped();
        var zone = map.Array("workshops").Objects().First(z => (string?)z["id"] == "oficina-dutra");
        // Numbers are turned into floats and text stays text, so the bad value keeps a fitting
        // JSON type and fails on its content.
        zone[field] = value is string text ? JsonValue.Create(text) : JsonValue.Create(Convert.ToSingle(value));

        var result = MapFixtures.Parse(map);

        // An error alone is not enough: the parse must hand back no map at all.
        Assert.Null(result.Map);
        Assert.Contains(result.Errors, e => e.Contains(expected, StringComparison.Ordinal));
    }
}
