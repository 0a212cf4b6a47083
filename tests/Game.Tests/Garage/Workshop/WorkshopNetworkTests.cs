/*
 * Runs a server and its clients in one test and checks that a customized truck and trailer look
 * the same to their owner, to a player already present and to one who joins later. The constructor
 * connects Ana and Bruno and spawns Ana's vehicles from inventory items; the test then edits each
 * through its own workshop. ManagerOn finds Ana's truck manager as a given peer sees it, so the
 * same look checks run against each client's copy.
 */
using System.Numerics;
using Engine.Objects;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Multiplayer;
using Game.Oficina;
using Game.Tests.Multiplayer;
using Game.Tests.Trailers;
using Game.Tests.Vehicles;
using Game.Vehicles;
using Game.Vehicles.Trailer;
using Net;
using Net.Objects;

namespace Game.Tests.Garage.Workshop;

/// <summary>
/// A room server with players on 127.0.0.1: Ana takes her driven truck and her trailer through the workshop (entered
/// with the live vehicles, as the zone's panel enters it), Bruno watches, and Carla joins afterwards.
/// </summary>
public sealed class WorkshopNetworkTests : IDisposable
{
    private readonly RoomHarness room = new();
    private readonly NetworkManager server;
    private readonly NetworkManager ana;
    private readonly NetworkManager bruno;
    private readonly VehicleItemInventory truckItem;
    private readonly ReboqueItemInventory trailerItem;

    public WorkshopNetworkTests()
    {
        // The ground is laid before anything spawns, so the vehicles have something to stand on.
        TestTrucks.FlatGround();
        server = room.StartServer();
        ana = room.Connect("Ana", "uid-ana");
        bruno = room.Connect("Bruno", "uid-bruno");
        Report(ana);
        Report(bruno);
        // ManagerOn looks Ana's player up among the peer's objects, so Bruno must have received
        // her before his side can be asked about her vehicles.
        room.StepUntil(() => bruno.ClientManager.Objects.ContainsKey(PlayerOf(ana).ObjectId), "Ana on Bruno's side");

        truckItem = VehicleInventoryManager.AddVehicleFromScriptable(TestTrucks.Entry(TestTrucks.SixByFour));
        trailerItem = ReboqueInventoryManager.AddReboqueFromScriptable(TestTrailers.Entry(TestTrailers.Box));
        var mine = ManagerOn(ana);
        // The inventory key ties the spawned truck to the item created above; an edit of the live
        // truck can so be checked on the item as well.
        mine.RequestSpawnTruck(new TruckSpawnData
        {
            position = new Vector3(0f, 0.1f, 0f), rotation = Quaternion.Identity, prefabId = TestTrucks.SixByFour, inventoryKey = truckItem.saveKey,
        });
        mine.RequestSpawnTrailer(new TrailerSpawnData
        {
            position = new Vector3(0f, 0.1f, -20f), rotation = Quaternion.Identity, prefabId = TestTrailers.Box, inventoryKey = trailerItem.saveKey,
        });
        // All four copies must exist, since the test reads them without null checks.
        room.StepUntil(() => mine.playerVehicle is not null && mine.playerTrailer is not null
            && ManagerOn(bruno).playerVehicle is not null && ManagerOn(bruno).playerTrailer is not null, "Ana's truck and trailer on both clients");
    }

    public void Dispose() => room.Dispose();

    private static void Report(NetworkManager client) => PlayerOf(client).GetComponent<LocalSceneNetworkManager>()!.Report(RoomHarness.TestScene);

    /// <summary>
    /// For peers known to have Ana's player already; otherwise the result is null despite the type.
    /// </summary>
    private GameplayTruckManager ManagerOn(NetworkManager peer) => TryManagerOn(peer)!;

    /// <summary>
    /// Uses Ana's object id as the key on every peer. The server keeps its objects in a different
    /// collection from a client's, hence the choice; an id that is not there yet gives null.
    /// </summary>
    private GameplayTruckManager? TryManagerOn(NetworkManager peer) =>
        (peer == server ? server.ServerManager.Objects : peer.ClientManager.Objects).TryGetValue(PlayerOf(ana).ObjectId, out var player)
            ? player.GetComponent<GameplayTruckManager>()
            : null;

    private static NetworkObject PlayerOf(NetworkManager client) => client.ClientManager.Connection!.FirstObject!;

