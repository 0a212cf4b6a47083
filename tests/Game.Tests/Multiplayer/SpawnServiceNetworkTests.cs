/*
 * Follows truck and trailer requests from a client's GameplayTruckManager to the server and back
 * to the copies on both clients. The constructor connects Ana and Bruno and reports the same local
 * scene for both, so that each sees the other's player. A request raises a spawning flag on the
 * caller's manager; the server then spawns or refuses, and each truck copy binds itself to its
 * owner's manager as playerVehicle. This takes several steps, so the tests wait for the flag or
 * the binding before they check the result.
 */
using System.Numerics;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Multiplayer;
using Game.Tests.Vehicles;
using Game.Vehicles;
using Net;
using Net.Objects;

namespace Game.Tests.Multiplayer;

/// <summary>A room server with two players in the same local scene: Ana asks for her truck, Bruno watches.</summary>
public sealed class SpawnServiceNetworkTests : IDisposable
{
    private readonly RoomHarness room = new();
    private readonly NetworkManager server;
    private readonly NetworkManager ana;
    private readonly NetworkManager bruno;

    public SpawnServiceNetworkTests()
    {
        TestTrucks.FlatGround();
        server = room.StartServer();
        ana = room.Connect("Ana", "uid-ana");
        bruno = room.Connect("Bruno", "uid-bruno");
        // An object has the same id on every peer, so the id read from Ana's own connection also
        // finds her player on Bruno's side and on the server.
        int anaPlayer = PlayerOf(ana).ObjectId, brunoPlayer = PlayerOf(bruno).ObjectId;
        foreach (var client in new[] { ana, bruno })
            PlayerOf(client).GetComponent<LocalSceneNetworkManager>()!.Report(RoomHarness.TestScene);
        room.StepUntil(() => bruno.ClientManager.Objects.ContainsKey(anaPlayer) && ana.ClientManager.Objects.ContainsKey(brunoPlayer), "each player on the other's side");
    }

    public void Dispose() => room.Dispose();

    /// <summary>
    /// Gives the copy of Ana's manager that the chosen peer holds. The server keeps its objects in
    /// ServerManager and a client in ClientManager, hence the choice.
    /// </summary>
    private GameplayTruckManager AnasManagerOn(NetworkManager peer) =>
        (peer == server ? server.ServerManager.Objects : peer.ClientManager.Objects)[PlayerOf(ana).ObjectId].GetComponent<GameplayTruckManager>()!;

    /// <summary>
    /// Evaluated afresh on each use. Players have no TruckInstance, and OfType drops the nulls they
    /// give.
    /// </summary>
    private IEnumerable<TruckInstance> TrucksOnServer =>
        server.ServerManager.Objects.Values.Select(o => o.GetComponent<TruckInstance>()).OfType<TruckInstance>();

    private static TruckSpawnData Request(string? key, string? saveKey = "chave-do-caminhao") =>
        new() { position = new Vector3(0f, 0.1f, 0f), rotation = Quaternion.Identity, prefabId = key, inventoryKey = saveKey };

    [Fact]
    public void TwoRequestsInAFrameSpawnOneTruckOwnedByTheCallerThatEveryCopyBindsToItsOwnersManager()
    {
        var mine = AnasManagerOn(ana);
        mine.RequestSpawnTruck(Request(TestTrucks.SixByFour) with { customization = new TruckCustomizationNetData { suspensionFrontHeight = 9 } });
        // Sent before the room steps, while the first request is still unanswered, so it is
        // dropped: one log line, and the truck that arrives is the SixByFour.
        mine.RequestSpawnTruck(Request(TestTrucks.Rigid));
        Assert.Equal(1, room.Log.Count("RequestSpawnTruck - Solicitando spawn do caminhão."));

        room.StepUntil(() => mine.playerVehicle is not null && AnasManagerOn(bruno).playerVehicle is not null, "the truck bound on both clients");

        var truck = Assert.Single(TrucksOnServer);
        Assert.Equal(room.ServerSideOf(ana), truck.Owner);
        Assert.Equal("Truck_" + TestTrucks.SixByFour, truck.GameObject.Name);
        Assert.Same(truck, AnasManagerOn(server).playerVehicle);
        Assert.False(mine.spawningVehicle);
        Assert.True(mine.playerVehicle!.IsOwner);
        // The inventory key reaches the owner alone, and Bruno's copy holds null; the
        // customization below reaches both.
        Assert.Equal("chave-do-caminhao", mine.playerVehicle.InventoryIdSync.Value);
        Assert.Null(AnasManagerOn(bruno).playerVehicle!.InventoryIdSync.Value);
        Assert.Equal(9, mine.playerVehicle.CustomizationDataSync.Value.suspensionFrontHeight);
        Assert.Equal(9, AnasManagerOn(bruno).playerVehicle!.CustomizationDataSync.Value.suspensionFrontHeight);
        Assert.Same(mine.playerVehicle.vehicleController, VehiclePlayerController.Instance!.Vehicle);
    }

