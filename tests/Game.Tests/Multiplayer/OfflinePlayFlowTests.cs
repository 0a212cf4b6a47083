/*
 * Follows offline play through its scenes: from starting the local host, through loading the map,
 * to running gameplay and back to the menu. Each test starts the host and steps the world until a
 * named state is reached, because scenes, loading operations and network objects arrive over many
 * frames. Loading operations are looked up by id, and the absence of an id is how the tests see
 * that a stage has ended.
 */
using Engine.Logging;
using Engine.Objects;
using Engine.Scenes;
using Game.Content;
using Game.Content.Map;
using Game.Core;
using Game.Multiplayer;
using Net;

namespace Game.Tests.Multiplayer;

/// <summary>Offline play from the start of the local host to the running game, and back to the menu scene.</summary>
public sealed class OfflinePlayFlowTests : IDisposable
{
    private readonly GameTestWorld game = new();
    private readonly LogCapture log = new();

    public OfflinePlayFlowTests()
    {
        game.Boot();
        // The first step lets the booted objects start before a test uses them.
        game.World.Step();
    }

    public void Dispose()
    {
        log.Dispose();
        game.Dispose();
    }

    private static NetworkManager Manager => GameNetwork.Manager!;

    private static LoadingSceneManager Loading => ServiceLocator.Get<LoadingSceneManager>();

    [Fact]
    public void TheLocalHostReachesGameplayInTheMapWithThePauseSceneAndTheRoom()
    {
        Assert.True(OfflineGameMode.StartOfflineGameMode());
        StepUntil(() => GameStateManager.Instance.CurrentState == GameState.Gameplay, "gameplay");
        // The gameplay state and the current map are awaited separately, as one may be set some
        // steps before the other.
        StepUntil(() => LocalSceneManager.currentLocalSceneName.Length > 0, "the map current");

        Assert.NotNull(PlayerClient.local);
        Assert.NotNull(PlayerClientGameplay.local);
        Assert.NotNull(LocalSceneNetworkManager.local);
        Assert.True(GameplayManager.IsStartedGameplay);
        Assert.Equal(MapScene.Name, LocalSceneManager.currentLocalSceneName);
        Assert.True(GameplayScene.GameplayScenes.ContainsKey(MapScene.Name));
        Assert.NotNull(SceneManager.GetSceneByName(PauseScene.Name));
        Assert.Equal(MapScene.Name, PlayerClientGameplay.local!.nextGameplayScene);
        // Gameplay already runs while this operation is still held; it goes only with the
        // hand-over awaited next.
        Assert.True(Loading.TryGetLoadingOperation(PlayerClientGameplay.GameplaySceneOperation, out _));

        StepUntil(() => !Loading.TryGetLoadingOperation(PlayerClientGameplay.GameplaySceneOperation, out _), "the hand-over");
        Assert.False(Loading.TryGetLoadingOperation(ClientLoadingScreenOperation.OperationId, out _));
        // The server's room gets the host's record some time after the player exists, so it needs
        // a wait of its own.
        StepUntil(() => RoomMultiplayerManager.ServerRoomOf(Manager) is { } room && room.players.Count == 1, "the host's record in the room");
        var record = RoomMultiplayerManager.ServerRoomOf(Manager)!.players.Values.Single();
        Assert.Equal(MapScene.Name, record.localScene);
        Assert.Equal(GameDataContent.gameData.user.UserUID, record.PlayerUID);
        // The same user id must reach both the room's record and the player's synchronised value.
        Assert.Equal(GameDataContent.gameData.user.UserUID, PlayerClient.local!.SyncUserUID.Value);
        Assert.NotNull(SceneManager.GetSceneByName(NetworkScene.Name));
        // By now the network scene is loaded and the startup scene is gone.
        Assert.Null(SceneManager.GetSceneByName(StartupScene.Name));
        Assert.True(PlayerClientGameplay.local.IsInitialized && PlayerClientGameplay.local.IsNetworkInitialized);
        Assert.True(log.Contains("[NET AUTENTICATOR] Validacao do client: 0 concluida: Host Offline - Autenticação automática"));
        // Counts the message, so completing the operation twice would fail even though the end
        // state looks the same.
        Assert.Equal(1, log.Count("[Loading Operation] Completing operation: gameplayScene"));
    }

