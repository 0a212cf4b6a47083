using Engine.Assets;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Game.Multiplayer;

/// <summary>
/// The room's players, one row each, rebuilt when the panel shows and on every change of the room's list while
/// it is visible. The local player's own row is green and bold and has no options button.
/// </summary>
public sealed class RoomPlayersListPanel : Component
{
    public static readonly Color OwnNameColor = new(0f, 1f, 0f, 1f);

    /// <summary>Builds one row (a <see cref="RoomPlayerListItem"/>).</summary>
    public Template? itemTemplate;

    public RectTransform? contentList;

    private readonly List<RoomPlayerListItem> items = new();

    /// <summary>True while the list is enabled.</summary>
    public bool isVisible { get; private set; }

    public IReadOnlyList<RoomPlayerListItem> Items => items;

    protected override void OnEnable()
    {
        isVisible = true;
        RoomMultiplayerManager.OnPlayerListUpdate += RefreshPlayerList;
    }

    protected override void OnDisable()
    {
        isVisible = false;
        RoomMultiplayerManager.OnPlayerListUpdate -= RefreshPlayerList;
    }

    public void RefreshPlayerList()
    {
        var room = RoomMultiplayerManager.Of(GameNetwork.Manager);
        if (!isVisible || room is null || !room.IsAlive()) return;
        ClearItems();
        if (itemTemplate is null || contentList is null) return;
        var own = room.LocalConnection;
        foreach (var (connection, record) in room.players.OrderBy(p => p.Key.ClientId))
        {
            if (connection is null || connection.FirstObject is null) continue;
            var item = EngineObject.Instantiate(itemTemplate, contentList.Transform).GetComponent<RoomPlayerListItem>();
            if (item is null) continue;
            item.Bind(connection, record.PlayerName, isOwn: own is not null && connection.ClientId == own.ClientId);
            items.Add(item);
        }
    }

    public void ClearItems()
    {
        foreach (var item in items)
            if (item.IsAlive()) EngineObject.Destroy(item.GameObject);
        items.Clear();
    }
}
