/*
 * Cuts the game client's connection in several ways and checks whether its room-service reconnect
 * steps in. The constructor starts a server, admits Ana and begins gameplay, so every test starts
 * connected and in play. A test then marks the connection as a room-service one or leaves it
 * unmarked, drops it, and steps the room while reading the attempt count, the screen and the log.
 */
using Engine.Objects;
using Game.Core;
using Game.Multiplayer;
using Game.Tests.Multiplayer;
using MultiplayerVPS;
using Net;

namespace Game.Tests.RoomService;

/// <summary>The room-service reconnect of the game's own client during online play.</summary>
public sealed class GameClientReconnectTests : IDisposable
{
    private readonly RoomHarness room = new();
    private readonly NetworkManager server;

    public GameClientReconnectTests()
    {
        server = room.StartServer();
        room.ConnectGameClient("Ana", "uid-ana");
        room.StepUntil(() => RoomHarness.GameClient.ClientManager.Connection is { IsAuthenticated: true }, "Ana admitted");
        // Server and client share the test process here, so the check is replaced to answer as a
        // player's process would, before gameplay starts.
        GameplayManager.IsClientOnlyProcess = () => true;
        GameplayManager.StartGameplay();
    }

    public void Dispose() => room.Dispose();

    private static GameClientReconnect Reconnect => RoomHarness.GameClient.GetComponent<GameClientReconnect>()!;

    private static GameClientReconnectScreen Screen => GameClientReconnectScreen.Instance!;

    private static PopupUI Popup => ServiceLocator.Get<PopupUI>();

    /// <summary>
    /// Registers the address and port the client is using now as the room service's. Call it before
    /// the drop: without it the reconnect does not act, as the last test shows.
    /// </summary>
    private void OnTheRoomServiceRoad() => RoomServiceRoad.Connecting(RoomHarness.GameClient.Transport.ClientAddress, RoomHarness.GameClient.Transport.Port);

    /// <summary>
    /// Ends only this client's connection; the server keeps running, so an attempt can succeed.
    /// </summary>
    private void DropFromTheServer() => room.ServerSideOf(RoomHarness.GameClient).Disconnect(true);

    [Fact]
    public void ALostRoomIsTriedThreeTimesThenTheGameGoesIdleWithThePopup()
    {
        OnTheRoomServiceRoad();
        var states = new List<GameState>();
        // Subscribed before the server stops, so that the first change recorded is the one to
        // Reconnecting.
        GameStateManager.Instance.OnGameStateChanged += states.Add;

        // With the whole server stopped, each attempt fails. The count is back at zero once the
        // client gives up, so the three attempts are counted in the log.
        server.ServerManager.StopConnection(true);
        room.StepUntil(() => GameStateManager.Instance.CurrentState == GameState.Idle, "the reconnect gives up");
        room.StepSeconds(0.3f);

        Assert.Equal(3, room.Log.Count("[GameClientReconnect] Reconnecting to the room, attempt"));
        Assert.Equal(("Erro de Conexão", "Não foi possível reconectar ao servidor. Por favor, verifique sua conexão de rede e tente novamente."),
            (Popup.titleText!.Content, Popup.messageText!.Content));
        Assert.Equal(GameState.Reconnecting, states.First());
        Assert.Equal(GameState.Idle, GameStateManager.Instance.CurrentState);
        Assert.Equal(0, Reconnect.AttemptCount);
        Assert.False(Screen.IsVisible);
        // The general reconnection stands aside on this road.
        Assert.False(ClientConnectionManager.IsReconnecting);
    }

    [Fact]
    public void AReconnectThatStartsResetsTheCountAndHidesTheScreen()
    {
        OnTheRoomServiceRoad();

        DropFromTheServer();
        room.StepUntil(() => Reconnect.AttemptCount == 1, "the first attempt");
        room.StepSeconds(0.3f);
        room.StepUntil(() => Reconnect.AttemptCount == 0 && RoomHarness.GameClient.ClientManager.Started, "connected again");

        Assert.False(Screen.IsVisible);
        GameplayManager.StartGameplay();
        DropFromTheServer();
        // A count that had not been reset would go on to 2 here.
        room.StepUntil(() => Reconnect.AttemptCount == 1, "a new drop starts from one");
    }

    [Fact]
    public void AfterAMaintenanceNoticeADropIsAPlainEnd()
    {
        OnTheRoomServiceRoad();
        GameClientVPS.IsMaintence = true;

        DropFromTheServer();
        room.StepUntil(() => !RoomHarness.GameClient.ClientManager.Started, "the connection ended");
        // Leaves time for an attempt to show itself, since the checks below are about nothing
        // happening.
        room.StepSeconds(1f);

        Assert.Equal(0, Reconnect.AttemptCount);
        Assert.False(room.Log.Contains("[GameClientReconnect]"));
        Assert.False(Screen.IsVisible);
        Assert.False(RoomHarness.GameClient.ClientManager.Started);
    }

    [Fact]
    public void OnAnotherRoadItStandsAside()
    {
        DropFromTheServer();
        room.StepUntil(() => !RoomHarness.GameClient.ClientManager.Started, "the connection ended");
        room.StepSeconds(0.5f);

        Assert.Equal(0, Reconnect.AttemptCount);
        Assert.False(room.Log.Contains("[GameClientReconnect]"));
    }
}
