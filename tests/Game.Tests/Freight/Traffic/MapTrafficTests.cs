/*
 * Checks the traffic network built from the map against the map's own lanes and junctions.
 * Junctions are matched by node id and lanes by object name, then their radius, speed limit and
 * end points are compared. The road class order is tested separately.
 */
using Engine.Objects;
using Game.Freight;
using Game.Freight.Traffic;
using Kits.Traffic;

namespace Game.Tests.Freight.Traffic;

/// <summary>
/// xUnit builds the fixture once and shares it between the tests of this class, so they read the
/// scene and must not change it.
/// </summary>
public sealed class MapTrafficTests(MapSceneFixture scene) : IClassFixture<MapSceneFixture>
{
    private readonly MapModel map = scene.Map;

    [Fact]
    public void TheMapsTrafficKnowsEveryLaneAndJunctionAndWaitsOffForAnOfflineGame()
    {
        var manager = Assert.Single(EngineObject.FindObjectsOfType<TrafficGameplayManager>(includeInactive: true));
        var spawner = manager.trafficSpawner!;
        Assert.False(spawner.GameObject.ActiveSelf);
        var network = spawner.network!;
        var lanes = EngineObject.FindObjectsOfType<MapTrafficLane>(includeInactive: true);
        Assert.Equal(lanes.Count, network.Lanes.Count);
        foreach (var junction in map.Junctions) Assert.Equal(junction.Radius, network.Node(junction.NodeId)!.conflictRadius);
        foreach (var lane in network.Lanes)
        {
            // Single also fails if two lane objects share a name, so names must be unique.
            var source = lanes.Single(l => l.GameObject.Name == lane.Id);
            // Converts km/h to metres per second: 90 becomes 25. The comparison is to three
            // decimals.
            Assert.Equal(source.speedLimitKmh / 3.6f, lane.SpeedLimit, 3);
            // Each lane is joined to the network at both of its ends.
            Assert.True(source.fromNode == lane.Passes[0].Node.Id, $"{lane.Id}: {string.Join(", ", lane.Passes.Select(p => $"{p.Node.Id}@{p.PointIndex}"))} of {lane.Points.Count}");
            Assert.Equal(0, lane.Passes[0].PointIndex);
            Assert.Equal(source.toNode, lane.Passes[^1].Node.Id);
            Assert.Equal(lane.Points.Count - 1, lane.Passes[^1].PointIndex);
        }
        Assert.Equal(7, spawner.templates.Count);
        Assert.Equal(2, spawner.templates.Count(t => t.isTruck));
    }

    /// <summary>
    /// A higher class goes first: 2 for highways, 1 for avenues, 0 for streets.
    /// </summary>
    [Theory]
    [InlineData(MapRoadKind.Highway, 2)]
    [InlineData(MapRoadKind.Avenue, 1)]
    [InlineData(MapRoadKind.Street, 0)]
    public void HighwaysGoBeforeAvenuesAndAvenuesBeforeStreets(MapRoadKind kind, int roadClass) =>
        Assert.Equal(roadClass, TrafficNetworkBuilder.RoadClass(kind));
}
