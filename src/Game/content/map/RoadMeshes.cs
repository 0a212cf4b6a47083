using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Freight;

namespace Game.Content.Map;

/// <summary>
/// The meshes of the roads: per road a drivable surface (strips of asphalt, solid lines, shoulders, sidewalks and
/// verges, on the curve's surface rows) with a plainer twin for its collider, and a separate mesh of dashed lines a little above it, plus one mesh of
/// all junction discs. Each mesh is placed at its road's first node.
/// </summary>
public static class RoadMeshes
{
    /// <summary>Dashed lines float this far above the asphalt, under the junction discs.</summary>
    private const float MarkingLift = 0.015f;

    private const int JunctionSegments = 28;

    public static int Build(MapModel map, Transform ground, Transform markings, Material material)
    {
        int triangles = 0;
        var junctions = map.Junctions.ToDictionary(j => j.NodeId);
        foreach (var road in map.Roads)
        {
            var origin = road.Curve.PositionAt(0f);
            var section = RoadCrossSection.For(road.Data.kind);
            var surface = Surface(road, origin, section.Strips, $"Road {road.Id}");
            var solid = Surface(road, origin, section.SolidStrips, $"Road ground {road.Id}");
            triangles += MapMeshes.Place(ground, $"Road {road.Id}", origin, surface, material, ground: solid);
            var dashes = Dashes(road, origin, road.Data.nodes.Where(junctions.ContainsKey).Select(id => junctions[id]).ToList());
            if (!dashes.IsEmpty) triangles += MapMeshes.Place(markings, $"Markings {road.Id}", origin, dashes.ToMesh($"Markings {road.Id}"), material);
        }
        if (map.Junctions.Count > 0)
        {
            var origin = map.Junctions[0].Centre;
            var discs = new MeshBuilder();
            foreach (var j in map.Junctions) Disc(discs, j.Centre - origin + Vector3.UnitY * MapJunction.Lift, j.Radius, MapPalette.Asphalt);
            var mesh = discs.ToMesh("Junctions");
            triangles += MapMeshes.Place(ground, "Junctions", origin, mesh, material, ground: mesh);
        }
        return triangles;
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

    private static MeshBuilder Dashes(MapRoad road, Vector3 origin, List<MapJunction> junctions)
    {
        var section = RoadCrossSection.For(road.Data.kind);
        var curve = road.Curve;
        var builder = new MeshBuilder();
        float period = section.DashLength + section.DashGap;
        float w = RoadCrossSection.DashWidth / 2f;
        for (float s = section.DashGap / 2f; s + section.DashLength <= curve.Length; s += period)
        {
            var p0 = curve.PositionAt(s);
            var p1 = curve.PositionAt(s + section.DashLength);
            if (junctions.Any(j => RoadCurve.GroundDistance(j.Centre, (p0 + p1) / 2f) < j.Radius + section.DashLength)) continue;
            var r0 = curve.RightAt(s);
            var r1 = curve.RightAt(s + section.DashLength);
            var lift = Vector3.UnitY * MarkingLift;
            foreach (var (offset, color) in section.Dashes)
                builder.Quad(p0 - origin + r0 * (offset - w) + lift, p1 - origin + r1 * (offset - w) + lift,
                    p1 - origin + r1 * (offset + w) + lift, p0 - origin + r0 * (offset + w) + lift, color);
        }
        return builder;
    }
}
