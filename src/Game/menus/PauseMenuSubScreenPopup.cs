using Engine.UI;
using Game.Core;

namespace Game.Menus;

/// <summary>Base of the pause menu's sub-menus: a close button that shows <see cref="lastScreen"/> again (when set) and hides the sub-menu.</summary>
public class PauseMenuSubScreenPopup : ScreenView
{
    public PauseMenuPanel? pauseMenuPanel;
    public Button? closeButton;

    /// <summary>Shown again when the sub-menu closes; none leaves the pause panel as it is.</summary>
    public ScreenView? lastScreen;

    private bool registered;

    protected override void Start()
    {
        pauseMenuPanel = GetComponent<PauseMenuPanel>() ?? GetComponentInParent<PauseMenuPanel>();
        if (registered) return;
        registered = true;
        RegisterButtons();
    }

    public virtual void RegisterButtons() => closeButton?.OnClick.AddListener(Close);

    public virtual void Close()
    {
        lastScreen?.Show();
        Hide();
    }

    /// <summary>
    /// Back from a garage or store opened from this sub-menu: the pause panel again, while the game is still paused
    /// there (a drive that ended meanwhile, to the menu or a load, is left alone).
    /// </summary>
    protected void ShowPauseMenuAgain()
    {
        if (GameStateManager.Instance.CurrentState == GameState.Paused) pauseMenuPanel?.Show();
    }
}
