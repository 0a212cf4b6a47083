using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Game.Freight.Gps;

/// <summary>
/// Draws a road graph's links on its overlay once at start, as one flat mesh: a strip of <see cref="lineWidth"/>
/// per pair of linked nodes (a road listed both ways is drawn once) and a disc at every node so bends and
/// junctions close up. The strips lie at <see cref="height"/> (the overlay's), on this object's layer. Each width
/// asked for is baked once and kept, so a view that changes its scale back and forth builds nothing new.
/// </summary>
public sealed class NodeLineDrawer : Component
{
    private const int DiscSegments = 8;

    public Material? lineMaterial;
    public float lineWidth = 0.1f;
    public AStarManager? aStarManager;

    /// <summary>The overlay height the lines lie at; the nodes' own heights when not set.</summary>
    public float? height;

    public HashSet<(int, int)> drawnConnections = new();

    public int LineCount { get; private set; }

    private readonly Dictionary<float, Mesh> baked = new();

    protected override void Start()
    {
        aStarManager ??= GetComponent<AStarManager>();
        DrawAllLines();
    }

    /// <summary>Bakes the lines again from the graph as it is now, forgetting the widths baked before.</summary>
    public void DrawAllLines()
    {
        baked.Clear();
        Bake();
    }

    /// <summary>Shows the lines at <paramref name="width"/> metres, baking them at that width the first time.</summary>
    public void SetLineWidth(float width)
    {
        if (width == lineWidth && baked.ContainsKey(width)) return;
        lineWidth = width;
        if (baked.TryGetValue(width, out var mesh)) GetComponent<MeshRenderer>()!.Mesh = mesh;
        else Bake();
    }

    private void Bake()
    {
        drawnConnections.Clear();
        LineCount = 0;
        if (aStarManager is null) return;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        float half = lineWidth / 2f;
        foreach (var node in aStarManager.nodes)
        {
            var a = Place(node);
            foreach (var other in node.connections)
            {
                if (other is null || other == node) continue;
                int x = node.GameObject.InstanceId, y = other.GameObject.InstanceId;
                if (!drawnConnections.Add(x < y ? (x, y) : (y, x))) continue;
                LineCount++;
                Strip(vertices, triangles, a, Place(other), half);
            }
            if (node.connections.Count > 0) Disc(vertices, triangles, a, half);
        }
        BakeLinesIntoMesh(vertices, triangles);
    }

    private void BakeLinesIntoMesh(List<Vector3> vertices, List<int> triangles)
    {
        if (vertices.Count == 0) return;
        // The mesh lives on this object: store its points relative to it.
        var inverse = Transform.WorldToLocalMatrix;
        var local = vertices.Select(v => Vector3.Transform(v, inverse)).ToArray();
        var normals = Enumerable.Repeat(Vector3.UnitY, local.Length).ToArray();
        var renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = baked[lineWidth] = new Mesh($"{Name} lines", local, normals, triangles.ToArray());
        if (lineMaterial is not null) renderer.Material = lineMaterial;
    }

    private Vector3 Place(Node node)
    {
        var p = node.Transform.Position;
        return height is { } h ? new Vector3(p.X, h, p.Z) : p;
    }

    private static void Strip(List<Vector3> v, List<int> t, Vector3 a, Vector3 b, float half)
    {
        var along = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
        if (along.LengthSquared() < 1e-8f) return;
        var side = Vector3.Normalize(new Vector3(along.Z, 0f, -along.X)) * half;
        int i = v.Count;
        v.Add(a - side); v.Add(b - side); v.Add(b + side); v.Add(a + side);
        // Clockwise seen from above.
        t.Add(i); t.Add(i + 1); t.Add(i + 2);
        t.Add(i); t.Add(i + 2); t.Add(i + 3);
    }

    private static void Disc(List<Vector3> v, List<int> t, Vector3 centre, float radius)
    {
        int c = v.Count;
        v.Add(centre);
        for (int k = 0; k < DiscSegments; k++)
        {
            float angle = MathF.Tau * k / DiscSegments;
            v.Add(centre + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * radius);
        }
        for (int k = 0; k < DiscSegments; k++)
        {
            t.Add(c); t.Add(c + 1 + k); t.Add(c + 1 + (k + 1) % DiscSegments);
        }
    }
}