    /// <summary>
    /// Builds a bare workshop in code. Its spawn point lies 300 along X, far from the live vehicles
    /// near the origin, so the display copy cannot collide with them.
    /// </summary>
    private static T Workshop<T>() where T : OficinaInstanceBase, new()
    {
        var go = new GameObject(typeof(T).Name);
        var at = new GameObject("spawn point");
        at.Transform.Position = new Vector3(300f, 0.1f, 0f);
        var workshop = go.AddComponent<T>();
        workshop.spawnPoint = at.Transform;
        return workshop;
    }

    /// <summary>One visit: rim 1 on every wheel module, the suspension up, applied, left.</summary>
    private void Customize(OficinaInstanceBase visit, object live, Func<bool> ready)
    {
        // The live vehicle itself is handed in, not its inventory item, so the visit knows which
        // networked vehicle has to take the edit.
        visit.EnterOficina(live);
        // The display copy becomes ready over several steps, and its modules are read only after
        // that.
        room.StepUntil(ready, "the display copy's controller");
        foreach (var module in visit.GetCurrentModules().Values)
        {
            if (module is WheelModule wheels) wheels.currentWheel = 1;
            if (module is SuspensionModule suspension) suspension.rearHeight = 1f;
            // Called on every module, changed or not, so the display copy shows the new values
            // before they are applied.
            module.UpdateVisual();
        }
        visit.ApplyChanges();
        visit.ExitOficina();
        // Gives the applied look time to travel through the server to the other client before
        // anything is asserted.
        room.StepSeconds(0.5f);
    }

    /// <summary>
    /// Reads the copy's own record. Front and rear wheels are stored apart, so both are checked; a
    /// trailer has a single wheel entry.
    /// </summary>
    private static void AssertTruckLook(TruckInstance truck)
    {
        var record = truck.truckCustomizationController!.customGameData;
        Assert.Equal(1, record.frontWheelData.wheelIndex);
        Assert.Equal(1, record.rearWheelData.wheelIndex);
        Assert.Equal(1f, record.suspensionData.rearHeight, 2);
    }

    private static void AssertTrailerLook(TrailerInstance trailer)
    {
        var record = trailer.trailerCustomizationController!.customGameData;
        Assert.Equal(1, record.wheelData.wheelIndex);
        Assert.Equal(1f, record.suspensionData.rearHeight, 2);
        // Goes beyond the record: the height controller must have moved too, so data that arrived
        // without being put into effect would fail.
        Assert.Equal(1f, trailer.trailerCustomizationController.suspensionModule!.heightController!.currentRearHeight, 2);
    }

    /// <summary>
    /// Both visits end before Carla connects, so she can only learn the looks from the state kept
    /// for newcomers, whereas Bruno receives them as changes.
    /// </summary>
    [Fact]
    public void TheDrivenTrucksAndTrailersNewLooksReachTheOtherPlayerAndOneWhoJoinsLater()
    {
        var truck = ManagerOn(ana).playerVehicle!;
        var trailer = ManagerOn(ana).playerTrailer!.GetComponent<TrailerInstance>()!;
        var truckVisit = Workshop<TruckOficinaInstance>();
        Customize(truckVisit, truck, () => truckVisit.truckCustomizationController is { Initialized: true });
        var trailerVisit = Workshop<TrailerOficinaInstance>();
        Customize(trailerVisit, trailer, () => trailerVisit.trailerCustomizationController is { Initialized: true });

        Assert.Equal(1, truckItem.customizationData!.frontWheelData.wheelIndex);
        Assert.Equal(1, trailerItem.customizationData!.wheelData.wheelIndex);
        // Both display copies must be gone once their visits are left.
        Assert.False(truckVisit.spawnedTruck.IsAlive() || trailerVisit.spawnedTrailer.IsAlive());
        AssertTruckLook(truck);
        AssertTrailerLook(trailer);
        AssertTruckLook(ManagerOn(bruno).playerVehicle!);
        AssertTrailerLook(ManagerOn(bruno).playerTrailer!.GetComponent<TrailerInstance>()!);

        var carla = room.Connect("Carla", "uid-carla");
        Report(carla);
        // Until Ana's player reaches Carla the lookup gives null, which the pattern simply treats
        // as not ready.
        room.StepUntil(() => TryManagerOn(carla) is { playerVehicle: not null, playerTrailer: not null }, "Ana's rig on Carla's side");
        room.StepSeconds(0.3f);
        AssertTruckLook(ManagerOn(carla).playerVehicle!);
        AssertTrailerLook(ManagerOn(carla).playerTrailer!.GetComponent<TrailerInstance>()!);
    }
}
