/*
 * Checks how a KIND:NAME text becomes a camera position and a point to look at on the loaded map.
 * Accepted spellings, refusals with their messages, and the geometry of a road view are tested
 * separately. The map is loaded once per test and only queried.
 */
using System.Numerics;
using Game.Devtools;
using Game.Freight;

namespace Game.Tests.Devtools;

public sealed class MapViewpointTests : IDisposable
{
    private readonly GameTestWorld game = new();
    private readonly MapModel map;

    public MapViewpointTests() => map = MapLoader.Load().Map!;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Three rows spell one city differently: with its accent, in lower case with a hyphen, and in
    /// capitals with stray spaces. A road may also carry a distance after an @.
    /// </summary>
    [Theory]
    [InlineData("city:São Paulo")]
    [InlineData("city:sao-paulo")]
    [InlineData("CITY:  SAO PAULO ")]
    [InlineData("highway:BR-116 Via Dutra")]
    [InlineData("highway:br381@5000")]
    [InlineData("fuel:Posto Vale do Paraíba")]
    [InlineData("company:Armazéns Tietê")]
    [InlineData("rest:parada-dutra")]
    public void ANamedPlaceGivesAViewFromAboveTheGround(string place)
    {
        // The error text doubles as the assertion message, so a failing row says why the lookup
        // refused it.
        Assert.True(MapViewpoint.TryFind(map, place, out var eye, out var target, out var error), error);
        Assert.True(eye.Y > map.Surface.At(eye.X, eye.Z).Height + 5f, $"eye at {eye}");
        Assert.True(Vector3.Distance(eye, target) > 50f);
    }

    [Theory]
    [InlineData("São Paulo", "expected KIND:NAME")]
    [InlineData("town:Santos", "unknown kind 'town'")]
    [InlineData("city:Atlântida", "no city named 'Atlântida'; try one of: São Paulo, Campinas")]
    [InlineData("highway:BR-999", "no road named 'BR-999'")]
    [InlineData("fuel:Posto Nenhum", "no fuel station named 'Posto Nenhum'")]
    public void AnUnknownPlaceSaysWhatIsKnown(string place, string expected)
    {
        Assert.False(MapViewpoint.TryFind(map, place, out _, out _, out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void AHighwayViewLooksAlongTheRoadFromTheGivenDistance()
    {
        var road = map.Road("br381");
        Assert.True(MapViewpoint.TryFind(map, "highway:br381@5000", out var eye, out var target, out _));

        // The eye stands near metre 5000 of the road and the target lies at metre 5140, so the
        // view looks 140 m ahead.
        Assert.True(RoadCurve.GroundDistance(eye, road.Curve.PositionAt(5000f)) < 10f);
        Assert.True(RoadCurve.GroundDistance(target, road.Curve.PositionAt(5140f)) < 1f);
    }
}
