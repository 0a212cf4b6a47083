/*
 * Holds indexed triangles with a normal per vertex and optional colours and texture coordinates,
 * and builds four shared primitives. The constructor checks the arrays against each other, so code
 * reading a mesh can index vertices by triangle without checking again. Those checks run once, and
 * the arrays stay writable, so nothing may edit them afterwards. Each primitive is built on first
 * use and then handed to every caller; none carries colours or texture coordinates, so a
 * material's MainTexture does not show on them.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangle geometry in local space. Triangles wind clockwise seen from their front. A mesh is fixed once made
/// (the window uploads it to the graphics card on first draw); the shared primitives must not be changed.
/// </summary>
public sealed class Mesh
{
    /// <summary>
    /// Lazy runs each builder once, even when threads race for the first read, and everyone gets
    /// the same instance.
    /// </summary>
    private static readonly Lazy<Mesh> cube = new(() => BuildBox(Vector3.One));
    private static readonly Lazy<Mesh> plane = new(BuildPlane);
    private static readonly Lazy<Mesh> cylinder = new(() => BuildCylinder(24));
    private static readonly Lazy<Mesh> sphere = new(() => BuildSphere(12, 18));

    /// <summary>
    /// Null until Bounds is first read; a vertex moved after that would leave this box stale.
    /// </summary>
    private Bounds? bounds;
    private readonly Vector2[]? uvs;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] triangles, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex", nameof(normals));
        if (colors is not null && colors.Length != vertices.Length) throw new ArgumentException("one colour per vertex", nameof(colors));
        if (triangles.Length % 3 != 0) throw new ArgumentException("three indices per triangle", nameof(triangles));
        // The cast to uint turns a negative index into a huge number, so one comparison rejects
        // both ends of the range.
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException("triangle index out of range", nameof(triangles));
        // The arrays are kept, not copied, so the caller gives them up here.
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Triangles = triangles;
        Colors = colors;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public int[] Triangles { get; }

    public int TriangleCount => Triangles.Length / 3;

    /// <summary>The box around the vertices, in the mesh's own space (worked out once: a mesh does not change).</summary>
    public Bounds Bounds => bounds ??= Bounds.Enclosing(Vertices);

    /// <summary>Per-vertex colours multiplied with the material colour, or null for plain white.</summary>
    public Color[]? Colors { get; }

    /// <summary>Texture coordinates, one per vertex (0,0 the image's top left, 1,1 its bottom right), or null.</summary>
    public Vector2[]? UVs
    {
        get => uvs;
        init
        {
            // An init setter runs after the constructor body, so Vertices is already set for this
            // length check.
            if (value is not null && value.Length != Vertices.Length) throw new ArgumentException("one texture coordinate per vertex", nameof(UVs));
            uvs = value;
        }
    }

    /// <summary>A 1 m cube centred on the origin.</summary>
    public static Mesh Cube => cube.Value;

    /// <summary>A 1 m square in the x-z plane facing up.</summary>
    public static Mesh Plane => plane.Value;

    /// <summary>A cylinder 1 m across and 1 m tall along y, centred on the origin.</summary>
    public static Mesh Cylinder => cylinder.Value;

    /// <summary>A sphere 1 m across.</summary>
    public static Mesh Sphere => sphere.Value;

    /// <summary>
    /// Makes a new mesh on every call, unlike Cube: 6 faces of 4 vertices, 24 in all, with 36
    /// indices.
    /// </summary>
    public static Mesh BuildBox(Vector3 size)
    {
        var h = size / 2f;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        // Adds one rectangle from its half-edges u and w. The cross product w x u must point along
        // normal, as in all six calls below; swapping the two reverses the winding.
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            int start = v.Count;
            // Componentwise product: size (2, 4, 6) gives h (1, 2, 3), so UnitY puts the face
            // centre at (0, 2, 0).
            var c = normal * h;
            v.Add(c - u - w); v.Add(c - u + w); v.Add(c + u + w); v.Add(c + u - w);
            // Corners are not shared between faces, so each face keeps its own flat normal and the
            // edges stay sharp.
            for (int i = 0; i < 4; i++) n.Add(normal);
            t.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        Face(Vector3.UnitY, new(h.X, 0, 0), new(0, 0, h.Z));
        Face(-Vector3.UnitY, new(0, 0, h.Z), new(h.X, 0, 0));
        Face(Vector3.UnitX, new(0, 0, h.Z), new(0, h.Y, 0));
        Face(-Vector3.UnitX, new(0, h.Y, 0), new(0, 0, h.Z));
        Face(Vector3.UnitZ, new(0, h.Y, 0), new(h.X, 0, 0));
        Face(-Vector3.UnitZ, new(h.X, 0, 0), new(0, h.Y, 0));
        return new Mesh("Box", v.ToArray(), n.ToArray(), t.ToArray());
    }

    private static Mesh BuildPlane()
    {
        var v = new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, -0.5f) };
        var n = Enumerable.Repeat(Vector3.UnitY, 4).ToArray();
        return new Mesh("Plane", v, n, [0, 1, 2, 0, 2, 3]);
    }

    private static Mesh BuildCylinder(int segments)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            // With 24 segments each step is 15 degrees, and each adds its own 10 vertices: 4 for
            // the side, 3 for each cap.
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * 0.5f;
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * 0.5f;
            int s = v.Count;
            v.AddRange([d0 - Vector3.UnitY * 0.5f, d0 + Vector3.UnitY * 0.5f, d1 + Vector3.UnitY * 0.5f, d1 - Vector3.UnitY * 0.5f]);
            // Side normals point straight out from the axis, so neighbouring segments agree at
            // their common edge and shade as a round surface.
            n.AddRange([Vector3.Normalize(d0), Vector3.Normalize(d0), Vector3.Normalize(d1), Vector3.Normalize(d1)]);
            t.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
            int top = v.Count;
            // The caps repeat the rim points because these need a vertical normal.
            v.AddRange([Vector3.UnitY * 0.5f, d1 + Vector3.UnitY * 0.5f, d0 + Vector3.UnitY * 0.5f]);
            n.AddRange([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
            t.AddRange([top, top + 2, top + 1]);
            int bottom = v.Count;
            v.AddRange([-Vector3.UnitY * 0.5f, d0 - Vector3.UnitY * 0.5f, d1 - Vector3.UnitY * 0.5f]);
            n.AddRange([-Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY]);
            t.AddRange([bottom, bottom + 2, bottom + 1]);
        }
        return new Mesh("Cylinder", v.ToArray(), n.ToArray(), t.ToArray());
    }

    private static Mesh BuildSphere(int rings, int sectors)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // Runs to sectors inclusive, so the seam column is stored twice and a row holds 19
            // vertices for 18 sectors.
            for (int s = 0; s <= sectors; s++)
            {
                float theta = MathF.Tau * s / sectors;
                v.Add(new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta)) * 0.5f);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < sectors; s++)
            {
                // Vertex a is in row r and b directly below it. With 18 sectors, r = 1 and s = 2
                // give a = 21 and b = 40, hence triangles 21, 22, 41 and 21, 41, 40. In the pole
                // rows one of the two collapses to practically no area.
                int a = r * (sectors + 1) + s, b = a + sectors + 1;
                t.AddRange([a, a + 1, b + 1, a, b + 1, b]);
            }
        // The sphere is centred on the origin, so a vertex's direction is its normal; the radius
        // of 0.5 keeps the length from being zero.
        var n = v.Select(p => Vector3.Normalize(p)).ToArray();
        return new Mesh("Sphere", v.ToArray(), n, t.ToArray());
    }
}
