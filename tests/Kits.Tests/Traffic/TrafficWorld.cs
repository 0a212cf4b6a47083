/*
 * Sets up a complete traffic scene for tests and tears it down again. The constructor makes the
 * engine world first, then the ground, the network and a spawner that is switched on only once it
 * is configured. Tests then place cars, cameras and obstacles through the helper methods and move
 * time forward with StepSeconds. Obstacle state is static and outlives a world, so it is reset
 * both before the world is made and after it is disposed.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Kits.Traffic;

namespace Kits.Tests.Traffic;

/// <summary>
/// A headless world on a manual clock with flat ground and a small road network: road "ew" (class 1) from west to
/// east and road "ns" (class 0) from south to north, one lane each way, crossing at junction "J" at the origin.
/// </summary>
internal sealed class TrafficWorld : IDisposable
{
    public const float HalfLength = 300f;
    public const float LaneOffset = 2f;
    public const float JunctionRadius = 9f;
    /// <summary>
    /// 50 km/h in metres per second, about 13.9.
    /// </summary>
    public const float SpeedLimit = 50f / 3.6f;

    public TrafficWorld(int seed = 7)
    {
        Debug.ConsoleEnabled = false;
        TrafficObstacle.ResetForTests();
        World = EngineWorld.CreateForTests();
        var ground = new GameObject("Ground");
        // The box is 2 high and centred at -1, so its top lies at height 0, where the nodes and
        // lane points are.
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 2f, 2000f);
        Network = BuildNetwork();
        var go = new GameObject("Traffic");
        // The object stays inactive while the spawner is added and configured, so it becomes
        // active only with its seed, network and template in place.
        go.SetActive(false);
        Spawner = go.AddComponent(typeof(TrafficSpawner)) as TrafficSpawner ?? throw new InvalidOperationException();
        Spawner.UseSeed(seed);
        Spawner.network = Network;
        Spawner.templates.Add(Car);
        Spawner.autoCloseRadius = false;
        Spawner.followType = TrafficFollowType.Off;
        go.SetActive(true);
        Random = new Random(seed);
    }

    public EngineWorld World { get; }
    public TrafficNetwork Network { get; }
    public TrafficSpawner Spawner { get; }
    public Random Random { get; }

    /// <summary>
    /// One static template serves every instance of this class, so a test that changes it changes
    /// it for later tests too.
    /// </summary>
    public static TrafficCarTemplate Car { get; } = new() { name = "Test car" };

    /// <summary>
    /// Ids are the road id plus "+" or "-": "ew+" runs west to east, "ew-" back. An unknown id
    /// throws.
    /// </summary>
    public TrafficLane Lane(string id) => Network.Lanes.First(l => l.Id == id);

    public TrafficNode Junction => Network.Node("J")!;

    /// <summary>A car on <paramref name="lane"/> <paramref name="along"/> metres from its start, driving.</summary>
    public TrafficCarController CarOn(string lane, float along, TrafficCarTemplate? template = null) =>
        Spawner.Spawn(template ?? Car, Lane(lane), along);

    /// <summary>A camera at <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public Camera Camera(Vector3 position, Vector3 target)
    {
        var go = new GameObject("Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.LookAt(target, Vector3.UnitY);
        return go.AddComponent<Camera>();
    }

    /// <summary>A fixed box of occupied space (a stand-in for a stopped rig) at <paramref name="position"/>.</summary>
    public TrafficObstacle Obstacle(Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject("Obstacle") { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        // Lifts the box by half its height so that the position marks its underside: a height of 3
        // puts the centre at 1.5 and fills 0 to 3 above the position.
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        box.IsTrigger = trigger;
        return go.AddComponent<TrafficObstacle>();
    }

    public void StepSeconds(float seconds, Action? eachStep = null)
    {
        // Rounds to whole steps of 0.02 s, so 1 s gives 50 steps even if the division lands just
        // below. The callback runs after each step and sees its result.
        int steps = (int)MathF.Round(seconds / 0.02f);
        for (int i = 0; i < steps; i++)
        {
            World.Step(0.02f);
            eachStep?.Invoke();
        }
    }

    private static TrafficNetwork BuildNetwork()
    {
        var network = new TrafficNetwork();
        network.AddNode("W", new Vector3(-HalfLength, 0f, 0f));
        network.AddNode("E", new Vector3(HalfLength, 0f, 0f));
        network.AddNode("S", new Vector3(0f, 0f, -HalfLength));
        network.AddNode("N", new Vector3(0f, 0f, HalfLength));
        network.AddNode("J", Vector3.Zero, JunctionRadius);
        Road(network, "ew", new Vector3(-HalfLength, 0f, 0f), new Vector3(HalfLength, 0f, 0f), ["W", "J", "E"], roadClass: 1);
        Road(network, "ns", new Vector3(0f, 0f, -HalfLength), new Vector3(0f, 0f, HalfLength), ["S", "J", "N"], roadClass: 0);
        return network;
    }

    private static void Road(TrafficNetwork network, string id, Vector3 from, Vector3 to, string[] nodes, int roadClass)
    {
        // The ends must differ, and lie at least 10 m apart, or the direction or the divisor below
        // becomes zero.
        var dir = Vector3.Normalize(to - from);
        // The right-hand side of the direction on the ground: heading +Z gives +X, heading +X
        // gives -Z.
        var right = new Vector3(dir.Z, 0f, -dir.X);
        // One segment per 10 m: a 600 m road has 60 segments and 61 points.
        int count = (int)(Vector3.Distance(from, to) / 10f);
        var forward = new List<Vector3>();
        var back = new List<Vector3>();
        for (int i = 0; i <= count; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)count);
            forward.Add(p + right * LaneOffset);
            // Inserting at the front reverses the order, so the return lane's points also run in
            // its driving direction, on its own right-hand side.
            back.Insert(0, p - right * LaneOffset);
        }
        network.AddLane(new TrafficLane(id + "+", id, forward, SpeedLimit, roadClass, true), nodes);
        network.AddLane(new TrafficLane(id + "-", id, back, SpeedLimit, roadClass, false), nodes.Reverse());
    }

    public void Dispose()
    {
        World.Dispose();
        TrafficObstacle.ResetForTests();
    }
}
