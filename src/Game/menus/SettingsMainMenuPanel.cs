using Engine.App;
using Engine.Objects;
using Engine.UI;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// The settings hub, opened from the main menu (and from the pause menu): it opens the audio-and-video,
/// controls and language screens, carries the battery-saving switch (on a phone only), shows the player's user id
/// with a button that copies it, and opens the privacy policy in the system browser.
/// </summary>
public sealed class SettingsMainMenuPanel : ScreenView, IScreenSignleton
{
    public const string UserIdKey = "Configuracoes.IdDoUsuario";
    public const string CopiedKey = "Texto.IdCopiado";

    /// <summary>Held for the scene; no rule of the hub binds it.</summary>
    public GameObject? mainPanel;

    public ScreenView? audioAndVideoPanel;
    public ScreenView? controlsPanel;
    public ScreenView? languagePanel;
    public Button? audioAndVideoButton;
    public Button? controlsButton;
    public Button? languageButton;
    public Button? privacyPolicyButton;
    public Button? backButton;
    public Button? copyUserGUID;
    public Toggle? batteryEconomyToggle;
    public Text? userGUID;

    private static string UserId => GameDataManager.CurrentGameData.user.UserUID ?? "";

    protected override void Start()
    {
        audioAndVideoButton?.OnClick.AddListener(() => ShowPanel(audioAndVideoPanel));
        controlsButton?.OnClick.AddListener(() => ShowPanel(controlsPanel));
        languageButton?.OnClick.AddListener(() => ShowPanel(languagePanel));
        backButton?.OnClick.AddListener(Hide);
        batteryEconomyToggle?.OnValueChanged.AddListener(OnBatteryEconomyToggleChanged);
        privacyPolicyButton?.OnClick.AddListener(OpenPrivacyPolicy);
        copyUserGUID?.OnClick.AddListener(OnCopyUserGUID);
    }

    public override void Show(object? data = null)
    {
        base.Show(data);
        if (batteryEconomyToggle is not null)
        {
            batteryEconomyToggle.GameObject.SetActive(Application.IsMobilePlatform);
            if (SettingsManager.CurrentSettings is { } settings) batteryEconomyToggle.SetIsOnWithoutNotify(settings.batteryEconomy);
        }
        if (userGUID is not null) userGUID.Content = Localization.GetText(UserIdKey, UserId);
        HideAllPanels();
    }

    public void ShowPanel(ScreenView? panel)
    {
        HideAllPanels();
        panel?.Show();
    }

    /// <summary>Hides the sub-screens the hub opens.</summary>
    public void HideAllPanels()
    {
        audioAndVideoPanel?.Hide();
        controlsPanel?.Hide();
        languagePanel?.Hide();
    }

    /// <summary>Stores the switch and saves and applies the settings, so a phone's frame-rate cap changes at once.</summary>
    public void OnBatteryEconomyToggleChanged(bool isOn)
    {
        if (SettingsManager.CurrentSettings is not { } settings) return;
        settings.batteryEconomy = isOn;
        SettingsManager.Live?.UpdateSettings();
    }

    public void OnCopyUserGUID()
    {
        SystemClipboard.Text = UserId;
        PopupUI.RequestPopup("", Localization.GetText(CopiedKey), PopupUI.PopupStyle.Confirm);
    }

    private static void OpenPrivacyPolicy()
    {
        if (StudioSite.Current.PrivacyPolicyUrl() is { } url) Application.OpenURL(url);
    }
}
