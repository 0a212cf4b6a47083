/*
 * Checks the path from LevelBuild through GlbWriter to a .glb file and back through
 * GltfModelLoader, comparing the results in the engine's space, whose x is mirrored against the
 * file's. One test builds its file directly with SharpGLTF, so the loader's handling of
 * coordinates is judged apart from the tool's writer. Unusable files are tried at two levels: the
 * loader throws, while ModelLibrary logs the path and returns null. Files go into a temporary
 * folder that is disposed with the test.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Logging;
using Engine.Rendering;
using ModelGen;

namespace Game.Tests.Models;

/// <summary>A model written by the tool read back by the engine's loader; and what it does with files it cannot use.</summary>
public sealed class ModelLoaderTests : IDisposable
{
    private readonly GameTestWorld game = new();
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        folder.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// The order of the arguments sets the level of detail: the first build is read back as
    /// Levels[0], the second as Levels[1].
    /// </summary>
    private string Write(string name, params LevelBuild[] levels)
    {
        var path = Path.Combine(folder.Path, name);
        File.WriteAllBytes(path, GlbWriter.Write(name, levels));
        return path;
    }

    /// <summary>A box off the origin on the right (+x), and a pane facing forward, with a named point.</summary>
    private static LevelBuild Sample(float size)
    {
        var level = new LevelBuild();
        // The box lies wholly at positive x, so a missing or doubled mirroring would put its
        // bounds on the wrong side; a box centred on the origin would hide that.
        level["paint"].Box(new Vector3(0.5f, 1f, 2f), new Vector3(0.5f + size, 1f + size, 2f + size));
        level["glass"].Face([new(-1, 0, 3), new(1, 0, 3), new(1, 1, 3), new(-1, 1, 3)], Vector3.UnitZ);
        level.Points["cab-camera"] = new Vector3(-0.55f, 2.45f, 0.4f);
        return level;
    }

    [Fact]
    public void AWrittenModelLoadsWithItsChannelsLevelsBoundsAndPoints()
    {
        var model = GltfModelLoader.Load(Write("sample.glb", Sample(1f), Sample(0.5f)));

        Assert.Equal(2, model.Levels.Count);
        Assert.Equal(["paint", "glass"], model.Levels[0].Parts.Select(p => p.Name));
        var box = model.Levels[0].Channel("paint").Single().Mesh;
        // Six faces of two triangles each.
        Assert.Equal(12, box.TriangleCount);
        // Right stays right: the file's mirrored x comes back as the engine's.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1f, 2f), box.Bounds.Min) < 1e-5f, $"min {box.Bounds.Min}");
        Assert.True(Vector3.Distance(new Vector3(1.5f, 2f, 3f), box.Bounds.Max) < 1e-5f, $"max {box.Bounds.Max}");
        // The second level was built with size 0.5, so its far corner is 0.5 + 0.5, 1 + 0.5, 2 +
        // 0.5. This shows that the levels are not mixed up.
        Assert.True(Vector3.Distance(new Vector3(1f, 1.5f, 2.5f), model.Levels[1].Channel("paint").Single().Mesh.Bounds.Max) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(-0.55f, 2.45f, 0.4f), model.Point("cab-camera", Vector3.Zero)) < 1e-5f);
        // An unknown name returns the caller's fallback instead of failing.
        Assert.Equal(new Vector3(9f), model.Point("missing", new Vector3(9f)));
        Assert.Equal(new Color(0.47f, 0.63f, 0.75f), model.Levels[0].Channel("glass").Single().Color);
    }

    [Fact]
    public void TextureCoordinatesComeWithTheMeshThatHasThemAndNoneWithoutThem()
    {
        var model = SharpGLTF.Schema2.ModelRoot.CreateModel();
        var scene = model.UseScene("mapped");
        var mesh = model.CreateMesh("paint");
        var primitive = mesh.CreatePrimitive();
        // Written in the file's space: the corner at x = -1 is the one expected at x = +1 after
        // loading.
        primitive.SetVertexAccessor("POSITION", Accessor(model, [new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(-1, 0, 0)], 3));
        primitive.SetVertexAccessor("TEXCOORD_0", Accessor(model, [new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 1)], 2));
        scene.CreateNode("LOD0").CreateNode("paint").Mesh = mesh;
        var path = Path.Combine(folder.Path, "mapped.glb");
        File.WriteAllBytes(path, model.WriteGLB().ToArray());

        var loaded = GltfModelLoader.Load(path).Levels[0].Channel("paint").Single().Mesh;

        // Each corner keeps its own coordinate (x mirrored into the engine's space, the coordinates as they are).
        var uvAt = loaded.Vertices.Zip(loaded.UVs!).ToDictionary(p => p.First, p => p.Second);
        Assert.Equal(new Vector2(0, 1), uvAt[new Vector3(0, 0, 0)]);
        Assert.Equal(new Vector2(0, 0), uvAt[new Vector3(0, 1, 0)]);
        Assert.Equal(new Vector2(1, 1), uvAt[new Vector3(1, 0, 0)]);
        var level = new LevelBuild();
        level["paint"].Box(Vector3.Zero, Vector3.One);
        // The trim box is read back below under the "detail" channel, the one without coordinates.
        level["trim"].Box(Vector3.One, new Vector3(2f));
        var written = GltfModelLoader.Load(Write("tool.glb", level)).Levels[0];
        // The tool maps the parts a skin may go on, and leaves the baked fixed-colour detail without coordinates.
        Assert.All(written.Channel("paint").Single().Mesh.UVs!, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f));
        Assert.Null(written.Channel("detail").Single().Mesh.UVs);
    }

    // Columns: the face's normal, a corner of the unit box, the image coordinate it gets (seen from outside the face).
    [Theory]
    [InlineData(-1f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 1f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 1f, 1f, 0f, 0f)]
    public void TheToolsSkinCoordinatesReadTheRightWayRoundOnEachFace(float nx, float ny, float nz, float x, float y, float z, float u, float v)
    {
        // The first two points span the unit box, so the third is measured against its full
        // extent; only that third result is checked.
        var box = new[] { Vector3.Zero, Vector3.One, new Vector3(x, y, z) };
        var n = new Vector3(nx, ny, nz);
        var uv = GlbWriter.BoxProjection(box, [n, n, n]);
        Assert.Equal(new Vector2(u, v), uv[2]);
    }

    /// <summary>
    /// The dimensions argument must agree with T: 3 for Vector3, and any other value is treated as
    /// two-component.
    /// </summary>
    private static SharpGLTF.Schema2.Accessor Accessor<T>(SharpGLTF.Schema2.ModelRoot model, T[] values, int dimensions) where T : unmanaged
    {
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(values.AsSpan()).ToArray();
        // Values are packed without gaps, so the stride is four bytes per float: 12 for Vector3
        // and 8 for Vector2.
        var view = model.UseBufferView(bytes, 0, bytes.Length, dimensions * 4, SharpGLTF.Schema2.BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new SharpGLTF.Memory.AttributeFormat(dimensions == 3 ? SharpGLTF.Schema2.DimensionType.VEC3 : SharpGLTF.Schema2.DimensionType.VEC2));
        // glTF requires minimum and maximum values on position accessors, and here only positions
        // have three components.
        if (dimensions == 3) accessor.UpdateBounds();
        return accessor;
    }

    [Fact]
    public void LoadedTrianglesFaceTheWayTheirNormalsPoint()
    {
        var model = GltfModelLoader.Load(Write("faces.glb", Sample(1f)));
        foreach (var part in model.Levels[0].Parts)
        {
            var m = part.Mesh;
            for (int i = 0; i < m.Triangles.Length; i += 3)
            {
                var a = m.Vertices[m.Triangles[i]];
                // The engine's fronts wind clockwise in its left-handed space, which this cross product points out of.
                var face = Vector3.Cross(m.Vertices[m.Triangles[i + 1]] - a, m.Vertices[m.Triangles[i + 2]] - a);
                // A positive dot product means that winding and normal agree. Mirroring x reverses
                // the winding, so a loader that mirrored the vertices without reordering the
                // indices would fail here.
                Assert.True(Vector3.Dot(face, m.Normals[m.Triangles[i]]) > 0f, $"{part.Name} triangle {i / 3} faces away from its normal");
            }
        }
        Assert.True(model.Levels[0].Channel("glass").Single().Mesh.Normals.All(n => n.Z > 0.99f));
    }

    [Fact]
    public void AChannelPastSixteenBitIndicesIsSplitBetweenWholeTriangles()
    {
        var level = new LevelBuild();
        // 3000 boxes of 24 vertices: 72,000 vertices in one channel.
        for (int i = 0; i < 3000; i++) level["paint"].BoxAt(new Vector3(i % 60, i / 60, 0), new Vector3(0.5f));
        var model = GltfModelLoader.Load(Write("big.glb", level));

        var parts = model.Levels[0].Channel("paint").ToList();
        // 72,000 vertices exceed what 16-bit indices can address, yet fit in two meshes.
        Assert.Equal(2, parts.Count);
        Assert.All(parts, p => Assert.InRange(p.Mesh.Vertices.Length, 1, GltfModelLoader.MaxVerticesPerMesh));
        // 3000 boxes of 12 triangles: the total shows that the split neither loses nor repeats a
        // triangle.
        Assert.Equal(36_000, parts.Sum(p => p.Mesh.TriangleCount));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a model at all")]
    [InlineData("glTF-truncated")]
    public void AFileThatIsNotAModelIsReportedWithItsPathAndGivesNoModel(string content)
    {
        var path = Path.Combine(folder.Path, "broken.glb");
        if (content == "glTF-truncated")
        {
            // Half of a real model keeps a valid beginning, so the failure has to be noticed later
            // than in the other two cases.
            var whole = GlbWriter.Write("m", [Sample(1f)]);
            File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
        }
        else File.WriteAllText(path, content);

        var error = Assert.Throws<ModelLoadException>(() => GltfModelLoader.Load(path));
        Assert.Contains(path, error.Message);
        // Capture starts after the direct load, so the message found below comes from the
        // library's own attempt.
        using var log = new LogCapture();
        Assert.Null(ModelLibrary.Get(path));
        Assert.True(log.Contains($"[Models] {path}"), string.Join("\n", log.Messages));
    }

    [Fact]
    public void AMissingFileIsLoggedOnceAndGivesNoModel()
    {
        var path = Path.Combine(folder.Path, "absent.glb");
        using var log = new LogCapture();
        Assert.Null(ModelLibrary.Get(path));
        // The second request still gives null but must add no second log line, so repeated
        // requests for an absent model do not flood the log.
        Assert.Null(ModelLibrary.Get(path));
        Assert.Equal(1, log.Count($"[Models] {path} is missing"));
    }
}
