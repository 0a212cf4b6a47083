/*
 * Runs the form that creates a dedicated room, from the button press to the handover to the host
 * client. A press goes through CreateServer (input and version checks), Pay (price) and Create
 * (start), and from then on the host client's state events drive the screen through HandleState.
 * IsCreatingServer and paidMarvaxs are the shared state: the first locks the screen and decides
 * whether an idle or failed check counts as a lost creation, the second holds what Refund must
 * return. Refusals before payment end in Refuse, failures of a creation in Fail, and reaching
 * Connecting settles the payment.
 */
using System.Globalization;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Hosting;
using Game.Multiplayer;
using Kits.Ads;
using static Game.Hosting.HostClient;

namespace Game.Menus;

/// <summary>
/// The create-server screen: the player names a dedicated room, sets an optional password and the player limit,
/// passes the version check, pays the room's price (free, soft currency or a rewarded advert, as the backend's
/// game-version record says) and the host client deploys the room and connects to it. While a creation runs the
/// screen cannot be closed; a creation that fails, or that the player cancels, gives back the soft currency paid.
/// </summary>
public sealed class GameServerCreatorUI : Component
{
    public const int DefaultMaxPlayers = 4;
    public const int MinNameLength = 3;
    /// <summary>
    /// Applied as the name field's character limit in Awake, whereas the minimum lengths are
    /// checked when a pay button is pressed.
    /// </summary>
    public const int MaxNameLength = 64;
    public const int MinPasswordLength = 3;

    public const string NameTooShortKey = "Erro.CriarSala.ServerNameCurto";
    public const string PasswordTooShortKey = "Erro.CriarSala.ServerPasswordCurto";
    public const string NotEnoughMarvaxsKey = "Frases.Aviso.SemMarvaxsComDica";
    public const string AdClosedEarlyKey = "Texto.ErroResgatarRecompensa";
    public const string AdMissingKey = "Texto.AnuncioNaoCarregado";
    public const string CreateFailedKey = "AvisoLobby.ErroCriarServidor";
    public const string LostConnectionKey = "AvisoLobby.LostConnectionCriarServidor";
    public const string TimeoutKey = "AvisoLobby.TimeoutCriarServidor";
    public const string LoadingKey = "Texto.Carregando";
    public const string CheckingVersionsKey = "Servidores.CheckingVersions";
    public const string CreatingKey = "Servidores.CriandoServidor";
    public const string MayTakeAWhileKey = "Servidores.PodeDemorar";

    /// <summary>How a room is paid: "free" or empty, "marvax"/"marvaxs", "watch_ad"/"ad", another value (free after an interstitial).</summary>
    public static string priceTypeToCreateServer = "watch_ad";

    /// <summary>The room's price in soft currency.</summary>
    public static int marvaxPriceToCreateServer = 5;

    public CanvasGroup? canvasGroup;
    public Button? closeButton;
    public CanvasGroup? loadingIndicator;
    public Text? loadingText;
    public Button? cancelLoadingButton;
    public InputField? serverNameInput;
    public Text? maxPlayersText;
    public Button? increaseMaxPlayersButton;
    public Button? decreaseMaxPlayersButton;
    public InputField? passwordInput;
    public Button? createServerButton;
    public Button? createServerButtonMarvaxs;
    public Text? createServerMarvaxsPriceText;
    public Button? createServerButtonWatchAd;

    public int maxPlayers = DefaultMaxPlayers;
    /// <summary>
    /// The choices the plus and minus buttons step through, in ascending order; StepMaxPlayers
    /// needs at least one entry.
    /// </summary>
    public int[] maxPlayersOptions = [2, 4, 6, 8, 10];

    /// <summary>A creation runs: the screen cannot close and further presses are ignored.</summary>
    public bool IsCreatingServer;

    /// <summary>Shown once when the screen closes.</summary>
    public ScreenView? onCloseOpenScreen;

    /// <summary>Soft currency paid for the running creation, given back when it fails or is cancelled.</summary>
    private int paidMarvaxs;

    /// <summary>
    /// Set once the button handlers are added, so that another Awake cannot add them twice and make
    /// one press act twice.
    /// </summary>
    private bool bound;
    /// <summary>
    /// True while subscribed to the host client's state event, so the handler is attached once at a
    /// time.
    /// </summary>
    private bool listening;

