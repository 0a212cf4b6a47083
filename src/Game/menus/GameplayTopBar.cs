using Engine.Objects;
using Engine.Storage;
using Engine.UI;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// The play screen's top bar, a service of the registry: the pause button, the GPS and chat buttons that open at
/// most one of their panels, the camera button, the photo-mode and on-foot buttons, and a fold-out row of extra buttons. The driven-truck binding and
/// the on-foot mode choose which of the GPS, chat and camera buttons show.
/// </summary>
public sealed partial class GameplayTopBar : Component
{
    public const string MobileUIHideStateKey = "mobileUIHideState";

    public Button? pauseButton;
    public Button? gpsButton;
    public Button? multiplayerChatButton;
    public Button? cameraButton;
    public Button? toggleSubMenu;
    public Button? toggleMobileUI;
    public Button? photoMode;
    public Button? characterMode;

    /// <summary>The GPS panel.</summary>
    public ScreenView? gps;

    /// <summary>The room's chat panel.</summary>
    public ScreenView? multiplayerChatPanel;

    /// <summary>Lit while the chat panel holds a message the player has not seen.</summary>
    public Image? newMessageIcon;

    /// <summary>The fold-out row of extra buttons.</summary>
    public GameObject? subMenu;

    private bool created;

    /// <summary>Read once when a bar is created; nothing writes the key.</summary>
    public static bool mobileUIHideState { get; private set; }

    /// <summary>Which panel the bar has open.</summary>
    public TopBarState state { get; private set; }

    protected override void Awake()
    {
        if (created) return;
        created = true;
        // A second bar is refused by the registry but works all the same.
        ServiceLocator.Register(this);
        SetOptionsEnabled(false, false, false);
        state = TopBarState.None;
        UpdateUI();
        pauseButton?.OnClick.AddListener(OnClickPause);
        gpsButton?.OnClick.AddListener(() => SetState(TopBarState.Gps));
        multiplayerChatButton?.OnClick.AddListener(() => SetState(TopBarState.Chat));
        toggleSubMenu?.OnClick.AddListener(ToggleSubmenu);
        toggleMobileUI?.OnClick.AddListener(ToggleMobileUI);
        photoMode?.OnClick.AddListener(Vehicles.Photo.PhotoModeManager.StartPhotoMode);
        characterMode?.OnClick.AddListener(CharacterMode);
        mobileUIHideState = Preferences.GetInt(MobileUIHideStateKey, 0) > 0;
        subMenu?.SetActive(false);
    }

    protected override void Update()
    {
        if (newMessageIcon is not null) newMessageIcon.Enabled = multiplayerChatPanel is Multiplayer.MultiplayerChatPanel { hasNewMessage: true };
    }

    /// <summary>Shows or hides the GPS, chat and camera buttons; a panel whose button goes away is closed.</summary>
    public void SetOptionsEnabled(bool gpsEnabled, bool chat, bool camera)
    {
        if ((state == TopBarState.Gps && !gpsEnabled) || (state == TopBarState.Chat && !chat))
        {
            state = TopBarState.None;
            UpdateUI();
        }
        gpsButton?.GameObject.SetActive(gpsEnabled);
        multiplayerChatButton?.GameObject.SetActive(chat);
        cameraButton?.GameObject.SetActive(camera);
        subMenu?.SetActive(false);
    }

    /// <summary>The same state again closes its panel; another one switches to it.</summary>
    public void SetState(TopBarState newState)
    {
        state = newState == state ? TopBarState.None : newState;
        UpdateUI();
    }

    public void UpdateUI()
    {
        Toggle(gps, state == TopBarState.Gps);
        Toggle(multiplayerChatPanel, state == TopBarState.Chat);
    }

    /// <summary>Opens the pause menu, only during the drive itself.</summary>
    public void OnClickPause()
    {
        if (GameStateManager.Instance.CurrentState != GameState.Gameplay) return;
        UIManager.GetScreen<PauseMenuPanel>()?.Show();
    }

    public void ToggleSubmenu() => subMenu?.SetActive(!subMenu.ActiveSelf);

    public void ToggleMobileUI() => UIManager.SwitchMobileControlsOpacity();

    /// <summary>Out of the truck on foot, or back beside it.</summary>
    public void CharacterMode() => Vehicles.Character.SimpleCharacterManager.StartCharacterMode();

    private static void Toggle(ScreenView? panel, bool show)
    {
        if (panel is null) return;
        if (show) panel.Show();
        else panel.Hide();
    }
}
