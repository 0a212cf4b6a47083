/*
 * Turns the planned legs into one polyline ahead of the car and answers questions about it by
 * distance. BuildPath reads legs, Along and the connector state, then fills the parallel path
 * lists through Add, sets the dead-end flag and the bounding box. PathPoint, PathPointFrom,
 * PathLength and NearPathBounds only read that result, so it must be rebuilt after Advance moves
 * the car or the legs change.
 */
using System.Numerics;

namespace Kits.Traffic;

public sealed partial class TrafficDriver
{
    private readonly List<Vector3> pathPoints = new();
    private readonly List<float> pathDistances = new();
    /// <summary>
    /// Index into legs for the path point at the same index; it goes stale once Advance removes the
    /// first leg.
    /// </summary>
    private readonly List<int> pathLegs = new();
    private bool pathReachesDeadEnd;
    /// <summary>
    /// Kept apart from connector, which holds the curve the car is still following and must not be
    /// overwritten here.
    /// </summary>
    private readonly List<Vector3> connectorScratch = new();

    /// <summary>
    /// The route ahead as a line of absolute points with their distances from the car's place on its lane, out to
    /// <paramref name="horizon"/> metres (the last point may lie beyond).
    /// </summary>
    private void BuildPath(float horizon)
    {
        pathPoints.Clear();
        pathDistances.Clear();
        pathLegs.Clear();
        float travelled = 0f;
        // On a connector Along lies before the leg's start, so the projected point on the curve
        // gives the car's place instead.
        var last = onConnector ? connectorPoint : legs[0].Lane.PositionAt(Along);
        Add(last, 0f, 0);
        if (onConnector)
            for (int i = connectorSegment + 1; i < connector.Count; i++)
            {
                travelled += Vector3.Distance(last, connector[i]);
                last = connector[i];
                Add(last, travelled, 0);
            }
        for (int l = 0; l < legs.Count && travelled < horizon; l++)
        {
            var leg = legs[l];
            // With the leg starting at 12 m and 7 m of connector left, Along is 5; the lane part
            // must still begin at 12.
            float from = l == 0 ? MathF.Max(Along, leg.Start) : leg.Start;
            if (l > 0)
            {
                connectorScratch.Clear();
                Connect(legs[l - 1], leg, connectorScratch);
                foreach (var p in connectorScratch)
                {
                    travelled += Vector3.Distance(last, p);
                    last = p;
                    Add(last, travelled, l);
                }
            }
            int first = leg.Lane.SegmentAt(from) + 1;
            int end = leg.Lane.SegmentAt(leg.End);
            for (int i = first; i <= end && travelled < horizon; i++)
            {
                float d = leg.Lane.DistanceAt(i);
                // Points at either limit are skipped because the start is already in the path and
                // the end is added after the loop.
                if (d <= from || d >= leg.End) continue;
                travelled += d - (i == first ? from : leg.Lane.DistanceAt(i - 1));
                last = leg.Lane.Points[i];
                Add(last, travelled, l);
            }
            var endPoint = leg.Lane.PositionAt(leg.End);
            travelled += Vector3.Distance(last, endPoint);
            last = endPoint;
            Add(endPoint, travelled, l);
        }
        // A route that ends short of the horizon but still has an exit is merely unplanned further
        // on, not a dead end.
        pathReachesDeadEnd = travelled < horizon && legs[^1].Exit is null;
        pathMin = pathMax = pathPoints[0];
        foreach (var p in pathPoints)
        {
            pathMin = Vector3.Min(pathMin, p);
            pathMax = Vector3.Max(pathMax, p);
        }
    }

    private Vector3 pathMin, pathMax;

    /// <summary>Whether <paramref name="point"/> (absolute) is within <paramref name="radius"/> of the path's box across the ground: a quick test before <see cref="NearPath"/>.</summary>
    private bool NearPathBounds(Vector3 point, float radius) =>
        point.X >= pathMin.X - radius && point.X <= pathMax.X + radius && point.Z >= pathMin.Z - radius && point.Z <= pathMax.Z + radius;

    private void Add(Vector3 point, float distance, int leg)
    {
        // Keeps distances rising by at least 0.05 m, so no segment has zero length: after 12.00, a
        // point at 12.03 is dropped and one at 12.06 kept.
        if (pathPoints.Count > 0 && distance - pathDistances[^1] < 0.05f) return;
        pathPoints.Add(point);
        pathDistances.Add(distance);
        pathLegs.Add(leg);
    }

    /// <summary>The point <paramref name="ahead"/> metres along the built path (its end beyond it).</summary>
    private Vector3 PathPoint(float ahead, out Vector3 direction)
    {
        for (int i = 1; i < pathPoints.Count; i++)
        {
            // With distances 0, 10 and 25, ahead 16 picks the last segment at t = 0.4; ahead 40
            // stays there and clamps to its end.
            if (pathDistances[i] < ahead && i < pathPoints.Count - 1) continue;
            float span = pathDistances[i] - pathDistances[i - 1];
            float t = span > 1e-4f ? Math.Clamp((ahead - pathDistances[i - 1]) / span, 0f, 1f) : 1f;
            direction = Flat(pathPoints[i] - pathPoints[i - 1]);
            return Vector3.Lerp(pathPoints[i - 1], pathPoints[i], t);
        }
        direction = legs[0].Lane.DirectionAt(Along);
        return pathPoints.Count > 0 ? pathPoints[^1] : legs[0].Lane.PositionAt(Along);
    }

    /// <summary>As <see cref="PathPoint"/> for distances that only grow: the search goes on from <paramref name="segment"/>.</summary>
    private Vector3 PathPointFrom(ref int segment, float ahead)
    {
        if (pathPoints.Count < 2) return pathPoints.Count > 0 ? pathPoints[0] : legs[0].Lane.PositionAt(Along);
        while (segment < pathPoints.Count - 1 && pathDistances[segment] < ahead) segment++;
        // The caller's segment must be at least 1, since the point before it is read here.
        float span = pathDistances[segment] - pathDistances[segment - 1];
        float t = span > 1e-4f ? Math.Clamp((ahead - pathDistances[segment - 1]) / span, 0f, 1f) : 1f;
        return Vector3.Lerp(pathPoints[segment - 1], pathPoints[segment], t);
    }

    /// <summary>Length of the built path, m.</summary>
    private float PathLength => pathDistances.Count > 0 ? pathDistances[^1] : 0f;

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        // Normalizing a zero or purely vertical vector would give NaN, so +Z stands in.
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
