/*
 * Checks the built map's geometry: terrain lies below the pavement, the height query matches the
 * drivable meshes, slots stand on paved ground, and roads keep their limits on grade, bends and
 * height. xUnit builds one MapSceneFixture and shares it between the tests here, which only read
 * from it. The tests compare two views of the same map: the model, with its curves, yards,
 * roadsides and Surface query, and the objects FindObjectsOfType finds in the scene. Points are
 * set in the terms of a road, yard or site, turned into world coordinates and handed to the
 * helpers at the end.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Freight;

namespace Game.Tests.Freight;

public sealed class MapGeometryTests(MapSceneFixture scene) : IClassFixture<MapSceneFixture>
{
    /// <summary>Steepest grade a loaded truck can be asked to climb, over any 50 m of road.</summary>
    private const float SteepestGrade = 0.08f;

    private readonly MapModel map = scene.Map;

    [Fact]
    public void TheTerrainMeshStaysUnderEveryPavedSurface()
    {
        int samples = 0;
        foreach (var road in map.Roads)
            for (float s = 0f; s <= road.Curve.Length; s += 4f)
                foreach (float across in new[] { -0.99f, -0.5f, 0f, 0.5f, 0.99f })
                {
                    // Five points across the road every 4 m; 0.99 of the half width stays just
                    // inside the edge, where the query would otherwise be free to answer with the
                    // terrain.
                    var p = road.Curve.PositionAt(s) + road.Curve.RightAt(s) * (across * road.Profile.HalfWidth);
                    AssertUnder(p, road.Id);
                    samples++;
                }
        // A 5 by 5 grid per yard. Across it runs from -0.49 to 0.49 of the width, in depth from
        // 0.01 to 0.99; the loop bounds lie a little beyond the last step, so float rounding
        // cannot drop it.
        foreach (var yard in map.Yards)
            for (float x = -0.49f; x <= 0.5f; x += 0.245f)
                for (float z = 0.01f; z <= 1f; z += 0.245f)
                    AssertUnder(yard.ToWorld(x * yard.Width, z * yard.Depth), yard.Company.id);
        foreach (var site in map.Roadsides)
            for (float along = -site.Length / 2f; along <= site.Length / 2f; along += 5f)
                foreach (float offset in new[] { 0.5f, site.Depth / 2f, site.Depth - 0.5f })
                    AssertUnder(site.ToWorld(along, site.InnerEdge + offset), site.Id);
        // Counts road points only. At five per 4 m step, 50000 samples mean about 40 km of road,
        // so the test cannot pass on a map whose loops hardly ran.
        Assert.True(samples > 50000, $"{samples} samples");
    }

    [Fact]
    public void TheSurfaceQueryAgreesWithTheDrivableMeshes()
    {
        // Only the position of each mesh is kept, so the comparison holds for meshes that are
        // neither rotated nor scaled.
        var meshes = EngineObject.FindObjectsOfType<MapGroundMesh>().Select(g => (g.mesh!, g.Transform.Position)).ToList();
        // The fixed seed gives the same points on each run, as long as the roads and the order of
        // the draws stay the same.
        var random = new Random(3);
        var points = new List<Vector3>();
        foreach (var road in map.Roads)
            for (int k = 0; k < 6; k++)
            {
                float s = (float)random.NextDouble() * road.Curve.Length;
                // Maps a draw from 0..1 to -0.95..0.95 of the half width.
                points.Add(road.Curve.PositionAt(s) + road.Curve.RightAt(s) * (((float)random.NextDouble() * 1.9f - 0.95f) * road.Profile.HalfWidth));
            }
        points.AddRange(map.Yards.Select(y => y.ToWorld(5f, y.Depth / 2f)));
        points.AddRange(map.Roadsides.Select(r => r.ToWorld(3f, r.InnerEdge + r.Depth / 2f)));
        points.AddRange(Enumerable.Range(0, 60).Select(_ => new Vector3(Range(random, map.Terrain.Data.minX, map.Terrain.Data.maxX), 0f,
            Range(random, map.Terrain.Data.minZ, map.Terrain.Data.maxZ))));

        foreach (var p in points)
        {
            var hit = map.Surface.At(p.X, p.Z);
            // Found from the raw triangles, independently of the query it is compared with.
            float? top = HighestTriangle(meshes, p.X, p.Z);
            Assert.True(top is not null, $"nothing drivable under ({p.X}, {p.Z})");
            Assert.True(MathF.Abs(top!.Value - hit.Height) < 0.05f, $"{hit.Kind} {hit.Name} at ({p.X}, {p.Z}): query {hit.Height}, meshes {top}");
        }
    }

    [Fact]
    public void SpawnSlotsAndParkingBaysStandOnPavedGround()
    {
        foreach (var spawn in EngineObject.FindObjectsOfType<MapSpawnSite>())
            foreach (var slot in new[] { spawn.vehicle!, spawn.trailer! })
                AssertOnPavement(slot.Position, spawn.Name, MapSurfaceKind.Yard, MapSurfaceKind.Roadside);
        foreach (var zone in EngineObject.FindObjectsOfType<MapParkingSpot>())
            foreach (var slot in new[] { zone.Transform, zone.spawnTruck!, zone.spawnReboque! })
                AssertOnPavement(slot.Position, zone.Name, MapSurfaceKind.Yard);
    }

    [Fact]
    public void RoadsideSitesStartAtTheRoadsEdge()
    {
        foreach (var site in map.Roadsides)
        {
            // Probes across the site's middle: half a metre before the inner edge is still road,
            // half a metre past it is the site, and 2 m beyond the depth is terrain again. A gap
            // or an overlap at the edge would change one of the kinds.
            Assert.Equal(MapSurfaceKind.Road, Kind(site.ToWorld(0f, site.InnerEdge - 0.5f)));
            Assert.Equal(MapSurfaceKind.Roadside, Kind(site.ToWorld(0f, site.InnerEdge + 0.5f)));
            Assert.Equal(MapSurfaceKind.Terrain, Kind(site.ToWorld(0f, site.InnerEdge + site.Depth + 2f)));
        }
    }

    [Fact]
    public void HighwaysBendAndClimbWithinTruckGrades()
    {
        foreach (var road in map.Roads)
        {
            var samples = road.Curve.Samples.ToArray();
            var distances = road.Curve.SampleDistances.ToArray();
            // For each sample i, j is the first sample at least 50 m further on. Distances grow
            // along the road, so j never has to move back. A rise of 4 m over 50 m gives 0.08 and
            // just passes.
            for (int i = 0, j = 0; i < samples.Length; i++)
            {
                while (j < samples.Length - 1 && distances[j] - distances[i] < 50f) j++;
                // Less than 50 m is left, and later starts would have less still.
                if (distances[j] - distances[i] < 50f) break;
                float grade = MathF.Abs(samples[j].Y - samples[i].Y) / (distances[j] - distances[i]);
                Assert.True(grade <= SteepestGrade, $"{road.Id} at {distances[i]} m: {grade:P1}");
            }
        }
        foreach (var highway in map.Roads.Where(r => r.Data.kind == MapRoadKind.Highway))
        {
            var c = highway.Curve;
            // Absolute changes of heading are summed, so a left bend and a right bend add up
            // instead of cancelling.
            float turning = 0f;
            for (float s = 0f; s + 20f <= c.Length; s += 20f)
                turning += MathF.Abs(Angle(c.HeadingAt(s + 20f) - c.HeadingAt(s)));
            Assert.True(turning > 60f, $"{highway.Id} turns only {turning} degrees");
        }
        // The climb is the highest sample less the lowest, not the sum of all rises.
        var climbs = map.Roads.Where(r => r.Data.kind == MapRoadKind.Highway)
            .Select(r => r.Curve.Samples.ToArray().Max(p => p.Y) - r.Curve.Samples.ToArray().Min(p => p.Y)).ToList();
        Assert.True(climbs.Count(h => h > 25f) >= 4, string.Join(", ", climbs));
    }

    [Fact]
    public void RoadsStayBetweenTheHeightsOfTheirNodesAndAboveTheSea()
    {
        float sea = map.Terrain.Data.seaLevel;
        foreach (var road in map.Roads)
        {
            var c = road.Curve;
            var samples = c.Samples.ToArray();
            var distances = c.SampleDistances.ToArray();
            for (int n = 0; n + 1 < road.Data.nodes.Count; n++)
            {
                // Each stretch between two nodes must stay within the heights of its ends, so a
                // curve that overshoots a node fails. A sample exactly at a node counts for both
                // stretches.
                float a = map.NodePosition(road.Data.nodes[n]).Y, b = map.NodePosition(road.Data.nodes[n + 1]).Y;
                for (int i = 0; i < samples.Length; i++)
                    if (distances[i] >= c.NodeDistances[n] && distances[i] <= c.NodeDistances[n + 1])
                        Assert.InRange(samples[i].Y, MathF.Min(a, b) - 0.01f, MathF.Max(a, b) + 0.01f);
            }
            Assert.All(samples, p => Assert.True(p.Y > sea + 0.5f, $"{road.Id} dips to {p.Y} at ({p.X}, {p.Z})"));
        }
        Assert.All(map.Yards, y => Assert.True(y.Origin.Y > sea + 0.5f, y.Company.id));
    }

    private MapSurfaceKind Kind(Vector3 p) => map.Surface.At(p.X, p.Z).Kind;

    /// <summary>
    /// Needs a point inside the terrain grid, since a null height throws. The kind is asserted
    /// first because on bare terrain the two heights would say nothing about pavement.
    /// </summary>
    private void AssertUnder(Vector3 p, string what)
    {
        var paved = map.Surface.At(p.X, p.Z);
        float ground = map.Grid.SurfaceHeight(p.X, p.Z)!.Value;
        Assert.True(paved.Kind != MapSurfaceKind.Terrain, $"{what}: ({p.X}, {p.Z}) is not paved");
        Assert.True(ground < paved.Height, $"{what}: the terrain at ({p.X}, {p.Z}) is at {ground}, the pavement at {paved.Height}");
    }

    private void AssertOnPavement(Vector3 p, string what, params MapSurfaceKind[] kinds)
    {
        var hit = map.Surface.At(p.X, p.Z);
        Assert.True(kinds.Contains(hit.Kind), $"{what} stands on {hit.Kind} at ({p.X}, {p.Z})");
        Assert.True(MathF.Abs(hit.Height - p.Y) < 0.02f, $"{what} is at y = {p.Y}, its ground at {hit.Height}");
    }

    private static float? HighestTriangle(List<(Mesh mesh, Vector3 at)> meshes, float x, float z)
    {
        float? best = null;
        foreach (var (mesh, at) in meshes)
        {
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            float lx = x - at.X, lz = z - at.Z;
            for (int i = 0; i < t.Length; i += 3)
            {
                var a = v[t[i]];
                var b = v[t[i + 1]];
                var c = v[t[i + 2]];
                if (lx < MathF.Min(a.X, MathF.Min(b.X, c.X)) || lx > MathF.Max(a.X, MathF.Max(b.X, c.X)) ||
                    lz < MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) || lz > MathF.Max(a.Z, MathF.Max(b.Z, c.Z))) continue;
                // Twice the triangle's signed area seen from above. Near zero the triangle is
                // vertical or degenerate: it covers no ground, and dividing by it would be
                // meaningless.
                float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
                if (MathF.Abs(d) < 1e-9f) continue;
                float w1 = ((b.Z - c.Z) * (lx - c.X) + (c.X - b.X) * (lz - c.Z)) / d;
                float w2 = ((c.Z - a.Z) * (lx - c.X) + (a.X - c.X) * (lz - c.Z)) / d;
                float w3 = 1f - w1 - w2;
                // Barycentric weights; a negative one puts the point outside. The small tolerance
                // keeps a point on a shared edge from slipping between both triangles.
                if (w1 < -1e-4f || w2 < -1e-4f || w3 < -1e-4f) continue;
                float y = w1 * a.Y + w2 * b.Y + w3 * c.Y + at.Y;
                // Meshes lie over each other, terrain below road for instance, so the topmost
                // surface counts.
                if (best is null || y > best) best = y;
            }
        }
        return best;
    }

    /// <summary>
    /// Wraps a difference of headings into -180 to 180. From 350 to 10 degrees the difference is
    /// -340: -340 + 540 = 200, less 180 gives 20. The 540 keeps the left side of the second
    /// remainder positive, as % keeps the sign in C#.
    /// </summary>
    private static float Angle(float degrees) => (degrees % 360f + 540f) % 360f - 180f;

    private static float Range(Random random, float min, float max) => min + (max - min) * (float)random.NextDouble();
}
