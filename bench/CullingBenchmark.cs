using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// Picking what the screen camera draws out of 1,024 renderers on a 32 × 32 grid of 500 m tiles (the map's spread),
/// the camera on the ground in the middle: the renderer's cost per frame before anything is drawn. It allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class CullingBenchmark
{
    private readonly List<MeshRenderer> visible = new();
    private EngineWorld world = null!;
    private Camera camera = null!;

    /// <summary>Renderers that move every frame, so their boxes are worked out again.</summary>
    [Params(0, 64)]
    public int Moving { get; set; }

    private readonly List<Transform> moving = new();

    [GlobalSetup]
    public void Setup()
    {
        world = EngineWorld.CreateForTests();
        var tile = Mesh.BuildBox(new Vector3(500f, 20f, 500f));
        for (int i = 0; i < 32; i++)
            for (int j = 0; j < 32; j++)
            {
                var r = new GameObject($"Tile {i},{j}").AddComponent<MeshRenderer>();
                r.Mesh = tile;
                r.Transform.Position = new Vector3((i - 16) * 500f, 0f, (j - 16) * 500f);
                if (moving.Count < Moving) moving.Add(r.Transform);
            }
        camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FarClip = 1500f;
        camera.Transform.Position = new Vector3(0f, 3f, 0f);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public int Collect()
    {
        foreach (var t in moving) t.Position += new Vector3(0f, 0f, 0.01f);
        return RendererCulling.Collect(world.Rendering, camera, 16f / 9f, visible).Drawn;
    }
}
