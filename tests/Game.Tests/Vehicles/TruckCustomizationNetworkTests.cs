/*
 * Checks how a truck's paint, parts, skins and wheels travel from the owner's client through the
 * server to the other copies, and what happens to calls and records that are refused. The
 * constructor spawns one blue truck and finds its three copies: on the server, on the owner's
 * client and on the observer's. Tests send a new record through the owned or observed copy, step
 * the room until the change shows or a fixed time passes, then compare the rendered truck on each
 * copy. Nothing moves between the ends unless the room is stepped.
 */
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
    private readonly NetworkManager ownerClient;
    /// <summary>
    /// Counts server-side changes to the synced customization. The handler is attached after the
    /// blue paint is set, so the spawn value is not counted and a refused call leaves this at 0.
    /// </summary>
    private int acceptedOnServer;

    public TruckCustomizationNetworkTests()
    {
        TestTrucks.FlatGround();
        server = room.StartServer();
        var owner = ownerClient = room.Connect("Dono", "uid-dono");
        var observer = room.Connect("Outro", "uid-outro");
        var instance = EngineObject.Instantiate(server.Templates.Get("Truck_" + TestTrucks.FourByTwo)!, Vector3.Zero, Quaternion.Identity);
        EngineObject.DontDestroyOnLoad(instance);
        onServer = instance.GetComponent<TruckInstance>()!;
        // Set before Spawn so that the clients' first copies already carry blue. The tests rely on
        // this as the old look that a refused record must leave in place.
        onServer.CustomizationDataSync.Value = Paint(Color.Blue);
        onServer.CustomizationDataSync.OnChange += (_, _, asServer) => { if (asServer) acceptedOnServer++; };
        server.ServerManager.Spawn(instance.GetComponent<NetworkObject>()!, room.ServerSideOf(owner));
        // The copies appear on the clients only as the room steps, so reading them right after
        // Spawn could still give null.
        room.StepUntil(() => CopyOn(owner) is not null && CopyOn(observer) is not null, "both clients' copies of the truck");
        owned = CopyOn(owner)!;
        seen = CopyOn(observer)!;
        room.StepSeconds(0.2f);
    }

    public void Dispose() => room.Dispose();

    [Fact]
    public void TheSyncOrderIsKeyCustomizationTogglesAndTheCustomizationCallIsTheSecond()
    {
        // Indexes count from zero: inventory key 0, customization 1, toggles 2. The customization
        // call has its own numbering, where index 1 is the second call.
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
        // With applyLocally false the owner's copy is still blue straight after the call, so the
        // red it shows later must have come back from the server.
        Assert.Equal(Color.Blue, Cab(owned));
        room.StepUntil(() => Cab(seen) == Color.Red && Cab(owned) == Color.Red, "the new paint on both clients");

        Assert.Equal(Color.Red, Cab(onServer));
        Assert.Equal(1, acceptedOnServer);
        // The owner ends up with a record rebuilt from the synced value, not the object it passed
        // in. Record puts "paint_1" in purchasedItems, and the list arrives empty because the wire
        // form does not carry purchases.
        Assert.NotSame(record, owned.truckCustomizationController!.customGameData);
        Assert.Empty(owned.truckCustomizationController.customGameData.purchasedItems);
    }

    [Fact]
    public void AnObserverThatJoinsLaterReceivesTheCurrentCustomizationWithTheSpawn()
    {
        // With applyLocally true the owner's cab turns red within the call, which the next line
        // checks before the room has stepped.
        owned.UpdateCustomizationOwner(Record(Color.Red), applyLocally: true);
        Assert.Equal(Color.Red, Cab(owned));
        room.StepUntil(() => Cab(seen) == Color.Red, "the new paint on the observer");

        var late = room.Connect("Atrasado", "uid-atrasado");
        room.StepUntil(() => CopyOn(late) is not null, "the late joiner's copy");

        // Checked as soon as the copy exists, with no further stepping, so the red paint has to
        // arrive with the spawn and not in a later update.
        Assert.Equal(Color.Red, Cab(CopyOn(late)!));
    }

    [Fact]
    public void ANonOwnersCallIsRefusedOnBothEnds()
    {
        // The first attempt goes the normal way and is stopped on the client, which logs NotOwner.
        // The second goes around that check, so the server's own ownership check is what keeps the
        // count at 0.
        seen.UpdateCustomizationOwner(Record(Color.Green), applyLocally: false);
        Assert.True(room.Log.Contains(NetworkWarnings.NotOwner));
        SendUnchecked(UpdateCall(seen), TruckCustomizationDataCompressor.CompressData(Record(Color.Green)));
        // A refusal gives no state to wait for, so the room runs for a fixed half second, time
        // enough for a wrongly accepted call to show.
        room.StepSeconds(0.5f);

        Assert.Equal(0, acceptedOnServer);
        Assert.Equal(Color.Blue, Cab(onServer));
        Assert.Equal(Color.Blue, Cab(owned));
    }

    [Fact]
    public void AMalformedCustomizationIsDroppedWithALogAndTheNextOneStillArrives()
    {
        var oversized = TruckCustomizationDataCompressor.CompressData(Record(Color.Green));
        // The record is valid except for this array, which replaces the parts after compression.
        // It is sent on the call directly, so nothing on the way through UpdateCustomizationOwner
        // can reject it first.
        oversized.parts = new NetPartData[300];
        UpdateCall(owned).Send(oversized);
        room.StepSeconds(0.5f);

        Assert.True(room.Log.Contains("300 parts in a customization record"));
        Assert.Equal(0, acceptedOnServer);
        Assert.Equal(Color.Blue, Cab(seen));

        // A normal record follows on the same connection to prove that dropping the bad one did
        // not disturb the reading of later calls.
        owned.UpdateCustomizationOwner(Record(Color.Red), applyLocally: false);
        room.StepUntil(() => Cab(seen) == Color.Red, "the next paint on the observer");
    }

    [Fact]
    public void TheOwnersWholeLookReachesTheOtherPlayerAndTheServerAsTheWireCarriesIt()
    {
        var record = WholeLook();

        owned.UpdateCustomizationOwner(record, applyLocally: false);
        // The alloy front rim is the sign that the new look has been applied: the truck starts
        // with steel rims, and only the first front wheel is looked at.
        room.StepUntil(() => Names(seen, front: true).FirstOrDefault() == "rim-alloy-front" && Names(owned, front: true).FirstOrDefault() == "rim-alloy-front",
            "the new wheels on both clients");
        room.StepSeconds(0.1f);

        // The expected record is the sent one passed through compression and back, because the
        // wire form drops or rounds some values. Comparing with the original would fail on
        // purchasedItems alone.
        var expected = TruckCustomizationDataCompressor.DecompressData(TruckCustomizationDataCompressor.CompressData(record));
        Assert.Equal(Engine.Assets.ResourceRegistry.WriteJson(expected), Engine.Assets.ResourceRegistry.WriteJson(seen.truckCustomizationController!.customGameData));
        foreach (var copy in new[] { seen, onServer, owned })
        {
            var controller = copy.truckCustomizationController!;
            Assert.Equal(Color.FromBytes(200, 30, 30), Cab(copy));
            // Children hang in the order rim, tyre, cover. Front indexes 2, 1, 2 give the alloy
            // rim, lug tyre and spike cover; the rear's capaIndex of 0 gives no cover, so only two
            // children are expected there.
            Assert.All(controller.frontWheelModule!.WheelItems, i => Assert.Equal(["rim-alloy-front", "tyre-lug-front", "cover-spike-front"], i.point!.Children.Select(c => c.Name)));
            Assert.All(controller.rearWheelModule!.WheelItems, i => Assert.Equal(["rim-spoked-rear", "tyre-rib-rear"], i.point!.Children.Select(c => c.Name)));
            Assert.All(controller.frontWheelModule.WheelItems, i => Assert.Equal(expected.frontWheelPaintData.color, i.wheelInstance!.primMeshRenderer!.Material.Color));
            Assert.All(controller.rearWheelModule.WheelItems, i => Assert.Equal(expected.rearWheelPaintData.secondaryColor, i.wheelInstance!.secMeshRenderer!.Material.Color));
            Assert.All(controller.frontWheelModule.WheelItems, i => Assert.Equal(expected.frontWheelPaintData.capaPorcasColor, i.capaMeshRenderer!.Material.Color));
            var height = controller.suspensionModule!.heightController!;
            Assert.Equal((expected.suspensionData.frontHeight, expected.suspensionData.rearHeight), (height.currentFrontHeight, height.currentRearHeight));
            // The skin was sent as "skinsvantorramervik_frota.png" and is held without its
            // extension.
            Assert.Equal("skinsvantorramervik_frota", ((SkinModule)controller.moduleDictionary["skin_cabine"]).currentSkin);
            Assert.Equal(2, ((PartModule)controller.moduleDictionary["parte_defletor"]).currentPart);
        }
        // Nothing fetched an image into the cache (the gallery of this process's client makes the folder; the dedicated
        // server's own case is in the skin tests).
        var cache = Path.Combine(room.Game.DataPath, "cache_skins");
        // Passes when the folder is missing and also when it exists but is empty.
        Assert.False(Directory.Exists(cache) && Directory.EnumerateFileSystemEntries(cache).Any());
    }

    /// <summary>
    /// Each row pairs a case label with the text the log must contain. The labels are matched in
    /// the test's switch, and one that matches no case there falls to the default, the skin code
    /// with a space.
    /// </summary>
    public static TheoryData<string, string> RefusedRecords => new()
    {
        { "65 parts", "65 parts, over the 64 a record may hold" },
        { "a skin code climbing out of its folder", "Skin codes: \"../../etc/passwd\" is refused" },
        { "a skin code with a space", "Skin codes: \"a b\" is refused" },
    };

    [Theory]
    [MemberData(nameof(RefusedRecords))]
    public void ARecordTheServerRefusesLeavesTheOldLookEverywhereAndNamesItsSender(string what, string reason)
    {
        var bad = WholeLook();
        switch (what)
        {
            case "65 parts":
                // WholeLook already installs two parts, so 63 more make 65, one over the limit of
                // 64.
                for (int i = 0; i < 63; i++) bad.parts.Add(new PartData { moduleId = "parte_defletor", installed = 1 });
                break;
            case "a skin code climbing out of its folder":
                bad.skins[0].currentSkin = "../../etc/passwd";
                break;
            default:
                bad.skins[0].currentSkin = "a b";
                break;
        }

        owned.UpdateCustomizationOwner(bad, applyLocally: false);
        room.StepSeconds(0.5f);

        // The log is passed as the failure message, so a failing run shows what the server said
        // instead.
        Assert.True(room.Log.Contains(reason), string.Join("\n", room.Log.Messages));
        Assert.True(room.Log.Contains($"customization from {room.ServerSideOf(ownerClient)} refused"));
        Assert.Equal(0, acceptedOnServer);
        foreach (var copy in new[] { seen, onServer, owned })
        {
            Assert.Equal(Color.Blue, Cab(copy));
            // Paint alone would not reveal a half-applied record, so the wheels are checked too:
            // the bad record also asked for alloy rims, and steel must still be the first child.
            Assert.All(copy.truckCustomizationController!.frontWheelModule!.WheelItems, i => Assert.Equal("rim-steel-front", i.point!.GetChild(0).Name));
        }
    }

    /// <summary>Every part of the look: paints, glass, a skin, parts, heights, wheels and their paint.</summary>
    private static TruckCustomizationData WholeLook() => new()
    {
        bodyPaintsData =
        {
            new BodyPaintData { moduleId = "paint", color = Color.FromBytes(200, 30, 30), metallic = 0.7f, smoothness = 0.4f },
            new BodyPaintData { moduleId = "paintgrade", color = Color.Black },
            new BodyPaintData { moduleId = "paint_chassi", color = Color.Gray },
        },
        glassPaintData = { color = new Color(0.1f, 0.2f, 0.3f, 0.5f) },
        skins = { new SkinData { moduleId = "skin_cabine", currentSkin = "skinsvantorramervik_frota.png" } },
        parts = { new PartData { moduleId = "parte_defletor", installed = 2 }, new PartData { moduleId = "parte_quebra_mato", installed = 1 } },
        suspensionData = { frontHeight = 0.8f, rearHeight = 1f },
        frontWheelData = { wheelIndex = 2, tireIndex = 1, capaIndex = 2 },
        rearWheelData = { wheelIndex = 1, tireIndex = 2, capaIndex = 0 },
        frontWheelPaintData = { color = new Color(0.9f, 0.75f, 0.1f), capaPorcasColor = Color.Blue, primaryMetallic = 0.9f },
        rearWheelPaintData = { color = Color.White, secondaryColor = new Color(0.1f, 0.1f, 0.5f) },
        purchasedItems = { "rodas_dianteiras_wheel_2" },
    };

    /// <summary>
    /// Gives the name of the first child on each wheel, an empty string for a bare wheel, and
    /// nothing at all while the controller or wheel module is null, so it can be polled before the
    /// look is built.
    /// </summary>
    private static IEnumerable<string> Names(TruckInstance truck, bool front) =>
        ((front ? truck.truckCustomizationController?.frontWheelModule : truck.truckCustomizationController?.rearWheelModule)?.WheelItems ?? [])
        .Select(i => i.point!.ChildCount > 0 ? i.point.GetChild(0).Name : "");

    private static TruckCustomizationData Record(Color cab) => new()
    {
        bodyPaintsData = { new BodyPaintData { moduleId = "paint", color = cab } },
        purchasedItems = { "paint_1" },
    };

    private static TruckCustomizationNetData Paint(Color cab) => TruckCustomizationDataCompressor.CompressData(Record(cab));

    /// <summary>
    /// Reads the colour from the cab's rendered material and not from the record, so a value that
    /// arrived but was never applied does not pass.
    /// </summary>
    private static Color Cab(TruckInstance truck) =>
        truck.Transform.Find("cab")!.GameObject.GetComponent<MeshRenderer>()!.Material.Color;

    /// <summary>
    /// Finds the call by the name of a private field, so renaming that field compiles but breaks
    /// these tests when they run.
    /// </summary>
    private static ServerRpc<TruckCustomizationNetData> UpdateCall(TruckInstance truck) =>
        (ServerRpc<TruckCustomizationNetData>)typeof(TruckInstance).GetField("updateCustomization", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(truck)!;

    /// <summary>Sends past the client's own checks, as a misbehaving client would.</summary>
    private static void SendUnchecked(ServerRpc<TruckCustomizationNetData> call, TruckCustomizationNetData value) =>
        typeof(ServerRpc<TruckCustomizationNetData>).GetMethod("SendUnchecked", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(call, [value]);

    /// <summary>
    /// Null until the spawn reaches this client. The first match is enough because these tests
    /// spawn a single truck.
    /// </summary>
    private static TruckInstance? CopyOn(NetworkManager client) =>
        client.ClientManager.Objects.Values.Select(o => o.GetComponent<TruckInstance>()).FirstOrDefault(t => t is not null);
}
