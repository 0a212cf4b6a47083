using Engine.UI;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// The stores sub-menu of the pause menu: the truck and trailer stores open in place of the pause panel (the game
/// still paused) and show it again when left; the soft-currency store opens over the pause panel.
/// </summary>
public sealed class StoreOptionsPauseMenu : PauseMenuSubScreenPopup
{
    public Button? vehiclesButton;
    public Button? trailersButton;
    public Button? marvaxsStoreButton;

    public override void RegisterButtons()
    {
        base.RegisterButtons();
        vehiclesButton?.OnClick.AddListener(OpenTruckStore);
        trailersButton?.OnClick.AddListener(OpenTrailerStore);
        marvaxsStoreButton?.OnClick.AddListener(OnMarvaxsStoreButtonClicked);
    }

    public void OpenTruckStore()
    {
        Hide();
        GameplayMenuController.Instance?.StartStore(ShowPauseMenuAgain);
        pauseMenuPanel?.Hide();
    }

    public void OpenTrailerStore()
    {
        Hide();
        GameplayMenuController.Instance?.StartTrailerStore(ShowPauseMenuAgain);
        pauseMenuPanel?.Hide();
    }

    public void OnMarvaxsStoreButtonClicked()
    {
        Hide();
        UIManager.GetScreen<MarvaxStorePanel>()?.Show();
    }
}
