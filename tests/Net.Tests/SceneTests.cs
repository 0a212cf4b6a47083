/*
 * Checks that scenes the server loads, for everyone or for one connection, reach the right clients
 * with their networked objects. The managers share one process and the engine's static
 * SceneManager, so each of them adds its own copy of Arena there. A manager's own SceneManager
 * property is the networked one that drives loading. BuildArena fills each copy, and FindBoard
 * waits for a client's board to turn up.
 */
using Engine.Objects;
using Engine.Scenes;
using Net.Objects;
using Net.Scenes;
using Net.Tests.Support;

namespace Net.Tests;

public sealed class SceneTests
{
    private const string Arena = "Arena";

    [Fact]
    public void AGlobalSceneLoadsEverywhereAndLateJoinersFollowIt()
    {
        using var net = new NetHarness();
        SceneManager.Register(Arena, BuildArena);
        net.StartServer();
        var early = net.Connect("Early");
        var ends = new List<SceneLoadEndEventArgs>();
        // Subscribed before the load is ordered, so that ends holds every load end on this client
        // and Assert.Single can prove there was just one.
        early.SceneManager.OnLoadEnd += ends.Add;

        net.Server.SceneManager.LoadGlobalScenes(new SceneLoadData(Arena));
        var board = FindBoard(net, early, "the board on the early client");
        // Late connects after the load and no second load is ordered, so it must be told of the
        // scene on joining.
        var late = net.Connect("Late");
        var lateBoard = FindBoard(net, late, "the board on the late client");

        var serverBoard = net.Server.ServerManager.Objects[board.ObjectId].GetComponent<Probe>()!;
        Assert.NotSame(serverBoard, board);
        Assert.NotSame(board, lateBoard);
        Assert.Equal(3, lateBoard.Score.Value);
        Assert.Equal(new[] { Arena }, net.Server.SceneManager.GlobalScenes);
        var end = Assert.Single(ends);
        Assert.False(end.AsServer);
        Assert.Null(end.Connections);
        Assert.Equal(Arena, Assert.Single(end.LoadedScenes).Name);
        // Three copies are expected: one each for the server, Early and Late.
        Assert.Equal(3, Enumerable.Range(0, SceneManager.SceneCount).Count(i => SceneManager.GetSceneAt(i).Name == Arena));
    }

    [Fact]
    public void AConnectionSceneLoadsOnlyForThatConnection()
    {
        using var net = new NetHarness();
        SceneManager.Register(Arena, BuildArena);
        net.StartServer();
        var chosen = net.Connect("Chosen");
        var other = net.Connect("Other");

        net.Server.SceneManager.LoadConnectionScenes(net.ServerSideOf(chosen), new SceneLoadData(Arena));
        var board = FindBoard(net, chosen, "the board on the chosen client");
        // Sent once the chosen client has its board, so when it reaches the other client, any
        // scene message meant for that client would have come before it. The handler can be
        // registered after sending because delivery waits for the harness to step.
        net.Server.ServerManager.Broadcast(7);
        var got = new List<int>();
        other.ClientManager.RegisterBroadcast<int>(got.Add);
        net.StepUntil(() => got.Count == 1, "a later message on the other client");

        Assert.DoesNotContain(other.ClientManager.Objects.Values, o => o.ObjectId == board.ObjectId);
        Assert.Empty(net.Server.SceneManager.GlobalScenes);
        Assert.True(net.ServerSideOf(chosen).IsInScene(Arena));
    }

    [Fact]
    public void UnloadingAGlobalSceneDespawnsItsObjectsOnClients()
    {
        using var net = new NetHarness();
        SceneManager.Register(Arena, BuildArena);
        net.StartServer();
        var client = net.Connect("Client");
        net.Server.SceneManager.LoadGlobalScenes(new SceneLoadData(Arena));
        var board = FindBoard(net, client, "the board");

        net.Server.SceneManager.UnloadGlobalScenes(Arena);
        // The client unloads its copy only after the server's message arrives. The board is still
        // read afterwards, because its Callbacks list outlives the object.
        net.StepUntil(() => board.Destroyed, "the client's scene unloaded");

        Assert.Contains("StopClient", board.Callbacks);
        Assert.Empty(net.Server.ServerManager.Objects);
        Assert.Null(SceneManager.GetSceneByName(Arena));
    }

    /// <summary>
    /// The condition stores its match in found as it tests it, so found is set once the wait
    /// succeeds. It takes the first object with a Probe, which is the board as long as the client
    /// has no other probe.
    /// </summary>
    private static Probe FindBoard(NetHarness net, NetworkManager client, string what)
    {
        Probe? found = null;
        net.StepUntil(() => (found = client.ClientManager.Objects.Values.Select(o => o.GetComponent<Probe>()).FirstOrDefault(p => p is not null)) is not null, what);
        Assert.True(found!.NetworkObject!.IsSceneObject);
        return found;
    }

    /// <summary>
    /// Runs for each copy of the scene. Score gets its 3 during building, before the object is
    /// networked, so tests can expect that value on every side.
    /// </summary>
    private static void BuildArena(Scene scene)
    {
        new GameObject("Ground");
        var board = new GameObject("Board");
        board.AddComponent<NetworkObject>();
        board.AddComponent<Probe>().Score.Value = 3;
    }
}
