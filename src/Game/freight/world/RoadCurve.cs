using System.Numerics;

namespace Game.Freight;

/// <summary>
/// The centre line of a road: a centripetal Catmull-Rom curve through its nodes on the ground plane, with heights
/// from a monotone cubic through the nodes' heights (so a descent never dips below the level it arrives at), sampled
/// densely and measured along the ground plane. Distances run from the first node; the curve passes through every node.
/// </summary>
public sealed class RoadCurve
{
    private const float SampleSpacing = 2f;
    private const float Alpha = 0.5f;

    /// <summary>Surface rows: at most this far apart on the straight...</summary>
    private const float MaxRowSpacing = 24f;

    /// <summary>...closer where the road turns...</summary>
    private const float MaxRowTurnDegrees = 3.5f;

    /// <summary>...and where its grade changes, so the flat pieces between rows stay this close to the curve.</summary>
    private const float RowTolerance = 0.05f;

    private int[]? rows;

    private readonly Vector3[] samples;
    private readonly float[] distances;

    /// <param name="points">node positions in order; a closed curve repeats its first point at the end.</param>
    public RoadCurve(IReadOnlyList<Vector3> points, bool closed)
    {
        if (points.Count < 2) throw new ArgumentException("a road needs two points", nameof(points));
        var list = new List<Vector3> { points[0] };
        var nodeDistances = new float[points.Count];
        var slopes = HeightSlopes(points, closed);
        float length = 0f;
        var dist = new List<float> { 0f };
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var p0 = Neighbour(points, i - 1, closed);
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = Neighbour(points, i + 2, closed);
            float span = GroundDistance(p1, p2);
            int steps = Math.Max(2, (int)MathF.Ceiling(span / SampleSpacing));
            for (int k = 1; k <= steps; k++)
            {
                float u = k / (float)steps;
                var p = k == steps ? p2 : Evaluate(p0, p1, p2, p3, u) with { Y = Hermite(p1.Y, p2.Y, slopes[i] * span, slopes[i + 1] * span, u) };
                length += GroundDistance(list[^1], p);
                list.Add(p);
                dist.Add(length);
            }
            nodeDistances[i + 1] = length;
        }
        samples = list.ToArray();
        distances = dist.ToArray();
        NodeDistances = nodeDistances;
        Closed = closed;
    }

    public bool Closed { get; }

    /// <summary>Length along the ground plane in world metres.</summary>
    public float Length => distances[^1];

    /// <summary>Distance along the curve of each of its nodes.</summary>
    public IReadOnlyList<float> NodeDistances { get; }

    /// <summary>The dense samples, 2 m apart or less, from the first node to the last.</summary>
    public ReadOnlySpan<Vector3> Samples => samples;

    public ReadOnlySpan<float> SampleDistances => distances;

    /// <summary>
    /// The samples a road surface is built on: the first and last and enough between for straight pieces to follow
    /// the curve within 5 cm. Whatever stands on the road uses these rows, so it stands on the mesh.
    /// </summary>
    public IReadOnlyList<int> SurfaceRows => rows ??= FindRows();

    /// <summary>The direction of travel at a sample, from its neighbours (a ring's ends meet without a kink).</summary>
    public Vector3 SampleDirection(int i)
    {
        int last = samples.Length - 1;
        Vector3 before, after;
        if (Closed)
        {
            before = samples[i == 0 ? last - 1 : i - 1];
            after = samples[i == last ? 1 : i + 1];
        }
        else
        {
            before = samples[Math.Max(i - 1, 0)];
            after = samples[Math.Min(i + 1, last)];
        }
        var d = after - before;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    public Vector3 PositionAt(float distance)
    {
        int i = SegmentAt(distance, out float t);
        return Vector3.Lerp(samples[i], samples[i + 1], t);
    }

    /// <summary>The direction of travel at <paramref name="distance"/>, with its grade.</summary>
    public Vector3 DirectionAt(float distance)
    {
        int i = SegmentAt(distance, out _);
        var d = samples[i + 1] - samples[i];
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>The direction of travel on the ground plane (unit, y = 0).</summary>
    public Vector3 GroundDirectionAt(float distance) => Flat(DirectionAt(distance));

    /// <summary>A direction laid flat on the ground plane, as a unit vector (north when it points straight up or down).</summary>
    public static Vector3 Flat(Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        return flat.LengthSquared() > 1e-12f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }

    /// <summary>The ground-plane unit vector to the right of the direction of travel.</summary>
    public Vector3 RightAt(float distance) => Right(GroundDirectionAt(distance));

    /// <summary>Compass heading of travel in degrees (0 north, 90 east).</summary>
    public float HeadingAt(float distance)
    {
        var d = GroundDirectionAt(distance);
        return MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
    }

    public static Vector3 Right(Vector3 groundDirection) => new(groundDirection.Z, 0f, -groundDirection.X);

    public static float GroundDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private int[] FindRows()
    {
        var found = new List<int> { 0 };
        int last = samples.Length - 1;
        int from = 0;
        for (int i = 1; i <= last; i++)
        {
            if (i == last)
            {
                found.Add(i);
                break;
            }
            if (Fits(from, i + 1)) continue;
            found.Add(i);
            from = i;
        }
        return found.ToArray();
    }

    /// <summary>Whether one straight piece from sample <paramref name="a"/> to <paramref name="b"/> may stand for the curve.</summary>
    private bool Fits(int a, int b)
    {
        if (distances[b] - distances[a] > MaxRowSpacing) return false;
        var fa = Flat(SampleDirection(a));
        var fb = Flat(SampleDirection(b));
        if (MathF.Acos(Math.Clamp(Vector3.Dot(fa, fb), -1f, 1f)) * (180f / MathF.PI) > MaxRowTurnDegrees) return false;
        var chord = samples[b] - samples[a];
        float length = chord.Length();
        if (length < 1e-6f) return true;
        var unit = chord / length;
        for (int k = a + 1; k < b; k++)
        {
            var w = samples[k] - samples[a];
            var off = w - unit * Vector3.Dot(w, unit);
            if (off.Length() > RowTolerance) return false;
        }
        return true;
    }

    private int SegmentAt(float distance, out float t)
    {
        distance = Math.Clamp(distance, 0f, Length);
        int i = Array.BinarySearch(distances, distance);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, samples.Length - 2);
        float span = distances[i + 1] - distances[i];
        t = span > 1e-6f ? (distance - distances[i]) / span : 0f;
        return i;
    }

    /// <summary>
    /// Grades at the nodes for a monotone cubic (Fritsch and Carlson): zero where the road tops a crest or bottoms a
    /// dip, and never so steep that a piece overshoots the heights at its ends.
    /// </summary>
    private static float[] HeightSlopes(IReadOnlyList<Vector3> points, bool closed)
    {
        int n = points.Count;
        var secant = new float[n - 1];
        for (int i = 0; i + 1 < n; i++)
        {
            float d = GroundDistance(points[i], points[i + 1]);
            secant[i] = d > 1e-6f ? (points[i + 1].Y - points[i].Y) / d : 0f;
        }
        var slopes = new float[n];
        for (int i = 0; i < n; i++)
        {
            bool inner = i > 0 && i < n - 1;
            if (!inner && !(closed && n > 2))
            {
                slopes[i] = secant[i == 0 ? 0 : n - 2];
                continue;
            }
            float before = inner ? secant[i - 1] : secant[n - 2];
            float after = inner ? secant[i] : secant[0];
            slopes[i] = before * after <= 0f ? 0f : 2f * before * after / (before + after);
        }
        for (int i = 0; i + 1 < n; i++)
        {
            if (secant[i] == 0f)
            {
                slopes[i] = slopes[i + 1] = 0f;
                continue;
            }
            float a = slopes[i] / secant[i], b = slopes[i + 1] / secant[i];
            float r = a * a + b * b;
            if (r > 9f)
            {
                float t = 3f / MathF.Sqrt(r);
                slopes[i] = t * a * secant[i];
                slopes[i + 1] = t * b * secant[i];
            }
        }
        return slopes;
    }

    /// <summary>The cubic from <paramref name="y0"/> to <paramref name="y1"/> with the given rises per piece at its ends.</summary>
    private static float Hermite(float y0, float y1, float m0, float m1, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return (2f * u3 - 3f * u2 + 1f) * y0 + (u3 - 2f * u2 + u) * m0 + (-2f * u3 + 3f * u2) * y1 + (u3 - u2) * m1;
    }

    private static Vector3 Neighbour(IReadOnlyList<Vector3> points, int index, bool closed)
    {
        int last = points.Count - 1;
        if (index >= 0 && index <= last) return points[index];
        // A closed curve's last point is its first, so it continues from the second (or the one before the last).
        if (closed) return index < 0 ? points[last - 1] : points[1];
        return index < 0 ? 2f * points[0] - points[1] : 2f * points[last] - points[last - 1];
    }

    private static Vector3 Evaluate(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float t0 = 0f;
        float t1 = t0 + Knot(p0, p1);
        float t2 = t1 + Knot(p1, p2);
        float t3 = t2 + Knot(p2, p3);
        float t = t1 + (t2 - t1) * u;
        var a1 = Mix(p0, p1, t0, t1, t);
        var a2 = Mix(p1, p2, t1, t2, t);
        var a3 = Mix(p2, p3, t2, t3, t);
        var b1 = Mix(a1, a2, t0, t2, t);
        var b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Pow(Vector3.Distance(a, b), Alpha), 1e-3f);

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) =>
        (tb - t) / (tb - ta) * a + (t - ta) / (tb - ta) * b;
}
