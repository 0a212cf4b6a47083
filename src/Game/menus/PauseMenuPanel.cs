using Engine.App;
using Engine.Input;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Freight;
using Game.Multiplayer;
using Game.Vehicles;
using Kits.Tween;

namespace Game.Menus;

/// <summary>
/// The pause menu of a drive, opened from the top bar's pause button or, off phones, with Escape. Showing it puts
/// the game into Paused; any later change to another state hides it with everything opened from it. Leaving for
/// the main menu hides it half a second after the choice; offline the game leaves at once, online the server is
/// asked to let the player go and the game leaves one second later, or as soon as the connection stops.
/// </summary>
public sealed class PauseMenuPanel : ScreenView, IScreenSignleton
{
    public const float HideAfterExitDelay = 0.5f;
    public const float OnlineExitDelay = 1f;

    public PauseMenuSubScreenPopup? GarageSubMenu;
    public PauseMenuSubScreenPopup? StoreSubMenu;
    public PauseMenuSubScreenPopup? ViagensSubMenu;
    public Text? currentJobCarga;
    public Text? currentJobDestiny;

    /// <summary>The card that holds the two job texts; shown only while a job is active.</summary>
    public GameObject? currentJob;

    private bool subscribed;

    /// <summary>Set by <see cref="Show"/>, cleared only by <see cref="Hide"/>.</summary>
    public bool IsActive { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // The creation hook may run twice (the interface prepares sleeping screens itself); subscribe once.
        if (subscribed) return;
        GameStateManager.Instance.OnGameStateChanged += OnGameStateChanged;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (IsActive) RenderSettings.StillViewRate = 0f;
        if (subscribed) GameStateManager.Instance.OnGameStateChanged -= OnGameStateChanged;
        Tweens.Kill(this);
    }

    public override void Show(object? data = null)
    {
        Vehicles.Photo.PhotoModeManager.StopPhotoMode();
        base.Show(data);
        UIManager.UpdateGameplayCanvases();
        GameStateManager.Instance.SetState(GameState.Paused);
        IsActive = true;
        // The drive stands still behind the menu: its view is drawn a few times a second, the menu every frame.
        RenderSettings.StillViewRate = GameMenuController.BackdropFramesPerSecond;
    }

    public override void Hide()
    {
        base.Hide();
        IsActive = false;
        RenderSettings.StillViewRate = 0f;
        HideSubMenus();
    }

    public override void OnHideComplete() => UIManager.UpdateGameplayCanvases();

    /// <summary>Hides the panel (keeping <see cref="IsActive"/>), its sub-menus and the screens opened from it.</summary>
    public void HideAll()
    {
        base.Hide();
        HideSubMenus();
        UIManager.HidePauseMenuScreens();
    }

    public void OnGameStateChanged(GameState newState)
    {
        if (newState == GameState.Paused) return;
        if (IsActive || newState is GameState.Loading or GameState.MainMenu) HideAll();
    }

    public void ResumeGame() => GameStateManager.Instance.SetState(GameState.Gameplay);

    public void OnPauseKey()
    {
        switch (GameStateManager.Instance.CurrentState)
        {
            case GameState.Gameplay:
                Show();
                break;
            case GameState.Paused:
                ResumeGame();
                break;
        }
    }

    protected override void Update()
    {
        if (!Application.IsMobilePlatform && GameplayManager.IsStartedGameplay && KeyboardMap.Down(KeyAction.Pause) && !OverlayTookEscape()) OnPauseKey();
        if (IsVisible) ShowCurrentJob();
    }

    /// <summary>
    /// An Escape that closes the key help or the world map over the drive does not pause as well; nor does one
    /// pressed in a garage or store opened from the pause menu (the game stays paused there until it is left).
    /// </summary>
    private static bool OverlayTookEscape() =>
        GameplayMenuController.Instance is { IsMenuSetupActive: true } menus && menus.IsAlive()
        || ServiceLocator.TryGet(out KeyHelpOverlay help) && help.IsAlive() && help.TookEscape
        || ServiceLocator.TryGet(out Freight.Gps.WorldMapScreen map) && map.IsAlive() && map.TookEscape;

    /// <summary>The current job's cargo and destination city while a job is active; the job card hides otherwise.</summary>
    private void ShowCurrentJob()
    {
        bool active = ServiceLocator.TryGet(out LogisticJobManager jobs) && jobs.IsAlive() && jobs.IsJobActive();
        currentJob?.SetActive(active);
        if (!active) return;
        var frete = LogisticsData.GetFrete(jobs.currentJob.freteScriptableId);
        if (currentJobCarga is not null) currentJobCarga.Content = frete?.Carga?.LocalizedName ?? "";
        if (currentJobDestiny is not null) currentJobDestiny.Content = frete?.endCity?.GetCityNameWithState() ?? "";
    }

    /// <summary>
    /// The exit to the main menu once confirmed (and after the advert, where there is one). The drive is saved first
    /// (the truck's pose, the job's progress), so leaving never loses what was driven since the last save.
    /// </summary>
    public void DisconnectAndReturnToHome()
    {
        if (GameplayManager.IsStartedGameplay) GameDataManager.SaveGame(true);
        if (canvasGroup.IsAlive()) canvasGroup.Interactable = false;
        Tweens.Delay(HideAfterExitDelay, HideAll).SetTarget(this);
        if (GameplayManager.IsOfflineHostGameplay) GameplayManager.ExitToMainMenu();
        else HandleDisconnectManually();
    }

    /// <summary>
    /// Asks the server to let the player leave the room and leaves one second later. The leave is marked first, so
    /// a server that closes the connection in the meantime ends the exit at once instead of starting a reconnection.
    /// </summary>
    public void HandleDisconnectManually()
    {
        GameplayManager.BeginLeavingRoom();
        if (PlayerClient.local.IsAlive()) PlayerClient.local.ManualStopConnection();
        // Not tied to this screen: the exit must happen even when the interface goes away first.
        Tweens.Delay(OnlineExitDelay, () =>
        {
            if (GameplayManager.IsLeavingRoom) GameplayManager.ExitToMainMenu();
        });
    }

    private void HideSubMenus()
    {
        GarageSubMenu?.Hide();
        StoreSubMenu?.Hide();
        ViagensSubMenu?.Hide();
    }
}
