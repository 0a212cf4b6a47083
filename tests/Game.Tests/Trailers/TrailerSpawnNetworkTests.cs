/*
 * Checks that a trailer requested by one player appears correctly on the other player's client.
 * The constructor starts a server, connects two clients, has both report the same scene and waits
 * until each sees the other's player. The tests then send a request through Ana's truck manager,
 * step the room until her copy and Bruno's both have a trailer, and compare the two copies. What
 * the owner holds and what the watcher sees can differ, so the peer a value is read from matters.
 */
using System.Numerics;
using Game.Core;
using Game.Freight;
using Game.Garage;
using Game.Multiplayer;
using Game.Tests.Multiplayer;
using Game.Tests.Vehicles;
using Game.Vehicles.Trailer;
using Net;
using Net.Objects;

namespace Game.Tests.Trailers;

/// <summary>A room server with two players in one local scene: Ana asks the spawning service for her trailer, Bruno watches.</summary>
public sealed class TrailerSpawnNetworkTests : IDisposable
{
    private readonly RoomHarness room = new();
    private readonly NetworkManager server;
    private readonly NetworkManager ana;
    private readonly NetworkManager bruno;

    public TrailerSpawnNetworkTests()
    {
        TestTrucks.FlatGround();
        server = room.StartServer();
        ana = room.Connect("Ana", "uid-ana");
        bruno = room.Connect("Bruno", "uid-bruno");
        // The ids are read from each client's own connection, so both connections must already
        // have their player object here.
        int anaPlayer = PlayerOf(ana).ObjectId, brunoPlayer = PlayerOf(bruno).ObjectId;
        foreach (var client in new[] { ana, bruno })
            PlayerOf(client).GetComponent<LocalSceneNetworkManager>()!.Report(RoomHarness.TestScene);
        // Waits until each client's object table holds the other's player. ManagerOn(bruno) looks
        // Ana's player up in Bruno's table and would throw if it had not arrived yet.
        room.StepUntil(() => bruno.ClientManager.Objects.ContainsKey(anaPlayer) && ana.ClientManager.Objects.ContainsKey(brunoPlayer), "each player on the other's side");
    }

    public void Dispose() => room.Dispose();

    [Fact]
    public void ACatalogueTrailerSpawnsForTheCallerWithItsKeyAndBindsOnEveryCopy()
    {
        // The trailer is first added to the inventory, because the request names it by its
        // saveKey.
        var owned = ReboqueInventoryManager.AddReboqueFromScriptable(TestTrailers.Entry(TestTrailers.Tanker));
        var mine = ManagerOn(ana);
        mine.RequestSpawnTrailer(new TrailerSpawnData
        {
            position = new Vector3(0f, 0.1f, 0f), rotation = Quaternion.Identity,
            prefabId = TestTrailers.Tanker, inventoryKey = owned.saveKey,
        });
        // The spawn travels through the server and reaches each client in its own time, so the
        // wait covers both copies before either is read.
        room.StepUntil(() => mine.playerTrailer is not null && ManagerOn(bruno).playerTrailer is not null, "the trailer bound on both clients");

        var trailer = mine.playerTrailer!.GetComponent<TrailerInstance>()!;
        Assert.False(mine.spawningTrailer);
        Assert.True(trailer.IsOwner);
        Assert.Equal(ana.ClientManager.Connection!.ClientId, trailer.OwnerId);
        Assert.Equal("Trailer_" + TestTrailers.Tanker, trailer.GameObject.Name);
        Assert.Equal(owned.saveKey, trailer.InventoryIdSync.Value);
        Assert.Same(owned, trailer.trailerInventoryData);
        Assert.Same(TestTrailers.Entry(TestTrailers.Tanker), trailer.reboqueScriptableObject);
        // The inventory key reaches the owner's copy but not the watcher's: Ana reads the saveKey
        // above, Bruno reads null.
        Assert.Null(ManagerOn(bruno).playerTrailer!.GetComponent<TrailerInstance>()!.InventoryIdSync.Value);
        Assert.False(room.Log.Contains("reboque nao encontrado"));
    }

    [Fact]
    public void ATrailersLookReachesTheOtherPlayerAndAnUpdateTheServerRefusesLeavesIt()
    {
        var owned = ReboqueInventoryManager.AddReboqueFromScriptable(TestTrailers.Entry(TestTrailers.Box));
        var mine = ManagerOn(ana);
        // The look travels compressed inside the spawn request, so Bruno's copy must show it
        // without any later update.
        mine.RequestSpawnTrailer(new TrailerSpawnData
        {
            position = new Vector3(0f, 0.1f, 0f), rotation = Quaternion.Identity, prefabId = TestTrailers.Box, inventoryKey = owned.saveKey,
            customization = TrailerCustomizationDataCompressor.CompressData(new TrailerCustomizationData
            {
                wheelData = { wheelIndex = 2, tireIndex = 1, capaIndex = 1 },
                suspensionData = { rearHeight = 0.9f },
                skins = { new SkinData { moduleId = "skin_carroceria", currentSkin = "frota.png" } },
            }),
        });
        room.StepUntil(() => mine.playerTrailer is not null && ManagerOn(bruno).playerTrailer is not null, "the trailer bound on both clients");
        var seen = ManagerOn(bruno).playerTrailer!.GetComponent<TrailerInstance>()!;
        // All checks of the look use Bruno's copy, since Ana's would not show whether the data
        // crossed the network.
        var controller = seen.trailerCustomizationController!;

        // The chosen indices 2, 1 and 1 must give this rim, tyre and cover on each wheel point.
        // The lists are compared in order, so the rim has to be the first child, which the last
        // check relies on.
        Assert.All(controller.wheelModule!.WheelItems, i => Assert.Equal(["rim-alloy-rear", "tyre-lug-rear", "cover-dome-rear"], i.point!.Children.Select(c => c.Name)));
        Assert.Equal(0.9f, controller.suspensionModule!.heightController!.currentRearHeight);
        Assert.Equal("frota.png", ((SkinModule)controller.moduleDictionary["skin_carroceria"]).currentSkin);

        // The refused update also carries wheel index 0. If any of it got through, the rims would
        // change along with the skin, and the check on rim-alloy-rear would catch it.
        mine.playerTrailer!.GetComponent<TrailerInstance>()!.UpdateCustomizationOwner(new TrailerCustomizationData
        {
            wheelData = { wheelIndex = 0 },
            skins = { new SkinData { moduleId = "skin_carroceria", currentSkin = "!frota" } },
        }, applyLocally: false);
        // A refusal changes nothing on Bruno's side that could be waited for, so a fixed half
        // second passes before the log and the rims are read.
        room.StepSeconds(0.5f);

        Assert.True(room.Log.Contains($"TrailerInstance: customization from {room.ServerSideOf(ana)} refused, the trailer keeps its look"));
        Assert.All(controller.wheelModule.WheelItems, i => Assert.Equal("rim-alloy-rear", i.point!.GetChild(0).Name));
    }

    /// <summary>
    /// Finds the same object, Ana's player, on whichever peer is given: the server's table for the
    /// server, the client's own table otherwise. This works because an object has the same id on
    /// each peer.
    /// </summary>
    private GameplayTruckManager ManagerOn(NetworkManager peer) =>
        (peer == server ? server.ServerManager.Objects : peer.ClientManager.Objects)[PlayerOf(ana).ObjectId].GetComponent<GameplayTruckManager>()!;

    private static NetworkObject PlayerOf(NetworkManager client) => client.ClientManager.Connection!.FirstObject!;
}
