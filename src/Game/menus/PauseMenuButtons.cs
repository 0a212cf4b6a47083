using Engine.App;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Kits.Ads;

namespace Game.Menus;

/// <summary>
/// Wires the pause menu's buttons. Leaving for the main menu asks first; on phones an interstitial advert, when
/// one is ready, runs before the exit. The room button, shown only in an online game, opens the room panel.
/// </summary>
public sealed class PauseMenuButtons : Component
{
    public const string ExitWarningKey = "Texto.Aviso.DesconectarInicio";

    public Button? backToGameButton;
    public Button? exitToMainMenuButton;
    public Button? settingsButton;
    public Button? garageSubMenuButton;
    public Button? storeSubMenuButton;
    public Button? viagensSubMenuButton;
    public Button? saveGameManual;

    /// <summary>Opens the room panel; shown only online.</summary>
    public Button? roomButton;

    /// <summary>The current job's card; shown only while a job is active.</summary>
    public Button? currentJobVieweButton;

    private PauseMenuPanel? _pauseMenuPanel;

    public PauseMenuPanel? pauseMenuPanel => _pauseMenuPanel.IsAlive() ? _pauseMenuPanel : _pauseMenuPanel = GetComponent<PauseMenuPanel>();

    protected override void Start()
    {
        RegisterButtonAction(backToGameButton, () => pauseMenuPanel?.ResumeGame());
        RegisterButtonAction(exitToMainMenuButton, BackToMainMenuOnClick);
        RegisterButtonAction(settingsButton, () => UIManager.GetScreen<SettingsMainMenuPanel>()?.Show());
        RegisterButtonAction(garageSubMenuButton, () => pauseMenuPanel?.GarageSubMenu?.Show());
        RegisterButtonAction(storeSubMenuButton, () => pauseMenuPanel?.StoreSubMenu?.Show());
        RegisterButtonAction(viagensSubMenuButton, () => pauseMenuPanel?.ViagensSubMenu?.Show());
        RegisterButtonAction(saveGameManual, () => GameDataManager.SaveGame(true));
        RegisterButtonAction(currentJobVieweButton, () => UIManager.GetScreen<Game.Freight.FreteJobVisualizer>()?.ShowCurrentJob());
        RegisterButtonAction(roomButton, OpenRoomPanel);
    }

    protected override void Update() => roomButton?.GameObject.SetActive(GameplayManager.IsOnline);

    public static void OpenRoomPanel()
    {
        if (ServiceLocator.TryGet(out Multiplayer.RoomPanel panel) && panel.IsAlive()) panel.Show();
    }

    public static void RegisterButtonAction(Button? button, Action? onClick)
    {
        button?.OnClick.AddListener(() => onClick?.Invoke());
    }

    public void BackToMainMenuOnClick() =>
        PopupUI.WarningMessage(Localization.GetText(ExitWarningKey), ConfirmExitToMainMenu, true);

    public void ConfirmExitToMainMenu()
    {
        var panel = pauseMenuPanel;
        if (panel is null) return;
        if (!Application.IsMobilePlatform || !AdService.CanShowAds() || !AdService.IsInterstitialReady())
        {
            panel.DisconnectAndReturnToHome();
            return;
        }
        AdService.ShowInterstitial(() =>
        {
            if (panel.IsAlive()) panel.DisconnectAndReturnToHome();
        });
    }
}
