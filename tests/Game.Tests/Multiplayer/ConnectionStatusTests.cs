/*
 * Follows a game client's connection status from joining to being in game, losing the room,
 * winning it back or giving up, and leaving by choice. The constructor subscribes to the static
 * events of ClientConnectionManager before any client connects, so the lists and counters hold
 * every change a test causes. Tests start a server, connect a client, step the room until a status
 * or counter is reached, and then read the status, the loading operation and the reconnection
 * overlay.
 */
using Game.Core;
using Game.Multiplayer;
using Net.Scenes;
using Net.Transporting;

namespace Game.Tests.Multiplayer;

public sealed class ConnectionStatusTests : IDisposable
{
    private readonly RoomHarness room = new();
    private readonly List<ClientStatus> statuses = new();
    private readonly List<ClientConnectionManager.NetStatus> netStatuses = new();
    private int lost;
    private int reconnected;

    /// <summary>
    /// Subscribing here, ahead of the first connection, is what lets a test compare the whole
    /// status sequence, beginning with Connecting.
    /// </summary>
    public ConnectionStatusTests()
    {
        ClientConnectionManager.OnClientStatusChanged += statuses.Add;
        ClientConnectionManager.OnNetStatusChanged += netStatuses.Add;
        ClientConnectionManager.OnLostConnection += () => lost++;
        ClientConnectionManager.OnReconnected += () => reconnected++;
    }

    public void Dispose() => room.Dispose();

    private static LoadingSceneManager Loading => ServiceLocator.Get<LoadingSceneManager>();

    private static ClientReconnectionScreen Overlay => ClientReconnectionScreen.Instance!;

    [Fact]
    public void AnAdmittedClientIsInGameAndItsConnectingScreenCloses()
    {
        room.StartServer();

        room.ConnectGameClient("Ana", "uid-ana");
        // The loading operation exists while the client connects. Finding it here gives the later
        // check, that it is gone once in game, its meaning.
        Assert.True(Loading.TryGetLoadingOperation(ClientLoadingScreenOperation.OperationId, out _));
        room.StepUntil(() => ClientConnectionManager.currentClientStatus == ClientStatus.InGame, "in game");

        Assert.Equal(new[] { ClientStatus.Connecting, ClientStatus.InGame }, statuses);
        Assert.Equal(new[] { ClientConnectionManager.NetStatus.Connecting, ClientConnectionManager.NetStatus.Connected }, netStatuses);
        // The last status is the one before the current one, so in game it still reads Connecting.
        Assert.Equal(ClientStatus.Connecting, ClientConnectionManager.lastClientStatus);
        Assert.False(Loading.TryGetLoadingOperation(ClientLoadingScreenOperation.OperationId, out _));
        Assert.Equal(ClientConnectionManager.ServerTimeout, RoomHarness.GameClient.Transport.ClientTimeout);
    }

    [Fact]
    public void ARoomLostWhileInGameIsWonBackBehindTheReconnectionOverlay()
    {
        var server = room.StartServer();
        // The port in use is read while the server still runs, because the restarted server has to
        // listen on the same one for the client to find it.
        ushort port = server.Transport.ServerPort;
        room.ConnectGameClient("Ana", "uid-ana");
        room.StepUntil(() => ClientConnectionManager.currentClientStatus == ClientStatus.InGame, "in game");
        Assert.False(Overlay.enableOnReconnecting);

        server.ServerManager.StopConnection(true);
        server.Transport.Port = port;
        // The server is back before the client has noticed the loss, so the first reconnection
        // attempts already have something to reach.
        Assert.True(server.ServerManager.StartConnection());
        // A restarted server has no scenes loaded, so the network scene is loaded again before the
        // client returns.
        server.SceneManager.LoadGlobalScenes(new SceneLoadData(Content.NetworkScene.Name));
        room.StepUntil(() => lost == 1, "the lost connection");
        Assert.True(Overlay.enableOnReconnecting);
        Assert.Equal(1f, Overlay.canvasGroup!.Alpha);
        Assert.Equal("Reconectando por favor aguarde...", Overlay.statusText!.Content);
        Assert.True(ClientConnectionManager.IsReconnecting);
        room.StepUntil(() => reconnected == 1, "the reconnection");

        Assert.Equal(ClientStatus.InGame, ClientConnectionManager.currentClientStatus);
        Assert.False(ClientConnectionManager.IsReconnecting);
        Assert.False(Overlay.enableOnReconnecting);
        Assert.Equal(0f, Overlay.canvasGroup!.Alpha);
        // Being connected again does not yet seat the player; the room's player list is waited for
        // separately.
        room.StepUntil(() => room.Room.players.Count == 1, "Ana seated again");
    }

    [Fact]
    public void ReconnectionGivesUpAfterItsTimeAndGoesIdle()
    {
        var server = room.StartServer();
        // Limits the reconnection to 3 s. The server is not started again in this test, so running
        // out of time is the only way it can end.
        RoomHarness.GameClient.GetComponent<ClientAutomaticReconnection>()!.maxTimeoutReconnection = 3f;
        room.ConnectGameClient("Ana", "uid-ana");
        room.StepUntil(() => ClientConnectionManager.currentClientStatus == ClientStatus.InGame, "in game");

        server.ServerManager.StopConnection(true);
        // The loss is awaited before Idle, so that Idle is reached through a failed reconnection
        // and not by some other way out.
        room.StepUntil(() => lost == 1, "the lost connection");
        room.StepUntil(() => ClientConnectionManager.currentClientStatus == ClientStatus.Idle, "given up");

        Assert.False(ClientConnectionManager.IsReconnecting);
        Assert.Equal(0, reconnected);
        Assert.False(Overlay.enableOnReconnecting);
        Assert.Equal(LocalConnectionState.Stopped, RoomHarness.GameClient.ClientManager.State);
    }

    [Fact]
    public void LeavingForTheMainMenuIsNoLostConnection()
    {
        room.StartServer();
        room.ConnectGameClient("Ana", "uid-ana");
        room.StepUntil(() => ClientConnectionManager.currentClientStatus == ClientStatus.InGame, "in game");
        // Gameplay is started first, so that the exit below leaves a running game.
        GameplayManager.StartGameplay();

        GameplayManager.ExitToMainMenu();
        // One second of stepping gives a loss event or a reconnection time to appear before their
        // absence is checked.
        room.StepSeconds(1f);

        Assert.Equal(0, lost);
        Assert.False(ClientConnectionManager.IsReconnecting);
        Assert.Equal(ClientStatus.Idle, ClientConnectionManager.currentClientStatus);
        Assert.Equal(LocalConnectionState.Stopped, RoomHarness.GameClient.ClientManager.State);
    }

    [Fact]
    public void TheReconnectionOverlayStartsHiddenAndShowsOnTheFirstRequest()
    {
        // No server or client is started here: the overlay is looked at as it was created, then
        // asked to show directly.
        Assert.Equal(0f, Overlay.canvasGroup!.Alpha);
        Assert.False(Overlay.cancelButton!.GameObject.ActiveSelf);

        Overlay.SetReconnectionEnabled(true);

        Assert.Equal(1f, Overlay.canvasGroup.Alpha);
        Assert.True(Overlay.canvasGroup.BlocksRaycasts);
    }
}
