/*
 * Drives the browser from opening to connection, with the host client owning the room data and
 * this component keeping only the page, the spawned rows and the room being joined. Show leads to
 * RefreshList, whose callback runs RenderCurrentPage; searching and paging call that same method,
 * which filters the rooms already fetched without asking for them again. A row's button comes back
 * through RequestConnectMatch, which stores the room in match and goes on to Join, either directly
 * or by way of the password popup and SubmitPassword. The password must reach the authenticator
 * before Join runs, since Join passes only the room's id.
 */
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Hosting;
using Game.Multiplayer;
using Kits.Ads;
using System.Numerics;

namespace Game.Menus;

/// <summary>
/// The server browser of dedicated rooms: the host client's room list in pages of 32, filtered by name, one
/// <see cref="GameServerListItem"/> per room. Joining checks the room's version, asks its password when it has
/// one, and has the host client check the room and connect to it.
/// </summary>
public sealed class GameServerListUI : Component
{
    public const int PageSize = 32;
    public const string LoadingKey = "Texto.Carregando";
    public const string LoadingListKey = "Servidores.CarregandoLista";
    public const string CheckingVersionsKey = "Servidores.ChecandoVersoes";
    public const string ConnectingKey = "Servidores.Conectando";
    public const string PasswordTooShortKey = GameServerCreatorUI.PasswordTooShortKey;
    public const string RoomGoneKey = "Textos.Aviso.ServidorNaoExiste";

    public CanvasGroup? canvasGroup;
    public Button? closeButton;
    public Transform? contentPanel;
    public Func<Transform, GameServerListItem>? itemTemplate;
    public ScrollRect? scrollView;
    public Text? currentPageText;
    public Button? nextPageButton;
    public Button? prevPageButton;
    public Button? refreshButton;
    public InputField? filterNameInput;
    public Button? searchButton;
    public CanvasGroup? passwordPopup;
    public InputField? passwordInput;
    public Button? submitPasswordButton;
    public Button? cancelPasswordButton;
    public CanvasGroup? loadingIndicator;
    public Text? loadingText;
    public GameObject? emptyListMessage;
    public ScreenView? onCloseOpenScreen;

    /// <summary>
    /// Must stay above zero, because RenderCurrentPage divides by it.
    /// </summary>
    public int pageSize = PageSize;
    /// <summary>
    /// Counted from 1 and clamped on each render, so it may be out of range only until the next
    /// one.
    /// </summary>
    public int currentPage = 1;
    /// <summary>
    /// Set by RenderCurrentPage; it is 0 before the first render and when no room passes the
    /// filter, which makes NextPage do nothing.
    /// </summary>
    public int totalPages;
    public readonly List<GameServerListItem> itemsSpawned = new();

    /// <summary>The room being joined.</summary>
    public HostClient.MatchInfo? match;

    /// <summary>
    /// Keeps the listeners from being added twice, which would make one press turn two pages.
    /// </summary>
    private bool bound;

    /// <summary>
    /// Read from the alpha that SetGroup writes, so there is no separate flag to keep in step.
    /// </summary>
    public bool IsVisible => canvasGroup is { Alpha: > 0f };

    public bool IsLoadingShown => loadingIndicator is { Alpha: > 0f };

