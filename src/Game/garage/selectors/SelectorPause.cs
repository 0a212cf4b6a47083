using Game.Core;

namespace Game.Garage;

/// <summary>
/// Keeps an in-play selector to the pause it starts: when the game leaves the Paused state while the selector is
/// open (the pause key resumes the drive, the game leaves for the menu), the selector is closed, so its screen
/// and preview never stay over the drive.
/// </summary>
internal sealed class SelectorPause(IVehicleSelector selector)
{
    private bool watching;

    /// <summary>Pauses the game and watches for its end.</summary>
    public void Begin()
    {
        GameStateManager.Instance.SetState(GameState.Paused);
        if (watching) return;
        GameStateManager.Instance.OnGameStateChanged += OnGameStateChanged;
        watching = true;
    }

    public void End()
    {
        if (!watching) return;
        GameStateManager.Instance.OnGameStateChanged -= OnGameStateChanged;
        watching = false;
    }

    private void OnGameStateChanged(GameState state)
    {
        if (state == GameState.Paused) return;
        End();
        if (UIManager.GetScreen<VehicleSelectorUI>() is { } screen && ReferenceEquals(screen.selector, selector) && screen.IsVisible) screen.HideWithoutNotify();
        selector.Exit();
    }
}
