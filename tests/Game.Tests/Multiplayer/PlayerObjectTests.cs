/*
 * Sends JSON data and pause changes from the owning client through an in-process server and checks
 * what the other copies receive. Each test starts the server in the shared RoomHarness, connects
 * clients, then steps the world with StepUntil until the expected effect shows. SpawnVehicle
 * creates the vehicle on the server for one client, and DataOn finds that vehicle's copy on a
 * client; the Loads list of that copy is the evidence. The server has to start before any client
 * connects, because the harness reads the port from it.
 */
using System.Numerics;
using Game.Core;
using Game.Multiplayer;
using Net;
using Net.Objects;

namespace Game.Tests.Multiplayer;

public sealed class PlayerObjectTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each Theory case, so every run
    /// boots its own world and Dispose takes it down.
    /// </summary>
    private readonly RoomHarness room = new();

    public void Dispose() => room.Dispose();

    [Fact]
    public void EveryoneButTheOwnerLoadsTheVehiclesDataAndReloadsItOnEveryChange()
    {
        room.StartServer();
        var ana = room.Connect("Ana", "uid-ana");
        var bruno = room.Connect("Bruno", "uid-bruno");
        var vehicle = SpawnVehicle(ana);
        var anaCopy = DataOn(ana, vehicle);
        var brunoCopy = DataOn(bruno, vehicle);
        // The spawn itself causes one load with the still empty content, so Bruno's counts below
        // start from 1.
        Assert.Equal(new[] { ("", false) }, brunoCopy.Loads);
        Assert.True(anaCopy.playerObjectDataNetwork!.IsOwnerClient);

        anaCopy.Json = """{"fuel":0.5}""";
        anaCopy.playerObjectDataNetwork.UpdateLocalPlayerData();
        // Bruno goes from 1 load to 2, while Ana's copy goes from none to 1: the owner skips the
        // empty content and takes only the first data.
        room.StepUntil(() => brunoCopy.Loads.Count == 2 && anaCopy.Loads.Count == 1, "the first data everywhere");
        anaCopy.Json = """{"fuel":0.25}""";
        anaCopy.playerObjectDataNetwork.UpdateLocalPlayerData();
        room.StepUntil(() => brunoCopy.Loads.Count == 3, "the second data on Bruno's side");
        // The extra time lets an unwanted second load reach Ana's copy; without it, the single
        // entry asserted for her could just mean that it had not arrived yet.
        room.StepSeconds(0.3f);

        Assert.Equal(("""{"fuel":0.25}""", false), brunoCopy.Loads[^1]);
        Assert.Equal(new[] { ("""{"fuel":0.5}""", true) }, anaCopy.Loads);
        // A late joiner loads the current value once, with neither the empty content nor 0.5
        // before it.
        var carla = room.Connect("Carla", "uid-carla");
        Assert.Equal(new[] { ("""{"fuel":0.25}""", false) }, DataOn(carla, vehicle).Loads);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"fuel":""")]
    public void TheServerKeepsOnlyWellFormedData(string content)
    {
        room.StartServer();
        var ana = room.Connect("Ana", "uid-ana");
        var vehicle = SpawnVehicle(ana);
        var owner = DataOn(ana, vehicle);
        owner.Json = """{"ok":true}""";
        owner.playerObjectDataNetwork!.UpdateLocalPlayerData();
        // SpawnVehicle returns the server's object, so this component shows what the server
        // accepted, not what Ana's copy holds.
        var carrier = vehicle.GetComponent<PlayerObjectDataNetwork>()!;
        room.StepUntil(() => carrier.playerObjectDataContent.Value == """{"ok":true}""", "the good data on the server");

        owner.Json = content;
        owner.playerObjectDataNetwork.UpdateLocalPlayerData();
        // The log line proves that the server has handled the bad content. Without this wait the
        // assertion would pass merely because nothing had arrived.
        room.StepUntil(() => room.Log.Contains("enviou dados que não são JSON"), "the refusal");

        Assert.Equal("""{"ok":true}""", carrier.playerObjectDataContent.Value);
    }

    [Fact]
    public void DataOverTheCapIsRefused()
    {
        room.StartServer();
        var ana = room.Connect("Ana", "uid-ana");
        var vehicle = SpawnVehicle(ana);
        var owner = DataOn(ana, vehicle);

        // The quotes make this valid JSON of MaxContentLength + 2 characters, so it is refused for
        // its length and not for its form.
        owner.Json = "\"" + new string('a', PlayerObjectDataNetwork.MaxContentLength) + "\"";
        owner.playerObjectDataNetwork!.UpdateLocalPlayerData();
        room.StepUntil(() => room.Log.Contains("acima do limite"), "the refusal");

        Assert.Equal("", vehicle.GetComponent<PlayerObjectDataNetwork>()!.playerObjectDataContent.Value);
    }

    [Fact]
    public void DataACopyCannotApplyIsLoggedAndTheCopyCarriesOn()
    {
        room.StartServer();
        var ana = room.Connect("Ana", "uid-ana");
        var bruno = room.Connect("Bruno", "uid-bruno");
        var vehicle = SpawnVehicle(ana);
        var brunoCopy = DataOn(bruno, vehicle);
        brunoCopy.Throws = true;
        var owner = DataOn(ana, vehicle);

        owner.Json = """{"a":1}""";
        owner.playerObjectDataNetwork!.UpdateLocalPlayerData();
        // RecordingObjectData adds to Loads before it throws, so failed loads count too: the empty
        // content is 1, this one is 2 and the next is 3.
        room.StepUntil(() => brunoCopy.Loads.Count == 2, "the failing load");
        owner.Json = """{"a":2}""";
        owner.playerObjectDataNetwork.UpdateLocalPlayerData();
        room.StepUntil(() => brunoCopy.Loads.Count == 3, "the next load");

        Assert.True(room.Log.Contains("não puderam ser aplicados: not the data this vehicle expects"));
    }

    [Fact]
    public void AClientThatJoinsWhileGameplayRunsHasItsLoadingScreenClosedTwoSecondsAfterItsPlayerStarts()
    {
        room.StartServer();
        GameplayManager.StartGameplay();
        LoadingSceneHelper.CreateThirdPartyOperation(PlayerClientGameplay.GameplaySceneOperation);
        // A menu left before its own completion ran leaves its operation behind.
        LoadingSceneHelper.CreateThirdPartyOperation(GameplayManager.MenuSceneOperation);
        var loading = ServiceLocator.Get<LoadingSceneManager>();

        room.ConnectGameClient("Ana", "uid-ana");
        room.StepUntil(() => PlayerClientGameplay.local is not null, "Ana's player object");
        // The operation must still be open 0.2 seconds before HandOverDelay and be gone about 0.2
        // seconds after it; the margins absorb frame rounding.
        room.StepSeconds(PlayerClientGameplay.HandOverDelay - 0.2f);
        Assert.True(loading.TryGetLoadingOperation(PlayerClientGameplay.GameplaySceneOperation, out _));
        room.StepSeconds(0.4f);

        Assert.False(loading.TryGetLoadingOperation(PlayerClientGameplay.GameplaySceneOperation, out _));
        Assert.False(loading.TryGetLoadingOperation(GameplayManager.MenuSceneOperation, out _));
    }

    [Fact]
    public void ThePauseOfOnePlayerReachesThePlayersWhoSeeIt()
    {
        room.StartServer();
        room.ConnectGameClient("Ana", "uid-ana");
        // PlayerClientGameplay.local is static, so waiting for it before Bruno connects ties it to
        // Ana's player.
        room.StepUntil(() => PlayerClientGameplay.local is not null, "Ana's player object");
        var bruno = room.Connect("Bruno", "uid-bruno");
        var anaPlayer = PlayerClientGameplay.local!;
        // The server, Ana and Bruno each hold their own copy of this player, and the shared
        // ObjectId is what links them.
        var serverSide = room.Server!.ServerManager.Objects[anaPlayer.ObjectId].GetComponent<PlayerClientGameplay>()!;
        ServiceLocator.Get<LocalSceneManager>().LoadScene(RoomHarness.TestScene, null);
        room.StepUntil(() => bruno.ClientManager.Objects.ContainsKey(anaPlayer.ObjectId), "Ana seen by Bruno");
        var onBruno = bruno.ClientManager.Objects[anaPlayer.ObjectId].GetComponent<PlayerClientGameplay>()!;
        var heard = new List<bool>();
        var local = new List<bool>();
        onBruno.OnOwnerPauseChanged += heard.Add;
        anaPlayer.OnLocalPauseChanged += local.Add;

        GameStateManager.Instance.SetState(GameState.Paused);
        room.StepUntil(() => heard.Count == 1, "the pause on Bruno's side");
        // PhotoMode does not count as paused, so moving to it from Paused raises the change with
        // false.
        GameStateManager.Instance.SetState(GameState.PhotoMode);
        room.StepUntil(() => heard.Count == 2, "the resume on Bruno's side");

        Assert.Equal(new[] { true, false }, heard);
        Assert.Equal(new[] { true, false }, local);
        Assert.False(serverSide.PausedState.Value);
        Assert.False(anaPlayer.IsLocalPaused);
    }

    /// <summary>
    /// Spawns the vehicle at the origin with the given client as its owner and returns the server's
    /// object. The owner must already be connected, since its server-side connection is looked up
    /// by client id.
    /// </summary>
    private NetworkObject SpawnVehicle(NetworkManager owner)
    {
        var vehicle = room.Server!.ServerManager.Spawn(RoomHarness.TestVehicle, Vector3.Zero, Quaternion.Identity, room.ServerSideOf(owner))!;
        Assert.NotNull(vehicle);
        return vehicle;
    }

    /// <summary>
    /// The spawn reaches a client some frames later, so this steps until the id appears there and
    /// then returns that client's own copy.
    /// </summary>
    private RecordingObjectData DataOn(NetworkManager client, NetworkObject vehicle)
    {
        room.StepUntil(() => client.ClientManager.Objects.ContainsKey(vehicle.ObjectId), "the vehicle on the client");
        return client.ClientManager.Objects[vehicle.ObjectId].GetComponent<RecordingObjectData>()!;
    }
}
