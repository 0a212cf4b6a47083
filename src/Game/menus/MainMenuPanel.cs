using Engine.App;
using Engine.Logging;
using Engine.UI;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// The main menu's first screen: it starts a game (through the game-mode screen), reveals the garage and store
/// groups that open the truck and trailer garages and stores, opens the settings hub and the soft-currency store,
/// and asks for the player's name. While the player has no name the name prompt opens, without a cancel button, each time
/// the panel is shown; a confirmed name of at least 3 characters is saved at once. The garage and store groups
/// start hidden each time the panel is shown or hidden.
/// </summary>
public sealed partial class MainMenuPanel : ScreenView
{
    public const int MinNameLength = 3;
    public const string NamePromptTitleKey = "Texto.DigiteSeuNome";
    public const string TooShortKey = "Texto.TextoInseridoCurto";

    public MenuScreens menuScreens = new();
    public MenuButtons menuButtons = new();
    public GarageOptions garageOptions = new();
    public GarageOptions storeOptions = new();
    public InputPopupUI? inputNamePopup;
    public Button? changePlayerNameButton;
    public Button? marvaxsStoreButton;

    private bool bound;

    private static UserData User => GameDataManager.CurrentGameData.user;

    protected override void Awake()
    {
        base.Awake();
        if (Application.IsDedicatedServer)
        {
            Destroy(GameObject);
            return;
        }
        // The creation hook may run twice (the interface prepares sleeping screens itself); bind once.
        if (bound) return;
        bound = true;
        changePlayerNameButton?.OnClick.AddListener(ShowPlayerNameInput);
        menuButtons.StartGame?.OnClick.AddListener(() =>
        {
            menuScreens.GameMode?.Show();
            Hide();
        });
        menuButtons.Options?.OnClick.AddListener(OnClick_Options);
        menuButtons.Quit?.OnClick.AddListener(OnClick_Quit);
        marvaxsStoreButton?.OnClick.AddListener(OpenMarvaxsStore);
        // One group at a time: both open would show two alike rows of trucks and trailers buttons.
        menuButtons.garage?.OnClick.AddListener(() => ShowOptions(garageOptions, storeOptions));
        menuButtons.store?.OnClick.AddListener(() => ShowOptions(storeOptions, garageOptions));
        garageOptions.vehicles?.OnClick.AddListener(() => GameMenuController.Instance?.OpenGarage());
        garageOptions.reboques?.OnClick.AddListener(() => GameMenuController.Instance?.OpenTrailerGarage());
        storeOptions.vehicles?.OnClick.AddListener(() => GameMenuController.Instance?.OpenVehicleStore());
        storeOptions.reboques?.OnClick.AddListener(() => GameMenuController.Instance?.OpenTrailerStore());
    }

    public override void Show(object? data = null)
    {
        if (string.IsNullOrEmpty(User.UserName) && Application.Options.ValueOf(NameOption) is { } given) OnNameConfirmed(given.Trim());
        if (string.IsNullOrEmpty(User.UserName)) ShowPlayerNameInput();
        garageOptions.SetEnabled(false);
        storeOptions.SetEnabled(false);
        menuButtons.Quit?.GameObject.SetActive(!Application.IsMobilePlatform);
        base.Show(data);
    }

    public override void Hide()
    {
        base.Hide();
        garageOptions.SetEnabled(false);
        storeOptions.SetEnabled(false);
    }

    /// <summary>Opens the name prompt with the current name; cancelling is offered only to a player who already has a name.</summary>
    public void ShowPlayerNameInput()
    {
        if (inputNamePopup is null) return;
        var name = User.UserName ?? "";
        inputNamePopup.ShowPopupInput(Localization.GetText(NamePromptTitleKey), name, MinNameLength, cancelable: name.Length > 0);
        // The prompt drops its confirm listeners when it hides; a prompt opened again while still open keeps one.
        inputNamePopup.OnConfirm -= OnNameConfirmed;
        inputNamePopup.OnConfirm += OnNameConfirmed;
    }

    public void OnClick_Options() => UIManager.GetScreen<SettingsMainMenuPanel>()?.Show();

    /// <summary>Ends the application on the desktop: the main loop stops after this frame and runs its quit hooks.</summary>
    public void OnClick_Quit()
    {
        if (Application.IsMobilePlatform) return;
        Debug.Log("[MainMenu] Quit");
        Application.Quit();
    }

    /// <summary>Opens the soft-currency store over the menu and folds both button groups away.</summary>
    public void OpenMarvaxsStore()
    {
        UIManager.GetScreen<MarvaxStorePanel>()?.Show();
        garageOptions.SetEnabled(false);
        storeOptions.SetEnabled(false);
    }

    /// <summary>
    /// <c>--name NAME</c> names a player who has no name yet as the prompt would, so a scripted or screenshot run
    /// with a new data folder plays without the prompt over it.
    /// </summary>
    public const string NameOption = "--name";

    private static void OnNameConfirmed(string text)
    {
        if (text.Length < MinNameLength)
        {
            PopupUI.WarningMessage(Localization.GetText(TooShortKey), null, false);
            return;
        }
        User.UserName = text;
        GameDataManager.SaveGame(true);
    }

    private static void ShowOptions(GarageOptions shown, GarageOptions other)
    {
        other.SetEnabled(false);
        shown.SetEnabled(true);
    }
}
