using System.Numerics;
using Engine.Rendering;

namespace Game.Content.Map;

/// <summary>
/// A large drivable mesh cut into square pieces for its solid ground, each triangle in the piece its centre lies in:
/// a shift of the origin moves at once only the bodies near the truck, and each one costs by its triangles.
/// </summary>
public static class GroundPieces
{
    /// <summary>Pieces of <paramref name="size"/> metres a side in the mesh's own space, named after it with their cell; none empty.</summary>
    public static List<Mesh> Split(Mesh mesh, float size)
    {
        var cells = new SortedDictionary<(int, int), List<int>>();
        var t = mesh.Triangles;
        var v = mesh.Vertices;
        for (int i = 0; i < t.Length; i += 3)
        {
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            var cell = ((int)MathF.Floor(centre.X / size), (int)MathF.Floor(centre.Z / size));
            if (!cells.TryGetValue(cell, out var list)) cells[cell] = list = new List<int>();
            list.Add(i);
        }
        var pieces = new List<Mesh>(cells.Count);
        foreach (var ((cx, cz), firsts) in cells)
        {
            var index = new Dictionary<int, int>();
            var vertices = new List<Vector3>();
            var normals = new List<Vector3>();
            var triangles = new int[firsts.Count * 3];
            int k = 0;
            foreach (int first in firsts)
                for (int c = 0; c < 3; c++)
                {
                    int old = t[first + c];
                    if (!index.TryGetValue(old, out int now))
                    {
                        index[old] = now = vertices.Count;
                        vertices.Add(v[old]);
                        normals.Add(mesh.Normals[old]);
                    }
                    triangles[k++] = now;
                }
            pieces.Add(new Mesh($"{mesh.Name} ground {cx},{cz}", vertices.ToArray(), normals.ToArray(), triangles));
        }
        return pieces;
    }
}
