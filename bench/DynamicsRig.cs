using System.Numerics;
using Engine.Assets;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;
using Game.Content;
using Game.Freight;
using Game.Garage;
using Game.Vehicles;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Drivetrain;
using Kits.VehiclePhysics.Modules;

namespace Bench;

/// <summary>
/// One catalogue truck (and, when asked, a catalogue trailer with a cargo mass coupled to it) built from the game's
/// templates on a ground box of its own, flat or on a grade, set up as the owner's truck is in play and driven by
/// a <see cref="BenchDriver"/>. Disposing it removes everything it built.
/// </summary>
internal sealed class DynamicsRig : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly EngineWorld world;
    private readonly GameObject ground;
    private readonly GameObject driverObject;

    public DynamicsRig(EngineWorld world, VehicleDataSO truck, ReboqueDataSO? trailer, float cargoKg, float grade)
    {
        this.world = world;
        // The grade rises along +z; the top face passes through the origin.
        Slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(grade));
        var up = Vector3.Transform(Vector3.UnitY, Slope);
        ground = new GameObject("dynamics ground");
        ground.Transform.Position = -up;
        ground.Transform.Rotation = Slope;
        ground.AddComponent<BoxCollider>().Size = new Vector3(3000, 2, 20000);

        // Near the low end, with room for a long climb or a run at top speed ahead.
        var root = new GameObject("dynamics truck");
        root.Transform.Position = up * 0.1f - Vector3.Transform(Vector3.UnitZ, Slope) * 9000f;
        root.Transform.Rotation = Slope;
        TruckTemplates.Build(root, truck);
        Truck = root.GetComponent<VehicleController>()!;
        if (trailer is not null)
        {
            var trailerRoot = new GameObject("dynamics trailer");
            trailerRoot.Transform.Position = root.Transform.Position - Vector3.Transform(Vector3.UnitZ, Slope) * MapSpawnSite.TrailerBehindTruck;
            trailerRoot.Transform.Rotation = Slope;
            TrailerTemplates.Build(trailerRoot, trailer);
            Trailer = trailerRoot.GetComponent<VehicleController>()!;
        }
        driverObject = new GameObject("dynamics driver");
        Driver = driverObject.AddComponent<BenchDriver>();
        world.Step(Frame);
        if (Trailer is not null)
        {
            var carga = Trailer.GetComponent<Carga>()!;
            carga.ApplyCargaData(new Carga.CargaSyncData { cargaIndex = (byte)(carga.cargoMeshes.Count > 0 ? 1 : 0), cargaMass = (int)cargoKg });
            Truck.GetComponent<TrailerHitchModuleWrapper>()!.Module.AttachTrailer(Trailer.GetComponent<TrailerModuleWrapper>()!.Module);
        }
        Truck.GetComponent<TruckSettings>()!.StartClient(isOwner: true);
        Truck.Input.AutoSetInput = true;
        world.StepSeconds(1f, Frame);
    }

    public Quaternion Slope { get; }

    public VehicleController Truck { get; }

    public VehicleController? Trailer { get; }

    public BenchDriver Driver { get; }

    public double Time => world.Time.Time;

    /// <summary>Mass of the rig, kg.</summary>
    public float Mass => Truck.Rigidbody!.Mass + (Trailer?.Rigidbody!.Mass ?? 0f);

    /// <summary>Speed along the truck's nose, km/h (negative backing up).</summary>
    public float Kmh => Truck.SignedSpeed * 3.6f;

    public float FuelLitres => Truck.GetComponent<FuelModuleWrapper>()!.Module.Amount;

    /// <summary>Angle of the trailer against the truck about the vertical, degrees (0 straight behind).</summary>
    public float HitchAngle
    {
        get
        {
            if (Trailer is null) return 0f;
            var a = Flat(Truck.Transform.Forward);
            var b = Flat(Trailer.Transform.Forward);
            return MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b)) * 180f / MathF.PI;
        }
    }

    public static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));

    public void Step() => world.Step(Frame);

    public void Seconds(float seconds)
    {
        double until = Time + seconds;
        while (Time < until - 1e-6) Step();
    }

    /// <summary>Starts the engine, releases the handbrake the truck starts with and selects drive, as the player does.</summary>
    public void StartAndSelect(int gear = 1)
    {
        Driver.StartEngine = true;
        Driver.HandbrakeAmount = 1f;
        Step();
        Driver.HandbrakeAmount = 0f;
        Seconds(1.5f);
        Driver.Gear = gear;
        Step();
        Driver.Gear = Transmission.NoGearRequest;
        Step();
    }

    /// <summary>Sum of the loads on each wheel group, tonnes, in group order (truck's then trailer's).</summary>
    public IEnumerable<(string name, float tonnes)> AxleLoads()
    {
        foreach (var vc in Trailer is null ? [Truck] : new[] { Truck, Trailer })
        {
            var p = vc.Powertrain;
            for (int g = 0; g < p.WheelGroups.Count; g++)
                yield return ((vc == Truck ? "truck " : "trailer ") + p.WheelGroups[g].Name, p.Wheels.Where(w => w.WheelGroupIndex == g).Sum(w => w.Wheel.Load) / 9810f);
        }
    }

    /// <summary>Points on the solid boxes of truck and trailer (corners and along the sides), in world space.</summary>
    public IEnumerable<Vector3> OutlinePoints()
    {
        foreach (var vc in Trailer is null ? [Truck] : new[] { Truck, Trailer })
        {
            foreach (var box in vc.GetComponentsInChildren<BoxCollider>().Where(b => !b.IsTrigger))
            {
                var h = box.Size / 2f;
                for (int i = 0; i <= 8; i++)
                {
                    float z = -h.Z + i * box.Size.Z / 8f;
                    yield return box.Transform.TransformPoint(box.Center + new Vector3(-h.X, 0, z));
                    yield return box.Transform.TransformPoint(box.Center + new Vector3(h.X, 0, z));
                }
            }
        }
    }

    public void Dispose()
    {
        EngineObject.Destroy(driverObject);
        EngineObject.Destroy(Truck.GameObject);
        if (Trailer is not null) EngineObject.Destroy(Trailer.GameObject);
        EngineObject.Destroy(ground);
        world.Step(Frame);
    }

    public static VehicleDataListSO Trucks => Resources.Load<VehicleDataListSO>(VehicleDataListSO.ResourceName)!;

    public static ReboqueDataListSO Trailers => Resources.Load<ReboqueDataListSO>(ReboqueDataListSO.ResourceName)!;
}
