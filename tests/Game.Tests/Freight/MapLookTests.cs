/*
 * Checks the generated meshes triangle by triangle, mostly from above by dropping the height. For
 * junctions, it rebuilds the paving as a fan from the centre over the corners of
 * RoadMeshes.JunctionOutline, then tests that the fan covers the road mouths and that no road
 * triangle rises through it. MeshBuilder and FacadeBuilder are run on small inputs with known
 * counts, while yards and city buildings are compared with the collider boxes in the scene. The
 * scene comes from a fixture shared by the tests and is only read. The junction tests collect
 * their misses and report the first 20 together.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Content.Map;
using Game.Freight;

namespace Game.Tests.Freight;

/// <summary>How the map's meshes are made: junction paving, façades, the split at the window's index limit, yard solids.</summary>
public sealed class MapLookTests(MapSceneFixture scene) : IClassFixture<MapSceneFixture>
{
    private readonly MapModel map = scene.Map;

    /// <summary>
    /// The point is inside when it lies on the same side of all three edges, so either winding
    /// works. Side returns twice an area, so the tolerance is in square metres; it lets points on
    /// an edge count as inside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        const float eps = 1e-3f;
        return (d1 >= -eps && d2 >= -eps && d3 >= -eps) || (d1 <= eps && d2 <= eps && d3 <= eps);
    }

    /// <summary>
    /// Seen from above: world Z becomes the second coordinate.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Fact]
    public void EveryJunctionIsPavedOverTheMouthsOfAllItsRoadsAndWithinItsDisc()
    {
        var missed = new List<string>();
        foreach (var j in map.Junctions)
        {
            var corners = RoadMeshes.JunctionOutline(map, j);
            Assert.True(corners.Count >= 4, $"junction {j.NodeId}: {corners.Count} corners");
            Assert.All(corners, c => Assert.True(RoadCurve.GroundDistance(c.Point, j.Centre) <= j.Radius + 0.01f, $"junction {j.NodeId}: a corner of {c.Road} {RoadCurve.GroundDistance(c.Point, j.Centre)} m out, radius {j.Radius}"));
            var centre = Flat(j.Centre);
            // Tries each fan triangle of the centre and two neighbouring corners; the modulo
            // closes the ring from the last corner to the first.
            bool Paved(Vector3 p) => Enumerable.Range(0, corners.Count)
                .Any(i => InTriangle(Flat(p), centre, Flat(corners[i].Point), Flat(corners[(i + 1) % corners.Count].Point)));
            foreach (var road in map.Roads)
                for (int i = 0; i < road.Data.nodes.Count; i++)
                {
                    // Goes through all positions in the node list, since a road that meets itself
                    // lists the same node more than once.
                    if (road.Data.nodes[i] != j.NodeId) continue;
                    float w = RoadCrossSection.For(road.Data.kind).PavedHalfWidth;
                    // How far along a straight road its pavement edges leave the disc. With a
                    // radius of 10 m and a half width of 6 m it is 8 m. The radius must not be
                    // smaller than the half width, or the root is not a number.
                    float reach = MathF.Sqrt(j.Radius * j.Radius - w * w);
                    float at = road.Curve.NodeDistances[i];
                    // The pavement of the road from the junction's centre out to nearly the paving's edge.
                    for (float s = -0.8f * reach; s <= 0.8f * reach; s += reach / 5f)
                    {
                        // A road that begins or ends at the junction has no pavement on the other
                        // side.
                        if (at + s < 0f || at + s > road.Curve.Length) continue;
                        var p = road.Curve.PositionAt(at + s);
                        var right = road.Curve.RightAt(at + s);
                        foreach (float across in new[] { -0.8f, 0f, 0.8f })
                            if (!Paved(p + right * across * w)) missed.Add($"{j.NodeId}: {road.Id} at {s:F1} m, {across * w:F1} m across");
                    }
                }
        }
        Assert.True(missed.Count == 0, string.Join("\n", missed.Take(20)));
    }

    [Fact]
    public void NothingOfTheRoadsStandsThroughAJunctionsPaving()
    {
        var tiles = scene.Root.Transform.Find("Scenery/Roads")!.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var through = new List<string>();
        foreach (var j in map.Junctions)
        {
            var corners = RoadMeshes.JunctionOutline(map, j);
            var centre = j.Centre + Vector3.UnitY * MapJunction.Lift;
            // Points all over every road triangle near the junction, not only its corners: a long triangle rising
            // from a corner inside the junction to one far outside it crosses the paving between them.
            var points = new List<Vector3>();
            // A coarse filter: only meshes whose bounds come within the radius are taken apart.
            // SqrDistance is squared, so the radius is squared too.
            foreach (var r in tiles.Where(r => r.Bounds.SqrDistance(j.Centre) < j.Radius * j.Radius))
            {
                var t = r.Mesh.Triangles;
                for (int k = 0; k < t.Length; k += 3)
                {
                    var p0 = r.Transform.TransformPoint(r.Mesh.Vertices[t[k]]);
                    var p1 = r.Transform.TransformPoint(r.Mesh.Vertices[t[k + 1]]);
                    var p2 = r.Transform.TransformPoint(r.Mesh.Vertices[t[k + 2]]);
                    // Drops a triangle only when all its corners are more than 60 m outside the
                    // disc. A triangle with one corner nearer is kept, as it may reach across the
                    // paving.
                    if (new[] { p0, p1, p2 }.All(p => RoadCurve.GroundDistance(p, j.Centre) > j.Radius + 60f)) continue;
                    // A triangular grid of 91 points with 12 steps along each side. Keeping u + w
                    // at 12 or less stays inside the triangle and includes its corners and edges.
                    for (int u = 0; u <= 12; u++)
                        for (int w = 0; u + w <= 12; w++)
                            points.Add(p0 + (p1 - p0) * (u / 12f) + (p2 - p0) * (w / 12f));
                }
            }
            foreach (var v in points.Where(p => RoadCurve.GroundDistance(p, j.Centre) < j.Radius))
                for (int i = 0; i < corners.Count; i++)
                {
                    // The outline is given without the lift, so corners and centre are both raised
                    // to where the paving is drawn.
                    var a = corners[i].Point + Vector3.UnitY * MapJunction.Lift;
                    var b = corners[(i + 1) % corners.Count].Point + Vector3.UnitY * MapJunction.Lift;
                    if (!InTriangle(Flat(v), Flat(centre), Flat(a), Flat(b))) continue;
                    // The paving's height over the point, from the fan triangle it lies in.
                    var n = Vector3.Cross(a - centre, b - centre);
                    // A fan triangle standing on edge has no single height over the point, and n.Y
                    // is the divisor below.
                    if (MathF.Abs(n.Y) < 1e-6f) break;
                    // Solves the plane through the centre with normal n for its height at the
                    // point's X and Z.
                    float paving = centre.Y - (n.X * (v.X - centre.X) + n.Z * (v.Z - centre.Z)) / n.Y;
                    if (v.Y > paving + 0.005f) through.Add($"{j.NodeId}: {v} is {v.Y - paving:F3} m over the paving");
                    // One fan triangle is enough; a point on the edge between two would otherwise
                    // be reported twice.
                    break;
                }
        }
        Assert.True(through.Count == 0, string.Join("\n", through.Take(20)));
    }

    [Fact]
    public void AJunctionIsPavedInItsRoadsAsphaltAndNotOneDarkDisc()
    {
        foreach (var j in map.Junctions)
        {
            var corners = RoadMeshes.JunctionOutline(map, j);
            var roads = map.Roads.Where(r => r.Data.nodes.Contains(j.NodeId)).ToList();
            // Colours are compared corner by corner, so where roads of different kinds meet, each
            // corner must have the surface of its own road. Single throws if a corner names a road
            // that does not run through this junction.
            Assert.All(corners, c => Assert.Equal(RoadCrossSection.For(roads.Single(r => r.Id == c.Road).Data.kind).Surface, c.Color));
        }
    }

    [Fact]
    public void AMeshPastTheIndexLimitIsSplitKeepingEveryTriangleAndItsCorners()
    {
        var builder = new MeshBuilder();
        // A strip of quads sharing their edges, long enough for three meshes of at most 1000 vertices.
        int previousA = builder.Vertex(Vector3.Zero, Vector3.UnitY, Color.White), previousB = builder.Vertex(Vector3.UnitX, Vector3.UnitY, Color.White);
        // 1200 quads on 2402 vertices. A mesh of 1000 vertices holds 500 rows, thus 499 quads; two
        // of them take 998 and the last 202 go into a third. The red value changes with each row,
        // so a colour that lands on the wrong vertex shows up.
        for (int k = 1; k <= 1200; k++)
        {
            int a = builder.Vertex(new Vector3(0f, 0f, k), Vector3.UnitY, new Color(k / 1200f, 0f, 0f));
            int b = builder.Vertex(new Vector3(1f, 0f, k), Vector3.UnitY, Color.White);
            builder.Quad(previousA, a, b, previousB);
            previousA = a;
            previousB = b;
        }
        var whole = builder.ToMesh("whole");
        var parts = builder.ToMeshes("strip", maxVertices: 1000);
        Assert.Equal(3, parts.Count);
        Assert.All(parts, p => Assert.True(p.Vertices.Length <= 1000));
        Assert.Equal(whole.TriangleCount, parts.Sum(p => p.TriangleCount));
        // Triangles are compared by the positions of their corners and the colour of the first,
        // not by index, because splitting renumbers the vertices. Their order must also stay the
        // same.
        var expected = Enumerable.Range(0, whole.TriangleCount).Select(t => (whole.Vertices[whole.Triangles[3 * t]], whole.Vertices[whole.Triangles[3 * t + 1]], whole.Vertices[whole.Triangles[3 * t + 2]], whole.Colors![whole.Triangles[3 * t]]));
        var split = parts.SelectMany(p => Enumerable.Range(0, p.TriangleCount).Select(t => (p.Vertices[p.Triangles[3 * t]], p.Vertices[p.Triangles[3 * t + 1]], p.Vertices[p.Triangles[3 * t + 2]], p.Colors![p.Triangles[3 * t]])));
        Assert.Equal(expected, split);
        // With the default limit a mesh this small must stay in one piece.
        Assert.Single(builder.ToMeshes("small"));
    }

    [Fact]
    public void NoDrawnMapMeshHasMoreVerticesThanTheWindowCanIndex()
    {
        var renderers = scene.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.All(renderers, r => Assert.True(r.Mesh.Vertices.Length <= MeshBuilder.MaxVertices, $"{r.Name}: {r.Mesh.Vertices.Length}"));
    }

    [Theory]
    [InlineData(20f, 30.6f, 12f, 3.4f, false, 8)]
    [InlineData(9f, 10.8f, 9f, 3.4f, false, 3)]
    [InlineData(9f, 10.8f, 9f, 3.4f, true, 3)]
    [InlineData(14f, 3f, 14f, 3.4f, false, 0)]
    public void WindowRowsStandOnTheWallsFromTheFirstSillToUnderTheRoof(float width, float height, float length, float storey, bool blankEnds, int rows)
    {
        var m = new MeshBuilder();
        // A foot away from the origin and a turned building, so that a missing offset or rotation
        // in WindowRows shows.
        var foot = new Vector3(100f, 5f, -40f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        int drawn = FacadeBuilder.WindowRows(m, foot, new Vector3(width, height, length), rotation, 1.6f, storey, 1.5f, 1.2f, MapPalette.Window, MapPalette.WindowLit, blankEnds);
        Assert.Equal(rows, drawn);
        // Each row puts one quad, two triangles, on each wall that has windows: 8 rows on 4 walls
        // give 64 triangles, and 3 rows with blank ends give 12. With no rows the mesh is empty
        // and the loop below has nothing to check.
        Assert.Equal(rows * (blankEnds ? 2 : 4) * 2, m.TriangleCount);
        var mesh = m.ToMesh("facade");
        var inverse = Quaternion.Inverse(rotation);
        for (int v = 0; v < mesh.Vertices.Length; v++)
        {
            // Undoes the placement, so the walls lie at plus and minus half the width and half the
            // length again.
            var local = Vector3.Transform(mesh.Vertices[v] - foot, inverse);
            Assert.InRange(local.Y, 1.6f - 1e-3f, height - 0.8f + 1e-3f);
            // Just off the wall, never past a corner: one of the two horizontal axes sits on the wall's plane.
            float offX = MathF.Abs(local.X) - width / 2f, offZ = MathF.Abs(local.Z) - length / 2f;
            Assert.True((offX is > 0f and < 0.1f && offZ <= -1.2f + 1e-3f) || (offZ is > 0f and < 0.1f && offX <= -1.2f + 1e-3f), $"{local}");
            // Each window faces out of its wall.
            var n = Vector3.Transform(mesh.Normals[v], inverse);
            Assert.True(Vector3.Dot(n, offX > 0f ? Vector3.UnitX * MathF.Sign(local.X) : Vector3.UnitZ * MathF.Sign(local.Z)) > 0.99f, $"{local}: {n}");
            // The ends are the walls facing along local Z; with blank ends, only vertices off the
            // X walls are allowed.
            if (blankEnds) Assert.True(offX > 0f, $"{local}: a window on a blank end");
        }
    }

    [Fact]
    public void EverythingAYardPlanCountsAsSolidIsASolidBoxOfThatYard()
    {
        foreach (var company in EngineObject.FindObjectsOfType<MapCompanySite>())
        {
            var boxes = company.Transform.Find(MapSolids.ObjectName)!.GameObject.GetComponent<BoxSetCollider>()!.Boxes;
            // Compares the plan's rectangles with the boxes on the ground only, within a
            // millimetre; a rectangle's Length is the box's size along Z. The check runs one way,
            // so a yard may have further boxes that are not in the plan.
            foreach (var rect in YardLayout.Solids(company.data!))
                Assert.Contains(boxes, b => MathF.Abs(b.Center.X - rect.X) < 1e-3f && MathF.Abs(b.Center.Z - rect.Z) < 1e-3f
                    && MathF.Abs(b.Size.X - rect.Width) < 1e-3f && MathF.Abs(b.Size.Z - rect.Length) < 1e-3f);
        }
    }

    [Fact]
    public void MostOfACitysAvenuesAreLinedWithBuildingsFacingThem()
    {
        // The city buildings' solids stand in tiles of the ground.
        var buildings = scene.Root.Transform.Find("Scenery/Buildings")!.Children.Where(c => c.GameObject.Name == MapSolids.ObjectName)
            .SelectMany(c => c.GameObject.GetComponent<BoxSetCollider>()!.Boxes).ToList();
        var city = map.Data.cities.Single(c => c.id == "sao-paulo");
        var avenues = map.Roads.Where(r => r.Data.kind == MapRoadKind.Avenue && r.Id.StartsWith("sao-paulo:", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(avenues);
        int looked = 0, lined = 0;
        foreach (var road in avenues)
            for (float s = 20f; s < road.Curve.Length - 20f; s += 25f)
                foreach (float side in new[] { -1f, 1f })
                {
                    var p = road.Curve.PositionAt(s);
                    // Leaves out the outer fifth of the city's radius, and below that the
                    // surroundings of junctions, so neither counts as a gap in the row of
                    // buildings.
                    if (RoadCurve.GroundDistance(p, new Vector3(city.x, 0f, city.z)) > city.radius * 0.8f) continue;
                    if (map.Junctions.Any(j => RoadCurve.GroundDistance(p, j.Centre) < j.Radius + 30f)) continue;
                    looked++;
                    // A building whose street face stands within a few metres of the sidewalk here, turned with the street.
                    var front = p + road.Curve.RightAt(s) * side * (road.Profile.HalfWidth + 4f);
                    var heading = road.Curve.GroundDirectionAt(s);
                    // The box's centre may be half its longer side plus 4 m away, so 14 m for a
                    // box of 20 by 12. The absolute dot product accepts both directions along the
                    // street, up to about 18 degrees off.
                    if (buildings.Any(b => Vector3.Distance(b.Center with { Y = 0f }, front with { Y = 0f }) < MathF.Max(b.Size.X, b.Size.Z) / 2f + 4f
                            && MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, b.Rotation), heading)) > 0.95f))
                        lined++;
                }
        // Guards against passing with hardly any places left after the two filters.
        Assert.True(looked > 40, $"only {looked} places looked at");
        Assert.True(lined >= looked / 2, $"{lined} of {looked} stretches of avenue have a building facing them");
    }
}
