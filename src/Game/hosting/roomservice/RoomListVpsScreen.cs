using System.Globalization;
using Engine.Objects;
using Engine.UI;
using Game.Core;

namespace MultiplayerVPS;

/// <summary>
/// The paged room list: showing it (and the refresh button) fetches the rooms; the filter keeps the rooms whose
/// name contains its text in any case; <see cref="pageSize"/> rooms a page, in the service's order.
/// </summary>
public sealed class RoomListVpsScreen : ScreenView
{
    public Transform? roomListContainer;
    public Func<Transform, RoomListVpsItem>? itemTemplate;
    public GameObject? emptyListMessage;
    public GameObject? loadingPopup;
    public Button? closeButton;
    public ScrollRect? scrollView;
    public int pageSize = 32;
    public Text? currentPageText;
    public Button? nextPageButton;
    public Button? prevPageButton;
    public Button? refreshButton;
    public InputField? filterNameInput;
    public Button? searchButton;
    public LobbyVpsUI? lobby;

    public readonly List<RoomListVpsItem> itemsSpawned = new();
    public List<RoomInfo>? loadedRooms;

    private bool bound;

    public int CurrentPage { get; private set; } = 1;

    public int TotalPages { get; private set; } = 1;

    protected override void Awake()
    {
        base.Awake();
        Bind();
    }

    public override void Show(object? data = null)
    {
        // A screen built in code may get its widgets after its creation: they are bound at the first showing then.
        Bind();
        base.Show(data);
        RefreshList();
    }

    /// <summary>Fetches the rooms again: the shown items go, the loading overlay shows until the list arrives.</summary>
    public void RefreshList()
    {
        loadingPopup?.SetActive(true);
        ClearItems();
        if (GameClientVPS.Instance is not { } client || !client.IsAlive())
        {
            OnRooms(new List<RoomInfo>());
            return;
        }
        client.StartRoutine(client.GetRoomListRoutine(OnRooms));
    }

    public void NextPage()
    {
        if (CurrentPage >= TotalPages) return;
        CurrentPage++;
        RenderCurrentPage();
        ScrollToTop();
    }

    public void PrevPage()
    {
        if (CurrentPage < 2) return;
        CurrentPage--;
        RenderCurrentPage();
        ScrollToTop();
    }

    /// <summary>Shows the current page of the filtered rooms (the page clamped to the pages there are).</summary>
    public void RenderCurrentPage()
    {
        if (loadedRooms is not { Count: > 0 })
        {
            emptyListMessage?.SetActive(true);
            ClearItems();
            TotalPages = 1;
            CurrentPage = 1;
            SetPageLabel();
            return;
        }
        string filter = filterNameInput?.Content ?? "";
        var rooms = string.IsNullOrWhiteSpace(filter)
            ? loadedRooms
            : loadedRooms.Where(r => (r.roomName ?? "").ToLowerInvariant().Contains(filter.ToLowerInvariant(), StringComparison.Ordinal)).ToList();
        emptyListMessage?.SetActive(rooms.Count == 0);
        TotalPages = Math.Max(1, (rooms.Count + pageSize - 1) / pageSize);
        CurrentPage = Math.Clamp(CurrentPage, 1, TotalPages);
        SetPageLabel();
        ClearItems();
        if (roomListContainer is null || itemTemplate is null) return;
        foreach (var room in rooms.Skip((CurrentPage - 1) * pageSize).Take(pageSize))
        {
            var item = itemTemplate(roomListContainer);
            item.lobby = lobby;
            item.Setup(room.id, room.roomName, room.currentPlayers, room.maxPlayers, room.isPublic);
            itemsSpawned.Add(item);
        }
    }

    private void Bind()
    {
        if (bound || closeButton is null) return;
        bound = true;
        closeButton.OnClick.AddListener(Hide);
        refreshButton?.OnClick.AddListener(RefreshList);
        nextPageButton?.OnClick.AddListener(NextPage);
        prevPageButton?.OnClick.AddListener(PrevPage);
        searchButton?.OnClick.AddListener(RenderCurrentPage);
    }

    private void OnRooms(List<RoomInfo> rooms)
    {
        loadedRooms = rooms;
        CurrentPage = 1;
        ScrollToTop();
        RenderCurrentPage();
        loadingPopup?.SetActive(false);
    }

    private void SetPageLabel()
    {
        if (currentPageText is not null) currentPageText.Content = CurrentPage.ToString(CultureInfo.InvariantCulture);
    }

    private void ScrollToTop()
    {
        if (scrollView is not null) scrollView.NormalizedPosition = new System.Numerics.Vector2(0f, 1f);
    }

    private void ClearItems()
    {
        itemsSpawned.Clear();
        if (roomListContainer is null) return;
        foreach (var child in roomListContainer.Children.ToArray()) Destroy(child.GameObject);
    }
}
