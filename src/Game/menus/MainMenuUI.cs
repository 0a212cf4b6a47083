using System.Collections;
using Engine.Objects;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// A lighter menu controller: it shows the main menu panel below it and enters the MainMenu state once in its
/// lifetime (at start, or at the first change to Idle when it started during a reconnection). It has no garages
/// or stores behind it.
/// </summary>
public sealed class MainMenuUI : Component
{
    public bool startedMenuState;

    private bool subscribed;

    protected override void Start()
    {
        GetComponentInChildren<MainMenuPanel>()?.Show();
        GameStateManager.Instance.OnGameStateChanged += OnGameStateChanged;
        subscribed = true;
        if (GameStateManager.Instance.CurrentState != GameState.Reconnecting) StartMenuState();
    }

    protected override void OnDestroy()
    {
        if (subscribed) GameStateManager.Instance.OnGameStateChanged -= OnGameStateChanged;
    }

    public void OnGameStateChanged(GameState newState)
    {
        if (newState == GameState.Idle && !startedMenuState) StartMenuState();
    }

    public void StartMenuState()
    {
        GameStateManager.Instance.SetState(GameState.MainMenu);
        GameplayManager.ResetFlags();
        StartRoutine(StartCompletion());
        startedMenuState = true;
    }

    /// <summary>Starts the completion of the loading operations on this object, then ends after one frame.</summary>
    private IEnumerator StartCompletion()
    {
        StartRoutine(GameMenuController.CompleteLoadingOperations());
        yield return null;
    }
}
