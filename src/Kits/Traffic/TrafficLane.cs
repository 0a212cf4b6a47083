using System.Numerics;

namespace Kits.Traffic;

/// <summary>
/// One lane the traffic drives, in driving order: its centre points (absolute world positions, which never move
/// with a floating origin), its speed, the class of its road (higher has right of way at junctions) and the nodes
/// it passes.
/// </summary>
public sealed class TrafficLane
{
    private readonly float[] distances;

    /// <param name="id">Unique name, for logs and tests.</param>
    /// <param name="roadId">The road the lane belongs to; its two directions share it.</param>
    /// <param name="points">At least two points, absolute, in driving order.</param>
    /// <param name="speedLimit">m/s.</param>
    /// <param name="roadClass">Right of way at junctions: higher goes first.</param>
    /// <param name="forward">Which of the road's two directions this lane drives.</param>
    public TrafficLane(string id, string roadId, IReadOnlyList<Vector3> points, float speedLimit, int roadClass, bool forward)
    {
        if (points.Count < 2) throw new ArgumentException("A lane needs at least two points", nameof(points));
        Id = id;
        RoadId = roadId;
        Points = points.ToArray();
        SpeedLimit = speedLimit;
        RoadClass = roadClass;
        Forward = forward;
        distances = new float[Points.Count];
        for (int i = 1; i < Points.Count; i++) distances[i] = distances[i - 1] + Vector3.Distance(Points[i - 1], Points[i]);
    }

    public string Id { get; }
    public string RoadId { get; }
    public IReadOnlyList<Vector3> Points { get; }

    /// <summary>m/s.</summary>
    public float SpeedLimit { get; }

    public int RoadClass { get; }
    public bool Forward { get; }

    /// <summary>Whole length along the points, m.</summary>
    public float Length => distances[^1];

    /// <summary>The nodes this lane passes, in driving order.</summary>
    public List<TrafficNodePass> Passes { get; } = new();

    /// <summary>Distance along the lane of point <paramref name="index"/>, m.</summary>
    public float DistanceAt(int index) => distances[index];

    /// <summary>The absolute position <paramref name="distance"/> metres along the lane (clamped to its ends).</summary>
    public Vector3 PositionAt(float distance)
    {
        int i = SegmentAt(distance);
        float span = distances[i + 1] - distances[i];
        float t = span > 1e-4f ? Math.Clamp((distance - distances[i]) / span, 0f, 1f) : 0f;
        return Vector3.Lerp(Points[i], Points[i + 1], t);
    }

    /// <summary>Unit direction of the lane at <paramref name="distance"/>, across the ground.</summary>
    public Vector3 DirectionAt(float distance)
    {
        int i = SegmentAt(distance);
        var d = Points[i + 1] - Points[i];
        d.Y = 0f;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>The segment (from point i to i + 1) holding <paramref name="distance"/>.</summary>
    public int SegmentAt(float distance)
    {
        int index = Array.BinarySearch(distances, distance);
        if (index < 0) index = ~index - 1;
        return Math.Clamp(index, 0, Points.Count - 2);
    }

    /// <summary>
    /// The distance along the lane nearest <paramref name="position"/> (absolute), searched across the ground over
    /// the segments from <paramref name="fromSegment"/> to <paramref name="toSegment"/>, with the ground distance to it.
    /// </summary>
    public float Project(Vector3 position, out float offLane, int fromSegment = 0, int toSegment = int.MaxValue)
    {
        float best = float.MaxValue, bestAlong = 0f;
        int last = Math.Min(toSegment, Points.Count - 2);
        for (int i = Math.Max(0, fromSegment); i <= last; i++)
        {
            var a = Points[i];
            var ab = Points[i + 1] - a;
            ab.Y = 0f;
            var ap = position - a;
            ap.Y = 0f;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-8f ? Math.Clamp(Vector3.Dot(ap, ab) / len2, 0f, 1f) : 0f;
            float d2 = (ap - ab * t).LengthSquared();
            if (d2 < best)
            {
                best = d2;
                bestAlong = distances[i] + (distances[i + 1] - distances[i]) * t;
            }
        }
        offLane = MathF.Sqrt(best);
        return bestAlong;
    }

    public override string ToString() => Id;
}
