using System.Numerics;

namespace ModelGen;

/// <summary>
/// The triangles of one material channel, in the engine's space (left-handed, y up, +z forward). Every shape is
/// given with the way its faces look, and each triangle is wound clockwise seen from there, as the engine draws.
/// Shapes pass through <see cref="Transform"/> (a placed, turned or mirrored piece).
/// </summary>
internal sealed class Part
{
    public List<Vector3> Vertices { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<int> Triangles { get; } = [];

    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    public int TriangleCount => Triangles.Count / 3;

    private int Vertex(Vector3 p, Vector3 n)
    {
        Vertices.Add(Vector3.Transform(p, Transform));
        var turned = Vector3.TransformNormal(n, Transform);
        Normals.Add(turned.LengthSquared() > 1e-12f ? Vector3.Normalize(turned) : Vector3.UnitY);
        return Vertices.Count - 1;
    }

    /// <summary>A triangle of existing vertices, wound so its front faces the way their normals point.</summary>
    private void Tri(int a, int b, int c)
    {
        var va = Vertices[a];
        var face = Vector3.Cross(Vertices[b] - va, Vertices[c] - va);
        var want = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(face, want) < 0) (b, c) = (c, b);
        Triangles.Add(a); Triangles.Add(b); Triangles.Add(c);
    }

    /// <summary>A flat convex polygon facing <paramref name="normal"/>.</summary>
    public void Face(ReadOnlySpan<Vector3> polygon, Vector3 normal)
    {
        int start = Vertices.Count;
        foreach (var p in polygon) Vertex(p, normal);
        for (int i = 1; i + 1 < polygon.Length; i++) Tri(start, start + i, start + i + 1);
    }

