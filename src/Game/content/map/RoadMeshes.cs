using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Freight;

namespace Game.Content.Map;

/// <summary>
/// The roads: per road a solid surface (the plainer strips of its cross-section, on the curve's surface rows) for its
/// collider, placed at its first node, and one collider of all junction discs. What is drawn (strips of asphalt, solid
/// lines, shoulders, sidewalks and verges, the dashed lines a little above them, and each junction's paving) is
/// gathered by tile of the ground instead, so a long road is only drawn where it is in view. A junction is paved
/// in its roads' own asphalt over the mouths of all of them, joined edge to edge, and within its disc.
/// </summary>
public static class RoadMeshes
{
    /// <summary>Dashed lines float this far above the asphalt, under the junction discs.</summary>
    private const float MarkingLift = 0.015f;

    private const int JunctionSegments = 28;

    /// <returns>the drawn triangles.</returns>
    public static int Build(MapModel map, Transform ground, Transform drawn, Material material)
    {
        var paint = new MapTiles("Roads", castShadows: false);
        var junctions = map.Junctions.ToDictionary(j => j.NodeId);
        foreach (var road in map.Roads)
        {
            var origin = road.Curve.PositionAt(0f);
            var section = RoadCrossSection.For(road.Data.kind);
            MapMeshes.PlaceGround(ground, $"Road {road.Id}", origin, Surface(road, origin, section.SolidStrips, $"Road ground {road.Id}"));
            var own = road.Data.nodes.Where(junctions.ContainsKey).Select(id => junctions[id]).ToList();
            DrawnSurface(road, section, own, paint);
            Dashes(road, own, paint);
        }
        // The junctions' ground by tile: one body for every junction of the map would move whole at each shift of
        // the origin, wherever the truck is.
        foreach (var group in map.Junctions.GroupBy(j => ((int)MathF.Floor(j.Centre.X / MapTiles.DefaultSize), (int)MathF.Floor(j.Centre.Z / MapTiles.DefaultSize))).OrderBy(g => g.Key))
        {
            var origin = group.First().Centre;
            var discs = new MeshBuilder();
            foreach (var j in group)
            {
                Disc(discs, j.Centre - origin + Vector3.UnitY * MapJunction.Lift, j.Radius, MapPalette.Asphalt);
                var tile = paint.At(j.Centre);
                Paving(tile.Mesh, tile.Origin, JunctionOutline(map, j), j);
            }
            MapMeshes.PlaceGround(ground, "Junctions", origin, discs.ToMesh("Junctions"));
        }
        return paint.Place(drawn, material);
    }

    /// <summary>One corner of a junction's paving: where a road's paved edge crosses the junction's disc.</summary>
    internal readonly record struct JunctionCorner(Vector3 Point, Color Color, string Road);

    /// <summary>
    /// The corners of a junction's paving, round its centre: for every road leaving it (a road through it leaves it
    /// twice), the two points where that road's paved edges meet the disc's rim. Joined in order they pave every
    /// mouth and the corners between them, and nothing outside the disc.
    /// </summary>
    internal static List<JunctionCorner> JunctionOutline(MapModel map, MapJunction j)
    {
        var corners = new List<JunctionCorner>();
        foreach (var road in map.Roads)
        {
            var nodes = road.Data.nodes;
            var section = RoadCrossSection.For(road.Data.kind);
            float w = MathF.Min(section.PavedHalfWidth, j.Radius * 0.95f);
            float reach = MathF.Sqrt(j.Radius * j.Radius - w * w);
            for (int i = 0; i < nodes.Count; i++)
            {
                if (nodes[i] != j.NodeId) continue;
                float at = road.Curve.NodeDistances[i];
                foreach (float s in new[] { at - reach, at + reach })
                {
                    if (s < 0f || s > road.Curve.Length) continue;
                    var p = road.Curve.PositionAt(s);
                    var right = road.Curve.RightAt(s);
                    corners.Add(new(OnDisc(p + right * w, j), section.Surface, road.Id));
                    corners.Add(new(OnDisc(p - right * w, j), section.Surface, road.Id));
                }
            }
        }
        corners.Sort((a, b) => Angle(a.Point - j.Centre).CompareTo(Angle(b.Point - j.Centre)));
        return corners;
    }

    private static float Angle(Vector3 d) => MathF.Atan2(d.X, d.Z);

    /// <summary>The point, or where it would be pulled in to the disc's rim: in a bend the outer edge swings a little wide.</summary>
    private static Vector3 OnDisc(Vector3 p, MapJunction j)
    {
        var d = new Vector2(p.X - j.Centre.X, p.Z - j.Centre.Z);
        float length = d.Length();
        if (length <= j.Radius) return p;
        d *= j.Radius / length;
        return new Vector3(j.Centre.X + d.X, p.Y, j.Centre.Z + d.Y);
    }

