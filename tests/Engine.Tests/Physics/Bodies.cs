/*
 * Builds the grounds, dynamic boxes and triggers used in physics tests. The builders make a
 * GameObject, place it and then add its components, returning whichever part a test works with.
 * They act on the current engine world, so a test has to create one first.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
public static class Bodies
{
    /// <summary>
    /// Equal to the engine's fixed step, so a frame of this length advances physics by one step.
    /// </summary>
    public const float Step = 0.02f;

    /// <summary>A static box 100 m square whose top face is at y = 0.</summary>
    public static GameObject BoxGround(string name = "ground", int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        // The box is 2 m high, so its centre must be 1 m down for the top to lie at y = 0.
        go.Transform.Position = new Vector3(0, -1, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(100, 2, 100);
        return go;
    }

    /// <summary>A static triangle grid at y = 0, <paramref name="cells"/> cells of 10 m a side, facing up.</summary>
    public static GameObject MeshGround(int cells = 10, string name = "ground")
    {
        var go = new GameObject(name);
        go.AddComponent<MeshCollider>().Mesh = Grid(cells, 10f);
        return go;
    }

    public static Mesh Grid(int cells, float cellSize)
    {
        // A row of cells needs one more vertex than it has cells: 10 cells give 11 × 11 = 121
        // vertices.
        int n = cells + 1;
        // Centres the grid on the origin; 10 cells of 10 m run from -50 to 50.
        float half = cells * cellSize / 2f;
        var vertices = new Vector3[n * n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                vertices[i * n + j] = new Vector3(i * cellSize - half, 0, j * cellSize - half);
        var triangles = new List<int>();
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                // The corners of one cell: b is one step along x from a, c one step along z, and d
                // is opposite a. With one cell they are a = 0, b = 2, c = 1, d = 3.
                int a = i * n + j, b = (i + 1) * n + j, c = i * n + j + 1, d = (i + 1) * n + j + 1;
                // The order sets the facing. From a, the edge to c (+z) crossed with the edge to b
                // (+x) points up; swapping two indices would turn the triangle face down.
                triangles.AddRange([a, c, b, b, c, d]);
            }
        var normals = Enumerable.Repeat(Vector3.UnitY, vertices.Length).ToArray();
        return new Mesh("grid", vertices, normals, triangles.ToArray());
    }

    /// <summary>A dynamic box of the given size and mass.</summary>
    public static Rigidbody Box(string name, Vector3 position, Vector3? size = null, float mass = 1f, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        // Without a size the box is a 1 m cube, whose centre rests 0.5 m above the ground.
        go.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A static trigger box.</summary>
    public static BoxCollider Trigger(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }
}
