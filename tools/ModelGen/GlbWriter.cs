using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;

namespace ModelGen;

/// <summary>
/// Writes levels of detail as a glTF 2.0 binary: top nodes "LOD0", "LOD1"... each with one child node per channel
/// (node, mesh and material named after it), and the named points as top nodes without a mesh. glTF's +x points
/// left where the engine's points right, so x is mirrored on the way out (which turns the engine's clockwise
/// fronts into glTF's counter-clockwise ones).
/// </summary>
internal static class GlbWriter
{
    public static byte[] Write(string name, IReadOnlyList<LevelBuild> levels)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene(name);
        var materials = new Dictionary<string, Material>();
        for (int l = 0; l < levels.Count; l++)
        {
            var levelNode = scene.CreateNode($"LOD{l}");
            foreach (var part in levels[l].Baked())
            {
                var mesh = model.CreateMesh($"{part.Name}-lod{l}");
                var primitive = mesh.CreatePrimitive();
                primitive.Material = MaterialFor(model, materials, part.Name);
                primitive.SetVertexAccessor("POSITION", Vectors(model, part.Vertices.Select(Mirror).ToArray()));
                primitive.SetVertexAccessor("NORMAL", Vectors(model, part.Normals.Select(Mirror).ToArray()));
                if (part.Colours is { } colours) primitive.SetVertexAccessor("COLOR_0", Colours(model, colours.ToArray()));
                else primitive.SetVertexAccessor("TEXCOORD_0", Coordinates(model, BoxProjection(part.Vertices, part.Normals)));
                primitive.SetIndexAccessor(Indices(model, part.Triangles, part.Vertices.Count));
                levelNode.CreateNode(part.Name).Mesh = mesh;
            }
        }
        foreach (var (point, at) in levels[0].Points) scene.CreateNode(point).LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, Mirror(at));
        return model.WriteGLB().ToArray();
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>
    /// Texture coordinates for a skin over a customized part, by the way each vertex faces: the sides take the image
    /// along the length, the front and back across the width, the top from above, each read the right way round by
    /// someone looking at that face; each spans the part's box once, the image's top at the part's top.
    /// </summary>
    internal static Vector2[] BoxProjection(IReadOnlyList<Vector3> vertices, IReadOnlyList<Vector3> normals)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var size = Vector3.Max(max - min, new Vector3(1e-4f));
        var uv = new Vector2[vertices.Count];
        for (int i = 0; i < uv.Length; i++)
        {
            var p = (vertices[i] - min) / size;
            var n = normals[i];
            float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
            // +x is the right, +z the front: on the left side the front is on the viewer's left, on the right side on the right.
            if (ax >= ay && ax >= az) uv[i] = new Vector2(n.X < 0f ? 1f - p.Z : p.Z, 1f - p.Y);
            else if (az >= ay) uv[i] = new Vector2(n.Z > 0f ? 1f - p.X : p.X, 1f - p.Y);
            else uv[i] = new Vector2(p.X, 1f - p.Z);
        }
        return uv;
    }

    private static Accessor Coordinates(ModelRoot model, Vector2[] values)
    {
        var bytes = MemoryMarshal.AsBytes(values.AsSpan()).ToArray();
        var view = model.UseBufferView(bytes, 0, bytes.Length, 8, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC2));
        return accessor;
    }

    private static Material MaterialFor(ModelRoot model, Dictionary<string, Material> made, string channel)
    {
        if (made.TryGetValue(channel, out var material)) return material;
        material = model.CreateMaterial(channel);
        material.InitializePBRMetallicRoughness();
        var colour = Palette.Colours.TryGetValue(channel, out var c) ? c : Vector4.One;
        var baseColour = material.FindChannel("BaseColor")!.Value;
        baseColour.Color = colour;
        made[channel] = material;
        return material;
    }

    private static Accessor Vectors(ModelRoot model, Vector3[] values)
    {
        var bytes = MemoryMarshal.AsBytes(values.AsSpan()).ToArray();
        var view = model.UseBufferView(bytes, 0, bytes.Length, 12, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC3));
        accessor.UpdateBounds();
        return accessor;
    }

    private static Accessor Colours(ModelRoot model, Vector4[] values)
    {
        // Normalized bytes: a quarter of the floats' size, and plenty for flat colours.
        var bytes = values.SelectMany(v => new[] { v.X, v.Y, v.Z, v.W }).Select(c => (byte)Math.Round(Math.Clamp(c, 0f, 1f) * 255f)).ToArray();
        var view = model.UseBufferView(bytes, 0, bytes.Length, 4, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_BYTE, true));
        return accessor;
    }

    private static Accessor Indices(ModelRoot model, List<int> triangles, int vertexCount)
    {
        var accessor = model.CreateAccessor();
        if (vertexCount <= ushort.MaxValue)
        {
            var bytes = MemoryMarshal.AsBytes(triangles.Select(i => (ushort)i).ToArray().AsSpan()).ToArray();
            // Index views keep a 4-byte boundary for what follows them.
            if (bytes.Length % 4 != 0) Array.Resize(ref bytes, bytes.Length + 2);
            var view = model.UseBufferView(bytes, 0, bytes.Length, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
            accessor.SetIndexData(view, 0, triangles.Count, IndexEncodingType.UNSIGNED_SHORT);
        }
        else
        {
            var bytes = MemoryMarshal.AsBytes(triangles.Select(i => (uint)i).ToArray().AsSpan()).ToArray();
            var view = model.UseBufferView(bytes, 0, bytes.Length, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
            accessor.SetIndexData(view, 0, triangles.Count, IndexEncodingType.UNSIGNED_INT);
        }
        return accessor;
    }
}
