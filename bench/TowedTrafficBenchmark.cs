using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;
using Game.Freight.Traffic;
using Kits.Traffic;

namespace Bench;

/// <summary>
/// One fixed step of the main loop with four traffic trucks driving round a 2.5 km ring road, towing their trailers
/// or not: what the towed trailers (joint, four ray-cast wheels, torques and settling checks each) add per step.
/// </summary>
[MemoryDiagnoser]
public class TowedTrafficBenchmark
{
    private const float Step = 0.02f;
    private const float Radius = 400f;

    private EngineWorld world = null!;

    [Params(false, true)]
    public bool Towing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = EngineWorld.CreateForTests();
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 2, 2000);
        var network = new TrafficNetwork();
        network.AddNode("A", new Vector3(Radius, 0, 0));
        network.AddNode("B", new Vector3(-Radius, 0, 0));
        network.AddLane(new TrafficLane("r1", "r1", HalfRing(0f), 16f, 1, true), ["A", "B"]);
        network.AddLane(new TrafficLane("r2", "r2", HalfRing(MathF.PI), 16f, 1, true), ["B", "A"]);
        var truck = new TrafficCarTemplate
        {
            name = "Bench truck",
            size = new Vector3(2.5f, 3.2f, 6.5f),
            groundClearance = 0.4f,
            wheelbase = 4f,
            wheelRadius = 0.5f,
            mass = 9000f,
            engineTorque = 12000f,
            brakeTorque = 30000f,
            isTruck = true,
            towConnector = new Vector3(0f, 1.2f, -1.6f),
        };
        if (Towing) TrafficTrailerHook.HitchTo(truck, seed: 3);
        var go = new GameObject("Traffic");
        go.SetActive(false);
        var spawner = go.AddComponent<TrafficSpawner>();
        spawner.UseSeed(3);
        spawner.network = network;
        spawner.autoCloseRadius = false;
        spawner.followType = TrafficFollowType.Off;
        spawner.templates.Add(truck);
        go.SetActive(true);
        for (int i = 0; i < 4; i++) spawner.Spawn(truck, network.Lanes[i % 2], 100f + 250f * (i / 2));
        world.StepSeconds(20f, Step);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void OneFixedStep() => world.Step(Step);

    /// <summary>Points every 20 m along half the ring, from <paramref name="start"/> radians anticlockwise seen from above.</summary>
    private static List<Vector3> HalfRing(float start)
    {
        int count = (int)(MathF.PI * Radius / 20f);
        return Enumerable.Range(0, count + 1)
            .Select(i => start + MathF.PI * i / count)
            .Select(a => new Vector3(Radius * MathF.Cos(a), 0f, -Radius * MathF.Sin(a)))
            .ToList();
    }
}