    /// <summary>
    /// A convex outline in the z-y plane (a side view), extruded across x from <paramref name="x0"/> to
    /// <paramref name="x1"/>: the way a cab, a hood or a wedge is drawn from its silhouette.
    /// </summary>
    public void Prism(ReadOnlySpan<Vector2> outline, float x0, float x1)
    {
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Length;
        var left = new Vector3[outline.Length];
        var right = new Vector3[outline.Length];
        for (int i = 0; i < outline.Length; i++)
        {
            left[i] = new Vector3(x0, outline[i].Y, outline[i].X);
            right[i] = new Vector3(x1, outline[i].Y, outline[i].X);
        }
        Face(left, -Vector3.UnitX);
        Face(right, Vector3.UnitX);
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var edge = b - a;
            if (edge.LengthSquared() < 1e-10f) continue;
            var out2 = new Vector2(edge.Y, -edge.X);
            if (Vector2.Dot(out2, (a + b) / 2f - centre) < 0) out2 = -out2;
            var n = Vector3.Normalize(new Vector3(0, out2.Y, out2.X));
            Face([new(x0, a.Y, a.X), new(x1, a.Y, a.X), new(x1, b.Y, b.X), new(x0, b.Y, b.X)], n);
        }
    }

    /// <summary>
    /// <see cref="Prism"/> with every edge round its two side faces bevelled by <paramref name="bevel"/>: the side
    /// faces shrink to the outline moved inward, joined to the full outline by slanted strips, so a cab or a hood
    /// shows rounded corners in the light.
    /// </summary>
    public void BevelPrism(ReadOnlySpan<Vector2> outline, float x0, float x1, float bevel)
    {
        if (bevel <= 0f)
        {
            Prism(outline, x0, x1);
            return;
        }
        var inset = Inset(outline, bevel);
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Length;
        var left = new Vector3[inset.Length];
        var right = new Vector3[inset.Length];
        for (int i = 0; i < inset.Length; i++)
        {
            left[i] = new Vector3(x0, inset[i].Y, inset[i].X);
            right[i] = new Vector3(x1, inset[i].Y, inset[i].X);
        }
        Face(left, -Vector3.UnitX);
        Face(right, Vector3.UnitX);
        float xa = x0 + bevel, xb = x1 - bevel;
        for (int i = 0; i < outline.Length; i++)
        {
            int j = (i + 1) % outline.Length;
            Vector2 a = outline[i], b = outline[j], ia = inset[i], ib = inset[j];
            var edge = b - a;
            if (edge.LengthSquared() < 1e-10f) continue;
            var out2 = new Vector2(edge.Y, -edge.X);
            if (Vector2.Dot(out2, (a + b) / 2f - centre) < 0) out2 = -out2;
            var n = Vector3.Normalize(new Vector3(0, out2.Y, out2.X));
            Face([new(xa, a.Y, a.X), new(xb, a.Y, a.X), new(xb, b.Y, b.X), new(xa, b.Y, b.X)], n);
            Face([new(xb, a.Y, a.X), new(x1, ia.Y, ia.X), new(x1, ib.Y, ib.X), new(xb, b.Y, b.X)], Vector3.Normalize(n + Vector3.UnitX));
            Face([new(x0, ia.Y, ia.X), new(xa, a.Y, a.X), new(xa, b.Y, b.X), new(x0, ib.Y, ib.X)], Vector3.Normalize(n - Vector3.UnitX));
        }
    }

    /// <summary>A convex outline moved inward by <paramref name="by"/> along each edge's normal.</summary>
    private static Vector2[] Inset(ReadOnlySpan<Vector2> outline, float by)
    {
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Length;
        int n = outline.Length;
        var inward = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            var edge = b - a;
            var normal = edge.LengthSquared() < 1e-10f ? Vector2.Zero : Vector2.Normalize(new Vector2(-edge.Y, edge.X));
            if (Vector2.Dot(normal, centre - (a + b) / 2f) < 0) normal = -normal;
            inward[i] = normal;
        }
        var result = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // The vertex between edge i-1 and edge i moves so it stays on both edges' moved lines.
            var n0 = inward[(i + n - 1) % n];
            var n1 = inward[i];
            var sum = n0 + n1;
            float cos = Vector2.Dot(n0, n1);
            result[i] = sum.LengthSquared() < 1e-8f ? outline[i] : outline[i] + Vector2.Normalize(sum) * (by / MathF.Sqrt(MathF.Max(0.05f, (1f + cos) / 2f)));
        }
        return result;
    }

    public void Box(Vector3 min, Vector3 max) =>
        Prism([new(min.Z, min.Y), new(max.Z, min.Y), new(max.Z, max.Y), new(min.Z, max.Y)], min.X, max.X);

    public void BoxAt(Vector3 centre, Vector3 size) => Box(centre - size / 2f, centre + size / 2f);

    /// <summary>
    /// A surface of revolution about the x axis through <paramref name="centre"/>: each profile point is
    /// (radius, x offset); the surface faces away from the axis where the profile runs with rising x, and towards
    /// it where x falls back. Smooth round the axis, creased at every profile point.
    /// </summary>
    public void Revolve(Vector3 centre, ReadOnlySpan<Vector2> profile, int segments, float fromAngle = 0f, float toAngle = MathF.Tau)
    {
        bool full = MathF.Abs(toAngle - fromAngle - MathF.Tau) < 1e-4f;
        int columns = full ? segments : segments + 1;
        for (int p = 0; p + 1 < profile.Length; p++)
        {
            var a = profile[p];
            var b = profile[p + 1];
            var along = b - a;
            if (along.LengthSquared() < 1e-10f) continue;
            // Outward in the (radius, x) plane: a quarter turn of the profile's direction.
            var side = Vector2.Normalize(new Vector2(along.Y, -along.X));
            int start = Vertices.Count;
            for (int s = 0; s < columns; s++)
            {
                float angle = fromAngle + (toAngle - fromAngle) * s / segments;
                var radial = new Vector3(0, MathF.Cos(angle), MathF.Sin(angle));
                var n = radial * side.X + Vector3.UnitX * side.Y;
                Vertex(centre + radial * a.X + Vector3.UnitX * a.Y, n);
                Vertex(centre + radial * b.X + Vector3.UnitX * b.Y, n);
            }
            for (int s = 0; s < segments; s++)
            {
                int i0 = start + 2 * s, i1 = start + 2 * ((s + 1) % columns);
                if (a.X > 1e-5f) Tri(i0, i0 + 1, i1);
                if (b.X > 1e-5f) Tri(i0 + 1, i1 + 1, i1);
            }
        }
    }

    /// <summary>A closed cylinder along an axis (unit vector) through its centre.</summary>
    public void Cylinder(Vector3 centre, Vector3 axis, float radius, float length, int segments)
    {
        var saved = Transform;
        Transform = XOnto(axis) * Matrix4x4.CreateTranslation(centre) * saved;
        float h = length / 2f;
        Revolve(Vector3.Zero, [new(0, -h), new(radius, -h), new(radius, h), new(0, h)], segments);
        Transform = saved;
    }

    /// <summary>The turn that takes the x axis onto <paramref name="axis"/>.</summary>
    private static Matrix4x4 XOnto(Vector3 axis)
    {
        axis = Vector3.Normalize(axis);
        float dot = Vector3.Dot(Vector3.UnitX, axis);
        if (dot > 0.9999f) return Matrix4x4.Identity;
        if (dot < -0.9999f) return Matrix4x4.CreateRotationY(MathF.PI);
        var turn = Vector3.Normalize(Vector3.Cross(Vector3.UnitX, axis));
        return Matrix4x4.CreateFromAxisAngle(turn, MathF.Acos(dot));
    }
}