    /// <summary>The paving as a fan from the junction's centre through its corners, a little above the roads.</summary>
    private static void Paving(MeshBuilder m, Vector3 origin, List<JunctionCorner> corners, MapJunction j)
    {
        if (corners.Count < 3) return;
        var lift = Vector3.UnitY * MapJunction.Lift;
        // The centre takes the darker asphalt: the busier road's.
        int centre = m.Vertex(j.Centre - origin + lift, Vector3.UnitY, corners.MinBy(c => c.Color.R).Color);
        int first = -1, previous = -1;
        foreach (var c in corners)
        {
            int v = m.Vertex(c.Point - origin + lift, Vector3.UnitY, c.Color);
            if (previous >= 0) m.Triangle(centre, previous, v);
            else first = v;
            previous = v;
        }
        m.Triangle(centre, previous, first);
    }

    /// <summary>A flat disc facing up, drawn as a fan around its centre.</summary>
    internal static void Disc(MeshBuilder builder, Vector3 centre, float radius, Color color)
    {
        int c = builder.Vertex(centre, Vector3.UnitY, color);
        int first = -1, previous = -1;
        for (int k = 0; k < JunctionSegments; k++)
        {
            float a = MathF.Tau * k / JunctionSegments;
            int v = builder.Vertex(centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius, Vector3.UnitY, color);
            if (previous >= 0) builder.Triangle(c, previous, v);
            else first = v;
            previous = v;
        }
        builder.Triangle(c, previous, first);
    }

    private static Mesh Surface(MapRoad road, Vector3 origin, IReadOnlyList<RoadCrossSection.Strip> strips, string name)
    {
        var curve = road.Curve;
        var builder = new MeshBuilder();
        foreach (var strip in strips)
        {
            int previousLeft = -1, previousRight = -1;
            foreach (int row in curve.SurfaceRows)
            {
                var p = curve.Samples[row];
                var direction = curve.SampleDirection(row);
                var right = RoadCurve.Right(RoadCurve.Flat(direction));
                var normal = Vector3.Normalize(Vector3.Cross(direction, right));
                var local = p - origin;
                var a = local + right * strip.From;
                var b = local + right * strip.To;
                if (strip.IsVerge)
                {
                    // The verge slopes from the paved edge down to the ground outside it.
                    if (strip.From < 0f) a.Y -= RoadCrossSection.VergeDrop;
                    else b.Y -= RoadCrossSection.VergeDrop;
                }
                int left = builder.Vertex(a, normal, strip.Color);
                int rightV = builder.Vertex(b, normal, strip.Color);
                if (previousLeft >= 0) builder.Quad(previousLeft, left, rightV, previousRight);
                previousLeft = left;
                previousRight = rightV;
            }
        }
        return builder.ToMesh(name);
    }

    /// <summary>
    /// The drawn strips, each quad in the tile its middle lies in; a strip carries on in one tile's mesh for as long
    /// as its quads stay in that tile. Kerbs and sidewalks stand a kerb's height above the lanes, with the kerb's face
    /// down to them, except across junctions, where they sink to the lanes' level under the paving.
    /// </summary>
    private static void DrawnSurface(MapRoad road, RoadCrossSection section, List<MapJunction> junctions, MapTiles paint)
    {
        var curve = road.Curve;
        var kerbRows = section.HasKerbs ? KerbRows(curve, junctions) : null;
        var raise = new float[curve.Samples.Length];
        if (kerbRows is not null)
            foreach (int row in kerbRows) raise[row] = RoadCrossSection.KerbHeight * KerbRamp(curve.Samples[row], junctions);
        foreach (var strip in section.Strips)
        {
            IReadOnlyList<int> rows = kerbRows is not null && (strip.IsRaised || strip.IsVerge) ? kerbRows : curve.SurfaceRows;
            MapTiles.Tile? tile = null;
            int previousLeft = -1, previousRight = -1;
            Vector3 lastA = default, lastB = default, lastNormal = default;
            bool first = true;
            foreach (int row in rows)
            {
                var p = curve.Samples[row];
                var direction = curve.SampleDirection(row);
                var right = RoadCurve.Right(RoadCurve.Flat(direction));
                var normal = Vector3.Normalize(Vector3.Cross(direction, right));
                var a = p + right * strip.From;
                var b = p + right * strip.To;
                if (strip.IsRaised)
                {
                    a.Y += raise[row];
                    b.Y += raise[row];
                }
                if (strip.IsVerge)
                {
                    // The verge slopes from the paved edge (or the sidewalk's) down to the ground outside it.
                    if (strip.From < 0f)
                    {
                        a.Y -= RoadCrossSection.VergeDrop;
                        b.Y += raise[row];
                    }
                    else
                    {
                        b.Y -= RoadCrossSection.VergeDrop;
                        a.Y += raise[row];
                    }
                }
                if (!first)
                {
                    var here = paint.At((lastA + lastB + a + b) / 4f);
                    if (here != tile)
                    {
                        tile = here;
                        previousLeft = tile.Mesh.Vertex(lastA - tile.Origin, lastNormal, strip.Color);
                        previousRight = tile.Mesh.Vertex(lastB - tile.Origin, lastNormal, strip.Color);
                    }
                    int left = tile.Mesh.Vertex(a - tile.Origin, normal, strip.Color);
                    int rightV = tile.Mesh.Vertex(b - tile.Origin, normal, strip.Color);
                    tile.Mesh.Quad(previousLeft, left, rightV, previousRight);
                    previousLeft = left;
                    previousRight = rightV;
                    if (strip.IsKerb) KerbFace(strip, lastA, lastB, a, b, raise[row], paint);
                }
                first = false;
                lastA = a;
                lastB = b;
                lastNormal = normal;
            }
        }
    }

