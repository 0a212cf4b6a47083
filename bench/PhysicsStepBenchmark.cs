/*
 * Builds one simulated world by hand and times single fixed steps of it once the truck has settled
 * into a steady turn. Setup lays the ground first, then the boxes, the truck and, if asked, the
 * trailer, and a bench driver supplies gear, throttle and steering. The benchmark method then
 * keeps stepping that same world, so each measured step continues from where the last one ended.
 * The private builders only assemble objects, and nothing moves until the world is stepped.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Modules;
using Kits.VehiclePhysics.Wheels;

namespace Bench;

/// <summary>
/// One fixed step of the main loop with a driven tractor (and, when asked, its coupled trailer) circling on a
/// 51,200-triangle ground, alone or among 30 resting boxes: the cost of the physics a driving session pays per
/// step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    /// <summary>
    /// Seconds per step, used for the warm-up and the measurement alike, so both advance the
    /// simulation at the same rate.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// Made by Setup and shared by the measured calls, which advance it and never reset it.
    /// </summary>
    private EngineWorld world = null!;

    /// <summary>
    /// Combines with Boxes into four cases, each with its own Setup and Cleanup.
    /// </summary>
    [Params(false, true)]
    public bool WithTrailer { get; set; }

    /// <summary>Loose boxes resting on the ground around the truck's circle.</summary>
    [Params(0, 30)]
    public int Boxes { get; set; }

    /// <summary>
    /// Everything costly or transient happens here, outside the measured time: building, coupling,
    /// putting in gear and 20 simulated seconds of driving.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        world = EngineWorld.CreateForTests();
        // 160 by 160 cells of two triangles give the 51,200, on a square 1,600 m wide, which
        // leaves room for the circling truck.
        Ground(160, 10f);
        // Rows of ten, 20 m apart: box 0 stands at x -300, z 300 and box 29 at x -120, z 340, so
        // no two start overlapped.
        for (int i = 0; i < Boxes; i++)
        {
            var box = new GameObject($"box{i}");
            box.Transform.Position = new Vector3(-300 + 20 * (i % 10), 0.5f, 300 + 20 * (i / 10));
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>().Mass = 50f;
        }
        var truck = Tractor();
        if (WithTrailer)
        {
            // The trailer is placed relative to the truck, so the truck has to exist first. Both
            // controllers are initialized before the coupling is tried.
            var trailer = Trailer(truck);
            truck.Initialize();
            trailer.Initialize();
            truck.Modules.GetModule<TrailerHitchModule>()!.TryAttach();
        }
        var driver = new GameObject("driver").AddComponent<BenchDriver>();
        // The gear is requested for one step only and then withdrawn, so the request does not
        // stand through the rest of the run.
        driver.Gear = 1;
        world.Step(Step);
        driver.Gear = Transmission.NoGearRequest;
        driver.ThrottleAmount = 0.6f;
        driver.SteerAmount = 0.8f;
        // 1,000 steps under constant throttle and steering, so the start from rest and the boxes'
        // settling stay out of the figure.
        world.StepSeconds(20f, Step);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void OneFixedStep() => world.Step(Step);

    /// <summary>
    /// Builds a square grid centred on the origin, with cells + 1 vertices along each side because
    /// neighbouring cells share their edges.
    /// </summary>
    private static void Ground(int cells, float size)
    {
        int n = cells + 1;
        float half = cells * size / 2f;
        // Stored row by row: vertex (i, j) sits at i * n + j. The sine and cosine product keeps
        // the height within 0.15 m of zero, so the wheels meet gentle waves and not a plane.
        var vertices = new Vector3[n * n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                vertices[i * n + j] = new Vector3(i * size - half, 0.15f * MathF.Sin(i * 0.7f) * MathF.Cos(j * 0.5f), j * size - half);
        var triangles = new List<int>();
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                // The cell's four corners: a at (i, j), b one step along x, c one step along z, d
                // across from a. Both triangles are wound so that their edge cross product points
                // up; swapping two indices would turn a face downwards.
                int a = i * n + j, b = (i + 1) * n + j, c = i * n + j + 1, d = (i + 1) * n + j + 1;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        var go = new GameObject("ground");
        go.AddComponent<MeshCollider>().Mesh = new Mesh("ground", vertices, Enumerable.Repeat(Vector3.UnitY, vertices.Length).ToArray(), triangles.ToArray());
    }

    /// <summary>
    /// Assembles a two-axle truck. The wheel groups are added before the wheels because each wheel
    /// names its group by index, 0 for front and 1 for rear.
    /// </summary>
    private static VehicleController Tractor()
    {
        var go = new GameObject("truck");
        go.Transform.Position = new Vector3(0, 0.3f, 0);
        var chassis = go.AddComponent<BoxCollider>();
        chassis.Center = new Vector3(0, 0.9f, 0.3f);
        chassis.Size = new Vector3(2.5f, 0.5f, 6.5f);
        go.AddComponent<Rigidbody>();
        var com = go.AddComponent<VariableCenterOfMass>();
        com.CenterOfMassOffset = new Vector3(0, 1f, 0.4f);
        var vc = go.AddComponent<VehicleController>();
        var p = vc.Powertrain;
        p.WheelGroups.Add(new WheelGroup("front") { SteerCoefficient = 1f, AntiRollBarStiffness = 60_000f });
        p.WheelGroups.Add(new WheelGroup("rear") { HandbrakeCoefficient = 1f, AntiRollBarStiffness = 80_000f });
        Wheel(vc, new Vector3(-1.05f, 0.82f, 2.3f), 0, 200_000f);
        Wheel(vc, new Vector3(1.05f, 0.82f, 2.3f), 0, 200_000f);
        // Only the rear pair is kept, because the differential below is built from these two
        // wheels; the front ones steer and are not driven.
        var rl = Wheel(vc, new Vector3(-1.05f, 0.82f, -1.5f), 1, 500_000f);
        var rr = Wheel(vc, new Vector3(1.05f, 0.82f, -1.5f), 1, 500_000f);
        p.Transmission.Output = p.AddDifferential("rear", rl, rr);
        p.Transmission.RequireShiftInputForDnr = true;
        var hitchPoint = new GameObject("fifth-wheel");
        hitchPoint.Transform.SetParent(go.Transform, false);
        // The trailer's king pin has to meet this point, so moving it means moving the pin or the
        // trailer's start position as well.
        hitchPoint.Transform.LocalPosition = new Vector3(0, 1.3f, -1.2f);
        var hitch = go.AddComponent<TrailerHitchModuleWrapper>().Module;
        hitch.AttachmentPoint = hitchPoint.Transform;
        // The same number as the king pin's layer in Trailer; the two have to be changed together.
        hitch.AttachmentLayer = 11;
        vc.Input.AutoSetInput = true;
        p.Engine.FlyingStart = true;
        p.Engine.StartEngine();
        return vc;
    }

    /// <summary>
    /// Assembles a two-axle trailer already in coupling position behind the given truck, so no
    /// reversing is needed.
    /// </summary>
    private static VehicleController Trailer(VehicleController truck)
    {
        var go = new GameObject("trailer");
        // With the pin 5.5 m ahead of the trailer's origin, -6.7 + 5.5 = -1.2, which is the fifth
        // wheel's z on the truck; both points are also 1.3 m up, so they coincide.
        go.Transform.Position = truck.Transform.Position + new Vector3(0, 0, -6.7f);
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 2.6f, 0);
        box.Size = new Vector3(2.5f, 2.4f, 13f);
        var pin = new GameObject("king-pin") { Layer = 11 };
        pin.Transform.SetParent(go.Transform, false);
        pin.Transform.LocalPosition = new Vector3(0, 1.3f, 5.5f);
        var pinTrigger = pin.AddComponent<BoxCollider>();
        // A trigger reports overlap without pushing, so the pin can sit inside the truck's space.
        pinTrigger.IsTrigger = true;
        pinTrigger.Size = new Vector3(0.4f, 0.4f, 0.4f);
        go.AddComponent<Rigidbody>();
        var com = go.AddComponent<VariableCenterOfMass>();
        com.BaseMass = 20_000f;
        com.CenterOfMassOffset = new Vector3(0, 2.2f, -0.5f);
        com.Dimensions = new Vector3(2.5f, 3f, 13f);
        var vc = go.AddComponent<VehicleController>();
        var p = vc.Powertrain;
        p.WheelGroups.Add(new WheelGroup("axle1") { HandbrakeCoefficient = 1f, AntiRollBarStiffness = 120_000f });
        p.WheelGroups.Add(new WheelGroup("axle2") { HandbrakeCoefficient = 1f, AntiRollBarStiffness = 120_000f });
        // Pairs each wheel group's index with the z of its axle, giving four wheels behind the
        // trailer's centre.
        foreach (var (group, z) in new[] { (0, -3.5f), (1, -4.9f) })
        {
            Wheel(vc, new Vector3(-1.05f, 0.82f, z), group, 400_000f);
            Wheel(vc, new Vector3(1.05f, 0.82f, z), group, 400_000f);
        }
        go.AddComponent<TrailerModuleWrapper>().Module.AttachmentPoint = pin.Transform;
        return vc;
    }

    /// <summary>
    /// Adds one wheel under the vehicle at a local position and registers it with the powertrain.
    /// Damping follows the spring at a tenth of its value: 200,000 gives 20,000.
    /// </summary>
    private static WheelComponent Wheel(VehicleController vc, Vector3 local, int group, float stiffness)
    {
        var go = new GameObject("wheel");
        go.Transform.SetParent(vc.Transform, false);
        go.Transform.LocalPosition = local;
        var wheel = go.AddComponent<WheelController>();
        wheel.SpringStiffness = stiffness;
        wheel.DamperStiffness = 0.1f * stiffness;
        return vc.Powertrain.AddWheel(wheel, group);
    }
}
