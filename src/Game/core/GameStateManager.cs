using Engine.Logging;

namespace Game.Core;

/// <summary>Holds the global <see cref="GameState"/> and announces each change. Setting the current value again does nothing.</summary>
public sealed class GameStateManager
{
    private static GameStateManager? instance;

    public delegate void GameStateChangeHandler(GameState newState);

    public static GameStateManager Instance => instance ??= new GameStateManager();

    public GameState CurrentState { get; private set; } = GameState.Idle;

    public event GameStateChangeHandler? OnGameStateChanged;

    public void SetState(GameState newState)
    {
        if (newState == CurrentState) return;
        CurrentState = newState;
        OnGameStateChanged?.Invoke(newState);
        Debug.Log($"[GameStateManager] Game state changed to: {newState}");
    }

    /// <summary>Starts a fresh run's state; for tests.</summary>
    internal static void ResetForTests() => instance = null;
}