    /// <summary>
    /// Visibility is read from the group's alpha. Without a canvas group the screen counts as
    /// hidden, and Hide and the state events do nothing.
    /// </summary>
    public bool IsVisible => canvasGroup is { Alpha: > 0f };

    public bool IsLoadingShown => loadingIndicator is { Alpha: > 0f };

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (!bound)
        {
            bound = true;
            closeButton?.OnClick.AddListener(Hide);
            cancelLoadingButton?.OnClick.AddListener(CancelCreation);
            increaseMaxPlayersButton?.OnClick.AddListener(() => StepMaxPlayers(+1));
            decreaseMaxPlayersButton?.OnClick.AddListener(() => StepMaxPlayers(-1));
            createServerButton?.OnClick.AddListener(CreateServer);
            createServerButtonMarvaxs?.OnClick.AddListener(CreateServer);
            createServerButtonWatchAd?.OnClick.AddListener(CreateServer);
            if (serverNameInput is not null) serverNameInput.CharacterLimit = MaxNameLength;
        }
        WriteMaxPlayers();
        SetLoadingPanel(false, Localization.GetText(LoadingKey));
        // The screen starts hidden but its object stays active, so it keeps its event subscription
        // and waits for Show.
        SetVisible(false);
    }

    protected override void OnEnable()
    {
        if (listening) return;
        listening = true;
        OnHostClientStateChanged += OnStateChanged;
    }

    protected override void OnDisable()
    {
        listening = false;
        // The event is static and would otherwise go on calling this component, and keep it in
        // memory, after it is disabled.
        OnHostClientStateChanged -= OnStateChanged;
    }

    public void Show()
    {
        SetVisible(true);
        // Cleared before the current state is read: a creation still under way sets it again in
        // HandleState, while an old Idle or timeout is not reported as a failure of this visit.
        IsCreatingServer = false;
        if (HostClient.Instance is { } host) HandleState(host.CurrentState);
        // A missing price type is treated as an empty one, which means free.
        string type = priceTypeToCreateServer ?? "";
        createServerButton?.GameObject.SetActive(IsFree(type));
        createServerButtonMarvaxs?.GameObject.SetActive(IsMarvaxs(type));
        createServerButtonWatchAd?.GameObject.SetActive(IsWatchAd(type));
        if (createServerMarvaxsPriceText is not null) createServerMarvaxsPriceText.Content = marvaxPriceToCreateServer.ToString(CultureInfo.InvariantCulture);
        HostClient.Instance?.Tick();
    }

    /// <summary>The close button: nothing while a creation runs; otherwise hides and shows the screen to return to.</summary>
    public void Hide()
    {
        if (IsCreatingServer || !IsVisible) return;
        SetVisible(false);
        // The return screen is cleared before it is shown, so a later close does not open it again
        // unless a caller sets it anew.
        var back = onCloseOpenScreen;
        onCloseOpenScreen = null;
        back?.Show();
    }

    /// <summary>Any of the three pay buttons.</summary>
    public void CreateServer()
    {
        if (IsCreatingServer) return;
        // The name is trimmed before it is measured, so " ab " counts as two characters and is
        // refused. The password is taken as typed.
        string name = (serverNameInput?.Content ?? "").Trim();
        string password = passwordInput?.Content ?? "";
        if (name.Length < MinNameLength)
        {
            PopupUI.ErrorMessage(Localization.GetText(NameTooShortKey), null);
            return;
        }
        // An empty password is allowed and means none was set; one or two characters are refused.
        if (password.Length is > 0 and < MinPasswordLength)
        {
            PopupUI.ErrorMessage(Localization.GetText(PasswordTooShortKey), null);
            return;
        }
        if (HostClient.Instance is not { } host)
        {
            Debug.LogError("[GameServerCreatorUI] There is no host client to create the server with.");
            return;
        }
        // The panel goes up before the check starts and blocks further presses while the answer is
        // awaited. The name and password are captured now, so the values that were checked are the
        // ones used after payment.
        SetLoadingPanel(true, Localization.GetText(CheckingVersionsKey));
        host.CheckVersion((accepted, message) =>
        {
            if (!accepted) Refuse(message);
            else Pay(name, password);
        }, "");
    }

    /// <summary>
    /// The loading panel's cancel: stops the host client's creation (the deploy, the poll) and gives back what was
    /// paid for it; the screen can be closed again.
    /// </summary>
    public void CancelCreation()
    {
        // Cleared before the host client stops, so that an Idle state announced during the stop is
        // not mistaken for a lost connection and shown as an error.
        IsCreatingServer = false;
        HostClient.Instance?.StopAll();
        Refund();
        SetLoadingPanel(false, Localization.GetText(LoadingKey));
    }

    /// <summary>The text followed by the note that it may take a while; the screen takes no input while it shows.</summary>
    public void SetLoadingPanel(bool visible, string text)
    {
        if (loadingIndicator is not null)
        {
            // The alpha also answers IsLoadingShown, and blocking raycasts keeps presses from
            // reaching the form beneath.
            loadingIndicator.Alpha = visible ? 1f : 0f;
            loadingIndicator.Interactable = visible;
            loadingIndicator.BlocksRaycasts = visible;
        }
        if (loadingText is not null) loadingText.Content = text + "\n" + Localization.GetText(MayTakeAWhileKey);
    }

    public static bool IsFree(string type) => type is "free" or "";

    /// <summary>
    /// Both spellings are accepted, but the match is case-sensitive; an unmatched value ends in the
    /// last branches of Pay.
    /// </summary>
    public static bool IsMarvaxs(string type) => type is "marvax" or "marvaxs";

    public static bool IsWatchAd(string type) => type is "watch_ad" or "ad";

    /// <summary>
    /// Static prices outlive a screen, so tests put them back; the values must match the field
    /// initialisers.
    /// </summary>
    internal static void ResetForTests()
    {
        priceTypeToCreateServer = "watch_ad";
        marvaxPriceToCreateServer = 5;
    }

    /// <summary>
    /// Settles the price according to its type and calls Create once it is met. A refusal here
    /// leaves the balance untouched.
    /// </summary>
    private void Pay(string name, string password)
    {
        string type = priceTypeToCreateServer ?? "";
        if (IsMarvaxs(type))
        {
            var user = GameDataContent.gameData.user;
            // A negative price counts as 0, since subtracting it would add currency. With a price
            // of 5, a balance of 5 is enough and 4 is refused.
            int price = Math.Max(0, marvaxPriceToCreateServer);
            if (user.pMarvaxs < price)
            {
                Refuse(Localization.GetText(NotEnoughMarvaxsKey));
                return;
            }
            user.pMarvaxs -= price;
            // Recorded before Create, which can fail at once and refund through this field.
            paidMarvaxs = price;
            GameDataManager.SaveGame(true);
            Create(name, password);
        }
        else if (IsWatchAd(type))
        {
            // Away from mobile platforms the room is created without an advert. On mobile a
            // rewarded advert must be ready and watched to the end.
            if (!Application.IsMobilePlatform) Create(name, password);
            else if (AdService.CanShowAds() && AdService.IsRewardedReady())
                AdService.ShowRewarded(watched =>
                {
                    if (watched) Create(name, password);
                    else Refuse(Localization.GetText(AdClosedEarlyKey));
                });
            else Refuse(Localization.GetText(AdMissingKey));
        }
        else if (Application.IsMobilePlatform && AdService.CanShowAds() && AdService.IsInterstitialReady())
        {
            AdService.ShowInterstitial(() => Create(name, password));
        }
        else
        {
            Create(name, password);
        }
    }

    /// <summary>
    /// Hands the paid-for room to the host client. The instance is looked up again because the
    /// version check or an advert may have taken time since the press; if it is gone, Fail returns
    /// the payment.
    /// </summary>
    private void Create(string name, string password)
    {
        if (HostClient.Instance is not { } host)
        {
            Debug.LogError("[GameServerCreatorUI] There is no host client to create the server with.");
            Fail(CreateFailedKey);
            return;
        }
        // Set before StartMatch, so that states announced during that call are already judged as
        // belonging to a running creation.
        IsCreatingServer = true;
        SetLoadingPanel(true, Localization.GetText(CreatingKey));
        // This client's own connection to the new room carries the room's password.
        GameNetwork.Manager?.GetComponent<GameAuthenticator>()?.SetServerPassword(password);
        host.StartMatch(name, maxPlayers, password);
    }

    /// <summary>
    /// States that arrive while the screen is hidden are dropped; Show catches up by reading the
    /// current one.
    /// </summary>
    private void OnStateChanged(HostClientState state)
    {
        if (IsVisible) HandleState(state);
    }

    /// <summary>
    /// Turns a host client state into the loading panel, the lock and, on failure, a refund. States
    /// without a case change nothing.
    /// </summary>
    private void HandleState(HostClientState state)
    {
        switch (state)
        {
            case HostClientState.CreatingMatch:
            case HostClientState.WaitingCreatingMatch:
            case HostClientState.CheckingMatch:
                // Also locks the screen when it is opened while a creation is already under way.
                IsCreatingServer = true;
                // The state's name completes the localization key, for example
                // "ClientState.CheckingMatch", so renaming an enum member needs a matching text
                // key.
                SetLoadingPanel(true, Localization.GetText("ClientState." + state));
                break;
            case HostClientState.MatchCreated:
                SetLoadingPanel(true, Localization.GetText("ClientState." + state));
                break;
            case HostClientState.Connecting:
                // The room is made and paid for; its arrival's Idle is no lost creation.
                IsCreatingServer = false;
                // Forgetting the amount makes the payment final: a later Refund finds 0 and
                // returns nothing.
                paidMarvaxs = 0;
                SetLoadingPanel(false, Localization.GetText(LoadingKey));
                break;
            case HostClientState.MatchCreationFailed:
                Fail(CreateFailedKey);
                break;
            // The condition covers both states. The host client can be idle with no creation
            // running, and that must not raise an error.
            case HostClientState.Idle or HostClientState.MatchCheckFailed when IsCreatingServer:
                Fail(LostConnectionKey);
                break;
            case HostClientState.MatchCheckTimeout when IsCreatingServer:
                Fail(TimeoutKey);
                break;
        }
    }

    /// <summary>
    /// Ends a creation: unlocks the screen, returns the payment and shows the text of the given
    /// localization key.
    /// </summary>
    private void Fail(string key)
    {
        SetLoadingPanel(false, Localization.GetText(LoadingKey));
        IsCreatingServer = false;
        Refund();
        PopupUI.ErrorMessage(Localization.GetText(key), null);
    }

    /// <summary>
    /// Turns a request down before any soft currency is taken, so there is nothing to refund.
    /// Unlike Fail it takes finished text, not a key.
    /// </summary>
    private void Refuse(string message)
    {
        SetLoadingPanel(false, Localization.GetText(LoadingKey));
        PopupUI.WarningMessage(message, null, false);
    }

    /// <summary>
    /// Returns the recorded payment once and saves the game. The amount is zeroed afterwards, so a
    /// cancel followed by a failure cannot pay out twice.
    /// </summary>
    private void Refund()
    {
        if (paidMarvaxs <= 0) return;
        GameDataContent.gameData.user.pMarvaxs += paidMarvaxs;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[GameServerCreatorUI] {0} Marvaxs devolvidos: o servidor não foi criado", paidMarvaxs));
        paidMarvaxs = 0;
        GameDataManager.SaveGame(true);
    }

    private void StepMaxPlayers(int step)
    {
        int index = Array.IndexOf(maxPlayersOptions, maxPlayers);
        // A limit missing from the list steps from the default instead: 5 goes to 6 or 2, the
        // neighbours of 4.
        if (index < 0) index = Array.IndexOf(maxPlayersOptions, DefaultMaxPlayers);
        // The clamp stops at the ends, so pressing plus at 10 leaves 10.
        maxPlayers = maxPlayersOptions[Math.Clamp(index + step, 0, maxPlayersOptions.Length - 1)];
        WriteMaxPlayers();
    }

    private void WriteMaxPlayers()
    {
        if (maxPlayersText is not null) maxPlayersText.Content = maxPlayers.ToString(CultureInfo.InvariantCulture);
    }

    private void SetVisible(bool visible)
    {
        if (canvasGroup is null) return;
        canvasGroup.Alpha = visible ? 1f : 0f;
        canvasGroup.Interactable = visible;
        canvasGroup.BlocksRaycasts = visible;
    }
}
