/*
 * Drives the room browser from three inputs: the buttons wired in Start, the cache events of the
 * LobbyRoomList, and the static lobby state event. Refreshes only ask the list to query; rows are
 * rebuilt when it reports an updated cache, so the screen follows the cache and not the request.
 * Entering runs from EnterLobby through RequestEnterLobby to StartLobby, which either joins
 * directly or hands over to the password popup and ConfirmPassword. Visibility is held in the
 * canvas group's alpha, which gates later refreshes.
 */
using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Multiplayer;
using Kits.CloudServices;

namespace Game.Menus;

/// <summary>
/// The list of open player-hosted rooms, one row per public cached lobby of its <see cref="LobbyRoomList"/>, with a
/// lock on rooms that have a password. It refreshes only while shown; entering a room stops the detail refresh,
/// asks the update notice once and a locked room's password, then joins through <see cref="GameLobbyManager"/>.
/// </summary>
public sealed class LobbyRoomListPanel : Component
{
    public CanvasGroup? canvasGroup;
    public Transform? content;
    public Func<Transform, LobbyRoomListItem>? itemTemplate;
    public LobbyRoomList? lobbyRoomList;
    public Button? refreshButton;
    public Button? closeButton;
    public InputField? roomNameFilterInput;
    public Button? searchFilterButton;
    public LobbyMenuPanel? lobbyMenuPanel;

    /// <summary>Over the empty list: that no room is open, or that the rooms could not be fetched.</summary>
    public Text? statusText;

    public const string NoRoomsKey = "Lobby.NenhumaSala";
    public const string ListFailedKey = "Lobby.ListaIndisponivel";

    /// <summary>
    /// Set while subscribed to the static state event, so a repeated OnEnable can't add the handler
    /// twice and run it twice per change.
    /// </summary>
    private bool listening;

    /// <summary>
    /// False without a canvas group, which turns RefreshList and the state handler into no-ops,
    /// while Show still queries.
    /// </summary>
    public bool IsVisible => canvasGroup is { Alpha: > 0f };

    protected override void Start()
    {
        SetShown(false);
        lobbyRoomList ??= GetComponent<LobbyRoomList>();
        if (lobbyRoomList is not null)
        {
            // Subscribed once here and removed only in OnDestroy, so these two handlers stay
            // attached while the component is disabled, unlike the static event's.
            lobbyRoomList.onCacheLobbyUpdated += UpdateLobbyList;
            lobbyRoomList.onQueryFailed += OnQueryFailed;
        }
        SetStatus(null);
        closeButton?.OnClick.AddListener(Close);
        refreshButton?.OnClick.AddListener(RefreshList);
        searchFilterButton?.OnClick.AddListener(Search);
    }

    protected override void OnEnable()
    {
        if (listening) return;
        listening = true;
        GameLobbyManager.OnLobbyStateChanged += OnLobbyStateChanged;
    }

    protected override void OnDisable()
    {
        listening = false;
        // A static event would otherwise keep this panel referenced and called after it is gone.
        GameLobbyManager.OnLobbyStateChanged -= OnLobbyStateChanged;
    }

    protected override void OnDestroy()
    {
        if (lobbyRoomList is null) return;
        lobbyRoomList.onCacheLobbyUpdated -= UpdateLobbyList;
        lobbyRoomList.onQueryFailed -= OnQueryFailed;
    }

    public void Show()
    {
        SetShown(true);
        lobbyRoomList?.RefreshLobbies(roomNameFilterInput?.Content ?? "");
    }

    public void Close()
    {
        SetShown(false);
        DeleteItems();
        // Emptying the cache goes with removing the rows, since EnterLobby looks ids up in that
        // cache.
        lobbyRoomList?.ClearLobbies();
    }

    public void RefreshList()
    {
        if (IsVisible) lobbyRoomList?.RefreshLobbies(roomNameFilterInput?.Content ?? "");
    }

    public void Search() => RefreshList();

    /// <summary>One row per cached lobby in cache order; private lobbies get none.</summary>
    public void UpdateLobbyList()
    {
        // Old rows go before the null checks and the rebuild, so rows from two updates never mix.
        DeleteItems();
        if (lobbyRoomList is null || content is null || itemTemplate is null) return;
        int rows = 0;
        foreach (var lobby in lobbyRoomList.cachedLobbies)
        {
            if (lobby.IsPrivate) continue;
            var item = itemTemplate(content);
            item.SetRoomInfo(lobby);
            item.passwordIcon?.SetActive(LobbyHasPassword(lobby));
            item.lobbyRoomListPanel = this;
            rows++;
        }
        // Counts rows made, not lobbies cached: three cached lobbies that are all private give 0
        // rows and the no-rooms text.
        SetStatus(rows == 0 ? NoRoomsKey : null);
    }