    [Fact]
    public void ATruckAskedForWithARefusedCustomizationSpawnsWithoutOneAndTheSenderIsNamed()
    {
        var mine = AnasManagerOn(ana);
        // The height of 9 is accepted in the test above; here it comes with a skin entry that the
        // server refuses.
        var refused = new TruckCustomizationNetData { suspensionFrontHeight = 9, skins = [new NetSkinData { moduleIndex = 5, currentSkin = "../segredo" }] };

        mine.RequestSpawnTruck(Request(TestTrucks.FourByTwo) with { customization = refused });
        room.StepUntil(() => mine.playerVehicle is not null && AnasManagerOn(bruno).playerVehicle is not null, "the truck bound on both clients");

        Assert.True(room.Log.Contains($"customization of the truck spawned for {room.ServerSideOf(ana)} refused"));
        // The refusal takes the whole customization, not just the skin entry: the height falls
        // back to 0 and the skins to null, yet the truck still spawns.
        Assert.Equal(0, Assert.Single(TrucksOnServer).CustomizationDataSync.Value.suspensionFrontHeight);
        Assert.Null(AnasManagerOn(bruno).playerVehicle!.CustomizationDataSync.Value.skins);
    }

    [Fact]
    public void ANewTruckReplacesTheOldOneAndAnUnknownKeyOrABrokenPoseLeavesThePlayerTheTruckItHas()
    {
        var mine = AnasManagerOn(ana);
        mine.RequestSpawnTruck(Request(TestTrucks.FourByTwo));
        room.StepUntil(() => mine.playerVehicle is not null, "the first truck");
        var first = Assert.Single(TrucksOnServer);

        mine.RequestSpawnTruck(Request("NAO-EXISTE"));
        // The refusal lowers the flag without a new truck. The old one must still be the same
        // instance, so it may not be despawned before the request has been checked.
        room.StepUntil(() => !mine.spawningVehicle, "the refusal");
        Assert.Same(first, Assert.Single(TrucksOnServer));

        mine.RequestSpawnTruck(Request(TestTrucks.Rigid) with { position = new Vector3(float.NaN, 0f, 0f) });
        room.StepUntil(() => !mine.spawningVehicle, "the refusal of a broken pose");
        Assert.Same(first, Assert.Single(TrucksOnServer));
        Assert.True(room.Log.Contains("Pedido de caminhão numa posição inválida recusado"));

        mine.RequestSpawnTruck(Request(TestTrucks.Rigid));
        // The first truck already fills playerVehicle, so waiting for a value would end at once;
        // the name tells the new truck from the old.
        room.StepUntil(() => mine.playerVehicle is { } t && t.GameObject.Name == "Truck_" + TestTrucks.Rigid, "the second truck");
        Assert.Equal("Truck_" + TestTrucks.Rigid, Assert.Single(TrucksOnServer).GameObject.Name);
    }

    [Fact]
    public void ARequestOnAnotherPlayersManagerIsRefusedAndChangesNothing()
    {
        var anasOnBruno = AnasManagerOn(bruno);

        anasOnBruno.RequestSpawnTruck(Request(TestTrucks.FourByTwo));
        anasOnBruno.RequestSpawnTrailer(new TrailerSpawnData { prefabId = "any" });
        room.StepSeconds(1f);

        Assert.Empty(TrucksOnServer);
        // The ownership check has to come before the local bookkeeping: neither flag is raised and
        // no last truck pose is recorded, though both calls were made.
        Assert.False(anasOnBruno.spawningVehicle);
        Assert.False(anasOnBruno.spawningTrailer);
        Assert.False(GameplayTruckData.lastTruckTransform.IsRecorded);
        Assert.Equal(2, room.Log.Count(Net.NetworkWarnings.NotOwner));
    }