    public bool IsPasswordPopupShown => passwordPopup is { Alpha: > 0f };

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (!bound)
        {
            bound = true;
            closeButton?.OnClick.AddListener(Close);
            nextPageButton?.OnClick.AddListener(NextPage);
            prevPageButton?.OnClick.AddListener(PrevPage);
            refreshButton?.OnClick.AddListener(RefreshList);
            searchButton?.OnClick.AddListener(RenderCurrentPage);
            submitPasswordButton?.OnClick.AddListener(SubmitPassword);
            cancelPasswordButton?.OnClick.AddListener(() => SetGroup(passwordPopup, false));
        }
        SetGroup(passwordPopup, false);
        SetLoadingPanel(false, Localization.GetText(LoadingKey));
        Hide();
    }

    public void Show()
    {
        // Hidden until a render knows the count, so the message of an earlier visit doesn't show
        // while the list loads.
        emptyListMessage?.SetActive(false);
        SetGroup(canvasGroup, true);
        RefreshList();
        HostClient.Instance?.Tick();
    }

    public void Hide() => SetGroup(canvasGroup, false);

    /// <summary>The close button: hides the browser and shows the screen to return to, once.</summary>
    public void Close()
    {
        // Returning here while hidden leaves onCloseOpenScreen untouched for the next real close.
        if (!IsVisible) return;
        Hide();
        var back = onCloseOpenScreen;
        // Cleared before Show is called, so a value assigned during that call is not wiped.
        onCloseOpenScreen = null;
        back?.Show();
    }

    /// <summary>Shows or hides the loading panel with exactly <paramref name="text"/>; the browser takes no input while it shows.</summary>
    public void SetLoadingPanel(bool visible, string text)
    {
        SetGroup(loadingIndicator, visible);
        if (loadingText is not null) loadingText.Content = text;
    }

    public void RefreshList()
    {
        if (HostClient.Instance is not { } host)
        {
            Debug.LogError("[GameServerListUI] There is no host client to list the servers with.");
            return;
        }
        SetLoadingPanel(true, Localization.GetText(LoadingListKey));
        // The callback's argument is ignored: RenderCurrentPage reads the host's serverList itself
        // and also takes the loading panel down.
        host.ListMatch(_ => RenderCurrentPage());
    }

    /// <summary>The fetched rooms that pass the name filter, page <see cref="currentPage"/> of them.</summary>
    public void RenderCurrentPage()
    {
        // Without a host client the list is empty, so the empty message shows instead of an error.
        var rooms = Filtered(HostClient.Instance?.serverList.servers ?? new List<HostClient.MatchInfo>(), filterNameInput?.Content);
        emptyListMessage?.SetActive(rooms.Count == 0);
        // Division rounded up: 33 rooms at 32 a page give 64 / 32 = 2 pages, 32 rooms give 63 / 32
        // = 1, and none give 31 / 32 = 0.
        totalPages = (rooms.Count + pageSize - 1) / pageSize;
        // A narrower filter can leave the page past the end: on page 3 with 10 rooms left it falls
        // back to 1. The inner Max is needed because Clamp throws when its upper bound is below
        // its lower one.
        currentPage = Math.Clamp(currentPage, 1, Math.Max(totalPages, 1));
        if (currentPageText is not null) currentPageText.Content = currentPage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ClearRows();
        foreach (var room in rooms.Skip((currentPage - 1) * pageSize).Take(pageSize))
        {
            // Checked after paging, so a skipped room still counts towards totalPages and its page
            // shows one row fewer.
            if (string.IsNullOrEmpty(room.metadata))
            {
                Debug.LogWarning("[GameServerListUI] Ignorando servidor " + room.server_name + " sem metadata.");
                continue;
            }
            if (contentPanel is null || itemTemplate is null) continue;
            var item = itemTemplate(contentPanel);
            item.Setup(room, this);
            itemsSpawned.Add(item);
        }
        SetLoadingPanel(false, Localization.GetText(LoadingKey));
    }

    public void NextPage()
    {
        if (currentPage >= totalPages) return;
        currentPage++;
        RenderCurrentPage();
        ScrollToTop();
    }

    public void PrevPage()
    {
        if (currentPage < 2) return;
        currentPage--;
        RenderCurrentPage();
        ScrollToTop();
    }

    /// <summary>A row's join button: version check, the password when the room has one, then check and connect.</summary>
    public void RequestConnectMatch(HostClient.MatchInfo matchInfo)
    {
        if (HostClient.Instance is not { } host)
        {
            Debug.LogError("[GameServerListUI] There is no host client to join the server with.");
            return;
        }
        SetLoadingPanel(true, Localization.GetText(CheckingVersionsKey));
        host.CheckVersion((accepted, message) =>
        {
            if (!accepted)
            {
                PopupUI.WarningMessage(message, null, false);
                SetLoadingPanel(false, Localization.GetText(LoadingKey));
                return;
            }
            // Kept in a field because the password popup or an advert may come before Join, which
            // reads it from there.
            match = matchInfo;
            // Missing metadata fails this pattern too, so such a room is joined as one without a
            // password.
            if (HostClient.GetMetadata(matchInfo) is { has_password: true })
            {
                SetLoadingPanel(false, Localization.GetText(LoadingKey));
                passwordInput?.SetTextWithoutNotify("");
                SetGroup(passwordPopup, true);
                return;
            }
            // Overwrites a password left in the authenticator by an earlier join.
            SetPassword("");
            SetLoadingPanel(true, Localization.GetText(ConnectingKey));
            JoinAfterAdvert();
        }, matchInfo.version ?? "");
    }

    /// <summary>The rooms whose name holds the filter text, ignoring case; all of them for an empty or blank filter.</summary>
    public static List<HostClient.MatchInfo> Filtered(IEnumerable<HostClient.MatchInfo> rooms, string? filter)
    {
        var all = rooms.Where(room => room is not null);
        if (string.IsNullOrWhiteSpace(filter)) return all.ToList();
        // Both sides are lowered the same way, so "arena" finds "My ARENA 2"; a room without a
        // name counts as an empty one and never matches here.
        string wanted = filter.ToLowerInvariant();
        return all.Where(room => (room.server_name ?? "").ToLowerInvariant().Contains(wanted, StringComparison.Ordinal)).ToList();
    }

    private void SubmitPassword()
    {
        string typed = passwordInput?.Content ?? "";
        // A short password is refused before anything is sent; match and the popup stay as they
        // are, so the player can type again.
        if (typed.Length < GameServerCreatorUI.MinPasswordLength)
        {
            PopupUI.ErrorMessage(Localization.GetText(PasswordTooShortKey), null);
            return;
        }
        if (match is null) return;
        SetPassword(typed);
        SetLoadingPanel(true, Localization.GetText(ConnectingKey));
        JoinAfterAdvert();
    }

    private void JoinAfterAdvert()
    {
        // Join is handed over as the advert's callback, not called after it, so connecting waits
        // for the advert service to invoke it.
        if (Application.IsMobilePlatform && AdService.CanShowAds() && AdService.IsInterstitialReady()) AdService.ShowInterstitial(Join);
        else Join();
    }

    private void Join()
    {
        // Checked again because time may have passed since the room was chosen; the loading panel
        // must come down here, as no callback will do it.
        if (match is not { } room || HostClient.Instance is not { } host)
        {
            SetLoadingPanel(false, Localization.GetText(LoadingKey));
            return;
        }
        host.CheckAndConnectMatch(found =>
        {
            // Taken down whatever the outcome; a null result or one without an address is then
            // reported as a room that no longer exists.
            SetLoadingPanel(false, Localization.GetText(LoadingKey));
            if (found is null || string.IsNullOrEmpty(found.address)) PopupUI.WarningMessage(Localization.GetText(RoomGoneKey, "\n"), null, false);
        }, room.server_id ?? "");
    }

    private static void SetPassword(string password) => GameNetwork.Manager?.GetComponent<GameAuthenticator>()?.SetServerPassword(password);

    private void ClearRows()
    {
        // Rows already destroyed elsewhere are passed over, and clearing the list afterwards drops
        // the references to them.
        foreach (var item in itemsSpawned)
            if (item.IsAlive()) Destroy(item.GameObject);
        itemsSpawned.Clear();
    }

    private void ScrollToTop()
    {
        if (scrollView is not null) scrollView.NormalizedPosition = Vector2.Zero;
    }

    /// <summary>
    /// The three values change together: with alpha alone, an invisible group would still catch the
    /// presses meant for what lies beneath it.
    /// </summary>
    private static void SetGroup(CanvasGroup? group, bool shown)
    {
        if (group is null) return;
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }
}