    [Fact]
    public void TheGameplaySceneOperationRisesWithTheMapLoadUntilTheHandOverCompletesIt()
    {
        Assert.True(OfflineGameMode.StartOfflineGameMode());
        StepUntil(() => Loading.TryGetLoadingOperation(PlayerClientGameplay.GameplaySceneOperation, out _), "the gameplay scene operation");
        // The condition above discards the operation, so it is fetched again here, before any
        // further step can end it.
        Loading.TryGetLoadingOperation(PlayerClientGameplay.GameplaySceneOperation, out var operation);
        var seen = new List<float>();
        // Comparing with the first operation ends the loop even if a new one takes the same id.
        while (Loading.TryGetLoadingOperation(PlayerClientGameplay.GameplaySceneOperation, out var held) && held == operation)
        {
            // Read before the step, so the first sample is the untouched start and the last is the
            // value just before the operation ends.
            seen.Add(operation.GetProgress());
            game.World.Step();
            // This loop has no time limit, so the number of samples bounds it.
            Assert.True(seen.Count < 100_000, "the operation ends");
        }

        Assert.Equal(0f, seen[0]);
        // A list equal to its sorted self never falls. Equal neighbours are allowed: 0, 0.3, 0.3
        // passes, while 0.3, 0.2 fails.
        Assert.Equal(seen.OrderBy(p => p), seen);
        // At least one value in between shows that progress follows the load and does not jump
        // from nothing to the full share.
        Assert.Contains(seen, p => p > 0.2f && p < PlayerClientGameplay.SceneLoadShare);
        // The map load fills only its own share of the operation, so the last sample is that
        // share, compared to three decimals.
        Assert.Equal(PlayerClientGameplay.SceneLoadShare, seen[^1], 3);
        Assert.True(GameplayManager.IsStartedGameplay);
    }

    [Fact]
    public void TheLocalHostAdmitsItsOwnClientWhateverThePasswordAndTheSeats()
    {
        // With a password set and no seats at all, the message checked below must show that the
        // client came in as the host's own.
        Manager.GetComponent<GameAuthenticator>()!._serverPassword = "nobody-knows";
        RoomMultiplayerManager.MaxPlayers = 0;

        Assert.True(OfflineGameMode.StartOfflineGameMode());
        StepUntil(() => Manager.ClientManager.Connection is { IsAuthenticated: true }, "the host's own client");

        Assert.True(log.Contains(GameAuthenticator.OfflineHostMessage));
    }

    [Fact]
    public void LeavingForTheMenuBringsTheMenuSceneBackWithOneSetOfManagers()
    {
        Assert.True(OfflineGameMode.StartOfflineGameMode());
        // The network scene is awaited as well, so that leaving really has it to unload.
        StepUntil(() => GameStateManager.Instance.CurrentState == GameState.Gameplay && SceneManager.GetSceneByName(NetworkScene.Name) is not null, "gameplay");

        GameplayManager.ExitToMainMenu();
        StepUntil(() => SceneManager.GetSceneByName(StartupScene.Name) is not null, "the menu scene back");
        // A few more frames let any second managers brought by the menu scene remove themselves
        // before they are counted.
        game.World.StepFrames(3);

        Assert.Null(SceneManager.GetSceneByName(MapScene.Name));
        Assert.Null(SceneManager.GetSceneByName(PauseScene.Name));
        Assert.Null(SceneManager.GetSceneByName(NetworkScene.Name));
        Assert.Equal("", LocalSceneManager.currentLocalSceneName);
        Assert.Single(Engine.Objects.EngineObject.FindObjectsOfType<GameNetwork>());
        Assert.Single(Engine.Objects.EngineObject.FindObjectsOfType<LocalSceneManager>());
        Assert.Single(Engine.Objects.EngineObject.FindObjectsOfType<GameHolder>());
        Assert.Same(Manager, GameNetwork.Manager);
        Assert.False(GameplayManager.IsStartedGameplay);
        var menu = Assert.Single(Engine.Objects.EngineObject.FindObjectsOfType<Game.Menus.GameMenuController>());
        Assert.True(menu.mainMenuPanel!.inputNamePopup.IsAlive(), "the menu built again asks for names with the persistent prompt");
    }

    private void StepUntil(Func<bool> condition, string what) => game.StepUntil(condition, what);
}
