/*
 * Checks when the menu scene gives way to the network scene as the game client joins, leaves or
 * loses a room. The harness keeps the default scenes, which these tests depend on, and the scene
 * changes show in the shared SceneManager. Both tests measure against
 * NetworkDefaultScene.SceneDelay, the time that passes before the menu returns.
 */
using Engine.Scenes;
using Game.Content;
using Game.Core;
using Game.Multiplayer;
using Net.Scenes;
using Net.Transporting;

namespace Game.Tests.Multiplayer;

public sealed class NetworkDefaultSceneTests : IDisposable
{
    private readonly RoomHarness room = new(keepDefaultScenes: true);

    public void Dispose() => room.Dispose();

    private static bool Loaded(string name) => SceneManager.GetSceneByName(name) is { IsLoaded: true };

    [Fact]
    public void JoiningARoomTakesTheMenuSceneAwayAndLeavingItBringsItBack()
    {
        room.StartServer();
        Assert.True(Loaded(StartupScene.Name));

        room.ConnectGameClient("Ana", "uid-ana");
        room.StepUntil(() => !Loaded(StartupScene.Name), "the menu scene away");
        Assert.True(Loaded(NetworkScene.Name));

        GameplayManager.StartGameplay();
        GameplayManager.ExitToMainMenu();
        // Stops 0.2 seconds short of the delay to show that the menu does not return early.
        room.StepSeconds(NetworkDefaultScene.SceneDelay - 0.2f);
        Assert.False(Loaded(StartupScene.Name));
        room.StepUntil(() => Loaded(StartupScene.Name), "the menu scene back");
        Assert.Equal(StartupScene.Name, SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void AConnectionWonBackWithinTheDelayKeepsItsScenes()
    {
        var server = room.StartServer();
        // Read before the stop, so that the restarted server listens on the port it had.
        ushort port = server.Transport.ServerPort;
        room.ConnectGameClient("Ana", "uid-ana");
        room.StepUntil(() => ClientConnectionManager.currentClientStatus == ClientStatus.InGame && !Loaded(StartupScene.Name), "in the room");

        server.ServerManager.StopConnection(true);
        server.Transport.Port = port;
        Assert.True(server.ServerManager.StartConnection());
        server.SceneManager.LoadGlobalScenes(new SceneLoadData(NetworkScene.Name));
        // The loss must be seen first; the status may still be InGame from before, and the next
        // wait would then end at once.
        room.StepUntil(() => RoomHarness.GameClient.ClientManager.State == LocalConnectionState.Stopped || ClientConnectionManager.IsReconnecting, "the lost connection");
        room.StepUntil(() => ClientConnectionManager.currentClientStatus == ClientStatus.InGame && !ClientConnectionManager.IsReconnecting, "back in the room");
        // Going past the delay gives a menu return left pending by the loss time to show itself.
        room.StepSeconds(NetworkDefaultScene.SceneDelay + 0.5f);

        Assert.False(Loaded(StartupScene.Name));
        Assert.Contains(Enumerable.Range(0, SceneManager.SceneCount).Select(SceneManager.GetSceneAt), s => s.Name == NetworkScene.Name);
        Assert.Equal(LocalConnectionState.Started, RoomHarness.GameClient.ClientManager.State);
    }
}
