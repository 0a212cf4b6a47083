using Engine.Audio;
using Engine.Objects;

namespace Game.Core;

/// <summary>
/// Follows the game state into a paused flag: audio is paused on every change to Paused and resumed on every
/// other change, while <see cref="OnPauseState"/> is raised only when the flag itself changes.
/// </summary>
public sealed class PauseGameManager : Component
{
    private bool subscribed;

    public static bool IsPaused { get; private set; }

    public static event Action<bool>? OnPauseState;

    /// <summary>The registered pause manager; fails when none is registered.</summary>
    public static PauseGameManager Instance => ServiceLocator.Get<PauseGameManager>();

    protected override void Awake()
    {
        if (!ServiceLocator.Register(this)) return;
        IsPaused = false;
        OnStateChanged(GameStateManager.Instance.CurrentState);
        GameStateManager.Instance.OnGameStateChanged += OnStateChanged;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) GameStateManager.Instance.OnGameStateChanged -= OnStateChanged;
    }

    /// <summary>Applies the audio pause from <see cref="IsPaused"/> again.</summary>
    public static void UpdateGameState() => AudioListener.Pause = IsPaused;

    internal static void ResetForTests()
    {
        IsPaused = false;
        OnPauseState = null;
    }

    private static void OnStateChanged(GameState newState)
    {
        bool paused = newState == GameState.Paused;
        AudioListener.Pause = paused;
        if (paused == IsPaused) return;
        IsPaused = paused;
        OnPauseState?.Invoke(IsPaused);
    }
}
