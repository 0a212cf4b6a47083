using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Modules;
using Kits.VehiclePhysics.Wheels;

namespace Kits.Tests.VehiclePhysics;

/// <summary>Grounds, trucks and trailers for the vehicle tests, built the way a game template would build them.</summary>
public static class Rigs
{
    public const float Step = 0.02f;

    /// <summary>Layer of the trailers' coupling triggers in these tests.</summary>
    public const int CouplingLayer = 11;

    /// <summary>A flat static box 4 km square, top at y = 0.</summary>
    public static GameObject FlatGround()
    {
        var go = new GameObject("ground");
        go.Transform.Position = new Vector3(0, -1, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(4000, 2, 4000);
        return go;
    }

    /// <summary>A flat triangle-mesh ground, <paramref name="cells"/> cells of 10 m a side, top at y = 0.</summary>
    public static GameObject MeshGround(int cells)
    {
        int n = cells + 1;
        float half = cells * 10f / 2f;
        var vertices = new Vector3[n * n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                vertices[i * n + j] = new Vector3(i * 10f - half, 0, j * 10f - half);
        var triangles = new List<int>();
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                int a = i * n + j, b = (i + 1) * n + j, c = i * n + j + 1, d = (i + 1) * n + j + 1;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        var go = new GameObject("ground");
        go.AddComponent<MeshCollider>().Mesh = new Mesh("ground", vertices, Enumerable.Repeat(Vector3.UnitY, vertices.Length).ToArray(), triangles.ToArray());
        return go;
    }

    /// <summary>A static slab rising along +z at <paramref name="grade"/> (rise over run), its top through <paramref name="at"/>.</summary>
    public static GameObject Slope(float grade, Vector3 at = default)
    {
        var go = new GameObject("slope");
        float angle = MathF.Atan(grade);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        go.Transform.Position = at + Vector3.Transform(new Vector3(0, -1, 0), go.Transform.Rotation);
        go.AddComponent<BoxCollider>().Size = new Vector3(200, 2, 400);
        return go;
    }

    /// <summary>
    /// A 4x2 tractor (9 t, rear drive), origin at the ground, facing +z, with a fifth wheel 1.3 m up and 1.2 m
    /// behind the origin. Started (in neutral; drive, neutral and reverse need a shift input), with its input
    /// read from the providers.
    /// </summary>
    public static VehicleController Tractor(Vector3 position, string name = "truck", bool started = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var chassis = go.AddComponent<BoxCollider>();
        chassis.Center = new Vector3(0, 0.9f, 0.3f);
        chassis.Size = new Vector3(2.5f, 0.5f, 6.5f);
        var cab = new GameObject("cab");
        cab.Transform.SetParent(go.Transform, false);
        var cabBox = cab.AddComponent<BoxCollider>();
        cabBox.Center = new Vector3(0, 2.0f, 2.3f);
        cabBox.Size = new Vector3(2.5f, 1.6f, 2.0f);
        go.AddComponent<Rigidbody>();
        var com = go.AddComponent<VariableCenterOfMass>();
        com.BaseMass = 9000f;
        com.CenterOfMassOffset = new Vector3(0, 1.0f, 0.4f);
        com.Dimensions = new Vector3(2.5f, 2.5f, 6.5f);
        var vc = go.AddComponent<VehicleController>();
        var p = vc.Powertrain;
        p.WheelGroups.Add(new WheelGroup("front") { SteerCoefficient = 1f, AntiRollBarStiffness = 60_000f });
        p.WheelGroups.Add(new WheelGroup("rear") { HandbrakeCoefficient = 1f, AntiRollBarStiffness = 80_000f });
        Wheel(vc, "front-left", new Vector3(-1.05f, 0.82f, 2.3f), 0);
        Wheel(vc, "front-right", new Vector3(1.05f, 0.82f, 2.3f), 0);
        var rl = Wheel(vc, "rear-left", new Vector3(-1.05f, 0.82f, -1.5f), 1, stiffness: 500_000f);
        var rr = Wheel(vc, "rear-right", new Vector3(1.05f, 0.82f, -1.5f), 1, stiffness: 500_000f);
        p.Transmission.Output = p.AddDifferential("rear", rl, rr);
        p.Transmission.RequireShiftInputForDnr = true;
        var hitchPoint = new GameObject("fifth-wheel");
        hitchPoint.Transform.SetParent(go.Transform, false);
        hitchPoint.Transform.LocalPosition = new Vector3(0, 1.3f, -1.2f);
        var hitch = go.AddComponent<TrailerHitchModuleWrapper>().Module;
        hitch.AttachmentPoint = hitchPoint.Transform;
        hitch.AttachmentLayer = CouplingLayer;
        vc.Input.AutoSetInput = true;
        if (started)
        {
            p.Engine.FlyingStart = true;
            p.Engine.StartEngine();
        }
        return vc;
    }

    /// <summary>
    /// A 6x4 tractor: the 4x2's front axle and two driven rear axles (groups 1 and 2) behind a centre
    /// differential, whose output A feeds the first rear axle and output B the second.
    /// </summary>
    public static VehicleController SixByFour(Vector3 position, string name = "truck6x4")
    {
        var vc = Tractor(position, name);
        var p = vc.Powertrain;
        foreach (var w in p.Wheels.Where(w => w.WheelGroupIndex == 1).ToArray())
        {
            p.Wheels.Remove(w);
            EngineObject.DestroyImmediate(w.Wheel.GameObject);
        }
        p.Differentials.Clear();
        p.WheelGroups.Add(new WheelGroup("rear2") { HandbrakeCoefficient = 1f, AntiRollBarStiffness = 80_000f });
        var l1 = Wheel(vc, "rear1-left", new Vector3(-1.05f, 0.82f, -1.0f), 1, stiffness: 400_000f);
        var r1 = Wheel(vc, "rear1-right", new Vector3(1.05f, 0.82f, -1.0f), 1, stiffness: 400_000f);
        var l2 = Wheel(vc, "rear2-left", new Vector3(-1.05f, 0.82f, -2.4f), 2, stiffness: 400_000f);
        var r2 = Wheel(vc, "rear2-right", new Vector3(1.05f, 0.82f, -2.4f), 2, stiffness: 400_000f);
        var axle1 = p.AddDifferential("rear1", l1, r1);
        var axle2 = p.AddDifferential("rear2", l2, r2);
        p.Transmission.Output = p.AddDifferential("centre", axle1, axle2);
        return vc;
    }

    /// <summary>
    /// A two-axle semi-trailer of <paramref name="mass"/> kg with its centre of mass <paramref name="comHeight"/>
    /// up, its king pin at local (0, 1.3, 5.5) and landing legs that hold its nose when uncoupled.
    /// </summary>
    public static VehicleController Trailer(Vector3 position, float mass = 12_000f, float comHeight = 2.2f, string name = "trailer")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 2.6f, 0);
        box.Size = new Vector3(2.5f, 2.4f, 13f);
        var legs = new GameObject("legs");
        legs.Transform.SetParent(go.Transform, false);
        var legBox = legs.AddComponent<BoxCollider>();
        legBox.Center = new Vector3(0, 0.8f, 3.5f);
        legBox.Size = new Vector3(2.2f, 1.0f, 0.3f);
        var pin = new GameObject("king-pin") { Layer = CouplingLayer };
        pin.Transform.SetParent(go.Transform, false);
        pin.Transform.LocalPosition = new Vector3(0, 1.3f, 5.5f);
        var pinTrigger = pin.AddComponent<BoxCollider>();
        pinTrigger.IsTrigger = true;
        pinTrigger.Size = new Vector3(0.4f, 0.4f, 0.4f);
        go.AddComponent<Rigidbody>();
        var com = go.AddComponent<VariableCenterOfMass>();
        com.BaseMass = mass;
        com.CenterOfMassOffset = new Vector3(0, comHeight, -0.5f);
        com.Dimensions = new Vector3(2.5f, 3f, 13f);
        var vc = go.AddComponent<VehicleController>();
        var p = vc.Powertrain;
        p.WheelGroups.Add(new WheelGroup("axle1") { HandbrakeCoefficient = 1f, AntiRollBarStiffness = 120_000f });
        p.WheelGroups.Add(new WheelGroup("axle2") { HandbrakeCoefficient = 1f, AntiRollBarStiffness = 120_000f });
        foreach (var (group, z) in new[] { (0, -3.5f), (1, -4.9f) })
        {
            Wheel(vc, $"axle{group + 1}-left", new Vector3(-1.05f, 0.82f, z), group, stiffness: 400_000f);
            Wheel(vc, $"axle{group + 1}-right", new Vector3(1.05f, 0.82f, z), group, stiffness: 400_000f);
        }
        var trailer = go.AddComponent<TrailerModuleWrapper>().Module;
        trailer.AttachmentPoint = pin.Transform;
        return vc;
    }

    /// <summary>A trailer placed with its king pin on the tractor's fifth wheel.</summary>
    public static VehicleController TrailerBehind(VehicleController tractor, float mass = 12_000f, float comHeight = 2.2f) =>
        Trailer(tractor.Transform.Position + new Vector3(0, 0, -1.2f - 5.5f), mass, comHeight);

    public static WheelComponent Wheel(VehicleController vc, string name, Vector3 local, int group, float stiffness = 200_000f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(vc.Transform, false);
        go.Transform.LocalPosition = local;
        var wheel = go.AddComponent<WheelController>();
        wheel.SpringStiffness = stiffness;
        wheel.DamperStiffness = 0.1f * stiffness;
        return vc.Powertrain.AddWheel(wheel, group);
    }
}
