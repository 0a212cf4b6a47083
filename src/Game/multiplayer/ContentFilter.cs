using Engine.Objects;
using Net.Connections;

namespace Game.Multiplayer;

/// <summary>
/// This viewer's choices about the other players (mute their chat, no collisions, hide their skins), by user id.
/// It sits on a persistent object, so the choices last until the game closes; they are never saved. The first
/// one created is <see cref="MultiplayerManager.contentFilter"/>.
/// </summary>
public sealed partial class ContentFilter : Component
{
    /// <summary>Raised after a choice was applied: the connection it was applied for and the stored entry.</summary>
    public static event Action<NetworkConnection?, ContentPlayer>? OnApplyFilter;

    public Dictionary<string, ContentPlayer> playersContent { get; } = new(StringComparer.Ordinal);

    protected override void Awake() => MultiplayerManager.Offer(this);

    protected override void OnDestroy() => MultiplayerManager.Withdraw(this);

    /// <summary>The entry for <paramref name="targetUID"/>; a new one with every choice off is stored when there is none.</summary>
    public ContentPlayer GetOrCreate(string targetUID)
    {
        if (playersContent.TryGetValue(targetUID, out var entry)) return entry;
        entry = new ContentPlayer { playerUID = targetUID };
        playersContent.Add(targetUID, entry);
        return entry;
    }

    /// <summary>The entry of the player the room knows on <paramref name="connection"/>; none when the room has no record of it.</summary>
    public ContentPlayer? GetOrCreateByConnection(NetworkConnection? connection) =>
        RoomRecords.TryGet(connection, out var record) && record.PlayerUID is { } uid ? GetOrCreate(uid) : null;

    public bool ContainsPlayer(string? playerUID) => playerUID is not null && playersContent.ContainsKey(playerUID);

    /// <summary>Stores the three choices of <paramref name="filter"/> under its player id and tells the followers.</summary>
    public void ApplyFilters(NetworkConnection? connection, ContentPlayer filter)
    {
        if (filter.playerUID is null) return;
        var stored = GetOrCreate(filter.playerUID);
        stored.blockChatMessages = filter.blockChatMessages;
        stored.disableCollisions = filter.disableCollisions;
        stored.disableSkins = filter.disableSkins;
        SafeRaise.Raise(OnApplyFilter, connection, stored, "[ContentFilter] OnApplyFilter handler");
    }

    internal static void ResetForTests() => OnApplyFilter = null;
}
