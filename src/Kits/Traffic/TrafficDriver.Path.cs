using System.Numerics;

namespace Kits.Traffic;

public sealed partial class TrafficDriver
{
    private readonly List<Vector3> pathPoints = new();
    private readonly List<float> pathDistances = new();
    private readonly List<int> pathLegs = new();
    private bool pathReachesDeadEnd;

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
        var last = legs[0].Lane.PositionAt(Along);
        if (connectorFrom is { } from0) last = Vector3.Lerp(from0, legs[0].Lane.PositionAt(legs[0].Start), connectorShare);
        Add(last, 0f, 0);
        for (int l = 0; l < legs.Count && travelled < horizon; l++)
        {
            var leg = legs[l];
            float from = l == 0 ? MathF.Max(Along, leg.Start) : leg.Start;
            var start = leg.Lane.PositionAt(from);
            if (l > 0 || connectorFrom is not null)
            {
                travelled += Vector3.Distance(last, start);
                Add(start, travelled, l);
                last = start;
            }
            int first = leg.Lane.SegmentAt(from) + 1;
            int end = leg.Lane.SegmentAt(leg.End);
            for (int i = first; i <= end && travelled < horizon; i++)
            {
                float d = leg.Lane.DistanceAt(i);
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
        pathReachesDeadEnd = travelled < horizon && legs[^1].Exit is null;
    }

    private void Add(Vector3 point, float distance, int leg)
    {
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
            if (pathDistances[i] < ahead && i < pathPoints.Count - 1) continue;
            float span = pathDistances[i] - pathDistances[i - 1];
            float t = span > 1e-4f ? Math.Clamp((ahead - pathDistances[i - 1]) / span, 0f, 1f) : 1f;
            direction = Flat(pathPoints[i] - pathPoints[i - 1]);
            return Vector3.Lerp(pathPoints[i - 1], pathPoints[i], t);
        }
        direction = legs[0].Lane.DirectionAt(Along);
        return pathPoints.Count > 0 ? pathPoints[^1] : legs[0].Lane.PositionAt(Along);
    }

    /// <summary>Length of the built path, m.</summary>
    private float PathLength => pathDistances.Count > 0 ? pathDistances[^1] : 0f;

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