    /// <summary>
    /// The rows a raised strip (and the verge beside it) is made of: the surface's own, and every sample where its
    /// kerb sinks or rises at a junction's rim, so it does so over a few metres and not over a whole straight.
    /// </summary>
    internal static List<int> KerbRows(RoadCurve curve, List<MapJunction> junctions)
    {
        var rows = new SortedSet<int>(curve.SurfaceRows);
        for (int i = 0; i < curve.Samples.Length; i++)
            foreach (var j in junctions)
            {
                float past = RoadCurve.GroundDistance(curve.Samples[i], j.Centre) - j.Radius;
                if (past > -2.5f && past < KerbRampLength + 2.5f) rows.Add(i);
            }
        return [.. rows];
    }

    /// <summary>Kerbs rise from the lanes' level at a junction's rim to their height this many metres on.</summary>
    private const float KerbRampLength = 4f;

    /// <summary>How much of the kerb's height stands at a point: none over a junction, all of it a few metres past its paving.</summary>
    internal static float KerbRamp(Vector3 p, List<MapJunction> junctions)
    {
        const float ramp = KerbRampLength;
        float least = 1f;
        foreach (var j in junctions)
            least = MathF.Min(least, Math.Clamp((RoadCurve.GroundDistance(p, j.Centre) - j.Radius) / ramp, 0f, 1f));
        return least;
    }

    /// <summary>The kerb's face, from its lane-side edge down to the lanes, facing the road's centre.</summary>
    private static void KerbFace(RoadCrossSection.Strip strip, Vector3 lastA, Vector3 lastB, Vector3 a, Vector3 b, float raise, MapTiles paint)
    {
        if (raise <= 0f) return;
        // The lane-side edge is the strip's inner one: its From on the right, its To on the left.
        bool rightSide = strip.From > 0f;
        var top0 = rightSide ? lastA : lastB;
        var top1 = rightSide ? a : b;
        var inward = rightSide ? lastA - lastB : lastB - lastA;
        var down = Vector3.UnitY * raise;
        var tile = paint.At((top0 + top1) / 2f);
        tile.Mesh.QuadFacing(top0 - down - tile.Origin, top0 - tile.Origin, top1 - tile.Origin, top1 - down - tile.Origin, inward, strip.Color * 0.85f);
    }

    /// <summary>The dashed lines, each dash in the tile its middle lies in.</summary>
    private static void Dashes(MapRoad road, List<MapJunction> junctions, MapTiles paint)
    {
        var section = RoadCrossSection.For(road.Data.kind);
        var curve = road.Curve;
        float period = section.DashLength + section.DashGap;
        float w = RoadCrossSection.DashWidth / 2f;
        for (float s = section.DashGap / 2f; s + section.DashLength <= curve.Length; s += period)
        {
            var p0 = curve.PositionAt(s);
            var p1 = curve.PositionAt(s + section.DashLength);
            if (junctions.Any(j => RoadCurve.GroundDistance(j.Centre, (p0 + p1) / 2f) < j.Radius + section.DashLength)) continue;
            var r0 = curve.RightAt(s);
            var r1 = curve.RightAt(s + section.DashLength);
            var tile = paint.At((p0 + p1) / 2f);
            var lift = Vector3.UnitY * MarkingLift;
            var q0 = p0 - tile.Origin + lift;
            var q1 = p1 - tile.Origin + lift;
            foreach (var (offset, color) in section.Dashes)
                tile.Mesh.Quad(q0 + r0 * (offset - w), q1 + r1 * (offset - w), q1 + r1 * (offset + w), q0 + r0 * (offset + w), color);
        }
    }
}