    [Fact]
    public void ATrailerTheServerCannotBuildIsLoggedAndTheRefusalFreesTheNextRequest()
    {
        var mine = AnasManagerOn(ana);
        const string key = "REBOQUE_INEXISTENTE";
        // Makes sure the key really is missing from the trailer list, as the test relies on the
        // server failing to build it.
        Assert.Null(ReboqueDataListSO.GetDataList()!.GetReboque(key));

        mine.RequestSpawnTrailer(new TrailerSpawnData { position = new Vector3(0f, 1f, 0f), rotation = Quaternion.Identity, prefabId = key });
        // The flag and the last pose are set within the call itself, before the server has
        // answered, so a refused request leaves its pose recorded too.
        Assert.True(mine.spawningTrailer);
        Assert.Equal(new Vector3(0f, 1f, 0f), GameplayTruckData.lastTrailerTransform.lastPosition);
        room.StepUntil(() => !mine.spawningTrailer, "the refusal");

        Assert.True(room.Log.Contains("[ GameplayTruckManager ] Spawnando reboque " + key + " - RequestSpawnTrailer."));
        Assert.True(room.Log.Contains("reboque nao encontrado " + key));
        Assert.Null(AnasManagerOn(server).playerTrailer);
    }

    [Fact]
    public void DespawningTruckAndTrailerIsForTheServerOnly()
    {
        var mine = AnasManagerOn(ana);
        mine.RequestSpawnTruck(Request(TestTrucks.FourByTwo));
        room.StepUntil(() => mine.playerVehicle is not null, "the truck");

        // On a client this call only logs a warning; the truck stays on the server.
        mine.DespawnTruckAndTrailer();
        Assert.True(room.Log.Contains(Net.NetworkWarnings.ServerNotActive));
        Assert.Single(TrucksOnServer);

        AnasManagerOn(server).DespawnTruckAndTrailer();
        room.StepUntil(() => mine.playerVehicle is null, "the truck gone on Ana's side");
        Assert.Empty(TrucksOnServer);
        // The pattern holds both when there is no instance and when the instance has let go of its
        // vehicle.
        Assert.False(VehiclePlayerController.Instance is { IsInitialized: true });
    }

    [Fact]
    public void AnObserverThatCannotSeeTheOwnersPlayerGivesUpBindingTheTruckWithAWarning()
    {
        // Reporting another scene takes Ana's player out of Bruno's view, while her truck still
        // reaches him. His copy then has no manager to bind to.
        PlayerOf(bruno).GetComponent<LocalSceneNetworkManager>()!.Report(RoomHarness.OtherTestScene);
        room.StepUntil(() => !bruno.ClientManager.Objects.ContainsKey(PlayerOf(ana).ObjectId), "Ana's player out of Bruno's sight");
        var mine = AnasManagerOn(ana);
        mine.RequestSpawnTruck(Request(TestTrucks.FourByTwo));
        room.StepUntil(() => bruno.ClientManager.Objects.Values.Any(o => o.GetComponent<TruckInstance>() is not null), "Ana's truck on Bruno's side");
        room.StepUntil(() => mine.playerVehicle is not null, "the truck bound on Ana's side");
        // No timeout may have been logged yet, so the one counted below comes from the wait that
        // follows.
        Assert.False(room.Log.Contains("TruckInstance: Timeout esperando pelo Owner ou FirstObject."));

        room.StepSeconds(0.5f + TruckInstance.OwnerWaitTimeout);

        // Just one copy gives up, Bruno's; Ana's has been bound. The message is matched in two
        // pieces because the values between them vary.
        Assert.Equal(1, room.Log.Count("TruckInstance: Timeout esperando pelo Owner ou FirstObject. Owner: "));
        Assert.Equal(1, room.Log.Count(", FirstObject: "));
    }

    /// <summary>
    /// Works only once the client is connected and its player has spawned; before that the
    /// connection or its first object is null.
    /// </summary>
    private static NetworkObject PlayerOf(NetworkManager client) => client.ClientManager.Connection!.FirstObject!;
}
