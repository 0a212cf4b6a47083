using Engine.Logging;
using Engine.UI;

namespace Game.Menus;

/// <summary>
/// The garages sub-menu of the pause menu: the truck and the trailer garage open in place of the pause panel,
/// the game still paused, and leaving them shows the pause panel again.
/// </summary>
public sealed class GarageOptionsPauseMenu : PauseMenuSubScreenPopup
{
    public Button? vehiclesButton;
    public Button? trailersButton;

    public override void RegisterButtons()
    {
        base.RegisterButtons();
        vehiclesButton?.OnClick.AddListener(OpenTruckGarage);
        trailersButton?.OnClick.AddListener(OpenTrailerGarage);
    }

    public void OpenTruckGarage()
    {
        Hide();
        GameplayMenuController.Instance?.StartTruckGarage(() =>
        {
            ShowPauseMenuAgain();
            Debug.Log("Mostrando painel de pausa apos sair da garagem");
        });
        pauseMenuPanel?.Hide();
    }

    public void OpenTrailerGarage()
    {
        Hide();
        GameplayMenuController.Instance?.StartTrailerGarage(ShowPauseMenuAgain);
        pauseMenuPanel?.Hide();
    }
}
