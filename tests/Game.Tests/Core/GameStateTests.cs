/*
 * Checks how the game state, the pause flag and the gameplay flags follow one another.
 * GameStateManager holds the current state, PauseGameManager turns Paused into a flag, an event
 * and muted audio, and GameplayManager starts and stops gameplay, partly driven by GameplayScene
 * components. The constructor creates one pause manager and counts its events and the gameplay
 * stops, so tests change the state and compare what was raised.
 */
using Engine.Audio;
using Engine.Logging;
using Engine.Objects;
using Engine.Scenes;
using Game.Core;

namespace Game.Tests.Core;

public sealed class GameStateTests : IDisposable
{
    private readonly GameTestWorld game = new();
    private readonly List<bool> pauseEvents = new();
    private int stops;

    /// <summary>
    /// Field initialisers run first, so the world exists before this object is created in it. xUnit
    /// builds a new instance per test, so the list and the counter start empty.
    /// </summary>
    public GameStateTests()
    {
        new GameObject("managers").AddComponent<PauseGameManager>();
        PauseGameManager.OnPauseState += pauseEvents.Add;
        GameplayManager.OnStopGameplay += () => stops++;
    }

    public void Dispose() => game.Dispose();

    private static GameStateManager States => GameStateManager.Instance;

    [Fact]
    public void SettingTheCurrentStateAgainRaisesAndLogsNothing()
    {
        using var log = new LogCapture();
        int changes = 0;
        States.OnGameStateChanged += _ => changes++;
        States.SetState(GameState.MainMenu);
        States.SetState(GameState.MainMenu);
        Assert.Equal(1, changes);
        Assert.Equal(1, log.Count("[GameStateManager] Game state changed to: MainMenu"));
    }

    /// <summary>
    /// Of four state changes only two alter the pause: entering Paused raises true and leaving it
    /// raises false. Gameplay at the start and PhotoMode at the end raise nothing.
    /// </summary>
    [Fact]
    public void PauseFollowsThePausedStateAndRaisesOnlyOnChange()
    {
        States.SetState(GameState.Gameplay);
        Assert.Empty(pauseEvents);
        States.SetState(GameState.Paused);
        Assert.True(AudioListener.Pause);
        Assert.True(PauseGameManager.IsPaused);
        States.SetState(GameState.Gameplay);
        Assert.False(AudioListener.Pause);
        States.SetState(GameState.PhotoMode);
        Assert.Equal([true, false], pauseEvents);
    }

    [Fact]
    public void ARefusedPauseManagerNeitherChangesTheFlagNorFollowsTheState()
    {
        // Paused is set before the second manager is added, so a manager that reset the flag on
        // creation would be noticed at once.
        States.SetState(GameState.Paused);
        var second = new GameObject("second").AddComponent<PauseGameManager>();
        Assert.True(PauseGameManager.IsPaused);
        Assert.NotSame(second, PauseGameManager.Instance);
        States.SetState(GameState.Gameplay);
        // Exactly two entries, so the return to Gameplay was reported once although two components
        // were created.
        Assert.Equal([true, false], pauseEvents);
    }

    [Fact]
    public void ExitToTheMainMenuFromPauseEndsIdleWithTheFlagsCleared()
    {
        SceneManager.Register("map", _ => new GameObject("scene").AddComponent<GameplayScene>());
        game.World.Boot("map");
        game.World.Step();
        // No test code called StartGameplay; the GameplayScene in the loaded scene started it.
        Assert.True(GameplayManager.IsStartedGameplay);
        Assert.True(GameplayScene.GameplayScenes.ContainsKey("map"));
        States.SetState(GameState.Paused);

        GameplayManager.ExitToMainMenu();

        // Leaving from Paused ends in Idle, unlike the next test, where leaving from Gameplay
        // keeps the state.
        Assert.Equal(GameState.Idle, States.CurrentState);
        Assert.Equal(1, stops);
        Assert.False(GameplayManager.IsStartedGameplay);
        Assert.False(GameplayManager.IsOnlineGameplay);
        Assert.False(GameplayScene.IsGameplaySceneLoaded);
        Assert.Empty(GameplayScene.GameplayScenes);
    }

    [Fact]
    public void ExitFromGameplayKeepsTheStateAndTheMainMenuIgnoresIt()
    {
        GameplayManager.StartGameplay();
        GameplayManager.ExitToMainMenu();
        Assert.Equal(GameState.Gameplay, States.CurrentState);

        States.SetState(GameState.MainMenu);
        GameplayManager.StartGameplay();
        // Puts the menu state back after StartGameplay, so the exit is called with gameplay
        // started and MainMenu current. It must do nothing, hence the flag stays true.
        States.SetState(GameState.MainMenu);
        GameplayManager.ExitToMainMenu();
        Assert.True(GameplayManager.IsStartedGameplay);
    }

    [Fact]
    public void StoppingBeforeGameplayStartedDoesNothingEvenWhenPaused()
    {
        // Paused alone is not enough for a stop: without a started gameplay the state stays and no
        // event is raised.
        States.SetState(GameState.Paused);
        GameplayManager.StopGameplay();
        Assert.Equal(GameState.Paused, States.CurrentState);
        Assert.Equal(0, stops);
    }

    [Fact]
    public void TheOfflineHostIsNeverOnline()
    {
        // Both values are set before StartGameplay. The client-only answer makes IsOnlineGameplay
        // true, yet the offline host flag still keeps IsOnline false.
        GameplayManager.IsClientOnlyProcess = () => true;
        GameplayManager.IsOfflineHostGameplay = true;
        GameplayManager.StartGameplay();
        Assert.True(GameplayManager.IsOnlineGameplay);
        Assert.False(GameplayManager.IsOnline);
    }

    [Fact]
    public void AGameplaySceneRegistersOncePerNameAndComesBackWhenReenabled()
    {
        var loaded = new List<GameplayScene>();
        GameplayScene.OnGameplaySceneLoaded += loaded.Add;
        // Two components in one scene compete for the key "map"; one is registered, and the loaded
        // event is raised once.
        SceneManager.Register("map", _ =>
        {
            new GameObject("a").AddComponent<GameplayScene>();
            new GameObject("b").AddComponent<GameplayScene>();
        });
        game.World.Boot("map");
        game.World.Step();
        var first = GameplayScene.GameplayScenes["map"];
        Assert.Single(loaded);
        Assert.Same(first, loaded[0]);

        // The refused duplicate going away must not unregister the scene.
        EngineObject.Destroy(GameObject.Find("b"));
        game.World.Step();
        Assert.Same(first, GameplayScene.GameplayScenes["map"]);

        // Disabling removes the entry without a step, and enabling registers the same object again
        // with a second event, which brings the count from 1 to 2.
        first.Enabled = false;
        Assert.Empty(GameplayScene.GameplayScenes);
        first.Enabled = true;
        Assert.Same(first, GameplayScene.GameplayScenes["map"]);
        Assert.Equal(2, loaded.Count);
    }
}
