/*
 * Takes the game's own client out of an online room in two ways: the server cuts the connection
 * right after the player confirms, or it keeps the connection and the client leaves on its own
 * timer. Both tests begin with PausedInTheRoom, which joins a room, opens the pause menu and
 * starts recording state changes, and then confirm the exit through PauseMenuButtons. Either way
 * the recorded states must be Idle and then MainMenu, once each.
 */
using Engine.Scenes;
using Game.Content;
using Game.Core;
using Game.Menus;
using Game.Multiplayer;
using Net.Transporting;

namespace Game.Tests.Multiplayer;

/// <summary>Leaving an online room for the main menu from the pause menu, on a windowed client.</summary>
public sealed class RoomExitTests : IDisposable
{
    /// <summary>
    /// Without keepDefaultScenes the harness destroys NetworkDefaultScene, and without windowed the
    /// main menu and loading screen do not act, so these tests need both.
    /// </summary>
    private readonly RoomHarness room = new(keepDefaultScenes: true, windowed: true);
    private readonly List<GameState> states = new();

    public void Dispose() => room.Dispose();

    private static GameState State => GameStateManager.Instance.CurrentState;

    private static LoadingSceneManager Loading => ServiceLocator.Get<LoadingSceneManager>();

    private static PauseMenuPanel Pause => UIManager.GetScreen<PauseMenuPanel>()!;

    /// <summary>
    /// A scene that is not found and one that is found but not loaded both give false.
    /// </summary>
    private static bool Loaded(string name) => SceneManager.GetSceneByName(name) is { IsLoaded: true };

    /// <summary>In the room's drive with the pause menu open.</summary>
    private void PausedInTheRoom()
    {
        GameDataManager.CurrentGameData.user.UserName = "Ana";
        room.StepUntil(() => State == GameState.MainMenu && !Loading.HasActiveOperations(), "the main menu");
        room.StartServer();
        room.ConnectGameClient("Ana", "uid-ana");
        room.StepUntil(() => PlayerClient.local is not null && !Loaded(StartupScene.Name) && !Loading.HasActiveOperations(), "in the room");
        GameplayManager.StartGameplay();
        Assert.True(GameplayManager.IsOnline);
        Pause.Show();
        room.StepSeconds(0.3f);
        Assert.Equal(GameState.Paused, State);
        // Subscribing only after Paused is reached keeps boot, join and pause out of the list, so
        // the tests can compare it whole.
        GameStateManager.Instance.OnGameStateChanged += states.Add;
    }

    [Fact]
    public void The_server_closing_the_connection_before_the_exit_timer_still_ends_idle_then_in_the_main_menu()
    {
        PausedInTheRoom();

        Pause.GetComponent<PauseMenuButtons>()!.ConfirmExitToMainMenu();
        // No frame is stepped after the confirmation, so the connection is cut before the exit
        // timer can run.
        room.ServerSideOf(RoomHarness.GameClient).Disconnect(true);
        room.StepUntil(() => RoomHarness.GameClient.ClientManager.State == LocalConnectionState.Stopped, "the connection closed");
        room.StepUntil(() => State == GameState.MainMenu, "the main menu");
        room.StepUntil(() => !Loading.HasActiveOperations(), "the loading operations done");
        // Steps past both delays after the menu is reached, so that a timer still pending would
        // fire and show up as an extra state.
        room.StepSeconds(PauseMenuPanel.OnlineExitDelay + LoadingSceneManager.HideDelay + 0.5f);

        Assert.Equal(new[] { GameState.Idle, GameState.MainMenu }, states);
        Assert.False(Room.LoadingScreen.IsVisible, "the loading screen hid");
        Assert.False(ClientConnectionManager.IsReconnecting);
        Assert.Equal(LocalConnectionState.Stopped, RoomHarness.GameClient.ClientManager.State);
        Assert.True(Loaded(StartupScene.Name));
        Assert.False(Pause.IsVisible);
        Assert.False(GameplayManager.IsLeavingRoom);
    }

    [Fact]
    public void A_server_that_keeps_the_connection_sees_the_player_leave_and_the_client_leaves_one_second_later()
    {
        PausedInTheRoom();
        var server = room.Room;
        // Taken before the confirmation and in unscaled time, so the measured delay does not
        // depend on the time scale.
        float start = Engine.Timing.Time.UnscaledTime;

        Pause.GetComponent<PauseMenuButtons>()!.ConfirmExitToMainMenu();
        room.StepUntil(() => server.players.Count == 0, "the player out of the room");
        // The server has already removed the player's record while the client still stands in
        // Paused; the state changes only when the exit delay ends.
        Assert.Equal(GameState.Paused, State);
        room.StepSeconds(PauseMenuPanel.HideAfterExitDelay + 0.1f);
        Assert.False(Pause.IsVisible);
        room.StepUntil(() => State == GameState.Idle, "the exit");
        // The range allows for frame steps: a delay of 1 second would accept 0.95 to 1.2.
        Assert.InRange(Engine.Timing.Time.UnscaledTime - start, PauseMenuPanel.OnlineExitDelay - 0.05f, PauseMenuPanel.OnlineExitDelay + 0.2f);
        room.StepUntil(() => State == GameState.MainMenu && !Loading.HasActiveOperations(), "the main menu");
        room.StepSeconds(LoadingSceneManager.HideDelay + 0.5f);

        Assert.Equal(new[] { GameState.Idle, GameState.MainMenu }, states);
        Assert.False(Room.LoadingScreen.IsVisible);
        Assert.False(ClientConnectionManager.IsReconnecting);
    }

    /// <summary>
    /// Within this class the bare name Room means this helper, while room.Room is the server's room
    /// manager from the harness.
    /// </summary>
    private static class Room
    {
        public static LoadingScreenUI LoadingScreen => UIManager.GetScreen<LoadingScreenUI>()!;
    }
}
