using System.Numerics;
using Engine.Rendering;

namespace Game.Content.Map;

/// <summary>
/// Collects coloured triangles for one engine mesh. Quads are given as their corners left-back, left-front,
/// right-front, right-back seen from the front face, which winds them clockwise as the engine expects.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();

    public int VertexCount => vertices.Count;
    public int TriangleCount => triangles.Count / 3;
    public bool IsEmpty => triangles.Count == 0;

    public int Vertex(Vector3 position, Vector3 normal, Color color)
    {
        vertices.Add(position);
        normals.Add(normal);
        colors.Add(color);
        return vertices.Count - 1;
    }

    public void Triangle(int a, int b, int c) => triangles.AddRange([a, b, c]);

    public void Quad(int a, int b, int c, int d)
    {
        triangles.AddRange([a, b, c]);
        triangles.AddRange([a, c, d]);
    }

    /// <summary>A flat quad of one colour, its normal taken from its corners.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        Quad(Vertex(a, n, color), Vertex(b, n, color), Vertex(c, n, color), Vertex(d, n, color));
    }

    /// <summary>A flat quad whose front faces <paramref name="outward"/>, whichever way round its corners come.</summary>
    public void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0f) Quad(a, b, c, d, color);
        else Quad(d, c, b, a, color);
    }

    /// <summary>
    /// A box standing on <paramref name="baseCentre"/> (its bottom face's centre), turned by
    /// <paramref name="rotation"/>: sides in one colour, the top in another, no bottom.
    /// </summary>
    public void Box(Vector3 baseCentre, Vector3 size, Quaternion rotation, Color sides, Color top) =>
        Box(baseCentre, size, rotation, sides, (Color?)top);

    /// <summary>A box as above; without a top colour it has no top face either (a storey under another).</summary>
    public void Box(Vector3 baseCentre, Vector3 size, Quaternion rotation, Color sides, Color? top)
    {
        var h = size / 2f;
        var centre = baseCentre + Vector3.Transform(new Vector3(0f, h.Y, 0f), rotation);
        void Face(Vector3 normal, Vector3 u, Vector3 w, Color color)
        {
            var c = centre + Vector3.Transform(normal * h, rotation);
            var ru = Vector3.Transform(u, rotation);
            var rw = Vector3.Transform(w, rotation);
            Quad(c - ru - rw, c - ru + rw, c + ru + rw, c + ru - rw, color);
        }
        if (top is { } topColor) Face(Vector3.UnitY, new(h.X, 0, 0), new(0, 0, h.Z), topColor);
        Face(Vector3.UnitX, new(0, 0, h.Z), new(0, h.Y, 0), sides);
        Face(-Vector3.UnitX, new(0, h.Y, 0), new(0, 0, h.Z), sides);
        Face(Vector3.UnitZ, new(0, h.Y, 0), new(h.X, 0, 0), sides);
        Face(-Vector3.UnitZ, new(h.X, 0, 0), new(0, h.Y, 0), sides);
    }

    /// <summary>A box with a bottom face too (canopies, signs: things seen from below).</summary>
    public void ClosedBox(Vector3 baseCentre, Vector3 size, Quaternion rotation, Color sides, Color top, Color bottom)
    {
        Box(baseCentre, size, rotation, sides, top);
        var h = size / 2f;
        var c = baseCentre;
        var ru = Vector3.Transform(new Vector3(0, 0, h.Z), rotation);
        var rw = Vector3.Transform(new Vector3(h.X, 0, 0), rotation);
        Quad(c - ru - rw, c - ru + rw, c + ru + rw, c + ru - rw, bottom);
    }

    public Mesh ToMesh(string name) => new(name, vertices.ToArray(), normals.ToArray(), triangles.ToArray(), colors.ToArray());

    /// <summary>The most vertices one drawn mesh may have: the window's meshes index their vertices in 16 bits.</summary>
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>
    /// The triangles as one mesh or, past <paramref name="maxVertices"/> vertices, as several, each taking the
    /// triangles in order with the vertices they use (a vertex shared across a cut is copied into both parts).
    /// </summary>
    public List<Mesh> ToMeshes(string name, int maxVertices = MaxVertices)
    {
        if (vertices.Count <= maxVertices) return [ToMesh(name)];
        var meshes = new List<Mesh>();
        var remap = new Dictionary<int, int>();
        var part = new MeshBuilder();
        var corner = new int[3];
        for (int t = 0; t < triangles.Count; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
                if (!remap.ContainsKey(triangles[t + k])) fresh++;
            if (part.VertexCount + fresh > maxVertices)
            {
                meshes.Add(part.ToMesh($"{name} {meshes.Count + 1}"));
                part = new MeshBuilder();
                remap.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int source = triangles[t + k];
                if (!remap.TryGetValue(source, out int target))
                {
                    target = part.Vertex(vertices[source], normals[source], colors[source]);
                    remap.Add(source, target);
                }
                corner[k] = target;
            }
            part.Triangle(corner[0], corner[1], corner[2]);
        }
        if (!part.IsEmpty) meshes.Add(part.ToMesh($"{name} {meshes.Count + 1}"));
        return meshes;
    }
}
