/*
 * Builds the small world that the job tests share and gives them shortcuts to drive it. The
 * constructor's order matters: the UI world comes first, the companies are in place under their
 * root before EmpresasManager is added to it, and the flow is registered as the local one before
 * the truck is bound. Tests then take an Offer, start it through Flow, and use MoveTruck,
 * RunEngine, StopEngine and Seconds to let the zones and timers act. The local flow is static
 * state, so Dispose must clear it or it would reach into the next test.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Tests.Interface;
using Game.Tests.Vehicles;
using Game.Vehicle.Truck;
using Game.Vehicles;
using Kits.VehiclePhysics;

namespace Game.Tests.Freight.Jobs;

/// <summary>
/// Two companies of the catalogue on flat ground, the start of <see cref="Frete"/> at the origin and its destination
/// 200 m east, each with a gate zone and a loading and an unloading bay 40 m into its yard; the rigid starter of a
/// body job selected and bound at the start company's gate; the job flow as the local one, outside networked play.
/// </summary>
internal sealed class JobRig : IDisposable
{
    /// <summary>
    /// Must name an entry of LogisticsData with both a start and an end company, because the
    /// constructor uses all three without a null check.
    /// </summary>
    public const string FreteKey = "TRANSPAULISTALOGISTICA_ARMAZENSTIETE_ELETRONICOS";
    public const float Frame = 1f / 60f;

    public JobRig()
    {
        Ui = new GameUi();
        TestTrucks.FlatGround();
        Frete = LogisticsData.GetFrete(FreteKey)!;
        // This is the inventory record only. The truck in the world is built separately below from
        // the same Rigid key, so the two must be kept alike.
        var item = VehicleInventoryManager.AddVehicleFromScriptable(TestTrucks.Entry(TestTrucks.Rigid));
        VehicleInventoryManager.SetPlayerSelectedVehicle(item.saveKey);
        var root = new GameObject("Empresas");
        Start = Company(root.Transform, Frete.startEmpresa!, Vector3.Zero);
        Destiny = Company(root.Transform, Frete.endEmpresa!, new Vector3(200f, 0f, 0f));
        Empresas = root.AddComponent<EmpresasManager>();
        Parking = new GameObject("ParkingManager").AddComponent<ParkingManager>();
        new GameObject("LogisticJobList").AddComponent<LogisticJobList>();
        Flow = new GameObject("flow").AddComponent<GameplayFreteManager>();
        GameplayFreteManager.SetLocalForTests(Flow);
        Truck = TestTrucks.Build(TestTrucks.Rigid, new Vector3(0f, 0.05f, 0f));
        // Steps the new objects before the truck is bound to the player, and again afterwards so
        // that the binding has taken effect when a test begins.
        Ui.Step(2);
        VehiclePlayerController.GetOrCreatePlayerController().Initialize(Truck);
        Ui.Step(2);
    }

    public GameUi Ui { get; }
    public LogisticsFrete Frete { get; }
    public Empresa Start { get; }
    public Empresa Destiny { get; }
    public EmpresasManager Empresas { get; }
    public ParkingManager Parking { get; }
    public GameplayFreteManager Flow { get; }
    public VehicleController Truck { get; }

    public LogisticJobManager Jobs => ServiceLocator.Get<LogisticJobManager>();

    /// <summary>
    /// Looked up on each read, so after a cancel or a new start it gives the manager's current job.
    /// Keep a local reference to follow an older one.
    /// </summary>
    public FreteJobData Job => Jobs.currentJob;

    public VehicleTriggerDetector Detector => Truck.GetComponent<VehicleTriggerDetector>()!;

    public ParkingZone ExportZone => Start.GetExportParkingZone(Frete)!;

    public ParkingZone ImportZone => Destiny.GetImportParkingZone(Frete)!;

    public void Dispose()
    {
        GameplayFreteManager.SetLocalForTests(null);
        Ui.Dispose();
    }

    /// <summary>
    /// Converts to whole frames: 0.45 s becomes 27 steps. Rounding matters because the float
    /// quotient can fall just below a whole number, and a plain cast would then lose a frame.
    /// </summary>
    public void Seconds(float seconds) => Ui.Step((int)MathF.Round(seconds / Frame));

    public void RunEngine()
    {
        Truck.Powertrain.Engine.FlyingStart = true;
        Truck.Powertrain.Engine.StartEngine();
        Ui.Step(5);
    }

    /// <summary>
    /// Does not step the world, unlike RunEngine. Callers step afterwards so that the parking check
    /// sees the engine off.
    /// </summary>
    public void StopEngine() => Truck.Powertrain.Engine.StopEngine();

    /// <summary>Puts the truck at <paramref name="at"/> (on the ground) and lets the physics report the zones there.</summary>
    public void MoveTruck(Vector3 at)
    {
        Truck.Rigidbody!.Position = at + new Vector3(0f, 0.05f, 0f);
        // Without this the truck would carry its old speed away from the new place during the
        // steps below. Its rotation is left as it was.
        Truck.Rigidbody.Velocity = Vector3.Zero;
        Ui.Step(3);
    }

    /// <summary>An offer of the rig's definition, as the offer list makes them.</summary>
    public FreteJobData Offer() => Jobs.GenerateJobDataCarroceria([Frete]).Single();

    private static Empresa Company(Transform root, LogisticsEmpresa so, Vector3 at)
    {
        var go = new GameObject("Empresa " + so.empresaName);
        go.Transform.SetParent(root, false);
        go.Transform.Position = at;
        var gate = new GameObject("EmpresaTrigger");
        gate.Transform.SetParent(go.Transform, false);
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(8f, 5f, 8f);
        // Half the height of 5, so the box stands on the ground. It reaches 4 m from the centre,
        // far short of the bays at 40 m, so a truck moved onto a bay is out of the gate.
        box.Center = new Vector3(0f, 2.5f, 0f);
        var trigger = gate.AddComponent<EmpresaTrigger>();
        trigger.interactable = true;
        trigger.vehicleEngineOff = true;
        var empresa = go.AddComponent<Empresa>();
        empresa.empresaSO = so;
        // Only the fallback bays are set, so both companies have a loading and an unloading bay
        // whatever the cargo. They lie 10 m apart in x.
        empresa.fallbackExportZone = Bay(go.Transform, "FallbackExportZone", new Vector3(0f, 0f, 40f));
        empresa.fallbackImportZone = Bay(go.Transform, "FallbackImportZone", new Vector3(10f, 0f, 40f));
        return empresa;
    }

    public static ParkingZone Bay(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        var truckSlot = new GameObject("spawnTruck");
        truckSlot.Transform.SetParent(go.Transform, false);
        truckSlot.Transform.LocalPosition = new Vector3(0f, 0f, 7f);
        var visual = new GameObject("visualZona");
        visual.Transform.SetParent(go.Transform, false);
        var zone = go.AddComponent<ParkingZone>();
        zone.visualZona = visual;
        zone.spawnTruck = truckSlot.Transform;
        // The trailer slot is the bay's own transform, while the truck slot is a child 7 m ahead
        // of it.
        zone.spawnReboque = go.Transform;
        visual.SetActive(false);
        return zone;
    }
}
