using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Rendering;
using SharpGLTF.Schema2;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Assets;

/// <summary>
/// Reads a glTF 2.0 binary file (.glb) into a <see cref="ModelAsset"/>, with no window needed. The scene's top
/// nodes named "LOD0", "LOD1"... hold the levels of detail (a file without them is one level); below them every
/// node with a mesh is a part named by its node (or its material when the node has no name), and parts of one
/// name are merged into one mesh per level, split where it would pass 16-bit indices. Top nodes without a mesh
/// are the model's named points. glTF is right-handed with +x to the left; the engine's x points right, so x is
/// mirrored, which also turns glTF's counter-clockwise fronts into the engine's clockwise ones.
/// </summary>
public static partial class GltfModelLoader
{
    /// <summary>Most vertices one mesh keeps: the window's meshes take 16-bit indices.</summary>
    public const int MaxVerticesPerMesh = 65535;

    /// <summary>Reads a model; throws <see cref="ModelLoadException"/> with the reason when the file cannot be used.</summary>
    public static ModelAsset Load(string path)
    {
        try
        {
            return Read(path, ModelRoot.Load(path, new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.TryFix }));
        }
        catch (ModelLoadException e)
        {
            throw new ModelLoadException($"{path}: {e.Message}", e);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ModelLoadException($"{path}: not a readable glTF file ({e.Message})", e);
        }
    }

    private static ModelAsset Read(string path, ModelRoot root)
    {
        var scene = root.DefaultScene ?? root.LogicalScenes.FirstOrDefault()
            ?? throw new ModelLoadException("the file holds no scene");

        var levelNodes = new SortedDictionary<int, Node>();
        var points = new Dictionary<string, Vector3>();
        foreach (var node in scene.VisualChildren)
        {
            if (node.Name is { } name && LevelName().Match(name) is { Success: true } m) levelNodes[int.Parse(m.Groups[1].Value)] = node;
            else if (node.Mesh is null && !node.VisualChildren.Any() && !string.IsNullOrEmpty(node.Name)) points[node.Name] = Mirror(node.WorldMatrix.Translation);
        }
        var levels = new List<ModelLevel>();
        if (levelNodes.Count == 0) levels.Add(ReadLevel(scene.VisualChildren));
        else foreach (var node in levelNodes.Values) levels.Add(ReadLevel(node.VisualChildren));
        if (levels.All(l => l.Parts.Count == 0)) throw new ModelLoadException("the file holds no triangles");
        return new ModelAsset(Path.GetFileNameWithoutExtension(path), levels, points);
    }

    private static ModelLevel ReadLevel(IEnumerable<Node> nodes)
    {
        var channels = new Dictionary<string, ChannelBuilder>();
        var order = new List<string>();
        foreach (var node in nodes) Collect(node, channels, order);
        var parts = new List<ModelPart>();
        foreach (var name in order) parts.AddRange(channels[name].Build(name));
        return new ModelLevel(parts);
    }

    private static void Collect(Node node, Dictionary<string, ChannelBuilder> channels, List<string> order)
    {
        if (node.Mesh is { } mesh)
        {
            var world = node.WorldMatrix;
            foreach (var primitive in mesh.Primitives)
            {
                if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES) continue;
                string name = !string.IsNullOrEmpty(node.Name) ? node.Name : primitive.Material?.Name ?? mesh.Name ?? "part";
                if (!channels.TryGetValue(name, out var builder))
                {
                    channels[name] = builder = new ChannelBuilder(BaseColour(primitive.Material));
                    order.Add(name);
                }
                builder.Add(primitive, world);
            }
        }
        foreach (var child in node.VisualChildren) Collect(child, channels, order);
    }

    private static Color BaseColour(SharpGLTF.Schema2.Material? material)
    {
        if (material?.FindChannel("BaseColor") is not { } channel) return Color.White;
        var c = channel.Color;
        return new Color(c.X, c.Y, c.Z, c.W);
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    [GeneratedRegex("^LOD([0-9]+)$", RegexOptions.IgnoreCase)]
    private static partial Regex LevelName();

    /// <summary>The triangles of one channel in one level, gathered from every primitive that carries it.</summary>
    private sealed class ChannelBuilder(Color colour)
    {
        private readonly List<(Vector3[] v, Vector3[] n, Color[]? c, Vector2[]? uv, int[] t)> pieces = [];

        public void Add(MeshPrimitive primitive, Matrix4x4 world)
        {
            var positions = primitive.GetVertexAccessor("POSITION")?.AsVector3Array()
                ?? throw new ModelLoadException("a primitive has no positions");
            var v = new Vector3[positions.Count];
            for (int i = 0; i < v.Length; i++) v[i] = Mirror(Vector3.Transform(positions[i], world));
            var t = primitive.GetIndices() is { } indices ? indices.Select(i => checked((int)i)).ToArray() : Enumerable.Range(0, v.Length).ToArray();
            foreach (int i in t)
                if ((uint)i >= (uint)v.Length) throw new ModelLoadException("a triangle index points past the vertices");
            Vector3[] n;
            if (primitive.GetVertexAccessor("NORMAL")?.AsVector3Array() is { } normals && normals.Count == v.Length)
            {
                Matrix4x4.Invert(world, out var inverse);
                var normalMatrix = Matrix4x4.Transpose(inverse);
                n = new Vector3[v.Length];
                for (int i = 0; i < n.Length; i++) n[i] = SafeNormal(Mirror(Vector3.TransformNormal(normals[i], normalMatrix)));
            }
            else n = FaceNormals(v, t);
            Color[]? c = null;
            if (primitive.GetVertexAccessor("COLOR_0") is { } colours && colours.Count == v.Length)
            {
                var read = colours.AsColorArray(1f);
                c = new Color[v.Length];
                for (int i = 0; i < c.Length; i++) c[i] = new Color(read[i].X, read[i].Y, read[i].Z, read[i].W);
            }
            // glTF's texture coordinates already start at the image's top left, as the engine's do.
            Vector2[]? uv = null;
            if (primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array() is { } coordinates && coordinates.Count == v.Length)
                uv = coordinates.ToArray();
            if (t.Length % 3 != 0) throw new ModelLoadException("a primitive's index count is not a whole number of triangles");
            pieces.Add((v, n, c, uv, t));
        }

        /// <summary>One mesh, or several where the vertices pass what 16-bit indices reach.</summary>
        public IEnumerable<ModelPart> Build(string name)
        {
            bool coloured = pieces.Any(p => p.c is not null);
            bool mapped = pieces.Any(p => p.uv is not null);
            var v = new List<Vector3>();
            var n = new List<Vector3>();
            var c = new List<Color>();
            var uv = new List<Vector2>();
            var t = new List<int>();
            int split = 0;
            ModelPart Flush() => new(name, new EngineMesh(split == 0 ? name : $"{name}#{split}", v.ToArray(), n.ToArray(), t.ToArray(), coloured ? c.ToArray() : null)
                { UVs = mapped ? uv.ToArray() : null }, colour);
            foreach (var piece in pieces)
            {
                // Each output mesh keeps the piece's shared vertices; a split falls between whole triangles.
                var remap = new Dictionary<int, int>();
                for (int tri = 0; tri < piece.t.Length; tri += 3)
                {
                    if (v.Count + 3 > MaxVerticesPerMesh)
                    {
                        yield return Flush();
                        split++;
                        v.Clear(); n.Clear(); c.Clear(); uv.Clear(); t.Clear();
                        remap.Clear();
                    }
                    for (int k = 0; k < 3; k++)
                    {
                        int i = piece.t[tri + k];
                        if (!remap.TryGetValue(i, out int at))
                        {
                            remap[i] = at = v.Count;
                            v.Add(piece.v[i]);
                            n.Add(piece.n[i]);
                            if (coloured) c.Add(piece.c?[i] ?? Color.White);
                            if (mapped) uv.Add(piece.uv?[i] ?? Vector2.Zero);
                        }
                        t.Add(at);
                    }
                }
            }
            if (v.Count > 0) yield return Flush();
        }

        private static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;

        private static Vector3[] FaceNormals(Vector3[] v, int[] t)
        {
            var n = new Vector3[v.Length];
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                // Clockwise fronts in a left-handed space: (b - a) x (c - a) points out of the front.
                var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                n[t[i]] += face; n[t[i + 1]] += face; n[t[i + 2]] += face;
            }
            for (int i = 0; i < n.Length; i++) n[i] = SafeNormal(n[i]);
            return n;
        }
    }
}

/// <summary>A model file that cannot be used, with the reason.</summary>
public sealed class ModelLoadException(string message, Exception? inner = null) : Exception(message, inner);
