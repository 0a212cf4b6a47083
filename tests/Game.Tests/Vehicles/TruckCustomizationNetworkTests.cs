using System.Numerics;
using System.Reflection;
using Engine.Objects;
using Engine.Rendering;
using Game.Garage;
using Game.Tests.Multiplayer;
using Game.Vehicles;
using Net;
using Net.Objects;
using Net.Rpcs;

namespace Game.Tests.Vehicles;

/// <summary>
/// A room server with the truck's owner and another player; the truck is spawned, as the spawning service does,
/// with its customization already set.
/// </summary>
public sealed class TruckCustomizationNetworkTests : IDisposable
{
    private readonly RoomHarness room = new();
    private readonly NetworkManager server;
    private readonly TruckInstance onServer;
    private readonly TruckInstance owned;
    private readonly TruckInstance seen;
    private int acceptedOnServer;

    public TruckCustomizationNetworkTests()
    {
        TestTrucks.FlatGround();
        server = room.StartServer();
        var owner = room.Connect("Dono", "uid-dono");
        var observer = room.Connect("Outro", "uid-outro");
        var instance = EngineObject.Instantiate(server.Templates.Get("Truck_" + TestTrucks.FourByTwo)!, Vector3.Zero, Quaternion.Identity);
        EngineObject.DontDestroyOnLoad(instance);
        onServer = instance.GetComponent<TruckInstance>()!;
        onServer.CustomizationDataSync.Value = Paint(Color.Blue);
        onServer.CustomizationDataSync.OnChange += (_, _, asServer) => { if (asServer) acceptedOnServer++; };
        server.ServerManager.Spawn(instance.GetComponent<NetworkObject>()!, room.ServerSideOf(owner));
        room.StepUntil(() => CopyOn(owner) is not null && CopyOn(observer) is not null, "both clients' copies of the truck");
        owned = CopyOn(owner)!;
        seen = CopyOn(observer)!;
        room.StepSeconds(0.2f);
    }

    public void Dispose() => room.Dispose();

    [Fact]
    public void TheSyncOrderIsKeyCustomizationTogglesAndTheCustomizationCallIsTheSecond()
    {
        Assert.Equal((0, 1, 2), (onServer.InventoryIdSync.Index, onServer.CustomizationDataSync.Index, onServer.runtimeData.Index));
        Assert.Equal(1, UpdateCall(onServer).Index);
    }

    [Fact]
    public void EveryCopyShowsTheCustomizationItWasSpawnedWith()
    {
        Assert.Equal(Color.Blue, Cab(onServer));
        Assert.Equal(Color.Blue, Cab(owned));
        Assert.Equal(Color.Blue, Cab(seen));
    }

    [Fact]
    public void TheOwnersNewCustomizationReachesEveryCopyThroughTheServer()
    {
        var record = Record(Color.Red);

        owned.UpdateCustomizationOwner(record, applyLocally: false);
        Assert.Equal(Color.Blue, Cab(owned));
        room.StepUntil(() => Cab(seen) == Color.Red && Cab(owned) == Color.Red, "the new paint on both clients");

        Assert.Equal(Color.Red, Cab(onServer));
        Assert.Equal(1, acceptedOnServer);
        Assert.NotSame(record, owned.truckCustomizationController!.customGameData);
        Assert.Empty(owned.truckCustomizationController.customGameData.purchasedItems);
    }

    [Fact]
    public void AnObserverThatJoinsLaterReceivesTheCurrentCustomizationWithTheSpawn()
    {
        owned.UpdateCustomizationOwner(Record(Color.Red), applyLocally: true);
        Assert.Equal(Color.Red, Cab(owned));
        room.StepUntil(() => Cab(seen) == Color.Red, "the new paint on the observer");

        var late = room.Connect("Atrasado", "uid-atrasado");
        room.StepUntil(() => CopyOn(late) is not null, "the late joiner's copy");

        Assert.Equal(Color.Red, Cab(CopyOn(late)!));
    }

    [Fact]
    public void ANonOwnersCallIsRefusedOnBothEnds()
    {
        seen.UpdateCustomizationOwner(Record(Color.Green), applyLocally: false);
        Assert.True(room.Log.Contains(NetworkWarnings.NotOwner));
        SendUnchecked(UpdateCall(seen), TruckCustomizationDataCompressor.CompressData(Record(Color.Green)));
        room.StepSeconds(0.5f);

        Assert.Equal(0, acceptedOnServer);
        Assert.Equal(Color.Blue, Cab(onServer));
        Assert.Equal(Color.Blue, Cab(owned));
    }

    [Fact]
    public void AMalformedCustomizationIsDroppedWithALogAndTheNextOneStillArrives()
    {
        var oversized = TruckCustomizationDataCompressor.CompressData(Record(Color.Green));
        oversized.parts = new NetPartData[300];
        UpdateCall(owned).Send(oversized);
        room.StepSeconds(0.5f);

        Assert.True(room.Log.Contains("300 parts in a customization record"));
        Assert.Equal(0, acceptedOnServer);
        Assert.Equal(Color.Blue, Cab(seen));

        owned.UpdateCustomizationOwner(Record(Color.Red), applyLocally: false);
        room.StepUntil(() => Cab(seen) == Color.Red, "the next paint on the observer");
    }

    private static TruckCustomizationData Record(Color cab) => new()
    {
        bodyPaintsData = { new BodyPaintData { moduleId = "paint", color = cab } },
        purchasedItems = { "paint_1" },
    };

    private static TruckCustomizationNetData Paint(Color cab) => TruckCustomizationDataCompressor.CompressData(Record(cab));

    private static Color Cab(TruckInstance truck) =>
        truck.Transform.Find("cab")!.GameObject.GetComponent<MeshRenderer>()!.Material.Color;

    private static ServerRpc<TruckCustomizationNetData> UpdateCall(TruckInstance truck) =>
        (ServerRpc<TruckCustomizationNetData>)typeof(TruckInstance).GetField("updateCustomization", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(truck)!;

    /// <summary>Sends past the client's own checks, as a misbehaving client would.</summary>
    private static void SendUnchecked(ServerRpc<TruckCustomizationNetData> call, TruckCustomizationNetData value) =>
        typeof(ServerRpc<TruckCustomizationNetData>).GetMethod("SendUnchecked", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(call, [value]);

    private static TruckInstance? CopyOn(NetworkManager client) =>
        client.ClientManager.Objects.Values.Select(o => o.GetComponent<TruckInstance>()).FirstOrDefault(t => t is not null);
}