/// <summary>One level of detail being built: its channels by name (in the order first used) and its named points.</summary>
internal sealed class LevelBuild
{
    private readonly Dictionary<string, Part> channels = [];
    private readonly List<string> order = [];

    public Part this[string channel]
    {
        get
        {
            if (!channels.TryGetValue(channel, out var part))
            {
                channels[channel] = part = new Part();
                order.Add(channel);
            }
            return part;
        }
    }

    public IEnumerable<(string name, Part part)> Channels => order.Select(n => (n, channels[n])).Where(c => c.Item2.TriangleCount > 0);

    public Dictionary<string, Vector3> Points { get; } = [];

    /// <summary>
    /// The channels as written: the customized ones (and the trailer's body) each alone, every other channel baked
    /// into one "detail" mesh that carries its colours per vertex, so a vehicle costs few draws.
    /// </summary>
    public IEnumerable<BakedChannel> Baked()
    {
        var detail = new BakedChannel(Palette.Detail, [], [], [], []);
        foreach (var (name, part) in Channels)
        {
            if (Palette.OwnMaterial.Contains(name))
            {
                yield return new BakedChannel(name, part.Vertices, part.Normals, null, part.Triangles);
                continue;
            }
            int start = detail.Vertices.Count;
            detail.Vertices.AddRange(part.Vertices);
            detail.Normals.AddRange(part.Normals);
            detail.Colours!.AddRange(Enumerable.Repeat(Palette.Colours[name], part.Vertices.Count));
            detail.Triangles.AddRange(part.Triangles.Select(i => i + start));
        }
        if (detail.Triangles.Count > 0) yield return detail;
    }

    public int TriangleCount => channels.Values.Sum(p => p.TriangleCount);

    /// <summary>Sets the placement of every channel's next shapes.</summary>
    public void Place(Matrix4x4 transform)
    {
        foreach (var name in Palette.Names) this[name].Transform = transform;
    }
}

/// <summary>One mesh as written to the file: its channel name, vertices, normals, colours per vertex (or none) and triangles.</summary>
internal sealed record BakedChannel(string Name, List<Vector3> Vertices, List<Vector3> Normals, List<Vector4>? Colours, List<int> Triangles)
{
    public int TriangleCount => Triangles.Count / 3;
}

/// <summary>The base colours the files carry per channel (the game paints the customized ones itself).</summary>
internal static class Palette
{
    /// <summary>The channel every fixed-colour part is baked into.</summary>
    public const string Detail = "detail";

    /// <summary>The channels that keep a mesh and a material of their own: the game paints or tints them.</summary>
    public static readonly IReadOnlySet<string> OwnMaterial = new HashSet<string> { "paint", "grille", "chassis", "glass", "body", "rim", "rim2", "cover" };

    public static readonly IReadOnlyDictionary<string, Vector4> Colours = new Dictionary<string, Vector4>
    {
        [Detail] = Vector4.One,
        ["paint"] = new(0.78f, 0.16f, 0.14f, 1f),
        ["grille"] = new(0.22f, 0.22f, 0.24f, 1f),
        ["chassis"] = new(0.16f, 0.16f, 0.18f, 1f),
        ["glass"] = new(0.47f, 0.63f, 0.75f, 1f),
        ["body"] = new(0.88f, 0.88f, 0.84f, 1f),
        ["trim"] = new(0.1f, 0.1f, 0.11f, 1f),
        ["metal"] = new(0.72f, 0.74f, 0.77f, 1f),
        ["lamp"] = new(0.55f, 0.58f, 0.62f, 1f),
        ["tyre"] = new(0.1f, 0.1f, 0.1f, 1f),
        ["rim"] = new(0.67f, 0.67f, 0.69f, 1f),
        ["hub"] = new(0.35f, 0.35f, 0.37f, 1f),
        ["rim2"] = new(0.25f, 0.25f, 0.27f, 1f),
        ["cover"] = new(0.85f, 0.86f, 0.88f, 1f),
        ["frame"] = new(0.18f, 0.18f, 0.2f, 1f),
        ["curtain"] = new(0.15f, 0.4f, 0.25f, 1f),
        ["deck"] = new(0.35f, 0.25f, 0.18f, 1f),
    };

    public static IEnumerable<string> Names => Colours.Keys;
}
