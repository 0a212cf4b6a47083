using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Content.Map;
using Game.Freight;

namespace Game.Tests.Freight;

public sealed class MapTilesTests(MapSceneFixture scene) : IClassFixture<MapSceneFixture>
{
    private readonly MapModel map = scene.Map;

    private MeshRenderer[] Drawn(string group) =>
        scene.Root.Transform.Find($"Scenery/{group}")!.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    [Theory]
    [InlineData("Roads", MapTiles.DefaultSize)]
    [InlineData("Buildings", MapTiles.DefaultSize)]
    [InlineData("Trees", 1000f)]
    [InlineData("Facades", CityBuilder.FacadeTileSize)]
    public void NoDrawnMeshReachesFarPastItsTile(string group, float tile)
    {
        var renderers = Drawn(group);
        Assert.NotEmpty(renderers);
        // A piece belongs to the tile its middle or foot is in, so it may overhang by a quad, a dash or a building.
        Assert.All(renderers, r => Assert.True(MathF.Max(r.Bounds.Size.X, r.Bounds.Size.Z) < tile + 80f, $"{r.Name}: {r.Bounds.Size}"));
    }

    [Fact]
    public void EveryStretchOfEveryRoadAndEveryJunctionIsDrawnByATile()
    {
        var tiles = Drawn("Roads");
        bool Covered(Vector3 p) => tiles.Any(r =>
            MathF.Abs(p.X - r.Bounds.Center.X) <= r.Bounds.Extents.X && MathF.Abs(p.Z - r.Bounds.Center.Z) <= r.Bounds.Extents.Z &&
            MathF.Abs(p.Y - r.Bounds.Center.Y) <= r.Bounds.Extents.Y + 0.1f);
        foreach (var road in map.Roads)
            for (float s = 0f; s <= road.Curve.Length; s += 25f)
                Assert.True(Covered(road.Curve.PositionAt(s)), $"{road.Id} at {s} m");
        Assert.All(map.Junctions, j => Assert.True(Covered(j.Centre), $"junction {j.NodeId}"));
    }

    [Fact]
    public void TilingKeepsEveryTriangleOnceAndTheGroundSolid()
    {
        // The parking highlights are the sites' own and the GPS and world-map overlays are drawn by their own
        // cameras: neither is counted with the map's meshes.
        int drawn = scene.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.Name != "visualZona" && (Game.Freight.Gps.GpsLayers.OverlayMask & (1 << r.GameObject.Layer)) == 0)
            .Sum(r => r.Mesh.TriangleCount);
        Assert.Equal(scene.Root.triangles, drawn);
        var roads = scene.Root.Transform.Find($"{MapScene.GroundName}/Roads")!;
        // One ground per road, and the junctions' ground in one body per tile they stand in.
        int junctionTiles = map.Junctions.Select(j => ((int)MathF.Floor(j.Centre.X / MapTiles.DefaultSize), (int)MathF.Floor(j.Centre.Z / MapTiles.DefaultSize))).Distinct().Count();
        Assert.True(junctionTiles > 1);
        Assert.Equal(map.Roads.Count + junctionTiles, roads.ChildCount);
        Assert.Equal(junctionTiles, roads.Children.Count(r => r.GameObject.Name == "Junctions"));
        Assert.All(roads.Children, r => Assert.NotNull(r.GameObject.GetComponent<MapGroundMesh>()));
    }
}