    private void OnQueryFailed()
    {
        // With rows still on screen from an earlier query, a failed one leaves them and the status
        // text as they are.
        if (content is null || content.Children.Count == 0) SetStatus(ListFailedKey);
    }

    private void SetStatus(string? key)
    {
        if (statusText is null) return;
        statusText.GameObject.SetActive(key is not null);
        if (key is not null) statusText.Content = Localization.GetText(key);
    }

    public void DeleteItems()
    {
        if (content is null) return;
        // Iterates over a copy, because destroying children can change the collection being
        // walked.
        foreach (var child in content.Children.ToList()) Destroy(child.GameObject);
    }

    public void EnterLobby(string? lobbyId)
    {
        if (string.IsNullOrEmpty(lobbyId))
        {
            Debug.LogError("Lobby ID is null or empty.");
            return;
        }
        var lobby = lobbyRoomList?.cachedLobbies.FirstOrDefault(l => l.Id == lobbyId);
        if (lobby is null)
        {
            Debug.LogError("Lobby with ID " + lobbyId + " not found.");
            return;
        }
        RequestEnterLobby(lobby);
    }

    /// <summary>
    /// The lambda holds the lobby object itself, so a cache refreshed or cleared before it runs
    /// doesn't change which room is entered.
    /// </summary>
    public void RequestEnterLobby(Lobby lobby) => LobbyMenuPanel.WithUpdateNotice("Lobby.AvisoAtualizarEntrar", () => StartLobby(lobby));

    public void StartLobby(Lobby? lobby)
    {
        if (lobby is null)
        {
            Debug.LogError("Lobby is null.");
            return;
        }
        // Checked before the cache is cleared, so a lobby without a join code is turned down with
        // the list left intact.
        if (lobby.Data is null || !lobby.Data.ContainsKey(LobbyDataKeys.JoinCode))
        {
            Debug.LogError("Lobby does not contain a join code.");
            return;
        }
        lobbyRoomList?.ClearLobbies();
        if (LobbyHasPassword(lobby) && lobbyMenuPanel?.popupRoomPassword is { } popup)
        {
            Debug.Log("Lobby has a password, prompting user for password.");
            // Drops the listener of an earlier prompt. Without this, opening room A's prompt and
            // then room B's would make one confirm click try to join both.
            popup.confirm?.OnClick.RemoveAllListeners();
            popup.inputRoomCode?.SetTextWithoutNotify("");
            popup.SetEnabled(true);
            popup.confirm?.OnClick.AddListener(() => ConfirmPassword(lobby, popup));
            return;
        }
        Debug.Log("Joining lobby: " + lobby.Name + " (ID: " + lobby.Id + ")");
        MultiplayerManager.gameLobbyManager?.JoinLobby(lobby.Id, "");
    }

    /// <summary>True when the lobby's data holds a non-empty "password".</summary>
    public static bool LobbyHasPassword(Lobby? lobby) =>
        lobby?.Data is { } data && data.TryGetValue(LobbyDataKeys.Password, out var password) && !string.IsNullOrEmpty(password.Value);

    private static void ConfirmPassword(Lobby lobby, LobbyMenuPanel.PopupRoomPassword popup)
    {
        string typed = popup.inputRoomCode?.Content ?? "";
        // Only zero length is refused, so a single space counts as typed. The popup stays open
        // with its listener for another try.
        if (typed.Length == 0)
        {
            Debug.LogError("Password cannot be empty.");
            PopupUI.RequestPopup(Localization.GetText("Lobby.TituloError"), Localization.GetText("Lobby.SenhaVazia"), PopupUI.PopupStyle.Confirm);
            return;
        }
        // The typed text isn't compared with the lobby's password here; it is passed on with the
        // join.
        MultiplayerManager.gameLobbyManager?.JoinLobby(lobby.Id, typed);
        popup.SetEnabled(false);
    }

    private void OnLobbyStateChanged(GameLobbyManager.LobbyState state)
    {
        if (!IsVisible) return;
        // A failed or ended session brings the list back up to date; any other state clears the
        // cached lobbies.
        if (state is GameLobbyManager.LobbyState.Disconnected or GameLobbyManager.LobbyState.Error) RefreshList();
        else lobbyRoomList?.ClearLobbies();
    }

    private void SetShown(bool shown)
    {
        if (canvasGroup is null) return;
        // Alpha is also the flag IsVisible reads. The object itself stays active, so hiding
        // doesn't trigger OnDisable.
        canvasGroup.Alpha = shown ? 1f : 0f;
        canvasGroup.Interactable = shown;
        canvasGroup.BlocksRaycasts = shown;
    }
}
