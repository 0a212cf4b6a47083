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
        // The parking highlights are the sites' own, the GPS and world-map overlays are drawn by their own
        // cameras and the on-foot character is no scenery: none is counted with the map's meshes.
        int drawn = scene.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.Name != "visualZona" && (Game.Freight.Gps.GpsLayers.OverlayMask & (1 << r.GameObject.Layer)) == 0
                && r.GameObject.Layer != Game.Vehicles.Character.CharacterLayers.Character)
            .Sum(r => r.Mesh.TriangleCount);
        Assert.Equal(scene.Root.triangles, drawn);
        var roads = scene.Root.Transform.Find($"{MapScene.GroundName}/Roads")!;
        // Each road's ground in pieces, and the junctions' ground in one body per tile they stand in.
        int junctionTiles = map.Junctions.Select(j => ((int)MathF.Floor(j.Centre.X / MapTiles.DefaultSize), (int)MathF.Floor(j.Centre.Z / MapTiles.DefaultSize))).Distinct().Count();
        Assert.True(junctionTiles > 1);
        Assert.Equal(junctionTiles, roads.Children.Count(r => r.GameObject.Name == "Junctions"));
        Assert.All(map.Roads, road => Assert.Contains(roads.Children, r => r.GameObject.Name == $"Road {road.Id}"));
        Assert.All(roads.Children, r => Assert.NotNull(r.GameObject.GetComponent<MapGroundMesh>()));
    }

    [Fact]
    public void EachRoadsGroundComesInShortPiecesThatKeepEveryQuadOfIt()
    {
        var roads = scene.Root.Transform.Find($"{MapScene.GroundName}/Roads")!;
        foreach (var road in map.Roads)
        {
            var pieces = roads.Children.Where(r => r.GameObject.Name == $"Road {road.Id}").Select(r => r.GameObject.GetComponent<MapGroundMesh>()!.mesh!).ToList();
            int strips = RoadCrossSection.For(road.Data.kind).SolidStrips.Count;
            // Two triangles per strip between each pair of neighbouring rows, whatever the cut.
            Assert.Equal(2 * strips * (road.Curve.SurfaceRows.Count - 1), pieces.Sum(m => m.TriangleCount));
            Assert.All(pieces, m =>
            {
                float reach = MathF.Max(m.Bounds.Size.X, m.Bounds.Size.Z);
                // Only a piece of one row pair (a long straight) may be longer than a piece's length of road.
                if (reach > RoadMeshes.GroundPieceLength + 2f * road.Profile.HalfWidth + 20f) Assert.Equal(2 * strips, m.TriangleCount);
            });
            if (road.Curve.Length > 3f * RoadMeshes.GroundPieceLength) Assert.True(pieces.Count >= 3, $"{road.Id}: {pieces.Count} pieces over {road.Curve.Length} m");
        }
    }

    [Fact]
    public void TerrainIsDrawnAChunkOrBlockAtATimeAndSolidInPiecesWithAllItsTriangles()
    {
        var chunks = scene.Root.Transform.Find($"{MapScene.GroundName}/Terrain")!.Children.ToList();
        Assert.Contains(chunks, c => c.Name.StartsWith("Terrain block", StringComparison.Ordinal));
        float chunkSize = map.Terrain.Data.chunkSize;
        Assert.All(chunks, chunk =>
        {
            Assert.Null(chunk.GameObject.GetComponent<MapGroundMesh>());
            var drawn = chunk.GameObject.GetComponent<MeshRenderer>()!.Mesh;
            var pieces = chunk.Children.Select(c => c.GameObject.GetComponent<MapGroundMesh>()!).ToList();
            Assert.Equal(drawn.TriangleCount, pieces.Sum(p => p.mesh!.TriangleCount));
            // A fine chunk's pieces are a quarter of it, a coarse block's a chunk (its cells overhang by one).
            bool block = chunk.Name.StartsWith("Terrain block", StringComparison.Ordinal);
            Assert.True(block ? pieces.Count >= 1 : pieces.Count == 4, $"{chunk.Name}: {pieces.Count} pieces");
            float most = block ? 2f * chunkSize : TerrainMeshes.GroundPieceSize + 60f;
            Assert.All(pieces, p =>
            {
                Assert.Equal(chunk.Position, p.Transform.Position);
                Assert.True(MathF.Max(p.mesh!.Bounds.Size.X, p.mesh.Bounds.Size.Z) <= most, $"{p.Name}: {p.mesh.Bounds.Size}");
            });
        });
    }
}
