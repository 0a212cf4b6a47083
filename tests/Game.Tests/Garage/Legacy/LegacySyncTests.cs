/*
 * Follows the older customization record from the owner's truck through the room server to the
 * other players. The owner's client sends its JSON, the server checks form and size, passes it on
 * and buffers the last accepted one for later joiners. A second group of tests covers the content
 * filter, which hides another player's skins on a viewer's copy. Clients must have joined before a
 * truck is spawned for them, and each client's copy is looked up by the truck's object id.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Garage;
using Game.Multiplayer;
using Game.Tests.Multiplayer;
using Game.Vehicles;
using Net;
using Net.Objects;

namespace Game.Tests.Garage.Legacy;

/// <summary>
/// A room server with Ana and Bruno in one local scene and a networked truck template carrying the legacy system
/// (a cab paint "paint" and a box skin slot). Ana owns the trucks; Bruno and, in some tests, Carla (who joins
/// later) watch them. All clients live in this process, so the one content filter is every viewer's.
/// </summary>
public sealed class LegacySyncTests : IDisposable
{
    private const string Template = "TestLegacyTruck";
    private const string BlueCab = """{"paints":[{"moduleId":"paint","savedPaints":[{"materialId":"cab","savedColor":{"r":0,"g":0,"b":1,"a":1}}]}]}""";

    /// <summary>
    /// Both originals are static and shared by all spawned trucks; the tests read colours and flags
    /// from each instancer's own copies.
    /// </summary>
    private static readonly Material Cab = new("cab", Color.White);
    private static readonly Material Box = BoxWithSkinFlag();

    /// <summary>
    /// Field initializers run before the constructor body, so the template is already passed to the
    /// harness when the server starts and the clients join.
    /// </summary>
    private readonly RoomHarness harness = new(extraTemplates: t => t.Add(Template, Build));
    private readonly NetworkManager server;
    private readonly NetworkManager ana;
    private readonly NetworkManager bruno;

    public LegacySyncTests()
    {
        server = harness.StartServer();
        ana = Join("Ana", "uid-ana");
        bruno = Join("Bruno", "uid-bruno");
    }

    public void Dispose() => harness.Dispose();

    [Fact]
    public void TheOwnersJsonReachesTheOtherPlayerAndAPlayerJoiningLaterGetsTheLastOneBuffered()
    {
        var truck = Spawn();
        Load(ana, truck, BlueCab);
        harness.StepUntil(() => CabOn(bruno, truck).Color == Color.Blue, "the blue cab on Bruno's copy");
        Assert.True(System(bruno, truck).IsMultiplayerRemote);
        Assert.False(System(ana, truck).IsMultiplayerRemote);

        // Carla joins after the load and nothing is sent again, so the blue can reach her only
        // from what the server kept.
        var carla = Join("Carla", "uid-carla");
        harness.StepUntil(() => carla.ClientManager.Objects.ContainsKey(truck.ObjectId), "Carla's copy of Ana's truck");
        harness.StepUntil(() => CabOn(carla, truck).Color == Color.Blue, "the blue cab on Carla's copy");
        Assert.True(System(carla, truck).IsMultiplayerRemote);
    }

    [Fact]
    public void ALegacyWorkshopVisitOnACopyOfTheDrivenTruckReachesTheOtherPlayer()
    {
        var truck = Spawn();
        var driven = ana.ClientManager.Objects[truck.ObjectId].GetComponent<VehicleObjectData>()!;
        driven.LoadFromLocalData(LegacyTruck.Item("mine"));
        // The driven truck and the workshop copy get separate items with the same key, "mine". The
        // look is chosen on the copy but has to land on the driven truck.
        var copy = new LegacyTruck(LegacyTruck.Item("mine"), "WorkshopCopy");
        harness.Game.World.Step();

        copy.Paint.SetColor(Color.Green);
        copy.Paint.SaveColor(Color.Green);
        copy.Paint.ApplyCustomization();
        copy.System.SendCustomizationToInventory();
        OficinaManager.RaiseApplyCustomization(copy.System);

        // Ana's driven truck changes within the call itself, so no step is needed here; only
        // Bruno's copy has to wait for the network.
        Assert.Equal(Color.Green, CabOn(ana, truck).Color);
        harness.StepUntil(() => CabOn(bruno, truck).Color == Color.Green, "the green cab on Bruno's copy");
    }

    [Fact]
    public void TheServerRelaysNothingOver64KilobytesAndTheOthersKeepTheLastLook()
    {
        var truck = Spawn();
        Load(ana, truck, BlueCab);
        harness.StepUntil(() => CabOn(bruno, truck).Color == Color.Blue, "the blue cab on Bruno's copy");

        // The id alone is as many bytes long as the limit, so the JSON around it takes the whole
        // text over.
        System(ana, truck).customizationData!.paints!.Add(new PaintModuleSaveData { moduleId = new string('x', VehicleCustomizationMultiplayer.MaxJsonBytes) });
        // Red goes into the same oversized record, so if the server let it through Bruno's cab
        // would stop being blue.
        System(ana, truck).customizationData!.paints![0].savedPaints![0]!.savedColor = Color.Red;
        Multiplayer(ana, truck).SendOwnerCustomization();
        harness.StepUntil(() => harness.Log.Contains("acima do limite de 65536"), "the server's refusal");
        // Gives a message relayed in spite of the refusal time to arrive before Bruno's copy is
        // checked.
        harness.StepSeconds(0.3f);

        Assert.Equal(Color.Blue, CabOn(bruno, truck).Color);
        // A late joiner shows that the refused text did not replace the buffered one either.
        var carla = Join("Carla", "uid-carla");
        harness.StepUntil(() => carla.ClientManager.Objects.ContainsKey(truck.ObjectId) && CabOn(carla, truck).Color == Color.Blue, "the last good look on Carla's copy");
    }

    // Columns: the text, whether the server relays it.
    [Theory]
    [InlineData("", true)]
    [InlineData(BlueCab, true)]
    [InlineData("{ not json", false)]
    [InlineData("null", false)]
    [InlineData("[]", false)]
    public void TheServerRelaysOnlyRecordsOfTheOlderForm(string text, bool relayed) =>
        Assert.Equal(relayed, VehicleCustomizationMultiplayer.RelayRefusal(text) is null);

    [Fact]
    public void TheSizeLimitCountsBytesNotCharacters()
    {
        // Each "ç" takes two bytes in UTF-8, so 32768 of them make 65536 bytes and the JSON around
        // them exceeds the limit, although the text has only about half as many characters.
        string accented = "{\"paints\":[{\"moduleId\":\"" + new string('ç', VehicleCustomizationMultiplayer.MaxJsonBytes / 2) + "\"}]}";
        Assert.True(accented.Length < VehicleCustomizationMultiplayer.MaxJsonBytes);
        Assert.NotNull(VehicleCustomizationMultiplayer.RelayRefusal(accented));
    }

    [Fact]
    public void AViewerWhoHidesAPlayersSkinsSeesThemHiddenHalfASecondAfterThatVehicleSpawned()
    {
        // Set before the spawn, so that the delayed check made for the new vehicle finds it.
        MultiplayerManager.contentFilter!.GetOrCreate("uid-ana").disableSkins = true;
        var truck = Spawn();

        harness.StepSeconds(0.3f);
        Assert.Equal(0f, BoxOn(bruno, truck).GetFloat(VehicleShader.HideSkin));
        // The two waits make 0.6 seconds. After the first 0.3 the skin still shows, and after the
        // second the half second has passed.
        harness.StepSeconds(0.3f);

        Assert.Equal(1f, BoxOn(bruno, truck).GetFloat(VehicleShader.HideSkin));
        // The filter object is shared by all clients here and names Ana, yet her own copy of her
        // truck must keep its skin.
        Assert.Equal(0f, BoxOn(ana, truck).GetFloat(VehicleShader.HideSkin));
    }

    [Fact]
    public void AFilterChangedLaterHidesAndShowsTheSkinsOfThatPlayersVehicleOnly()
    {
        var anas = Spawn();
        var brunos = Spawn(bruno);
        // Lets the delayed check after the spawn run out first, so the changes below can come only
        // from ApplyFilters.
        harness.StepSeconds(0.6f);

        MultiplayerManager.contentFilter!.ApplyFilters(null, new ContentFilter.ContentPlayer { playerUID = "uid-ana", disableSkins = true });
        Assert.Equal(1f, BoxOn(bruno, anas).GetFloat(VehicleShader.HideSkin));
        // Bruno's truck is also a remote copy for Ana, but the filter names "uid-ana", so it stays
        // visible.
        Assert.Equal(0f, BoxOn(ana, brunos).GetFloat(VehicleShader.HideSkin));
        Assert.Equal(0f, BoxOn(ana, anas).GetFloat(VehicleShader.HideSkin));

        MultiplayerManager.contentFilter!.ApplyFilters(null, new ContentFilter.ContentPlayer { playerUID = "uid-ana", disableSkins = false });
        Assert.Equal(0f, BoxOn(bruno, anas).GetFloat(VehicleShader.HideSkin));
    }

    /// <summary>
    /// Connects a client, reports the test scene as its local scene and steps until the server side
    /// lists it under the given uid. Without that wait a test could spawn trucks before the player
    /// counts as being in the room.
    /// </summary>
    private NetworkManager Join(string name, string uid)
    {
        var client = harness.Connect(name, uid);
        client.ClientManager.Connection!.FirstObject!.GetComponent<LocalSceneNetworkManager>()!.Report(RoomHarness.TestScene);
        harness.StepUntil(() => RoomRecords.TryGet(client.ClientManager.Connection, out var r) && r.PlayerUID == uid, $"{name} in the room's list");
        return client;
    }

    /// <summary>
    /// Spawns on the server for the owner's connection, Ana's by default, and waits until Ana and
    /// Bruno both hold a copy. The extra step lets the new modules start up. Carla is not waited
    /// for, so tests that use her wait themselves.
    /// </summary>
    private NetworkObject Spawn(NetworkManager? owner = null)
    {
        owner ??= ana;
        var spawned = server.ServerManager.Spawn(Template, Vector3.Zero, Quaternion.Identity, harness.ServerSideOf(owner))!;
        harness.StepUntil(() => ana.ClientManager.Objects.ContainsKey(spawned.ObjectId) && bruno.ClientManager.Objects.ContainsKey(spawned.ObjectId), "both copies");
        harness.Game.World.Step();
        return spawned;
    }

    private static void Load(NetworkManager client, NetworkObject truck, string json) => System(client, truck).LoadCustomizationFromJson(json);

    /// <summary>
    /// Gives the client's own copy, not the server's object passed in. The copy must have arrived
    /// on that client first.
    /// </summary>
    private static VehicleCustomizationSystem System(NetworkManager client, NetworkObject truck) =>
        client.ClientManager.Objects[truck.ObjectId].GetComponentInChildren<VehicleCustomizationSystem>()!;

    private static VehicleCustomizationMultiplayer Multiplayer(NetworkManager client, NetworkObject truck) =>
        client.ClientManager.Objects[truck.ObjectId].GetComponent<VehicleCustomizationMultiplayer>()!;

    private static Material CabOn(NetworkManager client, NetworkObject truck) => System(client, truck).materialInstancer!.GetInstantiatedMaterial("cab")!;

    private static Material BoxOn(NetworkManager client, NetworkObject truck) => System(client, truck).materialInstancer!.GetInstantiatedMaterial("bau")!;

    /// <summary>
    /// Builds the template's objects. The customization system and its modules sit on a child,
    /// which is why System searches the children while Multiplayer looks on the root. The keys
    /// "cab" and "bau" given to the instancer must match the modules' materialInstanceId, or paint
    /// and skin would find no material.
    /// </summary>
    private static void Build(GameObject root)
    {
        root.AddComponent<VehicleObjectData>();
        var instancer = root.AddComponent<MaterialInstancer>();
        instancer.materialItems.Add(new MaterialInstancer.MaterialItem { idKey = "cab", originalMaterial = Cab });
        instancer.materialItems.Add(new MaterialInstancer.MaterialItem { idKey = "bau", originalMaterial = Box });
        root.AddComponent<VehicleCustomizationMultiplayer>();
        var legacy = new GameObject("Customization");
        legacy.Transform.SetParent(root.Transform);
        legacy.AddComponent<VehicleCustomization>();
        LegacyTruck.Module<PaintCustomizationModule>(legacy, "paint").materialInstanceId = "cab";
        LegacyTruck.Module<SkinsCustomizationModule>(legacy, "skins").skins.Add(new VehicleSkinItem { materialInstanceId = "bau" });
    }

    private static Material BoxWithSkinFlag()
    {
        var box = new Material("bau", Color.Gray);
        // The flag is set to 0 from the start, so a copy reads 0 until the filter raises it to 1.
        box.SetFloat(VehicleShader.HideSkin, 0f);
        return box;
    }
}
