using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Game.Freight;

namespace Bench;

/// <summary>
/// One billboard pass over 500 billboards (the three ways of turning, half of them scaled by distance) strewn over a
/// square round a camera that moves a little each time: one frame of a headless world whose delta is the pass
/// interval, so every frame runs the pass. With a 100 m square most billboards are within the 50 m that are turned;
/// with 1 km nearly all are only measured and left as they are.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BillboardPassBenchmark
{
    private const int Count = 500;

    private EngineWorld world = null!;
    private Camera camera = null!;
    private float angle;

    /// <summary>Side of the square the billboards stand in, metres.</summary>
    [Params(100f, 1000f)]
    public float Spread { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = EngineWorld.CreateForTests();
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera = go.AddComponent<Camera>();
        new GameObject(nameof(BillboardsManager)).AddComponent<BillboardsManager>();
        var random = new Random(7);
        for (int i = 0; i < Count; i++)
        {
            var b = new GameObject($"Billboard {i}");
            b.Transform.Position = new Vector3((random.NextSingle() - 0.5f) * Spread, random.NextSingle() * 10f, (random.NextSingle() - 0.5f) * Spread);
            var item = b.AddComponent<BillboardItem>();
            item.billboardType = (BillboardItem.BillboardType)(i % 3);
            item.changeScale = i % 2 == 0;
        }
        world.StepFrames(1, BillboardsManager.Instance!.updateInterval);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Pass()
    {
        angle += 0.01f;
        camera.Transform.SetPositionAndRotation(new Vector3(MathF.Cos(angle) * 5f, 2.5f, MathF.Sin(angle) * 5f), Engine.Maths.QuaternionEx.Euler(5f, angle * 57.3f, 0f));
        world.StepFrames(1, BillboardsManager.Instance!.updateInterval);
    }
}

/// <summary>The same world without billboards: what one frame costs with the pass doing nothing, to subtract.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class EmptyFrameBenchmark
{
    private EngineWorld world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = EngineWorld.CreateForTests();
        new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        new GameObject(nameof(BillboardsManager)).AddComponent<BillboardsManager>();
        world.StepFrames(1, 1f / 30f);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Frame() => world.StepFrames(1, 1f / 30f);
}
