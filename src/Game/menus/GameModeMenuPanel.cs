using Engine.App;
using Engine.UI;
using Game.Core;
using Kits.Ads;

namespace Game.Menus;

/// <summary>
/// The game-mode screen: offline play, online play and dedicated rooms (each shown once the scene gives it its
/// screen) and back to the main menu. The first press of the offline button locks the screen, before any advert is asked for, so
/// offline play cannot start twice; on a phone an interstitial runs first when the advert service has one ready.
/// A start that fails unlocks the screen again.
/// </summary>
public sealed class GameModeMenuPanel : ScreenView
{
    public Button? offlineModeButton;
    public Button? onlineModeButton;
    public Button? dedicatedModeButton;
    public Button? backToMenuButton;
    public ScreenView? mainMenuPanel;
    public ScreenView? lobbyPanel;
    public ScreenView? dedicatedPanel;

    private bool bound;
    private bool offlineRequested;

    /// <summary>Offline play was asked for and has not failed; the screen stays locked.</summary>
    public bool IsOfflineRequested => offlineRequested;

    protected override void Awake()
    {
        base.Awake();
        // The creation hook may run twice (the interface prepares sleeping screens itself); bind once.
        if (bound) return;
        bound = true;
        backToMenuButton?.OnClick.AddListener(OnClick_BackToMenu);
        offlineModeButton?.OnClick.AddListener(OnClick_OfflineMode);
        onlineModeButton?.OnClick.AddListener(OnClick_OnlineMode);
        dedicatedModeButton?.OnClick.AddListener(OnClick_DedicatedMode);
    }

    public override void Show(object? data = null)
    {
        offlineRequested = false;
        onlineModeButton?.GameObject.SetActive(lobbyPanel is not null);
        dedicatedModeButton?.GameObject.SetActive(dedicatedPanel is not null);
        base.Show(data);
    }

    public void OnClick_BackToMenu()
    {
        mainMenuPanel?.Show();
        Hide();
    }

    public void OnClick_OnlineMode()
    {
        if (lobbyPanel is null) return;
        lobbyPanel.Show();
        Hide();
    }

    public void OnClick_DedicatedMode()
    {
        if (dedicatedPanel is null) return;
        dedicatedPanel.Show();
        Hide();
    }

    /// <summary>Locks the screen, then starts offline play, after an interstitial on a phone when one is ready.</summary>
    public void OnClick_OfflineMode()
    {
        if (offlineRequested) return;
        offlineRequested = true;
        SetInteractable(false);
        if (Application.IsMobilePlatform && AdService.CanShowAds() && AdService.IsInterstitialReady())
            AdService.ShowInterstitial(StartOfflineMode);
        else
            StartOfflineMode();
    }

    /// <summary>Starts the local host and keeps the screen locked; when it could not start, the screen takes presses again.</summary>
    public void StartOfflineMode()
    {
        bool started = OfflineGameMode.StartOfflineGameMode();
        offlineRequested = started;
        SetInteractable(!started);
    }

    private void SetInteractable(bool value)
    {
        if (canvasGroup is not null) canvasGroup.Interactable = value;
    }
}
